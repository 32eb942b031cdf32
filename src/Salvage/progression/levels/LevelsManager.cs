using Implementations.Assets;
using Implementations.Frame;
using Implementations.Inventories;
using Implementations.Loading;
using Implementations.Tokens;
using Newtonsoft.Json;
using Salvage.Platform;
using Salvage.Platform.Container;
using Services.Analytics;

namespace Implementations.Levels;

/// <summary>
/// Knows the current level and how many levels were passed in total, loads the current level's scenes
/// and moves on through the loop when a level is passed. Stored as [current, passed] ("$type"/"$values"),
/// saved by every SetLevel before its load; OnLevelChanged follows each finished load.
/// </summary>
public class LevelsManager : IInitializable
{
    private readonly JsonSerializerSettings _levelsJsonSerializerSettings;
    private LevelsConfig _levelsConfig;
    private TokensManager _tokensManager;
    private AssetsManager _assetsManager;
    private DatabaseManager _databaseManager;
    private LoadingManager _loadingManager;
    private InventoriesManager _inventoriesManager;
    private IAnalyticsService _analyticsService;

    public LevelsManager()
    {
        _levelsJsonSerializerSettings = JsonSettings.AllTypes();
    }

    public int CurrentLevel { get; private set; }

    public int PassedLevels { get; private set; }

    /// <summary>Raised once the scenes of a level set by SetLevel have loaded.</summary>
    public event Action OnLevelChanged;

    public void Construct(LevelsConfig levelsConfig, TokensManager tokensManager, AssetsManager assetsManager,
        DatabaseManager databaseManager, LoadingManager loadingManager, InventoriesManager inventoriesManager,
        IAnalyticsService analyticsService)
    {
        _levelsConfig = levelsConfig;
        _tokensManager = tokensManager;
        _assetsManager = assetsManager;
        _databaseManager = databaseManager;
        _loadingManager = loadingManager;
        _inventoriesManager = inventoriesManager;
        _analyticsService = analyticsService;
    }

    private int LevelsCount => _levelsConfig.LoopsLevelsDatas?.Count ?? 0;

    public void Initialize()
    {
        var key = _levelsConfig.LevelsDatabaseKey;
        // type names are not needed to read two numbers; an unreadable save is kept aside by the store
        // and a new game starts rather than none
        if (_databaseManager.Load(key, null, out List<int> stored) != DatabaseLoad.Loaded)
        {
            SetLevel(_levelsConfig.StartLevel);
            return;
        }

        if (stored != null && stored.Count >= 2)
            PassedLevels = stored[1];
        if (stored == null || stored.Count < 2 || stored[0] < 0 || stored[0] >= LevelsCount)
        {
            // Not a state the game writes: play on from the start level, keeping the passed count when there is one.
            var found = stored == null ? "nothing" : "[" + string.Join(", ", stored) + "]";
            Log.Warning($"The stored levels '{key}' hold {found}, not a level of the {LevelsCount} and a passed count; starting from level {_levelsConfig.StartLevel} with {PassedLevels} passed");
            SetLevel(_levelsConfig.StartLevel);
            return;
        }
        CurrentLevel = stored[0];
        SetLevel(CurrentLevel);
    }

    /// <summary>The level at this index of the loop, or null outside it.</summary>
    public LevelData GetLevelData(int id)
    {
        var levels = _levelsConfig.LoopsLevelsDatas;
        return levels != null && id >= 0 && id < levels.Count ? levels[id] : null;
    }

    public LevelData GetCurrentLevelData() => GetLevelData(CurrentLevel);

    /// <summary>The current level was passed: count it, report it, clear the per-level state, go to the next.</summary>
    public void IncreaseLevel()
    {
        PassedLevels++;
        _analyticsService.ReportLevelCompleted();
        ClearTempLevelInfo();
        var count = LevelsCount;
        // after the last level the index wraps to 0, which SetLevel raises to the start level
        SetLevel(count > 0 ? (CurrentLevel + 1) % count : CurrentLevel + 1);
    }

    /// <summary>Goes to a level: returns at once, the load runs on the frame loop.</summary>
    public void SetLevel(int level)
    {
        SetLevelRoutine(level).Forget();
    }

    /// <summary>Sets the per-level tokens to nothing and drops every inventory but the base one.</summary>
    public void ClearTempLevelInfo()
    {
        var ids = _levelsConfig.ClearedTokensIds;
        if (ids != null)
            for (var i = 0; i < ids.Count; i++)
                _tokensManager.UnregisterToken(ids[i], _tokensManager.GetTokenAmount(ids[i]));
        _inventoriesManager.ClearInventoriesExceptBase();
    }

    private async Task SetLevelRoutine(int level)
    {
        await Routines.WaitUntil(() => _loadingManager.IsInitialized);
        var last = LevelsCount - 1;
        if (level < _levelsConfig.StartLevel)
            level = _levelsConfig.StartLevel;
        if (level > last)
            level = last;
        CurrentLevel = level;
        ProvideLevelsToDatabase();
        await _loadingManager.Load(GetLevelData(CurrentLevel)?.LoadingData);
        OnLevelChanged?.Invoke();
    }

    private void ProvideLevelsToDatabase()
    {
        var levels = new List<int> { CurrentLevel, PassedLevels };
        _databaseManager.Provide(_levelsConfig.LevelsDatabaseKey, JsonConvert.SerializeObject(levels, _levelsJsonSerializerSettings));
    }
}
