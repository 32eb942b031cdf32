using System.Runtime.CompilerServices;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The navigation of one part of a level (a room and what is around it): while enabled it gives the
/// engine's surface the floors and blockers of the <see cref="NavigationArea"/>s below it that are
/// active. <see cref="BuildNavMesh"/> asks for the surface to be built again after this frame's updates;
/// however many parts ask in one frame, the surface is built once.
/// </summary>
public class NavMeshSurface : Component, INavigationSource
{
    // Systems with a rebuild already asked for this frame.
    private static readonly ConditionalWeakTable<NavigationSystem, object> _pending = new();
    private static readonly object Marker = new();

    private readonly List<NavigationArea> _areas = new();
    private NavigationSystem _system;

    public NavigationSystem System => _system;

    protected override void OnEnable()
    {
        var engine = Engine.Current;
        if (engine == null)
            return;
        _system = engine.GetSystem<NavigationSystem>();
        if (_system == null)
        {
            _system = new NavigationSystem();
            engine.AddSystem(_system);
        }
        _system.Builder.AddSource(this);
    }

    protected override void OnDisable()
    {
        if (_system == null)
            return;
        _system.Builder.RemoveSource(this);
        RequestRebuild(_system);
    }

    /// <summary>The surface is built again once this frame's updates are over.</summary>
    public void BuildNavMesh()
    {
        RequestRebuild(_system);
    }

    public void Collect(NavigationSurfaceBuilder builder)
    {
        if (!this.Exists() || SceneObject == null)
            return;
        SceneObject.GetComponentsInChildren(_areas);
        for (var i = 0; i < _areas.Count; i++)
            if (_areas[i].IsActiveAndEnabled)
                _areas[i].Collect(builder);
        _areas.Clear();
    }

    /// <summary>One rebuild of the system after the updates, whoever else asks before then.</summary>
    public static void RequestRebuild(NavigationSystem system)
    {
        if (system == null || _pending.TryGetValue(system, out _))
            return;
        _pending.Add(system, Marker);
        Rebuild(system).Forget();
    }

    private static async Task Rebuild(NavigationSystem system)
    {
        try
        {
            await Routines.AfterUpdates();
        }
        finally
        {
            _pending.Remove(system);
        }
        system.Rebuild();
    }
}
