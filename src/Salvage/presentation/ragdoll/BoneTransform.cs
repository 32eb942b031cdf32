using System.Numerics;
using Salvage.Platform;

namespace Implementations.Ragdoll;

/// <summary>A bone's local placement: the rest pose a ragdoll returns its bodies to.</summary>
[Serializable]
public sealed class BoneTransform
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    public BoneTransform() { }

    public BoneTransform(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    /// <summary>Takes the local placement of the body's object.</summary>
    public BoneTransform(Rigidbody body)
    {
        var t = body.Transform;
        position = t.LocalPosition;
        rotation = t.LocalRotation;
    }

    /// <summary>Writes this placement into the transform's local position and rotation.</summary>
    public void ApplyTo(Transform transform)
    {
        transform.LocalPosition = position;
        transform.LocalRotation = rotation;
    }

    /// <summary>Reads the transform's local placement into this one (no allocation).</summary>
    public void CopyFrom(Transform transform)
    {
        position = transform.LocalPosition;
        rotation = transform.LocalRotation;
    }
}
