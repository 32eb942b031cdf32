namespace Salvage.Platform;

/// <summary>
/// The unit shapes a back end keeps one mesh of each: all centred on the origin and filling the unit
/// cube (a cube of side 1, a sphere and a Y-standing cylinder of diameter 1, a 1x1 plane in XZ facing +Y).
/// </summary>
public enum UnitShape { Cube, Sphere, Cylinder, Plane }
