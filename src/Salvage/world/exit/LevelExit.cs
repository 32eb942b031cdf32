using System.Runtime.CompilerServices;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// Marks the level exit's area. A level is left once per load: the first exit sequence to finish takes
/// the level's exit, and every later one (a second report of the same exit, another exit of the same
/// level) finds it taken.
/// </summary>
public class LevelExit : StandingPlace
{
    private static readonly ConditionalWeakTable<Scene, object> _taken = new();
    private static readonly object Marker = new();

    /// <summary>True for the first call per loaded level scene.</summary>
    public bool TryTake()
    {
        var scene = SceneObject?.Scene;
        if (scene == null || _taken.TryGetValue(scene, out _))
            return false;
        _taken.Add(scene, Marker);
        return true;
    }

    public bool IsTaken => SceneObject?.Scene is { } scene && _taken.TryGetValue(scene, out _);
}
