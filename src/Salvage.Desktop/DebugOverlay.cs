using Implementations.Assets;
using Implementations.Gameplay;
using Raylib_cs;
using Salvage.Platform;
using Color = Raylib_cs.Color;

namespace Salvage.Desktop;

/// <summary>
/// The F3 overlay, hidden until asked for: frames per second, the frame time, and the live enemies,
/// projectiles and pooled objects (released instances waiting for reuse). The counts walk the scenes,
/// so they are taken four times a second and only while the overlay shows.
/// </summary>
public sealed class DebugOverlay
{
    private const float RecountSeconds = 0.25f;

    private readonly List<EnemyController> _enemies = new();
    private readonly List<Projectile> _projectiles = new();
    private readonly List<IAssetInstance> _instances = new();
    private float _sinceCount;
    private int _framesSinceCount;
    private int _enemyCount, _projectileCount, _pooledCount;
    private string _text = "";

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    /// <summary>Draws in picture pixels (call inside the picture's viewport).</summary>
    public void Draw(Engine engine)
    {
        if (!Visible) return;
        _sinceCount += Raylib.GetFrameTime();
        _framesSinceCount++;
        if (_sinceCount >= RecountSeconds)
        {
            // the mean over the last quarter second, steadier than one frame's time
            var frameSeconds = _sinceCount / _framesSinceCount;
            _sinceCount = 0;
            _framesSinceCount = 0;
            Count(engine);
            _text = $"{1f / frameSeconds:0} fps  {frameSeconds * 1000f:0.0} ms\n"
                  + $"enemies {_enemyCount}\nprojectiles {_projectileCount}\npooled {_pooledCount}";
        }
        var size = Math.Max(14, Screen.Height / 48);
        var width = Raylib.MeasureText("projectiles 0000", size) + size;
        Raylib.DrawRectangle(6, 6, width, size * 5, new Color(0, 0, 0, 170));
        Raylib.DrawText(_text, 6 + size / 2, 6 + size / 2, size, new Color(236, 236, 236, 255));
    }

    private void Count(Engine engine)
    {
        _enemyCount = _projectileCount = _pooledCount = 0;
        var scenes = engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++) Count(scenes[s]);
        Count(engine.Scenes.DontDestroyOnLoadScene);
    }

    private void Count(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            root.GetComponentsInChildren(_enemies);
            for (var i = 0; i < _enemies.Count; i++) if (_enemies[i].IsActiveAndEnabled) _enemyCount++;
            root.GetComponentsInChildren(_projectiles);
            for (var i = 0; i < _projectiles.Count; i++) if (_projectiles[i].IsActiveAndEnabled) _projectileCount++;
            // a released instance waits in its pool switched off
            root.GetComponentsInChildren(_instances, includeInactive: true);
            for (var i = 0; i < _instances.Count; i++)
                if (_instances[i].AssetObject is { } owner && !owner.ActiveSelf) _pooledCount++;
        }
        _enemies.Clear();
        _projectiles.Clear();
        _instances.Clear();
    }
}
