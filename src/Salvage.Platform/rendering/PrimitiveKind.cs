namespace Salvage.Platform;

/// <summary>
/// The primitive shapes meshes are made of. Sizes are full extents: a box is Size wide, high and deep;
/// a sphere is an ellipsoid of diameters Size; a cylinder or capsule stands along Y, Size.Y tall (caps
/// included) with diameters Size.X and Size.Z; a plane lies in XZ facing +Y and ignores Size.Y.
/// </summary>
public enum PrimitiveKind { Box, Sphere, Capsule, Cylinder, Plane }
