using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A perspective camera. The maths lives here, not in the back end, so projections can be tested
/// without a window and the renderer draws exactly what these matrices say. View space is
/// left-handed like the world: +X right, +Y up, +Z straight ahead.
/// Screen points are pixels with the origin top-left; viewport points are 0..1 with the origin
/// bottom-left; in both, z is the distance in front of the camera (negative behind it).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>The first enabled camera, or null.</summary>
    public static Camera Main => RenderRegistry.Cameras.Count > 0 ? RenderRegistry.Cameras[0] : null;

    public float Aspect => Screen.Aspect;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            return Matrix4x4.CreateLookAtLeftHanded(position, position + forward, up);
        }
    }

    /// <summary>Maps view space to clip space with depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
        FieldOfView * (MathF.PI / 180f), Aspect, NearClip, MathF.Max(FarClip, NearClip + 1e-3f));

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        // the clip w of a perspective projection is the view depth; keep it off zero for points in the camera plane
        var w = MathF.Abs(clip.W) < 1e-6f ? (clip.W < 0 ? -1e-6f : 1e-6f) : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, clip.W);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at the viewport position, <c>viewport.Z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var direction = ViewDirection(viewport.X, viewport.Y);
        return Transform.Position + Vector3.Transform(direction * viewport.Z, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through the viewport position.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var direction = ViewDirection(viewport.X, viewport.Y);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(direction * NearClip, rotation);
        return new Ray(origin, Vector3.Transform(direction, rotation));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public static Vector3 ScreenToViewportPoint(Vector3 screen)
        => new(screen.X / Screen.Width, 1f - screen.Y / Screen.Height, screen.Z);

    public static Vector3 ViewportToScreenPoint(Vector3 viewport)
        => new(viewport.X * Screen.Width, (1f - viewport.Y) * Screen.Height, viewport.Z);

    /// <summary>View-space direction through a viewport point, scaled so its z is 1.</summary>
    private Vector3 ViewDirection(float viewportX, float viewportY)
    {
        var tanHalf = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return new Vector3((viewportX * 2f - 1f) * tanHalf * Aspect, (viewportY * 2f - 1f) * tanHalf, 1f);
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
