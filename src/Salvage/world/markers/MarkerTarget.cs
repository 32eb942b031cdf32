using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>A point of interest that gets an on-screen marker while its visibility state is one it names.</summary>
public class MarkerTarget : Component
{
    // Authored.
    protected IVisibilityHandler _visibilityHandler;
    protected string _id;
    protected VisibilityState _consideredStates;
    protected Color _markerColor = Color.White;
    protected bool _showIcon;
    protected bool _rotateIcon;
    protected Color _iconColor = Color.White;
    protected string _iconSprite;

    public IVisibilityHandler VisibilityHandler => _visibilityHandler;

    public string Id => _id;

    public VisibilityState ConsideredStates => _consideredStates;

    public Color MarkerColor => _markerColor;

    public bool ShowIcon => _showIcon;

    public bool RotateIcon => _showIcon && _rotateIcon;

    public Color IconColor => _iconColor;

    /// <summary>The icon's sprite key (under content/sprites).</summary>
    public string IconSprite => _iconSprite;

    public void SetId(string id) => _id = id;

    public void SetShowIcon(bool value) => _showIcon = value;

    public void SetRotateIcon(bool value) => _rotateIcon = value;

    public void SetMarkerColor(Color color) => _markerColor = color;

    public void SetIconColor(Color color) => _iconColor = color;

    public void SetConsideredStates(VisibilityState states) => _consideredStates = states;

    public void SetIconSprite(string sprite) => _iconSprite = sprite;

    /// <summary>The target's object is active and its point is in one of the considered states.</summary>
    public bool MustConsider()
    {
        if (!this.Exists() || !SceneObject.ActiveSelf || _visibilityHandler == null)
            return false;
        return (_visibilityHandler.GetState() & _consideredStates) != 0;
    }

    /// <summary>True when some object above this one is inactive.</summary>
    protected bool IsAnyParentInactive()
    {
        for (var parent = Transform.Parent; parent != null; parent = parent.Parent)
            if (!parent.SceneObject.ActiveSelf)
                return true;
        return false;
    }
}
