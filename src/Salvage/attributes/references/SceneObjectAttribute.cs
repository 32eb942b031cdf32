/*
 * Carries a scene object reference that can be taken over from another attribute of this class,
 * and compares by class, not by the object referred to.
 */
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>A non-owning reference to a scene object.</summary>
public class SceneObjectAttribute : ObjectReferenceAttribute<SceneObject>
{
    private static readonly int ClassHash = "SceneObjectAttribute".GetHashCode();

    public SceneObjectAttribute()
    {
    }

    public SceneObjectAttribute(SceneObject value) : base(value)
    {
    }

    public override void SetInstance(IAttribute attribute)
    {
        if (attribute is SceneObjectAttribute other)
            TakeReference(other);
    }

    public override bool Equals(object obj)
    {
        // Attributes pointing at different objects are equal, so a hash set keeps one.
        return obj is SceneObjectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
