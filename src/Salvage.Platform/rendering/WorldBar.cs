using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A bar floating over its object in the world (a unit's health), drawn by the back end as a flat
/// panel that always faces the camera: a background the full width and, inside it, the fill from the
/// left edge to <see cref="FillAmount"/> of the way. Hidden while <see cref="Visible"/> is false or the
/// component is off; its size is in world units and does not follow the object's scale.
/// </summary>
public sealed class WorldBar : Component, IRegistryMember
{
    private float _fillAmount = 1f;
    private Color _fillColor = new(0.85f, 0.15f, 0.12f);
    private Color _backgroundColor = new(0.08f, 0.08f, 0.1f, 0.85f);
    private Vector3 _offset = new(0f, 2.1f, 0f);
    private float _width = 0.8f;
    private float _height = 0.1f;
    private float _border = 0.015f;
    private bool _visible = true;

    int IRegistryMember.RegistrySlot { get; set; } = -1;

    /// <summary>How full the bar is, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color FillColor { get => _fillColor; set => _fillColor = value; }

    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Where the bar's centre sits from the object's position, along the world axes (above the head).</summary>
    public Vector3 Offset { get => _offset; set => _offset = value; }

    public float Width { get => _width; set => _width = MathF.Max(0f, value); }

    public float Height { get => _height; set => _height = MathF.Max(0f, value); }

    /// <summary>The background's margin around the fill.</summary>
    public float Border { get => _border; set => _border = MathF.Max(0f, value); }

    public bool Visible { get => _visible; set => _visible = value; }

    /// <summary>The centre of the bar in the world.</summary>
    public Vector3 Center => Transform.Position + _offset;

    /// <summary>Drawn this frame: shown, enabled and on an active object.</summary>
    public bool IsDrawn => _visible && IsActiveAndEnabled;

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
