using Implementations.Assets;
using Implementations.Input;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// A screen, panel or button: shown while it sits in a container, hidden (detached and deactivated)
/// otherwise. A disabled element with auto-release hands itself back to whoever made it.
/// </summary>
public class UiElement : Interactable, IAssetInstance
{
    private bool _autoRelease = true;
    private SceneObject _gameObject;
    private UiContainer _container;

    /// <summary>Set by the asset service when it made the element.</summary>
    public string AssetGUID { get; set; }

    /// <summary>The element's own scene object, cached when the component is created.</summary>
    public SceneObject AssetObject => _gameObject ?? SceneObject;

    public UiContainer Container => _container;

    public bool AutoRelease { get => _autoRelease; set => _autoRelease = value; }

    /// <summary>The element hands itself back (the asset service pools or destroys it).</summary>
    public event Action<IAssetInstance> OnReleased;

    public event Action<UiElement> OnContainerChanged;

    protected override void Awake()
    {
        _gameObject = SceneObject;
        base.Awake();
    }

    /// <summary>
    /// Moves the element into a container (under its object, keeping the local placement, activated)
    /// or, with none, out of any parent and deactivated; then reports the change.
    /// </summary>
    public virtual void SetContainer(UiContainer container)
    {
        _container = container;
        var gameObject = AssetObject;
        if (container.Exists())
        {
            gameObject.Transform.SetParent(container.Transform, false);
            if (!gameObject.ActiveInHierarchy) SetActive(true);
        }
        else
        {
            gameObject.Transform.SetParent(null, false);
            if (gameObject.ActiveInHierarchy) SetActive(false);
        }
        OnContainerChanged?.Invoke(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_autoRelease) OnReleased?.Invoke(this);
    }

    public virtual void Release() => OnReleased?.Invoke(this);
}
