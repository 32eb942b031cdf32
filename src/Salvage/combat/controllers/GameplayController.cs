using System.Numerics;
using Implementations.Assets;
using Implementations.Characters;
using Implementations.Fundamentals;
using Implementations.Levels;
using Implementations.Spawning;
using Implementations.Tokens;
using Implementations.UI;
using Salvage.Platform;
using Services.Analytics;

namespace Implementations.Gameplay;

/// <summary>
/// Runs one level (it sits in the level's scene): when the level starts it wires the level's character
/// groups (every spawned enemy is scaled to the player's progress, every enemy death is passed on),
/// reports the level start once per level, spawns the player's unit at the first spawn point with the
/// main camera on it, and after a death respawns it, 2000 ms later, at the nearest open spawn point.
/// </summary>
public class GameplayController : Component
{
    private const float RespawnSearchDistance = 100f;
    private const int SpawnActivateDelayMs = 400;
    private const int RespawnDelayMs = 2000;
    private const float RageSpeedBonus = 0.35f;

    // Authored.
    protected List<CharactersGroup> _charactersGroups = new();
    protected CatalogInstantiateContract<Unit> _playerContract;
    protected Transform[] _playerSpawnpoints = Array.Empty<Transform>();
    protected VirtualCamera _mainVirtualCamera;
    protected VirtualCamera _deathVirtualCamera;
    protected string _levelStartedTokenId;
    protected SceneObject _spot;

    private LevelsManager _levelsManager;
    private AssetsManager _assetsManager;
    private TokensManager _tokensManager;
    private IAnalyticsService _analyticsService;
    private CharactersManager _charactersManager;
    private UiManager _uiManager;

    private readonly CancellationTokenSource _lifetime = new();
    private Transform _currentSpawnpoit;
    private Unit _character;
    private PlayerController _characterController;
    private bool _groupsWired;
    private readonly HashSet<string> _unscaledIds = new();

    // Rage outlives the player it started on: a player spawned while it lasts takes it up.
    private bool _isRage;

    private readonly Action<ITag, IAttribute> _attributeAdded;
    private readonly Action<Unit> _unitSpawned;
    private readonly Action _unitDead;

    public GameplayController()
    {
        _attributeAdded = AttributeAddedHandler;
        _unitSpawned = UnitSpawnedHandler;
        _unitDead = UnitDeadHandler;
    }

    /// <summary>Once for every enemy death reported by any of the level's groups.</summary>
    public event Action OnUnitDead;

    public Unit Character => _character;

    public PlayerController CharacterController => _characterController;

    public Transform CurrentSpawnpoint => _currentSpawnpoit;

    public IReadOnlyList<Transform> PlayerSpawnpoints => _playerSpawnpoints;

    public IReadOnlyList<CharactersGroup> CharactersGroups => _charactersGroups;

    public bool IsRage => _isRage;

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
        IAnalyticsService analyticsService, CharactersManager charactersManager = null)
    {
        _levelsManager = levelsManager;
        _assetsManager = assetsManager;
        _tokensManager = tokensManager;
        _analyticsService = analyticsService;
        _charactersManager = charactersManager;
    }

    /// <summary>The screens of a level (the HUD and the joystick's input screen) are shown through the UI manager.</summary>
    public void Construct(UiManager uiManager)
    {
        _uiManager = uiManager;
    }

    /// <summary>Authoring: every group under <c>_spot</c>, inactive ones included.</summary>
    public void SetSpot()
    {
        if (_spot.Exists())
            _charactersGroups = _spot.GetComponentsInChildren<CharactersGroup>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (_groupsWired)
            WireGroups();
    }

    protected override void Start()
    {
        StartLevel(_lifetime.Token).Forget();
    }

    protected override void OnDisable()
    {
        UnwireGroups();
    }

    protected override void OnDestroy()
    {
        _lifetime.Cancel();
        if (_character != null)
            _character.OnAttributeAdded -= _attributeAdded;
        if (_assetsManager != null && _playerContract != null)
            _assetsManager.RevokeAsset(_playerContract);
    }

    private async Task StartLevel(CancellationToken cancellation)
    {
        _groupsWired = true;
        WireGroups();
        if (_playerSpawnpoints == null || _playerSpawnpoints.Length == 0 || !_playerSpawnpoints[0].Exists())
        {
            Log.Error($"The gameplay controller of '{SceneObject.Scene?.Name}' has no player spawn point; the level cannot start");
            return;
        }
        ReportLevelStart();
        _currentSpawnpoit = _playerSpawnpoints[0];
        await ShowScreens();
        if (cancellation.IsCancellationRequested)
            return;
        await SpawnPlayer(cancellation);
    }

    // The HUD on layer 1 and the joystick's screen under it on layer 0: one of each, however often a level starts.
    private async Task ShowScreens()
    {
        if (_uiManager == null)
            return;
        _uiManager.HideAllUiElements<GameplayScreen>();
        _uiManager.HideAllUiElements<InputScreen>();
        await _uiManager.ShowUiElement<GameplayScreen>(1);
        await _uiManager.ShowUiElement<InputScreen>(0);
    }

    // Once per level however often its scene loads: the token counts the starts already reported.
    private void ReportLevelStart()
    {
        if (_levelsManager == null)
            return;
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
        // enemies leave the player alone until the spawn is over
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
        // The spawn's hide is over: from now on only a shelter hides the player, and entering one raises the signal afresh.
        if (unit.Exists())
            unit.RemoveAttribute<EffectsTag, HideAttribute>();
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
        Respawn(_lifetime.Token).Forget();
    }

    /// <summary>The nearest spawn point under 100 away whose object is active in the hierarchy; the earlier one on a tie; the current one when none qualifies.</summary>
    public void ChooseRespawnpoint(Vector3 deathPosition)
    {
        var best = RespawnSearchDistance;
        for (var i = 0; i < _playerSpawnpoints.Length; i++)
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

    // ---- the level's character groups ----

    private void WireGroups()
    {
        for (var i = 0; i < _charactersGroups.Count; i++)
        {
            var group = _charactersGroups[i];
            if (group == null)
                continue;
            group.OnUnitSpawned -= _unitSpawned;
            group.OnUnitDead -= _unitDead;
            group.OnUnitSpawned += _unitSpawned;
            group.OnUnitDead += _unitDead;
        }
    }

    private void UnwireGroups()
    {
        for (var i = 0; i < _charactersGroups.Count; i++)
        {
            var group = _charactersGroups[i];
            if (group == null)
                continue;
            group.OnUnitSpawned -= _unitSpawned;
            group.OnUnitDead -= _unitDead;
        }
    }

    // Every spawned enemy is scaled to the player's progress by its character's formula.
    private void UnitSpawnedHandler(Unit unit)
    {
        if (unit == null || _levelsManager == null)
            return;
        try
        {
            if (!SpawnScaling.Scale(unit, _charactersManager, _levelsManager.PassedLevels))
            {
                var id = unit.GetAttribute<ParametersTag, IdAttribute>()?.Value ?? string.Empty;
                if (_unscaledIds.Add(id))
                    Log.Warning($"Enemy '{unit.SceneObject.Name}' has no character '{id}' to scale it by; it keeps its template's values");
            }
        }
        catch (Exception error)
        {
            Log.Error($"Enemy '{unit.SceneObject.Name}' could not be scaled: {error.Message}");
        }
    }

    private void UnitDeadHandler() => RaiseUnitDead();
}
