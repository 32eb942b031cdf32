using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Lets a tween drive a scene transform, or only watch an engine object's lifetime (a value tween
/// linked to a UI element). One is kept with each pooled tween, so binding allocates nothing.
/// </summary>
internal sealed class TransformTarget : ITweenTarget
{
    internal Transform Transform;
    internal EngineObject Link;

    public bool IsAlive => Link.Exists();

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Vector3 LocalPosition { get => Transform.LocalPosition; set => Transform.LocalPosition = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public Quaternion LocalRotation { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }
}
