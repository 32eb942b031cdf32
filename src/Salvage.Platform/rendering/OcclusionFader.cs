using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Keeps the followed character in sight: every frame, after the cameras have moved, each renderer
/// whose shapes cross the line from the main camera to the target (walls, props, enemies in front of
/// the player) fades towards <see cref="FadedAlpha"/>, and comes back to solid once it no longer
/// does. The fade takes <see cref="FadeSeconds"/> of real time each way, so it keeps working while
/// the game is paused and never blinks. The target is <see cref="Target"/>, or else the follow target
/// (failing that the look-at target) of the main camera's live virtual camera; the target's own
/// renderers never fade. The line ends at two points of the target, its chest and its head, so a
/// wall that hides only the feet stays solid.
/// </summary>
public sealed class OcclusionFader : IEngineSystem
{
    public const float FadedAlpha = 0.25f;
    public const float FadeSeconds = 0.2f;

    // the line stops short of the target so what it stands against (the floor, a crate it touches) stays solid
    private const float ClearanceNearTarget = 0.35f;

    public SystemOrder Order => SystemOrder.Rendering;

    /// <summary>What must stay visible; null for the main camera's follow target.</summary>
    public Transform Target { get; set; }

    /// <summary>The points of the target kept in sight, above its origin.</summary>
    public float ChestHeight { get; set; } = 1f;

    public float HeadHeight { get; set; } = 1.8f;

    /// <summary>Adds the fader to the engine (once).</summary>
    public static OcclusionFader Install(Engine engine) => engine.GetOrAddSystem<OcclusionFader>();

    /// <summary>The transform kept in sight this frame, or null.</summary>
    public Transform CurrentTarget()
    {
        if (Target.Exists()) return Target;
        var camera = Camera.Main;
        var brain = camera != null ? camera.GetComponent<CameraBrain>() : null;
        var live = brain != null ? brain.ActiveVirtualCamera : null;
        if (!live.Exists()) return null;
        return live.Follow.Exists() ? live.Follow : live.LookAt.Exists() ? live.LookAt : null;
    }

    void IEngineSystem.AfterLateUpdate()
    {
        var camera = Camera.Main;
        var target = camera != null ? CurrentTarget() : null;
        var step = (1f - FadedAlpha) * Time.UnscaledDeltaTime / FadeSeconds;
        Vector3 eye = default, chest = default, head = default;
        if (target != null)
        {
            eye = camera.Transform.Position;
            chest = ShortOf(eye, target.Position + new Vector3(0, ChestHeight, 0));
            head = ShortOf(eye, target.Position + new Vector3(0, HeadHeight, 0));
        }
        Fade(RenderRegistry.Renderers, target, eye, chest, head, step);
        Fade(RenderRegistry.SkinnedRenderers, target, eye, chest, head, step);
    }

    private static Vector3 ShortOf(Vector3 eye, Vector3 point)
    {
        var toEye = eye - point;
        var length = toEye.Length();
        return length > ClearanceNearTarget ? point + toEye * (ClearanceNearTarget / length) : point;
    }

    private static void Fade<T>(IReadOnlyList<T> renderers, Transform target, Vector3 eye, Vector3 chest, Vector3 head, float step) where T : Renderer
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var hides = target != null && !IsPartOf(renderer.Transform, target)
                && (Crosses(renderer, eye, chest) || Crosses(renderer, eye, head));
            var wanted = hides ? FadedAlpha : 1f;
            var fade = renderer.Fade;
            if (fade == wanted) continue;
            renderer.Fade = fade > wanted ? MathF.Max(wanted, fade - step) : MathF.Min(wanted, fade + step);
        }
    }

    private static bool IsPartOf(Transform transform, Transform target)
    {
        for (var t = transform; t != null; t = t.Parent)
            if (t == target) return true;
        return false;
    }

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through one of the renderer's shapes.</summary>
    public static bool Crosses(Renderer renderer, Vector3 from, Vector3 to)
    {
        var mesh = renderer.Mesh;
        if (mesh == null) return false;
        Span<RenderPiece> pieces = stackalloc RenderPiece[RenderPieces.MaxPerPart];
        var parts = mesh.Parts;
        for (var p = 0; p < parts.Count; p++)
        {
            var count = RenderPieces.Build(parts[p], renderer.GetPartToWorld(p), pieces);
            for (var i = 0; i < count; i++)
                if (SegmentCrossesUnitBox(pieces[i].World, from, to)) return true;
        }
        return false;
    }

    /// <summary>Every unit shape fits in the unit box about its centre; the box is tested in the shape's own space (slabs).</summary>
    private static bool SegmentCrossesUnitBox(in Matrix4x4 world, Vector3 from, Vector3 to)
    {
        if (!Matrix4x4.Invert(world, out var toLocal)) return false;
        var a = Vector3.Transform(from, toLocal);
        var b = Vector3.Transform(to, toLocal);
        var d = b - a;
        float enter = 0f, exit = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var delta = d[axis];
            if (MathF.Abs(delta) < 1e-7f)
            {
                if (start < -0.5f || start > 0.5f) return false;
                continue;
            }
            var t1 = (-0.5f - start) / delta;
            var t2 = (0.5f - start) / delta;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }
}
