using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>How much of the way a computed path covers.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the requested point.</summary>
    Complete = 0,

    /// <summary>The point cannot be reached; the path ends at the reachable place nearest to it.</summary>
    Partial = 1,

    /// <summary>No path: the start is not on the navigation mesh, or nothing was computed.</summary>
    Invalid = 2,
}

/// <summary>A computed path: its corner points from start to end and its status. Reusable: a new computation overwrites it without allocating.</summary>
public sealed class NavPath
{
    // Room for a long path's corners, made with the path: a bot's first path of a kind deep in a match grows nothing.
    private const int CornerRoom = 32;

    private readonly List<Vector3> _corners = new(CornerRoom);
    private readonly List<int> _links = new(CornerRoom);

    /// <summary>Whether the path is complete, partial or invalid.</summary>
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners in order; the first is the start, the last the end.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Number of corners.</summary>
    public int CornerCount => _corners.Count;

    /// <summary>Removes the corners and marks the path invalid.</summary>
    public void ClearCorners()
    {
        _corners.Clear();
        _links.Clear();
        Status = NavPathStatus.Invalid;
    }

    /// <summary>Total length along the corners.</summary>
    public float Length()
    {
        var length = 0f;
        for (var i = 1; i < _corners.Count; i++)
        {
            length += Vector3.Distance(_corners[i - 1], _corners[i]);
        }

        return length;
    }

    /// <summary>The off-mesh link (index in the mesh's link list) that starts at corner <paramref name="corner"/>, or -1.</summary>
    internal int LinkFrom(int corner) => corner >= 0 && corner < _links.Count ? _links[corner] : -1;

    internal void Add(Vector3 corner, int linkFromHere = -1)
    {
        _corners.Add(corner);
        _links.Add(linkFromHere);
    }

    internal void SetLinkFrom(int corner, int link) => _links[corner] = link;

    internal void CopyFrom(NavPath other)
    {
        ClearCorners();
        for (var i = 0; i < other._corners.Count; i++)
        {
            Add(other._corners[i], other._links[i]);
        }

        Status = other.Status;
    }
}
