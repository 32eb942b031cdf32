using Implementations.Assets;
using Salvage.Platform;

namespace Implementations.Customizations;

/// <summary>
/// Shows the chosen option of one customization slot in its place: the option's view object under the view
/// container. It shows the stored choice when it first appears (enabled and injected), then swaps the view
/// on every change of its slot. A choice the slot does not define leaves the current view up.
/// </summary>
public class CustomizationObject : Component
{
    private readonly Action<string, string> _optionChangedReaction;

    // Authored.
    private string _customizationDataId;
    private SceneObject _customizationViewContainer;

    private CustomizationsManager _customizationsManager;
    private AssetsManager _assetsManager;
    private CatalogInstantiateContract _customizationViewContract;
    // The views are made through copies of the options' contracts, one per option, because revoking a
    // contract gives back every view made through it, and one slot may be shown by several objects at once
    // (a player and the one that respawns in its place): each gives back only its own.
    private readonly Dictionary<CatalogInstantiateContract, CatalogInstantiateContract> _ownContracts = new();
    private SceneObject _customizationViewObject;
    private bool _subscribed;

    public CustomizationObject()
    {
        _optionChangedReaction = OnCustomizationOptionChangedHandler;
    }

    public string CustomizationDataId { get => _customizationDataId; set => _customizationDataId = value; }

    public SceneObject CustomizationViewContainer { get => _customizationViewContainer; set => _customizationViewContainer = value; }

    /// <summary>Raised when a new view has been put up (the one it replaced is gone by then).</summary>
    public event Action<SceneObject> OnViewShown;

    /// <summary>The view shown now, or null.</summary>
    public SceneObject CustomizationViewObject => _customizationViewObject;

    public void Construct(CustomizationsManager customizationsManager, AssetsManager assetsManager)
    {
        _customizationsManager = customizationsManager;
        _assetsManager = assetsManager;
        // injected after it was enabled (an object built active): start now rather than never
        if (IsActiveAndEnabled)
            Appear();
    }

    protected override void OnEnable()
    {
        if (_customizationsManager != null)
            Appear();
    }

    protected override void OnDisable()
    {
        if (_subscribed)
            _customizationsManager.OnCustomizationOptionChanged -= _optionChangedReaction;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        // the view was loaded for this object: give it back with it
        if (_customizationViewContract != null)
        {
            Unlink(_customizationViewObject);
            _assetsManager?.RevokeAsset(_customizationViewContract);
        }
        _customizationViewContract = null;
        _customizationViewObject = null;
    }

    // A view under this object's own tree is destroyed before this object hears of it; the link on the
    // view gives it back while it still exists, so the asset service can release it cleanly.
    private void ViewDestroyedHandler()
    {
        if (_customizationViewContract != null)
            _assetsManager?.RevokeAsset(_customizationViewContract);
        _customizationViewContract = null;
        _customizationViewObject = null;
    }

    private static void Unlink(SceneObject view)
    {
        var link = view.Exists() ? view.GetComponent<CustomizationViewLink>() : null;
        if (link != null)
            link.OnViewDestroyed = null;
    }

    private void Appear()
    {
        if (!_subscribed)
            _customizationsManager.OnCustomizationOptionChanged += _optionChangedReaction;
        _subscribed = true;
        // the stored choice when it first appears, and a choice made while it was away
        var option = _customizationsManager.GetCustomizationOptionData(_customizationDataId);
        if (option != null && !ReferenceEquals(OwnContract(option.ViewContract), _customizationViewContract))
            Display();
    }

    private CatalogInstantiateContract OwnContract(CatalogInstantiateContract optionContract)
    {
        if (optionContract == null)
            return null;
        if (!_ownContracts.TryGetValue(optionContract, out var own))
            _ownContracts.Add(optionContract, own = optionContract.Copy());
        return own;
    }

    private void OnCustomizationOptionChangedHandler(string customizationDataId, string customizationOptionDataId)
    {
        if (customizationDataId == _customizationDataId)
            Display();
    }

    /// <summary>Swaps the view for the slot's chosen option; returns at once, the view arrives on a later frame.</summary>
    public void Display()
    {
        DisplayRoutine().Forget();
    }

    private async Task DisplayRoutine()
    {
        var option = _customizationsManager.GetCustomizationOptionData(_customizationDataId);
        if (option == null)
            return;
        if (_customizationViewContract != null)
        {
            Unlink(_customizationViewObject);
            _assetsManager.RevokeAsset(_customizationViewContract);
        }
        var contract = OwnContract(option.ViewContract);
        _customizationViewContract = contract;
        if (contract == null)
            return;
        if (_customizationViewObject.Exists())
            EngineObject.Destroy(_customizationViewObject);
        _customizationViewObject = null;

        var container = _customizationViewContainer.Exists() ? _customizationViewContainer.Transform : null;
        var view = await _assetsManager.GetAsset<SceneObject>(contract, container);
        if (!this.Exists() || !ReferenceEquals(_customizationViewContract, contract))
        {
            // a later choice (or the end of this object) came while this view was being made: it is not wanted
            _assetsManager.RevokeAsset(contract);
            return;
        }
        _customizationViewObject = view;
        if (view.Exists())
            (view.GetComponent<CustomizationViewLink>() ?? view.AddComponent<CustomizationViewLink>()).OnViewDestroyed = ViewDestroyedHandler;
        OnViewShown?.Invoke(view);
    }
}
