using System.Numerics;
using Salvage.Platform;

namespace Implementations.Bot;

/// <summary>
/// The bot's finger on the screen: a tap is a press on one frame and a release at the same point on
/// the next, fed through the pointer device as a touch would be (slot 9, so the mouse on slot 0 and a
/// player's first fingers stay their own). One tap at a time; a tap asked for while one is under way waits.
/// </summary>
public sealed class BotHands
{
    public const int Slot = PointerDevice.SlotCount - 1;

    private readonly PointerDevice _device;
    private Vector2 _point;
    private int _phase; // 0 idle, 1 press due, 2 release due

    public BotHands(PointerDevice device) => _device = device;

    /// <summary>True while a tap is being made.</summary>
    public bool IsBusy => _phase != 0;

    /// <summary>Taps taken so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Taps the screen point (UI pixels, y up from the bottom); false while a tap is under way.</summary>
    public bool Tap(Vector2 screenPoint)
    {
        if (_phase != 0) return false;
        _point = screenPoint;
        _phase = 1;
        return true;
    }

    internal void Update()
    {
        switch (_phase)
        {
            case 1:
                _device.Feed(Slot, true, _point);
                _phase = 2;
                break;
            case 2:
                _device.Feed(Slot, false, _point);
                _phase = 0;
                Taps++;
                break;
        }
    }
}
