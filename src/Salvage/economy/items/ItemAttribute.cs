using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Items;

/// <summary>
/// The id of an item another definition refers to, e.g. the item a character drops. Compared by identity,
/// not by class like the value attributes.
/// </summary>
public class ItemAttribute : IAttribute
{
    [JsonProperty] private string _value;

    public ItemAttribute()
    {
    }

    public ItemAttribute(string value)
    {
        _value = value;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<string> OnValueChanged;

    [JsonIgnore] public string Value => _value;

    /// <summary>The same non-empty id raises nothing; anything over an empty id always notifies.</summary>
    public void SetValue(string value)
    {
        if (!string.IsNullOrEmpty(_value) && _value == value)
            return;
        _value = value;
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(value);
    }

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
        if (attribute is ItemAttribute other)
            SetValue(other._value);
    }

    public IAttribute CopyInstance()
    {
        var copy = new ItemAttribute();
        copy.SetInstance(this);
        return copy;
    }
}
