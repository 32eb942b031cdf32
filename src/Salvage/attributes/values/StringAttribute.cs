using Newtonsoft.Json;

namespace Implementations.Fundamentals;

/// <summary>
/// A text. Setting the same non-empty text raises nothing; setting any text over a null or empty one
/// always stores and raises (so an empty text set again still notifies).
/// </summary>
public class StringAttribute : IAttribute
{
    private static readonly int ClassHash = "StringAttribute".GetHashCode();

    [JsonProperty] protected string _value;

    public StringAttribute()
    {
    }

    /// <summary>Builds an attribute holding this text without raising anything.</summary>
    public StringAttribute(string value)
    {
        _value = value;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<string> OnValueChanged;

    [JsonIgnore] public string Value => _value;

    public virtual void SetValue(string value)
    {
        if (!string.IsNullOrEmpty(_value) && _value == value)
            return;
        _value = value;
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(_value);
    }

    public virtual IAttribute GetInstance()
    {
        return this;
    }

    public virtual void SetInstance(IAttribute attribute)
    {
        if (attribute is StringAttribute other)
            SetValue(other._value);
    }

    public virtual IAttribute CopyInstance()
    {
        return AttributeCopies.Of(this);
    }

    public override bool Equals(object obj)
    {
        return obj is StringAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
