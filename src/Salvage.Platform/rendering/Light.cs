using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// The directional light of the scene: it shines along its transform's forward axis. The ambient
/// colour lights what the light does not reach. The renderer uses the first enabled light only.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    public static Light Main => RenderRegistry.Lights.Count > 0 ? RenderRegistry.Lights[0] : null;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
