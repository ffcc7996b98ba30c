using System.Numerics;

namespace Pebblerush.Engine;

public static partial class Physics
{
    private static readonly List<int> s_candidates = [];
    private static readonly List<RaycastHit> s_hits = [];
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Room for a query that meets every one of <paramref name="colliders"/>; the world asks as it first reaches that many.</summary>
    internal static void ReserveQueries(int colliders)
    {
        s_candidates.EnsureCapacity(colliders);
        s_hits.EnsureCapacity(colliders);
    }

    /// <summary>The first collider along the ray (origin inside a collider does not count as a hit); the length is unlimited by default.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        Cast(origin, origin, 0f, direction, maxDistance, layerMask, triggers, null, CastOptions.None, out hit);

    /// <summary>True when the ray hits any collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        Cast(origin, origin, 0f, direction, maxDistance, layerMask, triggers, null, CastOptions.None, out _);

    /// <summary>Every collider the ray hits, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        return [.. s_hits];
    }

    /// <summary>Fills <paramref name="results"/> with the ray's hits, nearest first, and returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        var count = Math.Min(results.Length, s_hits.Count);
        s_hits.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>Sweeps a sphere along the direction; colliders it overlaps at the start are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        Cast(origin, origin, radius, direction, maxDistance, layerMask, triggers, null, CastOptions.None, out hit);

    /// <summary>Every collider touching the sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        var found = new List<Collider>();
        Overlap(center, center, radius, layerMask, triggers, null, found, null);
        return [.. found];
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere and returns how many were written; nothing is allocated.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(center, center, radius, layerMask, triggers, null, null, results);
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        Overlap(center, center, radius, layerMask, triggers, null, null, null, stopAtFirst: true) > 0;

    /// <summary>
    /// Sweeps the rounded segment a-b. Colliders of <paramref name="ignore"/>'s object or body are skipped. With
    /// <see cref="CastOptions.StartOverlaps"/> a collider overlapped at the start is a hit at distance 0 whose normal
    /// points out of it; with <see cref="CastOptions.SkipDynamicBodies"/> colliders of dynamic bodies are skipped.
    /// </summary>
    internal static bool Cast(Vector3 a, Vector3 b, float radius, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers, Collider? ignore, CastOptions options, out RaycastHit hit)
    {
        hit = default;
        var world = PhysicsWorld.Existing;
        var length = direction.Length();
        if (world is null || length < 1e-9f || maxDistance < 0f)
        {
            return false;
        }

        direction /= length;
        GatherAlong(world, a, b, radius, direction, maxDistance);
        ReachOf(a, b, radius, direction, maxDistance, out var reachMin, out var reachMax);
        var found = false;
        var best = maxDistance;
        var includeTriggers = WantsTriggers(triggers);
        var entries = world.QueryEntries;
        foreach (var handle in s_candidates)
        {
            // The slot's box, layer and trigger flag first: they reject most candidates without reading their objects.
            ref readonly var entry = ref entries[handle];
            if (!entry.Passes(layerMask, includeTriggers) || !entry.Meets(reachMin, reachMax))
            {
                continue;
            }

            var collider = world.ColliderAt(handle);
            if (collider is null
                || IsIgnored(collider, ignore)
                || ((options & CastOptions.SkipDynamicBodies) != 0 && collider.Body is { IsDynamic: true }))
            {
                continue;
            }

            if (!ShapeMath.Sweep(a, b, radius, direction, best, collider.Shape, out var distance, out var contact, out var overlapping))
            {
                continue;
            }

            // A collider overlapped at the start is no hit for the public casts; for a controller's move it blocks
            // only when the move goes further in.
            if (overlapping && ((options & CastOptions.StartOverlaps) == 0 || Vector3.Dot(contact.Normal, direction) >= 0f))
            {
                continue;
            }

            if (!found || distance < best)
            {
                found = true;
                best = distance;
                hit = new RaycastHit { Collider = collider, Point = contact.Point, Normal = contact.Normal, Distance = distance };
            }
        }

        return found;
    }

    /// <summary>Colliders touching the rounded segment a-b, into a list or an array; returns the number found (written, for the array).</summary>
    internal static int Overlap(Vector3 a, Vector3 b, float radius, int layerMask, TriggerQuery triggers, Collider? ignore, List<Collider>? list, Collider[]? array, bool stopAtFirst = false)
    {
        var world = PhysicsWorld.Existing;
        if (world is null)
        {
            return 0;
        }

        world.SyncForQuery();
        var query = WorldShape.Rounded(a, b, radius);
        world.Hash.QueryAgain(query.Bounds, s_candidates);
        var count = 0;
        var includeTriggers = WantsTriggers(triggers);
        var entries = world.QueryEntries;
        var queryMin = query.Bounds.Min;
        var queryMax = query.Bounds.Max;
        foreach (var handle in s_candidates)
        {
            ref readonly var entry = ref entries[handle];
            if (!entry.Passes(layerMask, includeTriggers) || !entry.Meets(queryMin, queryMax))
            {
                continue;
            }

            var collider = world.ColliderAt(handle);
            if (collider is null || IsIgnored(collider, ignore))
            {
                continue;
            }

            if (ShapeMath.Measure(a, b, radius, collider.Shape).Separation > 0f)
            {
                continue;
            }

            if (array is not null)
            {
                if (count == array.Length)
                {
                    break;
                }

                array[count] = collider;
            }

            list?.Add(collider);
            count++;
            if (stopAtFirst)
            {
                break;
            }
        }

        return count;
    }

    private static void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        s_hits.Clear();
        var world = PhysicsWorld.Existing;
        var length = direction.Length();
        if (world is null || length < 1e-9f)
        {
            return;
        }

        direction /= length;
        GatherAlong(world, origin, origin, 0f, direction, maxDistance);
        var includeTriggers = WantsTriggers(triggers);
        var entries = world.QueryEntries;
        foreach (var handle in s_candidates)
        {
            var collider = world.ColliderAt(handle);
            if (collider is not null
                && entries[handle].Passes(layerMask, includeTriggers)
                && ShapeMath.Sweep(origin, origin, 0f, direction, maxDistance, collider.Shape, out var distance, out var contact, out var overlapping)
                && !overlapping)
            {
                s_hits.Add(new RaycastHit { Collider = collider, Point = contact.Point, Normal = contact.Normal, Distance = distance });
            }
        }

        s_hits.Sort(s_byDistance);
    }

    private static void GatherAlong(PhysicsWorld world, Vector3 a, Vector3 b, float radius, Vector3 direction, float maxDistance)
    {
        world.SyncForQuery();
        if (a == b)
        {
            s_candidates.Clear();
            world.Hash.QueryRay(a, direction, maxDistance, radius, s_candidates);
            return;
        }

        world.Hash.QueryAgain(SweptBounds(a, b, radius, direction * maxDistance), s_candidates);
    }

    /// <summary>The box the rounded segment a-b passes through on its way along <paramref name="travel"/>.</summary>
    private static Bounds SweptBounds(Vector3 a, Vector3 b, float radius, Vector3 travel)
    {
        var r = new Vector3(radius);
        var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + travel, b + travel)) - r;
        var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + travel, b + travel)) + r;
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// The box a cast can touch, grown by the separation a sweep still counts as a touch: a cast of finite length stays
    /// in the box it sweeps through, a straight up or down ray or sphere without end (grounds' and shadows' rays) in its
    /// column; any other cast without end may touch anything.
    /// </summary>
    private static void ReachOf(Vector3 a, Vector3 b, float radius, Vector3 direction, float maxDistance, out Vector3 min, out Vector3 max)
    {
        var grown = radius + (2f * ShapeMath.SweepSlack);
        if (float.IsFinite(maxDistance))
        {
            var reach = SweptBounds(a, b, grown, direction * maxDistance);
            min = reach.Min;
            max = reach.Max;
            return;
        }

        min = new Vector3(float.NegativeInfinity);
        max = new Vector3(float.PositiveInfinity);
        if (a == b && direction.X == 0f && direction.Z == 0f)
        {
            var column = new Vector3(grown);
            if (direction.Y < 0f)
            {
                max = a + column;
                min = new Vector3(a.X - grown, float.NegativeInfinity, a.Z - grown);
            }
            else
            {
                min = a - column;
                max = new Vector3(a.X + grown, float.PositiveInfinity, a.Z + grown);
            }
        }
    }

    // The collider itself, its object's other colliders and those of its body.
    private static bool IsIgnored(Collider collider, Collider? ignore) =>
        ignore is not null && (collider == ignore || collider.SceneObject == ignore.SceneObject || (ignore.Body is not null && collider.Body == ignore.Body));
}

/// <summary>Extra rules of the internal casts.</summary>
[Flags]
internal enum CastOptions
{
    None = 0,
    StartOverlaps = 1,
    SkipDynamicBodies = 2,
}
