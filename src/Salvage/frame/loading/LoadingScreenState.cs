namespace Implementations.Loading;

/// <summary>
/// What the loading screen shows: whether it is up and how full its progress bar is (0..1). The
/// loading manager writes it; the screen on the UI canvas (layer order 10) reads it.
/// </summary>
public sealed class LoadingScreenState
{
    public const int LayerOrder = 10;

    public bool IsShown { get; private set; }

    public float Progress { get; private set; }

    public event Action OnShown;

    public event Action<float> OnProgressChanged;

    public event Action OnHidden;

    public void Show()
    {
        Progress = 0f;
        IsShown = true;
        OnShown?.Invoke();
    }

    public void SetProgress(float value)
    {
        Progress = Math.Clamp(value, 0f, 1f);
        OnProgressChanged?.Invoke(Progress);
    }

    public void Hide()
    {
        IsShown = false;
        OnHidden?.Invoke();
    }
}
