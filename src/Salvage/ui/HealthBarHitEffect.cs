using System.Numerics;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// A health bar's flinch when its owner is hit: the fill takes the hit sprite while the bar swells to
/// its hit scale and back (half the duration each way), then the default sprite returns. A hit while
/// it plays changes nothing.
/// </summary>
public class HealthBarHitEffect : IUiVisualEffect
{
    // Authored.
    protected Transform _barBackground;
    protected Image _barFillImage;
    protected float _effectDuration = 0.2f;
    protected string _defaultFillSprite;
    protected string _hitFillSprite;
    protected Vector3 _defaultScale = Vector3.One;
    protected Vector3 _hitScale = new(1.15f);

    private bool _isExecuting;
    private Action _grownHandler, _shrunkHandler;

    public Transform BarBackground { get => _barBackground; set => _barBackground = value; }

    public Image BarFillImage { get => _barFillImage; set => _barFillImage = value; }

    public float EffectDuration { get => _effectDuration; set => _effectDuration = value; }

    public string DefaultFillSprite { get => _defaultFillSprite; set => _defaultFillSprite = value; }

    public string HitFillSprite { get => _hitFillSprite; set => _hitFillSprite = value; }

    public Vector3 DefaultScale { get => _defaultScale; set => _defaultScale = value; }

    public Vector3 HitScale { get => _hitScale; set => _hitScale = value; }

    public bool IsExecuting => _isExecuting;

    public void Initialize()
    {
        if (_barBackground.Exists())
            _barBackground.LocalScale = _defaultScale;
        SetFill(_defaultFillSprite);
        _isExecuting = false;
    }

    /// <summary>
    /// Starts the flinch; it runs on the bar's tweens (swell, then back) with kept callbacks, so a hit in a
    /// fight makes no routine. The task is done at once: <see cref="IsExecuting"/> tells while it plays.
    /// </summary>
    public Task Execute()
    {
        if (_isExecuting)
            return Task.CompletedTask;
        _isExecuting = true;
        SetFill(_hitFillSprite);
        if (!_barBackground.Exists())
        {
            ShrunkHandler();
            return Task.CompletedTask;
        }
        _barBackground.ScaleTo(_hitScale, _effectDuration * 0.5f).OnKill(_grownHandler ??= GrownHandler);
        return Task.CompletedTask;
    }

    private void GrownHandler()
    {
        if (!_barBackground.Exists())
        {
            ShrunkHandler();
            return;
        }
        _barBackground.ScaleTo(_defaultScale, _effectDuration * 0.5f).OnKill(_shrunkHandler ??= ShrunkHandler);
    }

    private void ShrunkHandler()
    {
        SetFill(_defaultFillSprite);
        _isExecuting = false;
    }

    private void SetFill(string sprite)
    {
        if (_barFillImage.Exists() && !string.IsNullOrEmpty(sprite))
            _barFillImage.SpriteKey = sprite;
    }
}
