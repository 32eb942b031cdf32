namespace Salvage.Platform;

/// <summary>
/// The enabled cameras, lights, renderers and effects, kept up to date by their OnEnable/OnDisable. The
/// renderer walks these lists every frame with an index loop, so drawing allocates nothing.
/// Cameras, virtual cameras and lights keep the order they were enabled in (the first camera and light
/// are the main ones); the other lists are unordered.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Camera> _cameras = new();
    private static readonly List<VirtualCamera> _virtualCameras = new();
    private static readonly List<Light> _lights = new();
    private static readonly List<MeshRenderer> _renderers = new();
    private static readonly List<SkinnedMeshRenderer> _skinnedRenderers = new();
    private static readonly List<ParticleSystem> _particleSystems = new();
    private static readonly List<TrailRenderer> _trails = new();
    private static readonly List<WorldBar> _bars = new();

    public static IReadOnlyList<Camera> Cameras => _cameras;

    public static IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    public static IReadOnlyList<Light> Lights => _lights;

    public static IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public static IReadOnlyList<SkinnedMeshRenderer> SkinnedRenderers => _skinnedRenderers;

    public static IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public static IReadOnlyList<TrailRenderer> Trails => _trails;

    public static IReadOnlyList<WorldBar> Bars => _bars;

    internal static void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal static void Remove(Camera camera) => _cameras.Remove(camera);

    internal static void Add(VirtualCamera camera)
    {
        if (!_virtualCameras.Contains(camera)) _virtualCameras.Add(camera);
    }

    internal static void Remove(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal static void Add(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal static void Remove(Light light) => _lights.Remove(light);

    internal static void Add(MeshRenderer renderer) => Join(_renderers, renderer);

    internal static void Remove(MeshRenderer renderer) => Leave(_renderers, renderer);

    internal static void Add(SkinnedMeshRenderer renderer) => Join(_skinnedRenderers, renderer);

    internal static void Remove(SkinnedMeshRenderer renderer) => Leave(_skinnedRenderers, renderer);

    internal static void Add(ParticleSystem system) => Join(_particleSystems, system);

    internal static void Remove(ParticleSystem system) => Leave(_particleSystems, system);

    internal static void Add(TrailRenderer trail) => Join(_trails, trail);

    internal static void Remove(TrailRenderer trail) => Leave(_trails, trail);

    internal static void Add(WorldBar bar) => Join(_bars, bar);

    internal static void Remove(WorldBar bar) => Leave(_bars, bar);

    // Renderers and effects come and go with every enemy, shot and pickup, so each remembers its index and leaves by a swap.
    private static void Join<T>(List<T> list, T member) where T : class, IRegistryMember
    {
        if (member.RegistrySlot >= 0) return;
        member.RegistrySlot = list.Count;
        list.Add(member);
    }

    private static void Leave<T>(List<T> list, T member) where T : class, IRegistryMember
    {
        var slot = member.RegistrySlot;
        if (slot < 0) return;
        var last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            moved.RegistrySlot = slot;
        }
        list.RemoveAt(last);
        member.RegistrySlot = -1;
    }
}
