using Newtonsoft.Json;

namespace Implementations.Fundamentals;

/// <summary>
/// Base of the attributes that hold one saved value. SetValue stores and raises OnChanged, then
/// OnValueChanged, unless the class counts the new value as unchanged; SetInstance takes over the value
/// of an attribute of the class <typeparamref name="TSelf"/> (or derived) through SetValue; a copy is a
/// fresh object of the run-time class that has taken over the value. Equality is each class's own rule.
/// </summary>
public abstract class ValueAttribute<TSelf, TValue> : IAttribute where TSelf : ValueAttribute<TSelf, TValue>
{
    [JsonProperty] protected TValue _value;

    protected ValueAttribute()
    {
    }

    /// <summary>Holds this value at once, without raising anything.</summary>
    protected ValueAttribute(TValue value)
    {
        _value = value;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<TValue> OnValueChanged;

    [JsonIgnore] public TValue Value => _value;

    public virtual void SetValue(TValue value)
    {
        if (IsUnchanged(value))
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
        if (attribute is TSelf other)
            SetValue(other._value);
    }

    public virtual IAttribute CopyInstance()
    {
        return AttributeCopies.Of(this);
    }

    /// <summary>Whether setting this value would change nothing (the current value by default).</summary>
    protected virtual bool IsUnchanged(TValue value)
    {
        return EqualityComparer<TValue>.Default.Equals(_value, value);
    }

    /// <summary>The rule of the text values: the same non-empty text is unchanged; any text over a null or empty one is a change.</summary>
    protected static bool IsSameText(string current, string incoming)
    {
        return !string.IsNullOrEmpty(current) && current == incoming;
    }
}
