namespace Salvage.Platform;

/// <summary>
/// The enabled cameras, lights and mesh renderers, kept up to date by their OnEnable/OnDisable. The
/// renderer walks these lists every frame with an index loop, so drawing allocates nothing.
/// Cameras and lights keep the order they were enabled in (the first one is the main one).
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Camera> _cameras = new();
    private static readonly List<Light> _lights = new();
    private static readonly List<MeshRenderer> _renderers = new();

    public static IReadOnlyList<Camera> Cameras => _cameras;

    public static IReadOnlyList<Light> Lights => _lights;

    public static IReadOnlyList<MeshRenderer> Renderers => _renderers;

    internal static void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal static void Remove(Camera camera) => _cameras.Remove(camera);

    internal static void Add(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal static void Remove(Light light) => _lights.Remove(light);

    // Renderers come and go with every enemy and pickup, so each remembers its index and leaves by a swap.
    internal static void Add(MeshRenderer renderer)
    {
        if (renderer.RegistrySlot >= 0) return;
        renderer.RegistrySlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal static void Remove(MeshRenderer renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0) return;
        var last = _renderers.Count - 1;
        if (slot != last)
        {
            var moved = _renderers[last];
            _renderers[slot] = moved;
            moved.RegistrySlot = slot;
        }
        _renderers.RemoveAt(last);
        renderer.RegistrySlot = -1;
    }
}
