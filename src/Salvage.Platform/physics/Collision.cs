using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// One side's view of a contact between two solid colliders. The normal points from the other collider
/// toward the receiving one; the relative velocity is the receiver's velocity minus the other's, at the
/// start of the contact. For exits the contact point and normal are those of the last contact seen.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Self = self;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider Self { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Rigidbody Rigidbody => Collider?.AttachedRigidbody;

    public SceneObject SceneObject => Collider?.SceneObject;

    public Transform Transform => Collider?.Transform;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
