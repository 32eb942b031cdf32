using Newtonsoft.Json;

namespace Implementations.Fundamentals;

/// <summary>
/// A flag. SetValue always raises, even with the current value, so it can be used as a "poke";
/// SetInstance only changes (and raises) when the value differs.
/// </summary>
public class BoolAttribute : IAttribute
{
    private static readonly int ClassHash = "BoolAttribute".GetHashCode();

    [JsonProperty] protected bool _value;

    public BoolAttribute()
    {
    }

    /// <summary>Builds an attribute holding this flag without raising anything.</summary>
    public BoolAttribute(bool value)
    {
        _value = value;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<bool> OnValueChanged;

    [JsonIgnore] public bool Value => _value;

    public virtual void SetValue(bool value)
    {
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
        if (attribute is BoolAttribute other && other._value != _value)
            SetValue(other._value);
    }

    public virtual IAttribute CopyInstance()
    {
        return AttributeCopies.Of(this);
    }

    public override bool Equals(object obj)
    {
        return obj is BoolAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
