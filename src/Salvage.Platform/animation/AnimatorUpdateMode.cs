namespace Salvage.Platform;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slows and stops with the time scale.</summary>
    Normal,
    /// <summary>Real time: UI animations that must play while the game is paused.</summary>
    UnscaledTime,
}
