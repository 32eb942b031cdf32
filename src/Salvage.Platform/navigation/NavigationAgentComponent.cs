/*
 * Keeps a scene transform and a navigation agent in step in both directions. Awake makes the agent
 * disabled, and OnEnable places it at the transform, enables it and registers the component with
 * the navigation system. From then on PullTransform hands outside changes of the transform to the
 * agent, and PushTransform copies the agent's result back. Both compare against the last
 * synchronised position and rotation, which is how a move made by other code is told from the
 * component's own write.
 */
using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A scene object's navigation agent: the object's transform follows the agent. Enabling the component
/// places the agent on the surface nearest the transform (so disabling and enabling it puts a stray
/// unit back on the floor); moving the transform from code warps the agent there.
/// </summary>
public sealed class NavigationAgentComponent : Component
{
    // authored values, applied when the agent is made
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    /// <summary>
    /// Negative means not set: Awake then leaves the agent with the radius it was created with.
    /// Zero counts as a real value.
    /// </summary>
    private float _radius = -1f;
    private int _avoidancePriority = 50;
    private bool _updateRotation = true;
    private bool _autoBraking = true;

    private NavigationSystem _system;
    private NavigationAgent _agent;
    /// <summary>
    /// Last transform values both sides agreed on; a transform that differs from them was changed
    /// from outside.
    /// </summary>
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation;

    /// <summary>The agent itself; null until the component has woken with a navigation system present.</summary>
    public NavigationAgent Agent => _agent;

    /// <summary>
    /// Writes go to the field and to any live agent, so a value set before Awake is kept until
    /// Awake applies it. Reads prefer the agent.
    /// </summary>
    public float Speed { get => _agent?.Speed ?? _speed; set { _speed = value; if (_agent != null) _agent.Speed = value; } }
    public float Acceleration { get => _agent?.Acceleration ?? _acceleration; set { _acceleration = value; if (_agent != null) _agent.Acceleration = value; } }
    public float AngularSpeed { get => _agent?.AngularSpeed ?? _angularSpeed; set { _angularSpeed = value; if (_agent != null) _agent.AngularSpeed = value; } }
    public float StoppingDistance { get => _agent?.StoppingDistance ?? _stoppingDistance; set { _stoppingDistance = value; if (_agent != null) _agent.StoppingDistance = value; } }
    public float Radius { get => _agent?.Radius ?? _radius; set { _radius = value; if (_agent != null && value >= 0f) _agent.Radius = value; } }
    public int AvoidancePriority { get => _agent?.AvoidancePriority ?? _avoidancePriority; set { _avoidancePriority = value; if (_agent != null) _agent.AvoidancePriority = value; } }
    public bool UpdateRotation { get => _agent?.UpdateRotation ?? _updateRotation; set { _updateRotation = value; if (_agent != null) _agent.UpdateRotation = value; } }
    public bool AutoBraking { get => _agent?.AutoBraking ?? _autoBraking; set { _autoBraking = value; if (_agent != null) _agent.AutoBraking = value; } }

    /// <summary>
    /// No authored field backs this one: a value set while there is no agent is dropped.
    /// </summary>
    public bool IsStopped { get => _agent?.IsStopped ?? false; set { if (_agent != null) _agent.IsStopped = value; } }
    public Vector3 Velocity => _agent?.Velocity ?? Vector3.Zero;
    public bool IsOnSurface => IsActiveAndEnabled && _agent != null && _agent.IsOnSurface;
    public bool HasPath => _agent?.HasPath ?? false;
    /// <summary>The destination is out of reach; the agent walks to the reachable point nearest to it.</summary>
    public bool IsPathPartial => _agent?.IsPathPartial ?? false;
    public float RemainingDistance => _agent?.RemainingDistance ?? 0f;
    public Vector3 Destination => _agent?.Destination ?? Transform.Position;

    public bool SetDestination(Vector3 target) => IsActiveAndEnabled && _agent != null && _agent.SetDestination(target);

    public void ResetPath() => _agent?.ResetPath();

    /// <summary>
    /// Needs only the agent, so unlike SetDestination it also runs while the component is disabled.
    /// </summary>
    public bool CalculatePath(Vector3 target, NavigationPath path) => _agent != null && _agent.CalculatePath(target, path);

    /// <summary>Places the agent (and the transform) on the surface nearest the position.</summary>
    public bool Warp(Vector3 position)
    {
        if (_agent == null) return false;
        bool placed = _agent.Warp(position);
        // Runs even when the warp reports failure, so the transform ends up wherever the agent is.
        WritePosition();
        return placed;
    }

    /// <summary>Moves by an offset kept on the surface; the transform follows at once.</summary>
    public bool Move(Vector3 offset)
    {
        if (!IsActiveAndEnabled || _agent == null) return false;
        // Takes in an outside move first, or WritePosition would undo it. With the agent at x = 2
        // and the transform just set to x = 10, a move of 1 over open floor ends at 11, not 3.
        PullTransform();
        if (!_agent.Move(offset)) return false;
        WritePosition();
        return true;
    }

    protected internal override void Awake()
    {
        _system = NavigationSystem.Find();
        // Without a system the agent stays null, and the lifecycle methods and public members fall
        // back to doing nothing or to defaults.
        if (_system == null) return;
        _agent = _system.World.CreateAgent(Transform.Position);
        _agent.Enabled = false;
        _agent.Speed = _speed;
        _agent.Acceleration = _acceleration;
        _agent.AngularSpeed = _angularSpeed;
        _agent.StoppingDistance = _stoppingDistance;
        if (_radius >= 0f) _agent.Radius = _radius;
        _agent.AvoidancePriority = _avoidancePriority;
        _agent.UpdateRotation = _updateRotation;
        _agent.AutoBraking = _autoBraking;
    }

    protected internal override void OnEnable()
    {
        if (_agent == null) return;
        _agent.Warp(Transform.Position);
        _agent.Rotation = Transform.Rotation;
        _agent.Enabled = true;
        WritePosition();
        _writtenRotation = Transform.Rotation;
        // Registered last, once the agent is placed and the written values match the transform, so
        // the first pull sees no false change.
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (_agent == null) return;
        _agent.Enabled = false;
        _system.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        if (_agent == null) return;
        // Must precede clearing the agent, because PullTransform and PushTransform use it without
        // a null check.
        _system.Unregister(this);
        _system.World.RemoveAgent(_agent);
        _agent = null;
    }

    internal void PullTransform()
    {
        var transform = Transform;
        var position = transform.Position;
        if (position != _writtenPosition)
        {
            _agent.Warp(position);
            // Stores the requested position, not where the agent landed; if the two differ, the
            // next WritePosition moves the transform to the agent.
            _writtenPosition = position;
        }
        var rotation = transform.Rotation;
        if (rotation != _writtenRotation)
        {
            _agent.Rotation = rotation;
            _writtenRotation = rotation;
        }
    }

    internal void PushTransform()
    {
        WritePosition();
        // With UpdateRotation off the transform's rotation is left to other code, while
        // PullTransform still passes it to the agent.
        if (_agent.UpdateRotation && _agent.Rotation != _writtenRotation)
        {
            Transform.Rotation = _agent.Rotation;
            _writtenRotation = Transform.Rotation;
        }
    }

    private void WritePosition()
    {
        // The second test catches a transform that moved while the agent did not: with agent and
        // written value at 2 and the transform at 10, it goes back to 2. An outside move therefore
        // survives only if pulled first.
        if (_agent.Position != _writtenPosition || Transform.Position != _agent.Position)
        {
            Transform.Position = _agent.Position;
            // Reads the value back instead of copying the agent's, so any rounding in the
            // transform is not mistaken for an outside move and answered with a warp.
            _writtenPosition = Transform.Position;
        }
    }
}
