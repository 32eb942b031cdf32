/*
 * Answers ray and sphere queries against the colliders of one physics system. Each query refuses
 * unusable input, stores its mask and trigger choice in fields, then tests candidates through
 * Accepts, so one query must finish before the next begins. Raycast and the sphere tests get
 * candidates from the library's tree, while RaycastAll goes through the system's registered
 * colliders. The list-filling methods append to the list and don't clear it, so callers pass it
 * empty, as Physics does.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Salvage.Platform;

/// <summary>
/// The physics system's queries. The library's tree walks take filter delegates; they are made once and
/// read the current query's mask from fields, so a query allocates nothing (queries run on the main thread).
/// </summary>
internal sealed class PhysicsQueries
{
    private static readonly Comparison<RaycastHit> _byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly PhysicsSystem _system;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private int _mask;
    private bool _includeTriggers;

    public PhysicsQueries(PhysicsSystem system)
    {
        _system = system;
        _rayFilter = Accepts;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
        => proxy is ColliderShape shape && Accepts(shape.Collider);

    private bool Accepts(Collider collider)
        => (_mask & (1 << collider.Layer)) != 0 && (_includeTriggers || !collider.IsTrigger);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, bool includeTriggers)
    {
        hit = default;
        // The negated comparison also refuses NaN, and a near-zero direction has no usable normal
        // form.
        if (_system.IsDisposed || direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        var dir = Vector3.Normalize(direction);
        _mask = mask;
        _includeTriggers = includeTriggers;
        // Refused colliders are skipped during the walk, so an excluded trigger in front doesn't
        // hide the wall behind it.
        var found = _system.World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit.Collider = shape.Collider;
        // dir has length 1, so the ray parameter is the distance itself.
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToNumerics();
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int mask, bool includeTriggers)
    {
        if (_system.IsDisposed || direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return 0;
        var dir = Vector3.Normalize(direction);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _mask = mask;
        _includeTriggers = includeTriggers;
        var colliders = _system.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var shape = collider.Shape;
            // A registered collider has no shape when Attach left it out as too large.
            if (shape == null || !Accepts(collider)) continue;
            var box = shape.WorldBoundingBox;
            // The cheap box test spares the exact one: a box entered beyond maxDistance can't hold
            // a hit within it.
            if (!box.RayIntersect(o, d, out var enter) || enter > maxDistance) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance) continue;
            results.Add(new RaycastHit { Collider = collider, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToNumerics() });
        }
        if (results.Count > 1) results.Sort(_byDistance);
        return results.Count;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask, bool includeTriggers)
    {
        if (_system.IsDisposed || radius < 0) return 0;
        _mask = mask;
        _includeTriggers = includeTriggers;
        // The box is only a first sieve: at radius 1 its corners lie about 1.73 from the center,
        // so the distance test below decides.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _proxies.Clear();
        _system.World.DynamicTree.Query(_proxies, box);
        var radiusSquared = radius * radius;
        for (var i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not ColliderShape shape) continue;
            var collider = shape.Collider;
            if (!Accepts(collider)) continue;
            // A center inside the collider is its own closest point, so the distance is 0 and it
            // counts even at radius 0.
            if (Vector3.DistanceSquared(collider.ClosestPoint(center), center) <= radiusSquared) results.Add(collider);
        }
        // Emptied so the reused list doesn't keep shapes alive between queries.
        _proxies.Clear();
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int mask, bool includeTriggers)
    {
        if (_system.IsDisposed || radius < 0) return false;
        _mask = mask;
        _includeTriggers = includeTriggers;
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _proxies.Clear();
        _system.World.DynamicTree.Query(_proxies, box);
        var found = false;
        // One match settles the answer, so the loop stops there.
        for (var i = 0; i < _proxies.Count && !found; i++)
            found = _proxies[i] is ColliderShape shape && Accepts(shape.Collider)
                    && Vector3.DistanceSquared(shape.Collider.ClosestPoint(center), center) <= radius * radius;
        _proxies.Clear();
        return found;
    }
}
