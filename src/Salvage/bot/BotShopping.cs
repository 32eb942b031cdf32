using Implementations.UI;
using Salvage.Platform;

namespace Implementations.Bot;

/// <summary>
/// What the bot does in front of a shop's screen: taps every card that can be bought (one tap at a
/// time, waiting for the card to finish its purchase), then the screen's exit button. Looks for an open
/// shop screen a few times a second.
/// </summary>
public sealed class BotShopping
{
    private const int LookFrames = 10;
    private const int SettleFrames = 20;

    private readonly List<ShopScreenBase> _screens = new();
    private readonly List<UpgradeButton> _cards = new();
    private ShopScreenBase _open;
    private int _openedFrame;

    /// <summary>Cards tapped so far.</summary>
    public int CardsTapped { get; private set; }

    /// <summary>True while a shop's screen is open: the bot stands still and shops.</summary>
    public bool IsShopping => _open != null;

    internal void Update(Engine engine, BotHands hands, int frame)
    {
        if (_open != null && (!_open.Exists() || !_open.SceneObject.ActiveInHierarchy)) _open = null;
        if (_open == null)
        {
            if (frame % LookFrames != 0) return;
            _open = FindOpenScreen(engine);
            _openedFrame = frame;
            return;
        }
        // the screen animates in; taps before it settles could land beside the cards
        if (hands.IsBusy || frame - _openedFrame < SettleFrames) return;
        _cards.Clear();
        _open.SceneObject.GetComponentsInChildren(_cards);
        for (var i = 0; i < _cards.Count; i++)
        {
            var card = _cards[i];
            if (card.IsUpgrading) return;
            if (card.State != UpgradeButton.StateAffordable || !card.IsInteractable) continue;
            if (Tap(hands, card)) CardsTapped++;
            return;
        }
        if (_open.ExitButton.Exists() && _open.ExitButton.SceneObject.ActiveInHierarchy) Tap(hands, _open.ExitButton);
    }

    private static bool Tap(BotHands hands, Component target)
    {
        var rect = target.GetComponent<RectTransform>();
        return rect != null && hands.Tap(rect.ScreenRect.Center);
    }

    private ShopScreenBase FindOpenScreen(Engine engine)
    {
        var found = Find(engine.Scenes.DontDestroyOnLoadScene);
        var scenes = engine.Scenes.LoadedScenes;
        for (var s = 0; found == null && s < scenes.Count; s++) found = Find(scenes[s]);
        return found;
    }

    private ShopScreenBase Find(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var r = 0; r < roots.Count; r++)
        {
            _screens.Clear();
            roots[r].GetComponentsInChildren(_screens);
            for (var i = 0; i < _screens.Count; i++)
                if (_screens[i].SceneObject.ActiveInHierarchy) return _screens[i];
        }
        return null;
    }
}
