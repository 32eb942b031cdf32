using System.Numerics;
using Newtonsoft.Json;

namespace Implementations.Fundamentals;

/// <summary>
/// An RGBA colour (X, Y, Z, W = red, green, blue, alpha, each 0..1). It changes only through SetInstance,
/// and only when the colours differ noticeably: tiny float noise from authored data raises nothing.
/// </summary>
public class ColorAttribute : IAttribute
{
    // Squared distance below which two colours count as the same.
    private const float SameColourEpsilon = 9.9999994e-11f;

    private static readonly int ClassHash = "ColorAttribute".GetHashCode();

    [JsonProperty] protected Vector4 _value;

    public ColorAttribute()
    {
    }

    /// <summary>Builds an attribute holding this colour without raising anything.</summary>
    public ColorAttribute(Vector4 value)
    {
        _value = value;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<Vector4> OnValueChanged;

    [JsonIgnore] public Vector4 Value => _value;

    public virtual IAttribute GetInstance()
    {
        return this;
    }

    public virtual void SetInstance(IAttribute attribute)
    {
        if (attribute is not ColorAttribute other)
            return;
        if (Vector4.DistanceSquared(_value, other._value) < SameColourEpsilon)
            return;
        _value = other._value;
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(_value);
    }

    public virtual IAttribute CopyInstance()
    {
        return AttributeCopies.Of(this);
    }

    public override bool Equals(object obj)
    {
        return obj is ColorAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
