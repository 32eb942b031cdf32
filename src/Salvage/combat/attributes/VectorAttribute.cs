using System.Numerics;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Gameplay;

/// <summary>
/// A 3-component vector value. Every SetValue stores and notifies, even with the current vector, so
/// readers may treat each call as a fresh sample. Equal to any attribute of its own class; the hash is
/// that of the class name.
/// </summary>
public abstract class VectorAttribute<TSelf> : IAttribute where TSelf : VectorAttribute<TSelf>, new()
{
    private static readonly int ClassHash = typeof(TSelf).Name.GetHashCode();

    [JsonProperty] protected Vector3 _value;

    public event Action<IAttribute> OnChanged;

    [JsonIgnore] public Vector3 Value => _value;

    public Vector3 GetValue()
    {
        return _value;
    }

    public void SetValue(Vector3 value)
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
        if (attribute is TSelf other)
            SetValue(other._value);
    }

    public IAttribute CopyInstance()
    {
        var copy = new TSelf();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is TSelf;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
