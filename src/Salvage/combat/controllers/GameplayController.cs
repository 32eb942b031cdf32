using System.Numerics;
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Levels;
using Implementations.Tokens;
using Salvage.Platform;
using Services.Analytics;

namespace Implementations.Gameplay;

/// <summary>
/// Starts each level the game loads: reports the level start once per level, spawns the player's unit
/// at the level's first spawn point with the main camera on it, and after a death respawns it, 2000 ms
/// later, at the nearest open spawn point. It lives with the game's scope and takes a level to be any
/// loaded scene that holds <see cref="PlayerSpawnpoint"/>s.
/// </summary>
public class GameplayController : Component
{
    private const float RespawnSearchDistance = 100f;
    private const int SpawnActivateDelayMs = 400;
    private const int RespawnDelayMs = 2000;
    private const float RageSpeedBonus = 0.35f;

    // Authored.
    protected CatalogInstantiateContract<Unit> _playerContract;
    protected VirtualCamera _mainVirtualCamera;
    protected VirtualCamera _deathVirtualCamera;
    protected string _levelStartedTokenId;

    private LevelsManager _levelsManager;
    private AssetsManager _assetsManager;
    private TokensManager _tokensManager;
    private IAnalyticsService _analyticsService;

    // The loaded level's spawn points in order; element 0 is where the level starts.
    private readonly List<Transform> _playerSpawnpoints = new();
    private readonly List<PlayerSpawnpoint> _spawnpointsScratch = new();
    private Scene _levelScene;
    private CancellationTokenSource _levelCancellation;
    private Transform _currentSpawnpoit;
    private Unit _character;
    private PlayerController _characterController;

    // Rage outlives the player it started on: a player spawned while it lasts takes it up.
    private bool _isRage;

    private readonly Action<Scene> _sceneLoaded;
    private readonly Action<Scene> _sceneUnloaded;
    private readonly Action<ITag, IAttribute> _attributeAdded;

    public GameplayController()
    {
        _sceneLoaded = SceneLoadedHandler;
        _sceneUnloaded = SceneUnloadedHandler;
        _attributeAdded = AttributeAddedHandler;
    }

    public Unit Character => _character;

    public PlayerController CharacterController => _characterController;

    public Transform CurrentSpawnpoint => _currentSpawnpoit;

    public IReadOnlyList<Transform> PlayerSpawnpoints => _playerSpawnpoints;

    public Scene LevelScene => _levelScene;

    public bool IsRage => _isRage;

    /// <summary>Raised once for every enemy death reported by any of the level's groups.</summary>
    public event Action OnUnitDead;

    /// <summary>A group reports one of its enemies dead.</summary>
    public void RaiseUnitDead()
    {
        OnUnitDead?.Invoke();
    }

    /// <summary>Rage on: the live player walks 1.35 times as fast and its weapons hit twice as hard, twice as often. Without a live player (between a death and the respawn) the next one takes it up.</summary>
    public void RageActivate()
    {
        _isRage = true;
        ApplyRage(LivePlayer(), true);
    }

    /// <summary>Rage off: the live player's speed and weapons back to their base values.</summary>
    public void RageDeactivate()
    {
        _isRage = false;
        ApplyRage(LivePlayer(), false);
    }

    // The player's unit while it lives; none between its death and the respawn.
    private Unit LivePlayer()
    {
        if (!_character.Exists() || _character.ContainAttribute<EffectsTag, DeathAttribute>())
            return null;
        return _character;
    }

    private static void ApplyRage(Unit unit, bool rage)
    {
        if (unit == null)
            return;
        var speed = unit.GetAttribute<ParametersTag, MoveSpeedAttribute>();
        speed?.SetValue(rage ? speed.MaxValue + speed.MaxValue * RageSpeedBonus : speed.MaxValue);
        if (unit.CharacterController is not PlayerController controller || !controller.Exists())
            return;
        if (rage)
            controller.RageActivate();
        else
            controller.RageDeactivate();
    }

    public void Construct(LevelsManager levelsManager, AssetsManager assetsManager, TokensManager tokensManager,
        IAnalyticsService analyticsService)
    {
        _levelsManager = levelsManager;
        _assetsManager = assetsManager;
        _tokensManager = tokensManager;
        _analyticsService = analyticsService;
        var scenes = Engine.Current?.Scenes;
        if (scenes == null)
            return;
        scenes.OnSceneLoaded -= _sceneLoaded;
        scenes.OnSceneUnloaded -= _sceneUnloaded;
        scenes.OnSceneLoaded += _sceneLoaded;
        scenes.OnSceneUnloaded += _sceneUnloaded;
        // a level that was already there when the game's scope was built
        for (var i = 0; i < scenes.LoadedScenes.Count && _levelScene == null; i++)
            SceneLoadedHandler(scenes.LoadedScenes[i]);
    }

    protected override void OnDestroy()
    {
        var scenes = Engine.Current?.Scenes;
        if (scenes != null)
        {
            scenes.OnSceneLoaded -= _sceneLoaded;
            scenes.OnSceneUnloaded -= _sceneUnloaded;
        }
        EndLevel();
        if (_assetsManager != null && _playerContract != null)
            _assetsManager.RevokeAsset(_playerContract);
    }

    private void SceneLoadedHandler(Scene scene)
    {
        if (scene == null || _levelsManager == null || !FindSpawnpoints(scene))
            return;
        EndLevel();
        _levelScene = scene;
        _levelCancellation = new CancellationTokenSource();
        StartLevel(_levelCancellation.Token).Forget();
    }

    private void SceneUnloadedHandler(Scene scene)
    {
        if (scene == _levelScene)
            EndLevel();
    }

    private bool FindSpawnpoints(Scene scene)
    {
        _spawnpointsScratch.Clear();
        var roots = scene.RootObjects;
        var found = new List<PlayerSpawnpoint>();
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(found, true);
            _spawnpointsScratch.AddRange(found);
        }
        if (_spawnpointsScratch.Count == 0)
            return false;
        // a stable sort: equal orders keep the scene's order
        var ordered = _spawnpointsScratch.OrderBy(s => s.Order).ToList();
        _playerSpawnpoints.Clear();
        for (var i = 0; i < ordered.Count; i++)
            _playerSpawnpoints.Add(ordered[i].Transform);
        _spawnpointsScratch.Clear();
        return true;
    }

    private void EndLevel()
    {
        _levelCancellation?.Cancel();
        _levelCancellation?.Dispose();
        _levelCancellation = null;
        if (_character != null)
            _character.OnAttributeAdded -= _attributeAdded;
        _character = null;
        _characterController = null;
        _levelScene = null;
        _currentSpawnpoit = null;
        if (_mainVirtualCamera.Exists())
        {
            _mainVirtualCamera.Follow = null;
            _mainVirtualCamera.LookAt = null;
        }
        if (_deathVirtualCamera.Exists())
            _deathVirtualCamera.Follow = null;
    }

    private async Task StartLevel(CancellationToken cancellation)
    {
        ReportLevelStart();
        _currentSpawnpoit = _playerSpawnpoints[0];
        await SpawnPlayer(cancellation);
    }

    // Once per level however often its scene loads: the token counts the starts already reported.
    private void ReportLevelStart()
    {
        var passed = _levelsManager.PassedLevels;
        if (_tokensManager != null && _tokensManager.GetTokenAmount(_levelStartedTokenId) != passed)
            return;
        _analyticsService?.ReportLevelStarted(passed + 1);
        _tokensManager?.RegisterToken(_levelStartedTokenId, 1);
    }

    private async Task SpawnPlayer(CancellationToken cancellation)
    {
        if (_assetsManager == null || _playerContract == null || !_currentSpawnpoit.Exists())
            return;
        var spawnpoint = _currentSpawnpoit;
        var unit = await _assetsManager.GetAsset<Unit>(_playerContract, spawnpoint);
        if (cancellation.IsCancellationRequested || !unit.Exists())
            return;
        _character = unit;
        unit.AddAttribute<EffectsTag, HideAttribute>();

        unit.Transform.SetParent(null);
        var agent = unit.SceneObject.GetComponentInChildren<NavigationAgentComponent>();
        if (agent == null || !agent.Warp(spawnpoint.Position))
            unit.Transform.Position = spawnpoint.Position;
        unit.Transform.Rotation = spawnpoint.Rotation;

        if (_mainVirtualCamera.Exists())
        {
            _mainVirtualCamera.Priority = 10;
            _mainVirtualCamera.Follow = unit.Transform;
            _mainVirtualCamera.LookAt = unit.Transform;
        }
        if (_deathVirtualCamera.Exists())
            _deathVirtualCamera.Follow = unit.Transform;

        unit.OnAttributeAdded -= _attributeAdded;
        unit.OnAttributeAdded += _attributeAdded;

        _characterController = unit.CharacterController as PlayerController;
        if (_characterController == null)
        {
            Log.Error($"The player's unit '{unit.SceneObject.Name}' has no PlayerController; it cannot be activated");
            return;
        }
        _characterController.Activate();
        if (_isRage)
            ApplyRage(unit, true);

        while (_mainVirtualCamera.Exists() && unit.Exists()
               && Vector3.Distance(_mainVirtualCamera.Transform.Position, unit.Transform.Position) < 0.1f)
        {
            await Routines.NextFrame();
            if (cancellation.IsCancellationRequested)
                return;
        }
        await Routines.Delay(SpawnActivateDelayMs, cancellation);
        if (cancellation.IsCancellationRequested || !_characterController.Exists())
            return;
        _characterController.SpawnActivate();
    }

    private void AttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (tag is not EffectsTag || attribute is not DeathAttribute || _character == null)
            return;
        // the death camera stays where the unit fell and takes over
        if (_deathVirtualCamera.Exists())
            _deathVirtualCamera.Follow = null;
        if (_mainVirtualCamera.Exists())
            _mainVirtualCamera.Priority = 0;
        var dead = _character;
        dead.OnAttributeAdded -= _attributeAdded;
        // the dead body keeps no rage (its trail goes off); the rage itself goes on for the next player
        if (_isRage)
            ApplyRage(dead, false);
        ChooseRespawnpoint(dead.Transform.Position);
        var cancellation = _levelCancellation?.Token ?? CancellationToken.None;
        Respawn(cancellation).Forget();
    }

    /// <summary>The nearest spawn point under 100 away whose object is active in the hierarchy; the earlier one on a tie; the current one when none qualifies.</summary>
    public void ChooseRespawnpoint(Vector3 deathPosition)
    {
        var best = RespawnSearchDistance;
        for (var i = 0; i < _playerSpawnpoints.Count; i++)
        {
            var spawnpoint = _playerSpawnpoints[i];
            if (!spawnpoint.Exists())
                continue;
            var distance = Vector3.Distance(deathPosition, spawnpoint.Position);
            if (distance < best && spawnpoint.SceneObject.ActiveInHierarchy)
            {
                _currentSpawnpoit = spawnpoint;
                best = distance;
            }
        }
    }

    private async Task Respawn(CancellationToken cancellation)
    {
        await Routines.Delay(RespawnDelayMs, cancellation);
        if (cancellation.IsCancellationRequested)
            return;
        await SpawnPlayer(cancellation);
    }
}
