using Newtonsoft.Json;

namespace Implementations.Conditions;

/// <summary>A condition on one value fed in from outside, compared with an authored threshold.</summary>
public abstract class ValueCondition<T> : Condition where T : IComparable<T>
{
    [JsonProperty] protected T _satisfyingValue;
    [JsonProperty] protected T _currentValue;

    [JsonIgnore] public T SatisfyingValue
    {
        get => _satisfyingValue;
        set => _satisfyingValue = value;
    }

    /// <summary>Ignored while inactive: the value is not even stored.</summary>
    public virtual void SetCurrentValue(T newValue)
    {
        if (!_isActive)
            return;
        _currentValue = newValue;
        CheckSatisfying();
    }

    public virtual T GetCurrentValue()
    {
        return _currentValue;
    }

    protected int Compare()
    {
        if (_currentValue == null)
            return _satisfyingValue == null ? 0 : -1;
        return _currentValue.CompareTo(_satisfyingValue);
    }

    protected TCopy CopyValuesTo<TCopy>(TCopy copy) where TCopy : ValueCondition<T>
    {
        CopyFlagsTo(copy);
        copy._satisfyingValue = _satisfyingValue;
        copy._currentValue = _currentValue;
        return copy;
    }
}
