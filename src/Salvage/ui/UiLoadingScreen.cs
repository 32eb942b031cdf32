/*
 * Adapts the loading manager's show, progress and hide calls to one element, which Show obtains
 * from the UI manager and the other two reuse.
 */
using Implementations.Loading;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>Shows the loading manager's screen as the <see cref="LoadingScreen"/> element of the UI manager.</summary>
public sealed class UiLoadingScreen : ILoadingScreen
{
    private UiManager _uiManager;
    private LoadingScreen _element;

    public void Construct(UiManager uiManager)
    {
        _uiManager = uiManager;
    }

    public async Task Show()
    {
        // Forgets the previous show's element, so progress reported during the fetch cannot reach
        // it.
        _element = null;
        _element = await _uiManager.ShowUiElement<LoadingScreen>(LoadingScreenState.LayerOrder);
        if (_element.Exists()) _element.SetProgress(0f);
    }

    public void SetProgress(float value)
    {
        if (_element.Exists()) _element.SetProgress(value);
    }

    public void Hide()
    {
        if (_element.Exists()) _uiManager.HideUiElement(_element);
    }
}
