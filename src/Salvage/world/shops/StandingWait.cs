using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// The wait of the places the player must stand in: first until the player stops, then the ring fills
/// over the duration. Each start is a new sequence; one that a later start replaced does nothing more,
/// so walking out and back in restarts the fill from 0 and two sequences never run side by side.
/// </summary>
internal sealed class StandingWait
{
    private int _sequence;
    private MoveDirectionAttribute _moveDirectionAttribute;

    public int Sequence => _sequence;

    /// <summary>A new sequence; earlier ones stop where they are.</summary>
    public int Begin() => ++_sequence;

    public bool IsCurrent(int sequence) => sequence == _sequence;

    /// <summary>Waits every frame while the player's unit moves (and the sequence is current); false when it was replaced.</summary>
    public async Task<bool> UntilStopped(Unit unit, int sequence)
    {
        _moveDirectionAttribute ??= unit.Exists() ? unit.GetAttribute<ParametersTag, MoveDirectionAttribute>() : null;
        while (IsCurrent(sequence) && _moveDirectionAttribute != null && _moveDirectionAttribute.Value.Length() > 0f)
            await Routines.NextFrame();
        return IsCurrent(sequence);
    }

    /// <summary>
    /// Shows the indicator and fills the image by time / duration each frame while <paramref name="keepGoing"/>
    /// holds and the time is short of the duration; hides the indicator. True when the duration was reached.
    /// </summary>
    public async Task<bool> Fill(float duration, Image image, SceneObject indicator, Func<bool> keepGoing)
    {
        if (!keepGoing())
            return false;
        var time = 0f;
        if (indicator.Exists())
            indicator.SetActive(true);
        while (time < duration && keepGoing())
        {
            if (image.Exists())
                image.FillAmount = duration > 0f ? time / duration : 1f;
            await Routines.NextFrame();
            time += Time.DeltaTime;
        }
        if (indicator.Exists())
            indicator.SetActive(false);
        return time >= duration && keepGoing();
    }
}
