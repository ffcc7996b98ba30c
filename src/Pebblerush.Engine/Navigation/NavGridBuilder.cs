using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Builds the navigation grid from the static colliders of the physics world: each cell takes the height of the
/// walkable surface a ray straight down meets first, and is walkable when that surface is not too steep and an upright
/// capsule of the agent's size fits there without touching an obstacle. Colliders on bodies (characters, props,
/// moving floors) are left out: the surface describes the map, not what moves on it.
/// </summary>
internal static class NavGridBuilder
{
    public static NavGrid? Build(NavBuildSettings settings)
    {
        var world = PhysicsWorld.Existing;
        if (world is null)
        {
            return null;
        }

        world.Sync();
        var walkable = new List<Collider>();
        var solid = new List<Collider>();
        var area = default(Bounds);
        var any = false;
        foreach (var collider in world.Colliders)
        {
            if (collider is null || collider.IsTrigger || collider.Body is not null)
            {
                continue;
            }

            var bit = 1 << collider.Layer;
            if ((settings.WalkableLayers & bit) != 0)
            {
                walkable.Add(collider);
                if (!any)
                {
                    area = collider.Shape.Bounds;
                    any = true;
                }
                else
                {
                    area.Encapsulate(collider.Shape.Bounds);
                }
            }

            if (((settings.WalkableLayers | settings.ObstacleLayers) & bit) != 0)
            {
                solid.Add(collider);
            }
        }

        if (!any)
        {
            return null;
        }

        var cell = settings.CellSize;
        var width = Math.Max(1, (int)MathF.Ceiling(area.Size.X / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cell));
        var grid = new NavGrid(area.Min, width, depth, cell, settings.MaxClimb);
        var top = area.Max.Y + 1f;
        var slopeCos = MathF.Cos(settings.MaxSlope * (MathF.PI / 180f));
        for (var index = 0; index < grid.CellCount; index++)
        {
            var column = new Vector3(area.Min.X + ((grid.X(index) + 0.5f) * cell), top, area.Min.Z + ((grid.Z(index) + 0.5f) * cell));
            if (!Surface(solid, column, out var height, out var surface, out var normal))
            {
                continue;
            }

            var standable = (settings.WalkableLayers & (1 << surface.Layer)) != 0 && normal.Y >= slopeCos;
            grid.SetCell(index, standable && Clear(solid, column with { Y = height }, settings), height);
        }

        return grid;
    }

    private static bool Surface(List<Collider> colliders, Vector3 column, out float height, out Collider surface, out Vector3 normal)
    {
        height = float.MinValue;
        surface = null!;
        normal = Vector3.UnitY;
        var found = false;
        var best = float.MaxValue;
        foreach (var collider in colliders)
        {
            var bounds = collider.Shape.Bounds;
            if (column.X < bounds.Min.X || column.X > bounds.Max.X || column.Z < bounds.Min.Z || column.Z > bounds.Max.Z)
            {
                continue;
            }

            if (ShapeMath.Sweep(column, column, 0f, -Vector3.UnitY, best, collider.Shape, out var distance, out var contact, out var inside) && !inside && distance < best)
            {
                best = distance;
                height = column.Y - distance;
                surface = collider;
                normal = contact.Normal;
                found = true;
            }
        }

        return found;
    }

    private static bool Clear(List<Collider> colliders, Vector3 feet, NavBuildSettings settings)
    {
        var radius = settings.AgentRadius;

        // The capsule starts a climb above the feet, so the surface stood on does not count as in the way.
        var bottom = feet + new Vector3(0f, settings.MaxClimb + radius, 0f);
        var capsuleTop = feet + new Vector3(0f, MathF.Max(settings.AgentHeight - radius, settings.MaxClimb + radius), 0f);
        var query = WorldShape.Rounded(bottom, capsuleTop, radius);
        foreach (var collider in colliders)
        {
            if (query.Bounds.Intersects(collider.Shape.Bounds) && ShapeMath.Measure(bottom, capsuleTop, radius, collider.Shape).Separation < 0f)
            {
                return false;
            }
        }

        return true;
    }
}
