using Implementations.Gameplay;
using Implementations.UI;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// Opens a shop's screen when the player stands in the shop: after the player stops, the ring fills over
/// <c>_openingDuration</c> and the screen is shown on UI layer 10. Walking out during the wait stops it;
/// walking out while the screen is open hides it. A report of the shop while a sequence runs is ignored.
/// </summary>
[Serializable]
public abstract class ShopBehaviour<TShop> : InterplayBehaviour where TShop : StandingPlace
{
    public const int ScreenLayer = 10;

    // Authored.
    protected Unit _unit;
    protected float _openingDuration;
    protected Image _openingDurationImage;
    protected SceneObject _durationUiParent;

    private UiManager _uiManager;
    private bool _isInterPlaying;
    private readonly StandingWait _wait = new();

    public bool IsInterPlaying => _isInterPlaying;

    /// <summary>The class of the screen this shop opens.</summary>
    protected abstract Type ScreenType { get; }

    public void Construct(UiManager uiManager)
    {
        _uiManager = uiManager;
        _isInterPlaying = false;
    }

    public override void Interplay(IInterplayObject interplayObject)
    {
        if (_isInterPlaying || interplayObject is not TShop shop)
            return;
        _isInterPlaying = true;
        Open(shop, _wait.Begin()).Forget();
    }

    public override void Break(IInterplayObject interplayObject)
    {
        if (interplayObject is not TShop)
            return;
        _isInterPlaying = false;
        _uiManager?.HideAllUiElements<UiElement>(ScreenType);
    }

    private async Task Open(TShop shop, int sequence)
    {
        if (!await _wait.UntilStopped(_unit, sequence))
            return;
        var ring = shop.Exists() ? shop.DurationRing : null;
        var image = ring.Exists() ? ring.Fill : _openingDurationImage;
        var indicator = ring.Exists() ? ring.Indicator : _durationUiParent;
        if (!await _wait.Fill(_openingDuration, image, indicator, () => _isInterPlaying && _wait.IsCurrent(sequence)))
            return;
        if (_uiManager != null)
            await _uiManager.ShowUiElement<UiElement>(ScreenLayer, ScreenType);
        if (_wait.IsCurrent(sequence))
            _isInterPlaying = false;
    }
}
