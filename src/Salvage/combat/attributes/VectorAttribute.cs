using System.Numerics;
using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// A 3-component vector value. Every SetValue stores and notifies, even with the current vector, so
/// readers may treat each call as a fresh sample. Equal to any attribute of its own class; the hash is
/// that of the class name.
/// </summary>
public abstract class VectorAttribute<TSelf> : ValueAttribute<TSelf, Vector3> where TSelf : VectorAttribute<TSelf>, new()
{
    private static readonly int ClassHash = typeof(TSelf).Name.GetHashCode();

    public Vector3 GetValue()
    {
        return _value;
    }

    protected override bool IsUnchanged(Vector3 value)
    {
        return false;
    }

    public override IAttribute CopyInstance()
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
