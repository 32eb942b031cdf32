namespace Implementations.Layout;

/// <summary>What one character of a level grid stands for.</summary>
public enum GridCell
{
    /// <summary>' ': no floor and no wall (outside the level, a drop).</summary>
    Nothing,
    /// <summary>'.': walkable floor.</summary>
    Floor,
    /// <summary>',': walkable floor of the second floor colour (a walkway, water, tracks, gravel).</summary>
    AltFloor,
    /// <summary>'H': walkable floor with a dark hole in it, where crawlers come up.</summary>
    Hole,
    /// <summary>'#': a full-height wall.</summary>
    Wall,
    /// <summary>'D': a wall with a door on each side that faces floor.</summary>
    Door,
    /// <summary>'W': a wall with a window on each side that faces floor.</summary>
    Window,
    /// <summary>'R': a waist-high wall or railing: blocks walking, shots pass over the top only from above.</summary>
    LowWall,
    /// <summary>'C': a crate on the floor.</summary>
    Crate,
    /// <summary>'B': a barrel on the floor.</summary>
    Barrel,
    /// <summary>'P': a pipe lying on the floor, joined to the pipes next to it.</summary>
    Pipe,
    /// <summary>'M': a machine on the floor.</summary>
    Machine,
}
