using Salvage.Platform;

namespace Implementations.UI;

/// <summary>The screen shown while a level loads: a progress bar image filled from the left.</summary>
public class LoadingScreen : AbstractScreen
{
    // Authored: a filled image (horizontal fill).
    private Image _loadingProgressImage;

    public Image LoadingProgressImage { get => _loadingProgressImage; set => _loadingProgressImage = value; }

    /// <summary>Fills the bar to <paramref name="value"/> (0..1).</summary>
    public void SetProgress(float value)
    {
        if (_loadingProgressImage.Exists()) _loadingProgressImage.FillAmount = Math.Clamp(value, 0f, 1f);
    }
}
