using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// A screen with a display and a hide animation: <see cref="Display"/> and <see cref="Hide"/> fire the
/// animator's triggers, and the clips call <see cref="OnDisplayAnimationEnded"/> and
/// <see cref="OnHideAnimationEnded"/> as they end (clip events), which raise <see cref="OnDisplay"/> and
/// <see cref="OnHide"/>. Without an animator both calls do nothing.
/// </summary>
public abstract class AbstractScreen : UiElement
{
    // Authored.
    protected Animator _animator;
    protected string _displayAnimationKey = "Display";
    protected string _hideAnimationKey = "Hide";

    public Animator Animator { get => _animator; set => _animator = value; }

    public string DisplayAnimationKey { get => _displayAnimationKey; set => _displayAnimationKey = value; }

    public string HideAnimationKey { get => _hideAnimationKey; set => _hideAnimationKey = value; }

    public event Action OnDisplay;

    public event Action OnHide;

    /// <summary>Every showing plays the display animation (a pooled screen shown again too).</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Display();
    }

    public void Display()
    {
        if (_animator.Exists())
            _animator.SetTrigger(_displayAnimationKey);
    }

    public void Hide()
    {
        if (_animator.Exists())
            _animator.SetTrigger(_hideAnimationKey);
    }

    /// <summary>Called by the display clip when it ends.</summary>
    public void OnDisplayAnimationEnded() => OnDisplay?.Invoke();

    /// <summary>Called by the hide clip when it ends.</summary>
    public void OnHideAnimationEnded() => OnHide?.Invoke();
}
