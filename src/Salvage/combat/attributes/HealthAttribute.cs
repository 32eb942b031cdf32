using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Gameplay;

/// <summary>
/// Hit points, kept between the minimum and the maximum by SetValue (and so by damage and healing). An
/// invincible health ignores every SetValue; the flag is authored and stays with its asset: copies are
/// mortal. Building one with a value stores it as given, unclamped.
/// </summary>
public class HealthAttribute : FloatAttribute
{
    private static readonly int ClassHash = "HealthAttribute".GetHashCode();

    // Authored on the asset, not a save member; nothing in the game writes it.
    protected bool _invincible;

    public HealthAttribute()
    {
    }

    /// <summary>Builds an attribute holding this value (bounds 0) without clamping or raising anything.</summary>
    public HealthAttribute(float value) : base(value)
    {
    }

    [JsonIgnore] public bool Invincible => _invincible;

    public override void SetValue(float value)
    {
        if (_invincible)
            return;
        if (value < _minValue)
            value = _minValue;
        else if (value > _maxValue)
            value = _maxValue;
        base.SetValue(value);
    }

    public override IAttribute CopyInstance()
    {
        // SetInstance takes the bounds first, so the copied value is clamped into them.
        var copy = new HealthAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is HealthAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
