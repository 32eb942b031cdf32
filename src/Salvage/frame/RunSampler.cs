using System.Text;
using Implementations.Assets;
using Implementations.Levels;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// Figures for a long run, one JSON line per minute of game time appended to a file (written at once,
/// so a run that dies keeps what it sampled): the managed heap after a full collection, the process's
/// working set, the asset pools (pools and instances waiting in them), the catalogue's live instances,
/// the objects of the loaded scenes and the errors logged since the run began. It changes nothing in the game; the
/// collection once a minute only costs time.
/// </summary>
public sealed class RunSampler : IEngineSystem
{
    public static readonly long TicksPerSample = TimeSpan.TicksPerMinute;

    private readonly Engine _engine;
    private readonly string _path;
    private readonly long _ticksAtStart;
    private readonly int _errorsAtStart;
    private readonly StringBuilder _line = new();
    private long _nextTicks;
    private int _minute;
    private AssetsService _assets;
    private LevelsManager _levels;

    public RunSampler(Engine engine, string path)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _ticksAtStart = engine.Clock.ScaledTicks;
        _errorsAtStart = Log.ErrorCount;
        _nextTicks = _ticksAtStart + TicksPerSample;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, "");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The samples file '{path}' could not be written: {error.Message}");
        }
    }

    public SystemOrder Order => SystemOrder.Content;

    /// <summary>Samples taken so far.</summary>
    public int Samples => _minute;

    void IEngineSystem.AfterUpdate()
    {
        if (_engine.Clock.ScaledTicks < _nextTicks) return;
        _nextTicks += TicksPerSample;
        _minute++;
        Sample();
    }

    private void Sample()
    {
        Attach();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var pools = 0;
        var pooled = 0;
        _assets?.CountPools(out pools, out pooled);
        var catalog = _engine.GetSystem<IAssetCatalog>() as AssetCatalog;
        _line.Clear();
        _line.Append("{\"minute\":").Append(_minute)
            .Append(",\"frame\":").Append(_engine.Clock.FrameCount)
            .Append(",\"level\":").Append(_levels != null ? _levels.CurrentLevel + 1 : 0)
            .Append(",\"gcHeapBytes\":").Append(heap)
            .Append(",\"workingSetBytes\":").Append(Environment.WorkingSet)
            .Append(",\"pools\":").Append(pools)
            .Append(",\"pooled\":").Append(pooled)
            .Append(",\"catalogInstances\":").Append(catalog?.InstanceCount ?? 0)
            .Append(",\"sceneObjects\":").Append(CountSceneObjects())
            .Append(",\"errors\":").Append(Log.ErrorCount - _errorsAtStart)
            .Append("}\n");
        try
        {
            File.AppendAllText(_path, _line.ToString());
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The samples file '{_path}' could not be written: {error.Message}");
        }
    }

    private void Attach()
    {
        if (_assets != null) return;
        var roots = _engine.Scenes.DontDestroyOnLoadScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var scope = roots[i].GetComponent<GameScope>();
            if (scope == null || !scope.IsBuilt || scope.Container == null) continue;
            _assets = scope.Container.Resolve(typeof(IAssetsService)) as AssetsService;
            _levels = (LevelsManager)scope.Container.Resolve(typeof(LevelsManager));
            return;
        }
    }

    // Every object of the loaded scenes and of the kept one, hidden ones too.
    private int CountSceneObjects()
    {
        var count = CountIn(_engine.Scenes.DontDestroyOnLoadScene);
        var scenes = _engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++) count += CountIn(scenes[s]);
        return count;
    }

    private static int CountIn(Scene scene)
    {
        var count = 0;
        var roots = scene.RootObjects;
        for (var r = 0; r < roots.Count; r++) count += CountBelow(roots[r].Transform);
        return count;
    }

    private static int CountBelow(Transform transform)
    {
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++) count += CountBelow(transform.GetChild(i));
        return count;
    }
}
