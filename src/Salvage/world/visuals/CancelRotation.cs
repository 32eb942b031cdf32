using System.Numerics;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>Holds an object (a unit's health bar) at a fixed world rotation after every frame's updates, however its unit turns.</summary>
public class CancelRotation : Component
{
    // Authored.
    protected Transform _transform;
    protected Vector3 _targetRotation;

    private Vector3 _rotationOf;
    private Quaternion _rotation = Quaternion.Identity;

    protected override void Awake()
    {
        _transform ??= Transform;
    }

    protected override void LateUpdate()
    {
        if (!_transform.Exists())
            return;
        if (_rotationOf != _targetRotation)
        {
            _rotationOf = _targetRotation;
            _rotation = Rotations.FromEuler(_targetRotation);
        }
        _transform.Rotation = _rotation;
    }
}
