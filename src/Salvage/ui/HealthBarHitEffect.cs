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

    public async Task Execute()
    {
        if (_isExecuting)
            return;
        _isExecuting = true;
        try
        {
            SetFill(_hitFillSprite);
            var half = _effectDuration * 0.5f;
            if (_barBackground.Exists())
            {
                await _barBackground.ScaleTo(_hitScale, half).AsTask();
                if (_barBackground.Exists())
                    await _barBackground.ScaleTo(_defaultScale, half).AsTask();
            }
            SetFill(_defaultFillSprite);
        }
        finally
        {
            _isExecuting = false;
        }
    }

    private void SetFill(string sprite)
    {
        if (_barFillImage.Exists() && !string.IsNullOrEmpty(sprite))
            _barFillImage.SpriteKey = sprite;
    }
}
