using Implementations.Conditions;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Quests;

/// <summary>
/// An attribute holding a condition. Equal only to an attribute of its kind holding the very same
/// condition object, so two quests never share one by accident.
/// </summary>
public class ConditionAttribute : IAttribute
{
    private static readonly int ClassHash = "ConditionAttribute".GetHashCode();

    [JsonProperty] protected Condition _value;

    public ConditionAttribute()
    {
    }

    public ConditionAttribute(Condition value)
    {
        _value = value;
    }

    public event Action<IAttribute> OnChanged;

    [JsonIgnore] public Condition Value => _value;

    public IAttribute GetInstance()
    {
        return this;
    }

    /// <summary>Takes the other's condition object itself (not a copy).</summary>
    public void SetInstance(IAttribute attribute)
    {
        if (attribute is not ConditionAttribute other)
            return;
        _value = other._value;
        OnChanged?.Invoke(this);
    }

    public virtual IAttribute CopyInstance()
    {
        return new ConditionAttribute(_value);
    }

    public override bool Equals(object obj)
    {
        return obj != null && obj.GetType() == GetType() && ReferenceEquals(((ConditionAttribute)obj)._value, _value);
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
