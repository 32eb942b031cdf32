using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Characters;

/// <summary>Names the character definition a unit is made from.</summary>
public class CharacterAttribute : IAttribute
{
    private static readonly int ClassHash = "CharacterAttribute".GetHashCode();

    [JsonProperty] private string _value;

    public CharacterAttribute()
    {
    }

    public CharacterAttribute(string value)
    {
        _value = value;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<string> OnValueChanged;

    [JsonIgnore] public string Value => _value;

    public void SetValue(string value)
    {
        UpdateValue(value);
    }

    /// <summary>The same non-empty id again changes nothing; anything else is stored and announced.</summary>
    public void UpdateValue(string value)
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
        if (attribute is CharacterAttribute other)
            UpdateValue(other._value);
    }

    public IAttribute CopyInstance()
    {
        var copy = new CharacterAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is CharacterAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
