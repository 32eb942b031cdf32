using Implementations.Animations;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Watches a unit's health: keeps the floating bar current (hidden when empty or full), tells listeners
/// about decreases, plays the hurt reaction on every change and raises the death signal when health
/// reaches zero. The first change after the handler is made never counts as a decrease, since the
/// remembered health starts at 0.
/// </summary>
public class HealthAttributeHandler : AttributeHandler
{
    private const float Epsilon = 0.00001f;
    private const int StopMovementMs = 1000;

    // Authored.
    protected AnimationsController _animationsController;
    protected AbstractHandler _movePointAttributeHundler;
    protected Image _healthFillImage;
    protected WorldBar _healthBar; // the bar drawn over the unit in the world, facing the camera
    protected SceneObject _canvas;
    protected SceneObject _icon;
    protected string _damageKey;
    protected bool _isStopMovement;

    private HealthAttribute _healthAttribute;
    private float _previousHealth;

    // Each hit's stop has its number: the unit walks again a second after the last hit, not the first.
    private int _stop;
    private readonly Action<float> _valueChanged;

    public HealthAttributeHandler()
    {
        _valueChanged = OnHealthChanged;
    }

    public event Action OnHealthDecreased;

    public HealthAttribute HealthAttribute => _healthAttribute;

    protected override void OnEnable()
    {
        _healthAttribute = FindAttribute<HealthAttribute>(new CharactersTag());
        if (_healthAttribute == null)
            return;
        _healthAttribute.OnValueChanged += _valueChanged;
        UpdateHealthBar();
    }

    protected override void OnDisable()
    {
        if (_healthAttribute != null)
            _healthAttribute.OnValueChanged -= _valueChanged;
    }

    public void UpdateHealthBar()
    {
        if (_healthAttribute == null)
            return;
        var value = _healthAttribute.Value;
        var max = _healthAttribute.MaxValue;
        var empty = value < Epsilon;
        var full = MathF.Abs(value - max) < Epsilon;
        var shown = !empty && !full;
        if (_canvas.Exists())
            _canvas.SetActive(shown);
        if (_icon.Exists())
            _icon.SetActive(!empty);
        if (shown && _healthFillImage.Exists())
            _healthFillImage.FillAmount = value / max;
        if (_healthBar.Exists())
        {
            _healthBar.Visible = shown;
            if (shown)
                _healthBar.FillAmount = value / max;
        }
    }

    private void OnHealthChanged(float value)
    {
        UpdateHealthBar();
        if (_previousHealth > value)
            OnHealthDecreased?.Invoke();
        _previousHealth = value;
        // Health cannot drop below its minimum, so further hits on a dead unit change nothing and never get here twice.
        if (value <= 0f && !_attributable.ContainAttribute<EffectsTag, DeathAttribute>())
            _attributable.AddAttribute<EffectsTag, DeathAttribute>();
        if (_animationsController.Exists())
            _animationsController.SetTrigger(_damageKey);
        if (_isStopMovement && _movePointAttributeHundler.Exists())
            StopMovement(++_stop).Forget();
    }

    /// <summary>True while a hit holds the unit still.</summary>
    public bool IsStopped => _stopping;

    private bool _stopping;

    // The unit stands still for a second when hit.
    private async Task StopMovement(int stop)
    {
        _stopping = true;
        _movePointAttributeHundler.Deactivate();
        await Routines.Delay(StopMovementMs);
        if (stop != _stop)
            return;
        _stopping = false;
        // a unit that died meanwhile stays still: its death switched its walking off for good
        if (_movePointAttributeHundler.Exists() && !_attributable.ContainAttribute<EffectsTag, DeathAttribute>())
            _movePointAttributeHundler.Activate();
    }
}
