using System.Numerics;
using System.Runtime.CompilerServices;

namespace Salvage.Platform;

/// <summary>The "settings" of a content scene: its light and background. Colours are 0..1 RGBA.</summary>
public sealed class SceneSettings
{
    private static readonly ConditionalWeakTable<Scene, SceneSettings> _byScene = new();

    private Vector4 _ambientColor = new(0.45f, 0.45f, 0.5f, 1f);
    private Vector4 _lightColor = new(1f, 0.96f, 0.9f, 1f);
    private Vector3 _lightDirection = new(-0.4f, -1f, 0.3f);
    private Vector4 _backgroundColor = new(0.18f, 0.2f, 0.24f, 1f);

    public Vector4 AmbientColor => _ambientColor;
    public Vector4 LightColor => _lightColor;
    public Vector3 LightDirection => _lightDirection;
    public Vector4 BackgroundColor => _backgroundColor;

    /// <summary>The settings a scene was loaded with; defaults for scenes made in code.</summary>
    public static SceneSettings Of(Scene scene) => scene != null && _byScene.TryGetValue(scene, out var settings) ? settings : Default;

    public static SceneSettings Default { get; } = new();

    internal static void Set(Scene scene, SceneSettings settings) => _byScene.AddOrUpdate(scene, settings);
}
