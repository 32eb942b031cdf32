/*
 * Holds an integer and tells subscribers when it changes. Steps up or down, and values taken from
 * another attribute, go through SetValue, which drops repeats and raises the events. Equality
 * looks at the class alone, so compare Value to compare numbers.
 */
using Newtonsoft.Json;

namespace Implementations.Fundamentals;

/// <summary>
/// A 32-bit integer with two bounds carried for whoever needs them (nothing clamps). A copy carries the
/// value only: its bounds are 0.
/// </summary>
public class IntAttribute : IAttribute
{
    private static readonly int ClassHash = "IntAttribute".GetHashCode();

    [JsonProperty] protected int _value;
    [JsonProperty] protected int _minValue;
    [JsonProperty] protected int _maxValue;

    public IntAttribute()
    {
    }

    /// <summary>Builds an attribute holding these numbers without raising anything.</summary>
    public IntAttribute(int value, int minValue = 0, int maxValue = 0)
    {
        _value = value;
        _minValue = minValue;
        _maxValue = maxValue;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<int> OnValueChanged;

    [JsonIgnore] public int Value => _value;
    [JsonIgnore] public int MinValue => _minValue;
    [JsonIgnore] public int MaxValue => _maxValue;

    public virtual void SetValue(int value)
    {
        if (value == _value)
            return;
        _value = value;
        // The value is stored first; if a handler here sets it again, OnValueChanged below passes
        // the newer number.
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(_value);
    }

    public void IncreaseValue(int delta)
    {
        // Overflow wraps even in a checked build: 2147483647 plus 1 gives -2147483648.
        SetValue(unchecked(_value + delta));
    }

    public void DecreaseValue(int delta)
    {
        SetValue(unchecked(_value - delta));
    }

    public virtual IAttribute GetInstance()
    {
        return this;
    }

    public virtual void SetInstance(IAttribute attribute)
    {
        // Null or another kind is ignored, and this object keeps its own bounds.
        if (attribute is IntAttribute other)
            SetValue(other._value);
    }

    public virtual IAttribute CopyInstance()
    {
        // The copy starts at 0, so copying 0 stops at SetValue's equality test.
        return AttributeCopies.Of(this);
    }

    public override bool Equals(object obj)
    {
        return obj is IntAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
