using Implementations.Gameplay;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// The rage meter on the HUD: a bar filled as the level's rage controller reports, and the rage
/// animation (its parts switched on one after another while rage lasts, all off when it ends). The
/// screen listens to its controller once while it is shown, however often it is hidden and shown again.
/// </summary>
public class RageScreen : AbstractScreen
{
    // Authored.
    protected Image _rageBar;
    protected SceneObject[] _rageAnimationsParts = Array.Empty<SceneObject>();
    protected float _ragePartsEnablingDelay = 0.15f;

    private RageController _rageController;
    private RageController _subscribed;
    // no animation runs before the first rage: a rage start on a screen never hidden must play it
    private bool _animationDisabled = true;

    private readonly Action<float> _countChanged;
    private readonly Action _rageStarted;
    private readonly Action _rageEnded;

    public RageScreen()
    {
        _countChanged = RageCountChangeHandler;
        _rageStarted = OnRageStartHandler;
        _rageEnded = OnRageEndHandler;
    }

    public Image RageBar { get => _rageBar; set => _rageBar = value; }

    public SceneObject[] RageAnimationsParts { get => _rageAnimationsParts; set => _rageAnimationsParts = value ?? Array.Empty<SceneObject>(); }

    public float RagePartsEnablingDelay { get => _ragePartsEnablingDelay; set => _ragePartsEnablingDelay = value; }

    public RageController RageController => _rageController;

    /// <summary>Called by the level's rage controller once the screen is shown: an empty bar that follows it.</summary>
    public void Init(RageController rageController)
    {
        _rageController = rageController;
        if (_rageBar.Exists())
            _rageBar.FillAmount = 0f;
        if (IsActiveAndEnabled)
            Subscribe();
    }

    protected override void OnEnable()
    {
        if (_rageController.Exists())
        {
            Subscribe();
            if (_rageController.IsRageActivate)
                AnimateRage().Forget();
            else
                DeactivateAnimation().Forget();
        }
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    // One subscription to the current controller: a second call, or one after a hide and show, adds none.
    private void Subscribe()
    {
        if (_subscribed == _rageController)
            return;
        Unsubscribe();
        if (!_rageController.Exists())
            return;
        _subscribed = _rageController;
        _subscribed.OnRageCountChange += _countChanged;
        _subscribed.OnRageStart += _rageStarted;
        _subscribed.OnRageEnd += _rageEnded;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null)
            return;
        _subscribed.OnRageCountChange -= _countChanged;
        _subscribed.OnRageStart -= _rageStarted;
        _subscribed.OnRageEnd -= _rageEnded;
        _subscribed = null;
    }

    private void RageCountChangeHandler(float value)
    {
        if (_rageBar.Exists())
            _rageBar.FillAmount = value;
    }

    private void OnRageStartHandler()
    {
        if (_animationDisabled)
            AnimateRage().Forget();
    }

    private void OnRageEndHandler() => DeactivateAnimation().Forget();

    /// <summary>Switches the parts on in order, one every enabling delay, until the animation is stopped.</summary>
    private async Task AnimateRage()
    {
        _animationDisabled = false;
        for (var i = 0; i < _rageAnimationsParts.Length; i++)
        {
            if (_rageAnimationsParts[i].Exists())
                _rageAnimationsParts[i].SetActive(true);
            var waited = 0f;
            while (waited < _ragePartsEnablingDelay && !_animationDisabled && this.Exists())
            {
                await Routines.NextFrame();
                waited += Time.DeltaTime;
            }
            if (_animationDisabled || !this.Exists())
                return;
        }
    }

    private async Task DeactivateAnimation()
    {
        _animationDisabled = true;
        await Routines.NextFrame();
        if (!this.Exists())
            return;
        for (var i = 0; i < _rageAnimationsParts.Length; i++)
            if (_rageAnimationsParts[i].Exists())
                _rageAnimationsParts[i].SetActive(false);
    }
}
