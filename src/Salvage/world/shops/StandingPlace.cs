namespace Implementations.Interplay;

/// <summary>A place the player stands in for a while (a shop, the level exit); its own ring, when it has one, shows the wait.</summary>
public abstract class StandingPlace : InterplayObject
{
    // Authored, optional.
    protected ProgressRing _durationRing;

    public ProgressRing DurationRing => _durationRing;
}
