using Implementations.Gameplay;
using Salvage.Platform;

namespace Implementations.Customizations;

/// <summary>
/// Lets a body's hit flash and death look cover the views a customization object on it shows (the
/// player's hat): each new view's renderers join the body's visualizers, the previous view's leave them.
/// </summary>
public class CustomizationBodyLook : Component
{
    // Authored.
    protected CustomizationObject _customizationObject;
    protected Transform _body;

    private readonly List<MeshRenderer> _joined = new();
    private readonly Action<SceneObject> _viewShown;
    private CustomizationObject _subscribed;

    public CustomizationBodyLook()
    {
        _viewShown = ViewShownHandler;
    }

    public CustomizationObject CustomizationObject { get => _customizationObject; set => _customizationObject = value; }

    public Transform Body { get => _body; set => _body = value; }

    protected override void OnEnable()
    {
        if (_customizationObject == null || _subscribed != null)
            return;
        _customizationObject.OnViewShown += _viewShown;
        _subscribed = _customizationObject;
        // a view that came up while this was away
        if (_joined.Count == 0 && _customizationObject.CustomizationViewObject.Exists())
            ViewShownHandler(_customizationObject.CustomizationViewObject);
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
            _subscribed.OnViewShown -= _viewShown;
        _subscribed = null;
    }

    private void ViewShownHandler(SceneObject view)
    {
        var hit = _body.Exists() ? _body.GetComponent<HitVisualizer>() : null;
        var death = _body.Exists() ? _body.GetComponent<DeathVisualizer>() : null;
        for (var i = 0; i < _joined.Count; i++)
        {
            hit?.Leave(_joined[i]);
            death?.Leave(_joined[i]);
        }
        _joined.Clear();
        if (!view.Exists())
            return;
        view.GetComponentsInChildren(_joined, includeInactive: true);
        for (var i = 0; i < _joined.Count; i++)
        {
            hit?.Join(_joined[i]);
            death?.Join(_joined[i]);
        }
    }
}
