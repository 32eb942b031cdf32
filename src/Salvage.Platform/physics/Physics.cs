using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Scene queries and layer rules of the current engine's physics. Queries see colliders as they were
/// placed at the last step (static colliders moved since are seen at their new place after the next
/// step) and allocate nothing; result lists are the caller's.
/// </summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => System?.Gravity ?? new Vector3(0, -9.81f, 0);
        set { if (System != null) System.Gravity = value; }
    }

    private static PhysicsSystem System => PhysicsSystem.Current;

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System?.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System?.GetIgnoreLayerCollision(layerA, layerB) ?? false;

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => System?.IgnoreCollision(a, b, ignore);

    /// <summary>The nearest collider on the mask that the ray meets within maxDistance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
    {
        hit = default;
        var system = System;
        return system != null && system.Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
        => Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Every collider on the mask along the ray, nearest first, into the caller's list (cleared first).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
    {
        results.Clear();
        var system = System;
        return system == null ? 0 : system.Queries.RaycastAll(origin, direction, results, maxDistance, layerMask, includeTriggers);
    }

    /// <summary>True when something on the mask lies on the segment from one point to the other.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = -1, bool includeTriggers = false)
    {
        hit = default;
        var offset = to - from;
        var length = offset.Length();
        if (length < 1e-6f) return false;
        return Raycast(from, offset / length, out hit, length, layerMask, includeTriggers);
    }

    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = -1, bool includeTriggers = false)
        => Linecast(from, to, out _, layerMask, includeTriggers);

    /// <summary>Colliders on the mask that touch the sphere, into the caller's list (cleared first).</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool includeTriggers = false)
    {
        results.Clear();
        var system = System;
        return system == null ? 0 : system.Queries.OverlapSphere(center, radius, results, layerMask, includeTriggers);
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = -1, bool includeTriggers = false)
    {
        var system = System;
        return system != null && system.Queries.CheckSphere(center, radius, layerMask, includeTriggers);
    }

    /// <summary>The point of the collider nearest to the given point (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);
}
