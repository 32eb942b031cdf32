using System.Runtime.CompilerServices;

namespace Salvage.Platform;

/// <summary>The "settings" of a content scene: the ambient light and the haze (the sun and camera are components of the scene).</summary>
public sealed class SceneSettings
{
    private static readonly ConditionalWeakTable<Scene, SceneSettings> _byScene = new();

    private Color _ambientColor = Color.Parse("#5A6478");
    private Color _fogColor = Color.Parse("#4A6A8C");
    private float _fogDensity;

    public Color AmbientColor => _ambientColor;

    /// <summary>Distance haze; a density of 0 means none.</summary>
    public Color FogColor => _fogColor;
    public float FogDensity => _fogDensity;

    /// <summary>The settings a scene was loaded with; defaults for scenes made in code.</summary>
    public static SceneSettings Of(Scene scene) => scene != null && _byScene.TryGetValue(scene, out var settings) ? settings : Default;

    public static SceneSettings Default { get; } = new();

    internal static void Set(Scene scene, SceneSettings settings) => _byScene.AddOrUpdate(scene, settings);
}
