/*
 * Holds one ray hit as plain data, resolving its body, transform and object through the collider
 * on each read.
 */
using System.Numerics;

namespace Salvage.Platform;

/// <summary>The nearest (or one of all) ray hits.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>
    /// Null in a default hit, whose Collider is null.
    /// </summary>
    public readonly Rigidbody Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform Transform => Collider?.Transform;

    public readonly SceneObject SceneObject => Collider?.SceneObject;
}
