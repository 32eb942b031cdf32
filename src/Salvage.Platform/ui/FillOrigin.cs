namespace Salvage.Platform;

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: any of the four.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }
