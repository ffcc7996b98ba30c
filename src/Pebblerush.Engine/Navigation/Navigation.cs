using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// The navigation surface of the loaded map and its queries: built once from the map's static colliders
/// (<see cref="Build"/>), then asked for paths, on-surface points and straight walks. Enabled <see cref="NavLink"/>s
/// join it. Queries before a build find nothing.
/// </summary>
public static class Navigation
{
    /// <summary>A mask of every area.</summary>
    public const int AllAreas = -1;

    /// <summary>How far from the surface a path's start or end may lie and still be taken onto it.</summary>
    public const float SampleDistance = 1f;

    private static readonly List<NavLink> s_links = [];
    private static NavGrid? s_grid;
    private static NavSearch? s_search;

    /// <summary>True once a surface has been built.</summary>
    public static bool IsBuilt => s_grid is not null;

    /// <summary>Builds the surface from the current static colliders; false when there is nothing walkable.</summary>
    public static bool Build(NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.CellSize);
        s_grid = NavGridBuilder.Build(settings);
        s_search = s_grid is null ? null : new NavSearch(s_grid);
        RebuildLinks();
        return s_grid is not null;
    }

    /// <summary>Forgets the surface and the links (scene changes and tests).</summary>
    public static void Reset()
    {
        s_grid = null;
        s_search = null;
        s_links.Clear();
    }

    /// <summary>Computes a path from <paramref name="source"/> to <paramref name="target"/> into <paramref name="path"/>; false (and an invalid path) when the source is not on the surface.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (s_search is null || !WalksSurface(areaMask))
        {
            path.ClearCorners();
            return false;
        }

        return s_search.Find(source, target, SampleDistance, areaMask, path);
    }

    /// <summary>The surface point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = new NavHit(source, float.PositiveInfinity, false);
        if (s_grid is null || !WalksSurface(areaMask))
        {
            return false;
        }

        var cell = s_grid.Nearest(source, maxDistance);
        if (cell < 0)
        {
            return false;
        }

        var point = s_grid.ClosestInCell(source, cell);
        hit = new NavHit(point, Vector3.Distance(point, source), true);
        return true;
    }

    /// <summary>
    /// Walks straight over the surface from <paramref name="source"/> toward <paramref name="target"/>. True when the
    /// way is blocked (the hit is the last point reached); false when the target is reached.
    /// </summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavHit hit, int areaMask = AllAreas)
    {
        if (s_grid is null || !WalksSurface(areaMask))
        {
            hit = new NavHit(source, 0f, true);
            return true;
        }

        if (s_grid.Walk(source, target, out var last))
        {
            var end = s_grid.OnSurface(target, s_grid.CellAt(target));
            hit = new NavHit(end, Vector3.Distance(source, end), false);
            return false;
        }

        var stop = last >= 0 ? s_grid.ClosestInCell(target, last) : source;
        hit = new NavHit(stop, Vector3.Distance(source, stop), true);
        return true;
    }

    // The surface itself is area 0, the walkable area.
    private static bool WalksSurface(int areaMask) => (areaMask & 1) != 0;

    internal static void AddLink(NavLink link)
    {
        if (!s_links.Contains(link))
        {
            s_links.Add(link);
            RebuildLinks();
        }
    }

    internal static void RemoveLink(NavLink link)
    {
        if (s_links.Remove(link))
        {
            RebuildLinks();
        }
    }

    internal static NavLinkInfo LinkInfo(int index)
    {
        if (s_grid is null || index < 0 || index >= s_grid.Links.Count)
        {
            return default;
        }

        var link = s_grid.Links[index];
        return new NavLinkInfo(link.Owner, link.Area, link.Start, link.End);
    }

    private static void RebuildLinks()
    {
        if (s_grid is null)
        {
            return;
        }

        s_grid.Links.Clear();
        s_search?.Forget();
        foreach (var link in s_links)
        {
            var start = link.StartPoint;
            var end = link.EndPoint;
            var startCell = s_grid.Nearest(start, SampleDistance);
            var endCell = s_grid.Nearest(end, SampleDistance);
            if (startCell >= 0 && endCell >= 0 && link.Area is >= 0 and < 32)
            {
                s_grid.Links.Add(new NavLinkData(start, end, startCell, endCell, link.Area, link.Bidirectional, link));
            }
        }
    }
}
