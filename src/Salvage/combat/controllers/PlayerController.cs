using System.Numerics;
using Implementations.Animations;
using Implementations.Assets;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Input;
using Implementations.Items;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// The player's unit controller: turns the joystick into the unit's move direction, owns one device per
/// unlocked weapon and switches between them, takes enemy hits and resets the unit on every spawn.
/// </summary>
public class PlayerController : UnitController
{
    // Fixed order: the last unlocked one is the weapon the player starts with.
    public static readonly string[] Weapons = { "Pistol", "SMG", "Auto Rifle", "Shotgun" };

    public const string Upgrades = "Upgrade";

    // Authored.
    protected string _joystickId;
    protected Transform _initPoint;
    protected Transform _playerBoby;
    protected TrailRenderer _rageParticle;
    protected ParticleSystem _spawnParticle;
    protected Transform _weaponSpawnpoint;
    protected IItemsReceiver _itemsReceiver;
    protected AnimationsController _animationsController;

    private DataManager _dataManager;
    private UpgradeManager _upgradeManager;
    private DatabaseManager _databaseManager;
    private AssetsManager _assetsManager;

    private Joystick _joystick;
    private readonly List<Device> _devices = new();
    private readonly List<CatalogInstantiateContract<Device>> _weaponContracts = new();
    private MoveDirectionAttribute _moveDirectionAttribute;
    private bool _isEnable;
    private int _currentWeapon;
    private DeviceAttribute _deviceAttribute;
    private HealthAttribute _healthAttribute;
    private bool _isLoad;

    // Rage is on; devices built for a spawn during rage take it up when they are ready.
    private bool _isRage;
    private bool _rageWhenLoaded;

    private readonly Action<Vector2> _directionChanged;
    private readonly Action<EngineObject> _joystickUpdated;
    private readonly Action _upgraded;

    public PlayerController()
    {
        _directionChanged = DirectionChangedHandler;
        _joystickUpdated = JoystickUpdatedHandler;
        _upgraded = UpgradedHandler;
    }

    public event Action OnDamageReceived;

    public Transform InitPoint => _initPoint;

    public IItemsReceiver ItemsReceiver => _itemsReceiver;

    public IReadOnlyList<Device> Devices => _devices;

    public Joystick Joystick => _joystick;

    public bool IsLoad => _isLoad;

    public bool IsRage => _isRage;

    public TrailRenderer RageTrail => _rageParticle;

    public void Construct(DataManager dataManager, UpgradeManager upgradeManager, DatabaseManager databaseManager,
        AssetsManager assetsManager)
    {
        _dataManager = dataManager;
        _upgradeManager = upgradeManager;
        _databaseManager = databaseManager;
        _assetsManager = assetsManager;
    }

    protected override void Start()
    {
        CacheAttributes();
    }

    protected override void OnDisable()
    {
        _isEnable = false;
        if (_assetsManager != null)
            for (var i = 0; i < _weaponContracts.Count; i++)
                _assetsManager.RevokeAsset(_weaponContracts[i]);
        if (_joystick.Exists())
            _joystick.OnDirectionChanged -= _directionChanged;
        _dataManager?.UnsubscribeToDataUpdates<Joystick>(_joystickId, _joystickUpdated);
        if (_upgradeManager != null)
            _upgradeManager.OnUpgraded -= _upgraded;
    }

    /// <summary>Resets the unit for a new life: full health, body hidden and facing the unit's way, signals cleared.</summary>
    public void Activate()
    {
        CacheAttributes();
        _healthAttribute?.SetValue(_healthAttribute.MaxValue);
        if (_playerBoby.Exists())
        {
            _playerBoby.Rotation = Rotations.LookRotation(Transform.Forward, Vector3.UnitY);
            _playerBoby.SceneObject.SetActive(false);
        }
        if (_attributable == null)
            return;
        _attributable.RemoveAttribute<EffectsTag, UseEffectAttribute>();
        _attributable.RemoveAttribute<EffectsTag, MoveEffectAttribute>();
        // removing the death signal brings a dead unit back
        _attributable.RemoveAttribute<EffectsTag, DeathAttribute>();
    }

    /// <summary>The spawn is over: the body shows, the joystick drives the unit and the weapon is in hand.</summary>
    public void SpawnActivate()
    {
        if (_playerBoby.Exists())
            _playerBoby.SceneObject.SetActive(true);
        _isEnable = true;

        if (_dataManager != null && !string.IsNullOrEmpty(_joystickId))
        {
            // a joystick published later (a new HUD) replaces this one; one subscription however often the unit respawns
            _dataManager.UnsubscribeToDataUpdates<Joystick>(_joystickId, _joystickUpdated);
            var joystick = _dataManager.GetData<Joystick>(_joystickId, _joystickUpdated);
            BindJoystick(joystick);
        }

        CacheAttributes();

        if (_upgradeManager != null)
        {
            _upgradeManager.OnUpgraded -= _upgraded;
            _upgradeManager.OnUpgraded += _upgraded;
        }

        if (_devices.Count > 0)
            ShowWeapon();
        else
            UpgradeWeapon().Forget();

        if (_spawnParticle.Exists())
            _spawnParticle.Play();
    }

    /// <summary>The next weapon in order, wrapping round; its upgrade data.</summary>
    public IData NextWeapon()
    {
        _currentWeapon++;
        if (_currentWeapon >= _devices.Count)
            _currentWeapon = 0;
        ShowWeapon();
        return ShownWeaponData();
    }

    /// <summary>Takes the n-th built device (locked weapons have none, so n counts unlocked weapons only); its upgrade data.</summary>
    public IData SetWeapon(int weaponNunber)
    {
        _currentWeapon = weaponNunber;
        ShowWeapon();
        return ShownWeaponData();
    }

    /// <summary>The upgrade data of the weapon in hand, once the devices are built.</summary>
    public async Task<IData> CurrentWeapon()
    {
        while (!_isLoad)
            await Routines.NextFrame();
        return ShownWeaponData();
    }

    /// <summary>An enemy hit: health drops by the whole damage and any shooting is interrupted.</summary>
    public virtual void ReceiveDamage(float damage)
    {
        if (!this.Exists() || !IsActiveAndEnabled)
            return;
        CacheAttributes();
        _healthAttribute?.DecreaseValue(damage);
        OnDamageReceived?.Invoke();
        _attributable?.RemoveAttribute<EffectsTag, UseEffectAttribute>();
    }

    /// <summary>Builds one device per unlocked weapon (once a save of the upgrades has begun) and takes the last one.</summary>
    public async Task UpgradeWeapon()
    {
        _isLoad = false;
        while (_databaseManager != null && !_databaseManager.Holds(Upgrades))
            await Routines.NextFrame();

        // the old devices stay where they are; their contracts are revoked when the controller goes
        _devices.Clear();
        for (var i = 0; i < Weapons.Length; i++)
        {
            if (_upgradeManager?.GetUpgradeData(Weapons[i]) is not IAttributable data)
                continue;
            var level = data.GetAttribute<StaticsTag, LevelAttribute>();
            if (level == null || level.Value == 0)
                continue;
            var contract = data.GetAttribute<StaticsTag, DeviceInstanceContractAttribute>()?.Contract;
            if (contract == null || _assetsManager == null)
                continue;
            if (!_weaponContracts.Contains(contract))
                _weaponContracts.Add(contract);
            var device = await _assetsManager.GetAsset<Device>(contract, _weaponSpawnpoint);
            if (!device.Exists())
                continue;
            device.SceneObject.SetActive(false);
            TakeUpgradeValues(device, data);
            if (_weaponSpawnpoint.Exists())
            {
                device.Transform.Position = _weaponSpawnpoint.Position;
                device.Transform.Rotation = _weaponSpawnpoint.Rotation;
            }
            _devices.Add(device);
        }

        _currentWeapon = _devices.Count - 1;
        if (_devices.Count > 0)
            ShowWeapon();
        // a rebuild after an upgrade makes the devices afresh from their assets, without rage
        if (_rageWhenLoaded)
        {
            _rageWhenLoaded = false;
            if (_isRage)
                ApplyRage(true);
        }
        _isLoad = true;
    }

    /// <summary>Rage: every device does double damage at twice the rate of fire and carries the rage signal; the trail shows.</summary>
    public void RageActivate()
    {
        _isRage = true;
        // the devices of a unit just spawned are still being made
        if (!_isLoad)
            _rageWhenLoaded = true;
        ApplyRage(true);
    }

    /// <summary>Every device back to its base damage and rate of fire, without the rage signal; the trail goes off.</summary>
    public void RageDeactivate()
    {
        _isRage = false;
        _rageWhenLoaded = false;
        ApplyRage(false);
    }

    private void ApplyRage(bool rage)
    {
        for (var i = 0; i < _devices.Count; i++)
        {
            var device = _devices[i];
            if (!device.Exists())
                continue;
            var damage = device.GetAttribute<ParametersTag, DamageAttribute>();
            damage?.SetValue(rage ? damage.MaxValue + damage.MaxValue : damage.MaxValue);
            var fireRate = device.GetAttribute<ParametersTag, FireRateAttribute>();
            fireRate?.SetValue(rage ? fireRate.MaxValue * 0.5f : fireRate.MaxValue);
            if (rage)
            {
                if (!device.ContainAttribute<EffectsTag, RageEffectAttribute>())
                    device.AddAttribute<EffectsTag, RageEffectAttribute>();
            }
            else
            {
                device.RemoveAttribute<EffectsTag, RageEffectAttribute>();
            }
        }
        if (_rageParticle.Exists())
            _rageParticle.Emitting = rage;
    }

    private void ShowWeapon()
    {
        for (var i = 0; i < _devices.Count; i++)
            if (_devices[i].Exists())
                _devices[i].SceneObject.SetActive(false);
        if (_currentWeapon < 0 || _currentWeapon >= _devices.Count)
            return;
        var device = _devices[_currentWeapon];
        if (device.Exists())
            device.SceneObject.SetActive(true);
        CacheAttributes();
        _deviceAttribute?.SetValue(device);
        if (device.Exists())
            device.GetComponent<ShootAttributeHandler>()?.Init(_animationsController).Forget();
    }

    // The devices are in Weapons order but skip the locked ones, so the data comes from the device in hand
    // (its IdAttribute names its weapon track), never from Weapons at the same index.
    private IData ShownWeaponData()
    {
        if (_currentWeapon < 0 || _currentWeapon >= _devices.Count || !_devices[_currentWeapon].Exists())
            return null;
        var id = _devices[_currentWeapon].GetAttribute<StaticsTag, IdAttribute>()?.Value;
        return id == null ? null : _upgradeManager?.GetUpgradeData(id);
    }

    // A weapon's damage and fire rate are those of its current upgrade step; they are the bases rage scales from.
    private static void TakeUpgradeValues(Device device, IAttributable data)
    {
        TakeUpgradeValue<DamageAttribute>(device, data);
        TakeUpgradeValue<FireRateAttribute>(device, data);
    }

    private static void TakeUpgradeValue<T>(Device device, IAttributable data) where T : FloatAttribute, new()
    {
        var step = data.GetAttribute<StaticsTag, T>();
        if (step == null)
            return;
        var own = device.GetAttribute<ParametersTag, T>();
        if (own != null)
            own.SetInstance(step);
        else
            device.AddAttribute<ParametersTag, T>(null, (T)step.CopyInstance());
    }

    private void CacheAttributes()
    {
        if (_attributable == null)
            return;
        _moveDirectionAttribute ??= _attributable.GetAttribute<ParametersTag, MoveDirectionAttribute>();
        _deviceAttribute ??= _attributable.GetAttribute<ParametersTag, DeviceAttribute>();
        _healthAttribute ??= _attributable.GetAttribute<CharactersTag, HealthAttribute>();
    }

    private void BindJoystick(Joystick joystick)
    {
        if (_joystick.Exists())
            _joystick.OnDirectionChanged -= _directionChanged;
        _joystick = joystick;
        if (_joystick.Exists() && _isEnable)
            _joystick.OnDirectionChanged += _directionChanged;
    }

    private void JoystickUpdatedHandler(EngineObject data)
    {
        BindJoystick(data as Joystick);
    }

    private void DirectionChangedHandler(Vector2 direction)
    {
        _moveDirectionAttribute?.SetValue(new Vector3(direction.X, 0f, direction.Y));
    }

    private void UpgradedHandler()
    {
        UpgradeWeapon().Forget();
    }
}
