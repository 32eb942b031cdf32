using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Interplay;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A character in a level (the player or an enemy): an attribute set on a scene object that the asset
/// service hands out and takes back. Releasing it and disabling it are the same event, raised once per
/// life: a unit released and then disabled by the pool is reported only once, until it is enabled again.
/// </summary>
public class Unit : AttributableComponent, IAssetInstance, IInterplayObject
{
    private UnitController _characterController;
    private bool _isReleased;

    // The key of the template the unit was made from; set by the asset service.
    private string _guid;

    public event Action<IAssetInstance> OnReleased;

    public UnitController CharacterController => _characterController;

    public string AssetGUID
    {
        get => _guid;
        set => _guid = value;
    }

    public SceneObject AssetObject => SceneObject.Exists() ? SceneObject : null;

    public void Release()
    {
        if (_isReleased)
            return;
        _isReleased = true;
        OnReleased?.Invoke(this);
    }

    protected override void Awake()
    {
        // Controllers may sit on an inactive child until the unit is set up.
        _characterController = SceneObject.GetComponentInChildren<UnitController>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        _isReleased = false;
    }

    protected override void OnDisable()
    {
        Release();
    }
}
