using System.Numerics;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A level's walkable floor: a rectangle on the XZ plane centred on the object, at the object's height,
/// added to the engine's navigation surface while the object lives. The surface is built again at once,
/// so units spawned after the level has loaded stand on it.
/// </summary>
public class NavigationFloor : Component
{
    // Authored: width along X and depth along Z.
    protected Vector2 _size = new(10f, 10f);

    private NavigationSystem _system;
    private int _handle = -1;

    public Vector2 Size => _size;

    protected override void Awake()
    {
        // the first level to load brings the navigation the units walk with
        _system = Engine.Current?.GetOrAddSystem<NavigationSystem>();
    }

    protected override void OnEnable()
    {
        if (_system == null || _handle >= 0)
            return;
        var centre = Transform.Position;
        var half = _size * 0.5f;
        _handle = _system.Builder.AddFloor(centre.X - half.X, centre.Z - half.Y, centre.X + half.X, centre.Z + half.Y, centre.Y);
        _system.Rebuild();
    }

    protected override void OnDisable()
    {
        if (_system == null || _handle < 0)
            return;
        _system.Builder.RemoveFloor(_handle);
        _handle = -1;
        _system.Rebuild();
    }
}
