using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Inventories;
using Implementations.Levels;
using Implementations.Quests;
using Implementations.Spawning;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// Follows a run through the game's own events and builds its <see cref="RunReport"/>: the managers'
/// events (levels, coins in and out of the inventories, upgrades, quests), the death signal of every
/// enemy the level's groups hand out (by the template it came from) and of every player published
/// under "Player Data Id". It attaches to the managers once the game's scope is built and changes
/// nothing in the game.
/// </summary>
public sealed class RunRecorder : IEngineSystem
{
    public const string CoinItemId = "Coin Item";
    public const string PlayerKind = "Player";

    private readonly Dictionary<Unit, DeathWatch> _enemyWatches = new();
    private readonly Dictionary<IAttributable, DeathWatch> _playerWatches = new();
    private readonly List<CharactersGroup> _groups = new();
    private readonly Action<Unit> _unitSpawned;
    private readonly Action<EngineObject> _playerPublished;
    private readonly Action _levelChanged;
    private readonly Action<string, string, int> _itemAdded, _itemRemoved;
    private readonly Action _upgraded;
    private readonly Action<string> _questCompleted;
    private readonly int _errorsAtStart;
    private readonly long _ticksAtStart;
    private Engine _engine;
    private LevelsManager _levels;
    private InventoriesManager _inventories;
    private UpgradeManager _upgrades;
    private QuestsManager _quests;
    private DataManager _data;
    private int _passedSeen;
    private LevelRecord _current = new();
    private long _levelStartTicks;

    public RunRecorder(Engine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _errorsAtStart = Log.ErrorCount;
        _ticksAtStart = engine.Clock.ScaledTicks;
        _levelStartTicks = _ticksAtStart;
        _unitSpawned = UnitSpawnedHandler;
        _playerPublished = PlayerPublishedHandler;
        _levelChanged = LevelChangedHandler;
        _itemAdded = ItemAddedHandler;
        _itemRemoved = ItemRemovedHandler;
        _upgraded = UpgradedHandler;
        _questCompleted = QuestCompletedHandler;
    }

    public SystemOrder Order => SystemOrder.Content;

    /// <summary>True once the game's managers are followed.</summary>
    public bool IsAttached => _levels != null;

    public RunReport Report { get; } = new();

    /// <summary>The level under way: what happened in it since it started (its seconds so far).</summary>
    public LevelRecord CurrentLevel
    {
        get
        {
            _current.Seconds = Seconds(_engine.Clock.ScaledTicks - _levelStartTicks);
            return _current;
        }
    }

    void IEngineSystem.AfterUpdate()
    {
        if (!IsAttached)
        {
            TryAttach();
            return;
        }
        // the pass is counted the moment the exit is taken; the next level loads afterwards
        if (_levels.PassedLevels > _passedSeen)
        {
            _passedSeen = _levels.PassedLevels;
            ClosePassedLevel();
        }
    }

    /// <summary>The report as it stands after the given frames of the run.</summary>
    public RunReport Finish(int frames)
    {
        Report.Seed = GameRandom.Seed;
        Report.Frames = frames;
        Report.GameSeconds = Seconds(_engine.Clock.ScaledTicks - _ticksAtStart);
        Report.Errors = Log.ErrorCount - _errorsAtStart;
        if (IsAttached)
        {
            Report.Level = _levels.CurrentLevel + 1;
            Report.PassedLevels = _levels.PassedLevels;
        }
        return Report;
    }

    private void TryAttach()
    {
        var scope = FindScope(_engine);
        if (scope == null || !scope.IsBuilt || scope.Container == null) return;
        var container = scope.Container;
        _levels = (LevelsManager)container.Resolve(typeof(LevelsManager));
        _inventories = (InventoriesManager)container.Resolve(typeof(InventoriesManager));
        _upgrades = (UpgradeManager)container.Resolve(typeof(UpgradeManager));
        _quests = (QuestsManager)container.Resolve(typeof(QuestsManager));
        _data = (DataManager)container.Resolve(typeof(DataManager));

        _passedSeen = _levels.PassedLevels;
        _current.Level = _levels.CurrentLevel + 1;
        _levels.OnLevelChanged += _levelChanged;
        _inventories.OnItemAdded += _itemAdded;
        _inventories.OnItemRemoved += _itemRemoved;
        _upgrades.OnUpgraded += _upgraded;
        _quests.OnQuestCompleted += _questCompleted;
        var player = _data.GetData<PlayerController>(DeathAttributeHandler.PlayerDataId, _playerPublished);
        if (player != null) PlayerPublishedHandler(player);
        WatchLevelGroups();
    }

    private static GameScope FindScope(Engine engine)
    {
        var roots = engine.Scenes.DontDestroyOnLoadScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var scope = roots[i].GetComponent<GameScope>();
            if (scope != null) return scope;
        }
        return null;
    }

    private void LevelChangedHandler()
    {
        _levelStartTicks = _engine.Clock.ScaledTicks;
        _current.Level = _levels.CurrentLevel + 1;
        WatchLevelGroups();
    }

    private void ClosePassedLevel()
    {
        _current.Seconds = Seconds(_engine.Clock.ScaledTicks - _levelStartTicks);
        Report.Levels.Add(_current);
        _current = new LevelRecord { Level = _levels.CurrentLevel + 2 };
        _levelStartTicks = _engine.Clock.ScaledTicks;
    }

    // The groups of the loaded scenes (the boss group is one of them) hand their units out through one event.
    private void WatchLevelGroups()
    {
        for (var i = 0; i < _groups.Count; i++)
            if (_groups[i].Exists()) _groups[i].OnUnitSpawned -= _unitSpawned;
        _groups.Clear();
        var scenes = _engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var groups = roots[r].GetComponentsInChildren<CharactersGroup>(includeInactive: true);
                for (var g = 0; g < groups.Count; g++)
                {
                    if (_groups.Contains(groups[g])) continue;
                    groups[g].OnUnitSpawned += _unitSpawned;
                    _groups.Add(groups[g]);
                }
            }
        }
    }

    // Units are pooled: one watch per unit object, subscribed once, however often it is handed out.
    private void UnitSpawnedHandler(Unit unit)
    {
        if (unit == null || _enemyWatches.ContainsKey(unit)) return;
        var watch = new DeathWatch(this, KindOf(unit));
        _enemyWatches.Add(unit, watch);
        unit.OnAttributeAdded += watch.AttributeAdded;
    }

    private void PlayerPublishedHandler(EngineObject published)
    {
        if (published is not PlayerController controller || controller.Attributable == null) return;
        if (_playerWatches.ContainsKey(controller.Attributable)) return;
        var watch = new DeathWatch(this, PlayerKind);
        _playerWatches.Add(controller.Attributable, watch);
        controller.Attributable.OnAttributeAdded += watch.AttributeAdded;
    }

    /// <summary>The enemy's kind: the last part of the template key it was made from ("templates/units/Crawler" is "Crawler").</summary>
    public static string KindOf(Unit unit)
    {
        var key = unit.AssetGUID;
        if (string.IsNullOrEmpty(key)) return unit.SceneObject?.Name ?? "?";
        var slash = key.LastIndexOf('/');
        return slash >= 0 ? key[(slash + 1)..] : key;
    }

    private void Died(string kind)
    {
        if (kind == PlayerKind)
        {
            Report.PlayerDeaths++;
            _current.Deaths++;
            return;
        }
        Report.Kills[kind] = Report.Kills.GetValueOrDefault(kind) + 1;
        _current.Kills[kind] = _current.Kills.GetValueOrDefault(kind) + 1;
    }

    private void ItemAddedHandler(string inventory, string item, int amount)
    {
        if (item != CoinItemId || amount <= 0) return;
        Report.CoinsEarned += amount;
        _current.CoinsEarned += amount;
    }

    private void ItemRemovedHandler(string inventory, string item, int amount)
    {
        if (item != CoinItemId || amount <= 0) return;
        Report.CoinsSpent += amount;
        _current.CoinsSpent += amount;
    }

    private void UpgradedHandler()
    {
        Report.UpgradesBought++;
        _current.UpgradesBought++;
    }

    private void QuestCompletedHandler(string quest) => Report.QuestsCompleted.Add(quest);

    private static double Seconds(long ticks) => ticks / (double)TimeSpan.TicksPerSecond;

    private sealed class DeathWatch
    {
        private readonly RunRecorder _recorder;
        private readonly string _kind;

        public DeathWatch(RunRecorder recorder, string kind)
        {
            _recorder = recorder;
            _kind = kind;
        }

        public void AttributeAdded(ITag tag, IAttribute attribute)
        {
            if (tag is EffectsTag && attribute is DeathAttribute) _recorder.Died(_kind);
        }
    }
}
