using System.Globalization;
using System.Numerics;
using System.Text;
using Implementations.Bot;
using Implementations.Inventories;
using Implementations.Levels;
using Implementations.Loading;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// One line per frame of what a seeded run is made of, for finding the first frame at which two runs of
/// the same command part (`diff` the two files): the frame, the level and the active scene, whether the
/// loading screen is up, the bot's activity and joystick direction, the player's position and health,
/// the coins held, the enemies alive with the sum of their positions, and the save writes begun so far.
/// Everything in a line follows from game time alone; nothing that depends on the machine (when a
/// background write ends, memory) goes in. It changes nothing in the game.
/// </summary>
public sealed class RunTrace : IEngineSystem, IDisposable
{
    private readonly Engine _engine;
    private StreamWriter _writer;
    private readonly StringBuilder _line = new(256);
    private AutoPlayer _bot;
    private LevelsManager _levels;
    private InventoriesManager _inventories;
    private DatabaseManager _database;
    private LoadingScreenState _loadingScreen;

    public RunTrace(Engine engine, string path)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            _writer = new StreamWriter(path, append: false, new UTF8Encoding(false), 1 << 16);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The trace file '{path}' could not be written: {error.Message}");
        }
        engine.OnShutdown += Dispose;
    }

    public SystemOrder Order => SystemOrder.Content;

    // after the late updates: the frame's state is final
    void IEngineSystem.AfterLateUpdate()
    {
        if (_writer == null) return;
        Attach();
        var invariant = CultureInfo.InvariantCulture;
        _line.Clear();
        _line.Append(invariant, $"{_engine.Clock.FrameCount} level={(_levels != null ? _levels.CurrentLevel + 1 : 0)} scene={_engine.Scenes.ActiveScene.Name}");
        _line.Append(invariant, $" loading={(_loadingScreen?.IsShown == true ? 1 : 0)}");
        if (_bot != null)
        {
            var direction = _bot.Direction;
            _line.Append(invariant, $" bot={_bot.Activity} stick={direction.X:R},{direction.Y:R}");
            var player = _bot.Player;
            if (player.Exists())
            {
                var position = player.Transform.Position;
                _line.Append(invariant, $" player={position.X:R},{position.Y:R},{position.Z:R} health={_bot.HealthFraction:R}");
            }
            var enemies = _bot.Enemies;
            var sum = Vector3.Zero;
            for (var i = 0; i < enemies.Count; i++)
                if (enemies[i].Exists()) sum += enemies[i].Transform.Position;
            _line.Append(invariant, $" enemies={enemies.Count} at={sum.X:R},{sum.Z:R}");
        }
        _line.Append(invariant, $" coins={_inventories?.GetItem(RunRecorder.CoinItemId)?.Amount ?? 0} writes={_database?.WriteCount ?? 0}");
        _line.Append('\n');
        try
        {
            _writer.Write(_line);
        }
        catch (IOException error)
        {
            Log.Error($"The trace file could not be written: {error.Message}");
            _writer.Dispose();
            _writer = null;
        }
    }

    private void Attach()
    {
        _bot ??= _engine.GetSystem<AutoPlayer>();
        if (_levels != null) return;
        var roots = _engine.Scenes.DontDestroyOnLoadScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var scope = roots[i].GetComponent<GameScope>();
            if (scope == null || !scope.IsBuilt || scope.Container == null) continue;
            var container = scope.Container;
            _levels = (LevelsManager)container.Resolve(typeof(LevelsManager));
            _inventories = (InventoriesManager)container.Resolve(typeof(InventoriesManager));
            _database = (DatabaseManager)container.Resolve(typeof(DatabaseManager));
            _loadingScreen = ((LoadingManager)container.Resolve(typeof(LoadingManager))).LoadingScreen;
            return;
        }
    }

    public void Dispose()
    {
        _engine.OnShutdown -= Dispose;
        _writer?.Dispose();
    }
}
