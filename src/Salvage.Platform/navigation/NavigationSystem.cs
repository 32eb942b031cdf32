using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The engine's navigation: one surface for the loaded level (fill <see cref="Builder"/>, then
/// <see cref="Rebuild"/>) and the world of agents on it. Agents step once a frame in the after-update
/// hook, i.e. after every Update and the routines due this frame and before LateUpdate, so game code
/// sets destinations in Update and reads the new placement in LateUpdate.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly List<NavigationAgentComponent> _components = new();

    public NavigationSystem() : this(null) { }

    public NavigationSystem(NavigationSurfaceBuilder builder)
    {
        Builder = builder ?? new NavigationSurfaceBuilder();
        Surface = new NavigationSurface(Builder);
        World = new NavigationWorld(Surface);
    }

    public SystemOrder Order => SystemOrder.Navigation;

    public NavigationSurfaceBuilder Builder { get; }
    public NavigationSurface Surface { get; }
    public NavigationWorld World { get; }

    /// <summary>Builds the surface again (a room opened, a level loaded); agents keep going on the new one.</summary>
    public void Rebuild() => Surface.Rebuild();

    /// <summary>The system of the current engine, or null (logged) when none is registered.</summary>
    public static NavigationSystem Find()
    {
        var system = Engine.Current?.GetSystem<NavigationSystem>();
        if (system == null) NavigationLog.Warning("no NavigationSystem is registered on the engine");
        return system;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> on the
    /// current engine's surface (a patrol target, a spawn point). False, with the point itself, when there
    /// is none or no navigation system.
    /// </summary>
    public static bool SamplePosition(Vector3 position, float maxDistance, out Vector3 result)
    {
        var surface = Engine.Current?.GetSystem<NavigationSystem>()?.Surface;
        if (surface != null) return surface.SamplePosition(position, maxDistance, out result);
        result = position;
        return false;
    }

    internal void Register(NavigationAgentComponent component)
    {
        if (!_components.Contains(component)) _components.Add(component);
    }

    internal void Unregister(NavigationAgentComponent component) => _components.Remove(component);

    void IEngineSystem.AfterUpdate() => Step(Time.DeltaTime);

    /// <summary>Picks up transforms moved by game code, steps the agents, writes their placement back.</summary>
    public void Step(float deltaTime)
    {
        for (int i = 0; i < _components.Count; i++) _components[i].PullTransform();
        World.Step(deltaTime);
        for (int i = 0; i < _components.Count; i++) _components[i].PushTransform();
    }
}
