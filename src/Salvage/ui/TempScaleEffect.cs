using System.Numerics;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// A pop: the transform's scale goes from the default to the effected scale over the first half of the
/// duration and back over the second, frame by frame, ending exactly at the default. A call while it
/// plays returns at once.
/// </summary>
public class TempScaleEffect : IUiVisualEffect
{
    // Authored.
    protected Transform _scaledTransform;
    protected float _scalingDuration = 0.3f;
    protected Vector3 _defaultScale = Vector3.One;
    protected Vector3 _effectedScale = new(1.1f);

    private bool _executing;

    public Transform ScaledTransform { get => _scaledTransform; set => _scaledTransform = value; }

    public float ScalingDuration { get => _scalingDuration; set => _scalingDuration = value; }

    public Vector3 DefaultScale { get => _defaultScale; set => _defaultScale = value; }

    public Vector3 EffectedScale { get => _effectedScale; set => _effectedScale = value; }

    public bool Executing => _executing;

    public void Initialize() => _executing = false;

    public async Task Execute()
    {
        if (_executing)
            return;
        _executing = true;
        try
        {
            var time = 0f;
            var half = _scalingDuration * 0.5f;
            while (time < _scalingDuration && _scaledTransform.Exists())
            {
                var scale = time < half
                    ? Vector3.Lerp(_defaultScale, _effectedScale, Math.Clamp(time / half, 0f, 1f))
                    : Vector3.Lerp(_effectedScale, _defaultScale, Math.Clamp((time - half) / half, 0f, 1f));
                _scaledTransform.LocalScale = scale;
                await Routines.NextFrame();
                time += Time.DeltaTime;
            }
            // the last frame falls short of the end: leave the transform exactly at rest
            if (_scaledTransform.Exists())
                _scaledTransform.LocalScale = _defaultScale;
        }
        finally
        {
            _executing = false;
        }
    }
}
