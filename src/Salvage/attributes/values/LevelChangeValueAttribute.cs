using Newtonsoft.Json;

namespace Implementations.Fundamentals;

/// <summary>
/// A real that follows a level: SetLevel recomputes it from the authored base, operation and change.
/// Saved are the base, the value and the level; the operation and the change come from authored data.
/// </summary>
public class LevelChangeValueAttribute : IAttribute
{
    private static readonly int ClassHash = "LevelChangeValueAttribute".GetHashCode();

    [JsonProperty] protected float _baseValue;
    protected LevelOperation _changeOperation;
    protected float _changeValue;
    [JsonProperty] protected float _value;
    [JsonProperty] protected float _level;

    public LevelChangeValueAttribute()
    {
    }

    /// <summary>Builds the authored part of the attribute; value and level start at 0.</summary>
    public LevelChangeValueAttribute(float baseValue, LevelOperation changeOperation, float changeValue)
    {
        _baseValue = baseValue;
        _changeOperation = changeOperation;
        _changeValue = changeValue;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<float> OnValueChanged;

    [JsonIgnore] public float Value => _value;
    [JsonIgnore] public float BaseValue => _baseValue;
    [JsonIgnore] public LevelOperation ChangeOperation => _changeOperation;
    [JsonIgnore] public float ChangeValue => _changeValue;
    [JsonIgnore] public float Level => _level;

    public virtual void SetValue(float value)
    {
        if (value == _value)
            return;
        _value = value;
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(_value);
    }

    /// <summary>
    /// Moves to a level. The same level again does nothing; a new level always notifies, even when the
    /// computed value happens to stay the same.
    /// </summary>
    public void SetLevel(int level)
    {
        float newLevel = level;
        if (newLevel == _level)
            return;
        _level = newLevel;
        switch (_changeOperation)
        {
            case LevelOperation.Multiply:
                _value = _baseValue + _baseValue * _changeValue * newLevel;
                break;
            case LevelOperation.Add:
                _value = _baseValue + _changeValue * newLevel;
                break;
        }
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(_value);
    }

    public virtual IAttribute GetInstance()
    {
        return this;
    }

    public virtual void SetInstance(IAttribute attribute)
    {
        if (attribute is LevelChangeValueAttribute other)
            SetValue(other._value);
    }

    public virtual IAttribute CopyInstance()
    {
        return AttributeCopies.Of(this);
    }

    public override bool Equals(object obj)
    {
        return obj is LevelChangeValueAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
