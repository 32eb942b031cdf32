namespace Implementations.Markers;

/// <summary>Where a marked point is for the camera; a target names the states it wants a marker in.</summary>
[Flags]
public enum VisibilityState
{
    None = 0,
    Inactive = 1,
    Visible = 2,
    Invisible = 4,
    BehindCamera = 8,

    // Combinations content can name (a content enum value must be one member).
    OutOfView = Invisible | BehindCamera,
    Anywhere = Visible | Invisible | BehindCamera,
}
