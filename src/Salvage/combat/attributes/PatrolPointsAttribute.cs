using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// The move points of an enemy's spawn point: element 0 is the point it looks at and returns to, element 1
/// the centre of its patrol zone. The array is shared, never copied, and is not saved (scene references).
/// Every SetValue stores and notifies, even with the current array.
/// </summary>
public class PatrolPointsAttribute : IAttribute
{
    private static readonly int ClassHash = "PatrolPointsAttribute".GetHashCode();

    protected Transform[] _value;

    public event Action<IAttribute> OnChanged;

    [JsonIgnore] public Transform[] Value => _value;

    public Transform[] GetValue()
    {
        return _value;
    }

    public void SetValue(Transform[] value)
    {
        _value = value;
        OnChanged?.Invoke(this);
    }

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
        if (attribute is PatrolPointsAttribute other)
            SetValue(other._value);
    }

    public IAttribute CopyInstance()
    {
        var copy = new PatrolPointsAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is PatrolPointsAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
