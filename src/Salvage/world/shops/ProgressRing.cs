using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The ring on the floor of a place the player stands in (a shop, the exit): <c>_indicator</c> is shown
/// while the player waits and its <c>_fill</c> image goes round from 0 to 1 over the waiting time.
/// </summary>
public class ProgressRing : Component
{
    // Authored.
    protected SceneObject _indicator;
    protected Image _fill;

    public SceneObject Indicator => _indicator;

    public Image Fill => _fill;

    protected override void Awake()
    {
        if (_indicator.Exists())
            _indicator.SetActive(false);
    }
}
