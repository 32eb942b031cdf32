using Implementations.Assets;
using Implementations.Audio;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Tokens;
using Salvage.Platform;

namespace Implementations.Spawning;

/// <summary>
/// Brings enemies into a room in cycles while its object is active: every pass opens the spawn points,
/// brings one enemy out of each (a kind rolled from the weighted table), and closes them again; after
/// the last pass it waits until every enemy of the cycle is dead, pauses, and starts over. An enemy that
/// cannot be had (no kind for the roll, a template that fails) is logged once and skipped, counting
/// neither alive nor dead, and the cycle goes on.
/// </summary>
public class CharactersGroup : Component
{
    public const string OpenKey = "Open";
    public const string CloseKey = "Close";
    private const int StartDelayMilliseconds = 2000;
    private const int OpenDelayMilliseconds = 500;

    // Authored.
    protected string _enemyId;
    protected float _respawnDeley;
    protected float _interspawnDeley;
    protected int _spawnCount;
    protected List<CharactersSpawnPoint> _enemySpawnpoints;
    protected Dictionary<int, CatalogInstantiateContract<Unit>> _unitContracts;
    protected SceneObject _spawnPoint;

    protected readonly List<Unit> _characters = new();
    protected TokensManager _tokensManager;
    protected AssetsManager _assetsManager;
    protected int _lifeEnemies;
    protected bool _isSpawned;

    // The units whose death this group is waiting for, each heard once per life however often the pool
    // hands it out; kept for reuse across cycles.
    private readonly List<DeathWatch> _watches = new();
    private CancellationTokenSource _lifetime = new();
    private bool _loggedMissingKind;
    private bool _loggedFailedUnit;

    public CharactersGroup()
    {
        _interspawnDeley = 4.5f;
        _spawnCount = 3;
        _enemySpawnpoints = new List<CharactersSpawnPoint>();
        _unitContracts = new Dictionary<int, CatalogInstantiateContract<Unit>>();
    }

    public event Action<Unit> OnUnitSpawned;

    public event Action OnUnitDead;

    public IReadOnlyList<Unit> Characters => _characters;

    public IReadOnlyList<CharactersSpawnPoint> EnemySpawnpoints => _enemySpawnpoints;

    public int LifeEnemies => _lifeEnemies;

    public bool IsSpawned => _isSpawned;

    public void Construct(AssetsManager assetsManager, TokensManager tokensManager)
    {
        _assetsManager = assetsManager;
        _tokensManager = tokensManager;
    }

    /// <summary>
    /// The kind for a roll of 0-99: the first entry whose running total of weights reaches the roll, or
    /// null when the weights add up to less than the roll.
    /// </summary>
    public static CatalogInstantiateContract<Unit> Choose(IEnumerable<KeyValuePair<int, CatalogInstantiateContract<Unit>>> contracts, int roll)
    {
        var total = 0;
        foreach (var entry in contracts)
        {
            total += entry.Key;
            if (total >= roll)
                return entry.Value;
        }
        return null;
    }

    /// <summary>Authoring: every spawn point under <c>_spawnPoint</c>, inactive ones included, in hierarchy order.</summary>
    public void SetSpawnpoint()
    {
        if (!_spawnPoint.Exists())
            return;
        _enemySpawnpoints = _spawnPoint.GetComponentsInChildren<CharactersSpawnPoint>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (_lifetime.IsCancellationRequested)
        {
            _lifetime.Dispose();
            _lifetime = new CancellationTokenSource();
        }
        StartSpawn().Forget();
    }

    protected override void OnDisable()
    {
        if (_assetsManager == null)
            return;
        foreach (var contract in _unitContracts.Values)
            if (contract != null)
                _assetsManager.RevokeAsset(contract);
    }

    protected override void OnDestroy()
    {
        _lifetime.Cancel();
        for (var i = 0; i < _watches.Count; i++)
            _watches[i].Stop();
    }

    protected virtual async Task StartSpawn()
    {
        var lifetime = _lifetime.Token;
        _lifeEnemies = 0;
        while (true)
        {
            await Routines.Delay(StartDelayMilliseconds, lifetime);
            if (!SceneObject.ActiveInHierarchy)
                return;
            SpawnEnemies().Forget();
            while ((_isSpawned || _lifeEnemies > 0) && !lifetime.IsCancellationRequested)
                await Routines.NextFrame();
            if (lifetime.IsCancellationRequested)
                return;
            EndCycle();
            await Routines.Delay((int)(_respawnDeley * 1000f), lifetime);
        }
    }

    protected virtual async Task SpawnEnemies()
    {
        var lifetime = _lifetime.Token;
        _isSpawned = true;
        try
        {
            for (var pass = 0; pass < _spawnCount; pass++)
            {
                SetSpawnpointsTrigger(OpenKey);
                _isSpawned = true;
                await Routines.Delay(OpenDelayMilliseconds, lifetime);
                for (var i = 0; i < _enemySpawnpoints.Count; i++)
                {
                    var spawnpoint = _enemySpawnpoints[i];
                    if (!spawnpoint.Exists())
                        continue;
                    _lifeEnemies++;
                    if (!await SpawnEnemy(spawnpoint, lifetime))
                        _lifeEnemies--;
                }
                await Routines.Delay((int)(_interspawnDeley * 0.5f * 1000f), lifetime);
                SetSpawnpointsTrigger(CloseKey);
                await Routines.Delay((int)(_interspawnDeley * 0.5f * 1000f), lifetime);
            }
            await Routines.Delay(OpenDelayMilliseconds, lifetime);
        }
        finally
        {
            // whatever ended the routine, the cycle must not wait for ever for a spawn that is over
            _isSpawned = false;
        }
    }

    /// <summary>Brings one enemy out of the spawn point; false when none could be had.</summary>
    private async Task<bool> SpawnEnemy(CharactersSpawnPoint spawnpoint, CancellationToken lifetime)
    {
        var roll = SharedRandom.Instance.Next(100);
        var contract = Choose(_unitContracts, roll);
        if (contract == null)
        {
            if (!_loggedMissingKind)
                Log.Warning($"Characters group '{SceneObject.Name}': no enemy kind for the roll {roll}, the weights add up to {WeightsTotal()}; such enemies are skipped");
            _loggedMissingKind = true;
            return false;
        }

        Unit unit;
        try
        {
            unit = _assetsManager == null ? null : await _assetsManager.GetAsset<Unit>(contract, spawnpoint.Transform);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            FailedUnit($"'{contract.AssetReference?.Key}' could not be made: {error.Message}");
            return false;
        }
        if (lifetime.IsCancellationRequested)
        {
            if (unit.Exists())
                unit.Release();
            return false;
        }
        if (!unit.Exists())
        {
            FailedUnit($"'{contract.AssetReference?.Key}' gave no unit");
            return false;
        }
        // out of the spawn point first: a unit made under a switched-off spawn point only wakes as a root of its own
        unit.Transform.SetParent(null);
        unit.Transform.Position = spawnpoint.Transform.Position;
        unit.Transform.Rotation = spawnpoint.Transform.Rotation;

        if (unit.CharacterController is not EnemyController controller)
        {
            FailedUnit($"'{contract.AssetReference?.Key}' has no EnemyController");
            unit.Release();
            return false;
        }
        var patrolPoints = unit.GetAttribute<DynamicsTag, PatrolPointsAttribute>();
        if (patrolPoints == null)
        {
            FailedUnit($"'{contract.AssetReference?.Key}' has no PatrolPointsAttribute under DynamicsTag");
            unit.Release();
            return false;
        }

        if (!_characters.Contains(unit))
            _characters.Add(unit);
        // Still watched: its last life ended without a death (released alive), so that life no longer counts.
        if (!Watch(unit))
            _lifeEnemies--;

        var agent = unit.SceneObject.GetComponentInChildren<NavigationAgentComponent>(includeInactive: true);
        if (agent != null)
            agent.AvoidancePriority = SharedRandom.Instance.Next(10, 30);
        SetId(unit);
        SetHideKey(unit, spawnpoint.EnemyHideKey);
        controller.Activate();
        patrolPoints.SetValue(spawnpoint.EnemyMovePoints);
        OnUnitSpawned?.Invoke(unit);
        return true;
    }

    /// <summary>The cycle is over: its units are let go.</summary>
    protected void EndCycle()
    {
        for (var i = 0; i < _watches.Count; i++)
            _watches[i].Stop();
        _characters.Clear();
    }

    /// <summary>Waits for the unit's death; false when it is waited for already (subscribing again would count it twice).</summary>
    private bool Watch(Unit unit)
    {
        DeathWatch free = null;
        for (var i = 0; i < _watches.Count; i++)
        {
            var watch = _watches[i];
            if (watch.Unit == unit)
                return false;
            if (watch.Unit == null)
                free ??= watch;
        }
        if (free == null)
        {
            free = new DeathWatch(this);
            _watches.Add(free);
        }
        free.Start(unit);
        return true;
    }

    private void DeathHandler()
    {
        OnUnitDead?.Invoke();
        _lifeEnemies--;
    }

    private void SetId(Unit unit)
    {
        var id = unit.GetAttribute<ParametersTag, IdAttribute>();
        if (id != null)
            id.SetValue(_enemyId);
        else
            unit.AddAttribute<ParametersTag, IdAttribute>(null, new IdAttribute(_enemyId));
    }

    private static void SetHideKey(Unit unit, HideKey key)
    {
        var name = key.ToString();
        var hideKey = unit.GetAttribute<DynamicsTag, HideAnimationKeyAttribute>();
        if (hideKey != null)
            hideKey.SetValue(name);
        else
            unit.AddAttribute<DynamicsTag, HideAnimationKeyAttribute>(null, new HideAnimationKeyAttribute(name));
    }

    private void SetSpawnpointsTrigger(string key)
    {
        for (var i = 0; i < _enemySpawnpoints.Count; i++)
        {
            var spawnpoint = _enemySpawnpoints[i];
            if (spawnpoint.Exists() && spawnpoint.SpawnpointAnimator.Exists())
                spawnpoint.SpawnpointAnimator.SetTrigger(key);
        }
    }

    private void FailedUnit(string what)
    {
        if (!_loggedFailedUnit)
            Log.Error($"Characters group '{SceneObject.Name}': {what}; such enemies are skipped");
        _loggedFailedUnit = true;
    }

    private int WeightsTotal()
    {
        var total = 0;
        foreach (var weight in _unitContracts.Keys)
            total += weight;
        return total;
    }

    /// <summary>Hears one unit's death once, then lets it go: a unit the pool hands out again is a new life.</summary>
    private sealed class DeathWatch
    {
        private readonly CharactersGroup _group;
        private readonly Action<ITag, IAttribute> _added;

        public DeathWatch(CharactersGroup group)
        {
            _group = group;
            _added = AddedHandler;
        }

        public Unit Unit { get; private set; }

        public void Start(Unit unit)
        {
            Unit = unit;
            unit.OnAttributeAdded += _added;
        }

        public void Stop()
        {
            if (Unit != null)
                Unit.OnAttributeAdded -= _added;
            Unit = null;
        }

        private void AddedHandler(ITag tag, IAttribute attribute)
        {
            if (tag is not EffectsTag || attribute is not DeathAttribute)
                return;
            Stop();
            _group.DeathHandler();
        }
    }
}
