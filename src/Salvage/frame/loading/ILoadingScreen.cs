namespace Implementations.Loading;

/// <summary>The loading screen as the loading manager sees it; the UI puts it on the canvas.</summary>
public interface ILoadingScreen
{
    /// <summary>Puts the screen up with an empty bar; fails when the screen cannot be shown.</summary>
    Task Show();

    /// <summary>Fills the bar to <paramref name="value"/> (0..1).</summary>
    void SetProgress(float value);

    /// <summary>Takes the screen down, if it is up.</summary>
    void Hide();
}
