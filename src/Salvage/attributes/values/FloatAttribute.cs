using Newtonsoft.Json;

namespace Implementations.Fundamentals;

/// <summary>A 32-bit real with two bounds (nothing clamps). Copies and SetInstance take the bounds too.</summary>
public class FloatAttribute : IAttribute
{
    private static readonly int ClassHash = "FloatAttribute".GetHashCode();

    [JsonProperty] protected float _value;
    [JsonProperty] protected float _minValue;
    [JsonProperty] protected float _maxValue;

    public FloatAttribute()
    {
    }

    /// <summary>Builds an attribute holding these numbers without raising anything.</summary>
    public FloatAttribute(float value, float minValue = 0f, float maxValue = 0f)
    {
        _value = value;
        _minValue = minValue;
        _maxValue = maxValue;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<float> OnValueChanged;

    [JsonIgnore] public float Value => _value;
    [JsonIgnore] public float MinValue => _minValue;
    [JsonIgnore] public float MaxValue => _maxValue;

    public virtual void SetValue(float value)
    {
        if (value == _value)
            return;
        _value = value;
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(_value);
    }

    public void IncreaseValue(float delta)
    {
        SetValue(_value + delta);
    }

    public void DecreaseValue(float delta)
    {
        SetValue(_value - delta);
    }

    /// <summary>Stores a bound; bounds raise no events.</summary>
    public void SetMinValue(float value)
    {
        _minValue = value;
    }

    /// <summary>Stores a bound; bounds raise no events.</summary>
    public void SetMaxValue(float value)
    {
        _maxValue = value;
    }

    public virtual IAttribute GetInstance()
    {
        return this;
    }

    public virtual void SetInstance(IAttribute attribute)
    {
        if (attribute is not FloatAttribute other)
            return;
        // Bounds first, so a subscriber of the value change already sees the new bounds.
        _minValue = other._minValue;
        _maxValue = other._maxValue;
        SetValue(other._value);
    }

    public virtual IAttribute CopyInstance()
    {
        return AttributeCopies.Of(this);
    }

    public override bool Equals(object obj)
    {
        return obj is FloatAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
