using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// A walker on the navigation surface. It keeps its own place on the surface (<see cref="NextPosition"/>) and follows
/// the path it was given each frame; with <see cref="UpdatePosition"/> and <see cref="UpdateRotation"/> on it also
/// moves and turns its object, with them off it only plans (a bot that steers itself and warps the agent to where it
/// is). Standing within reach of the start of a link that its path uses, it is on that link.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float LinkReach = 0.5f;
    private const float ArriveDistance = 0.01f;

    private readonly NavPath _path = new();
    private int _nextCorner;
    private bool _onMesh;

    /// <summary>Whether the agent moves its object's position along its path.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether the agent tilts its object's up axis to the surface (the surface is level grid cells, so this changes nothing).</summary>
    public bool UpdateUpAxis { get; set; } = true;

    /// <summary>Walking speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Distance from the path's end at which the agent stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Areas the agent's paths may use.</summary>
    public int AreaMask { get; set; } = Navigation.AllAreas;

    /// <summary>Whether the agent walks its path (false pauses it).</summary>
    public bool IsStopped { get; set; }

    /// <summary>The agent's place on the surface.</summary>
    public Vector3 NextPosition { get; private set; }

    /// <summary>The agent's walking velocity in the last frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True while the agent stands on the navigation surface.</summary>
    public bool IsOnNavMesh => _onMesh && Navigation.IsBuilt;

    /// <summary>True while the agent has a path to follow.</summary>
    public bool HasPath => _path.CornerCount > 0;

    /// <summary>The path being followed (read only; use <see cref="SetPath"/> to change it).</summary>
    public NavPath Path => _path;

    /// <summary>True while the agent stands at the start of an off-mesh link its path takes next.</summary>
    public bool IsOnOffMeshLink => CurrentLinkIndex() >= 0;

    /// <summary>The link the agent stands on (invalid when none).</summary>
    public NavLinkInfo CurrentOffMeshLinkData => Navigation.LinkInfo(CurrentLinkIndex());

    /// <summary>Computes a path from the agent's place to <paramref name="target"/> into <paramref name="path"/>, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsOnNavMesh)
        {
            path.ClearCorners();
            return false;
        }

        return Navigation.CalculatePath(NextPosition, target, AreaMask, path);
    }

    /// <summary>Follows a copy of <paramref name="path"/>; false for an invalid or empty path.</summary>
    public bool SetPath(NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Status == NavPathStatus.Invalid || path.CornerCount == 0)
        {
            ResetPath();
            return false;
        }

        _path.CopyFrom(path);
        _nextCorner = Math.Min(1, _path.CornerCount - 1);
        return true;
    }

    /// <summary>Computes and follows a path to <paramref name="target"/>.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || !Navigation.CalculatePath(NextPosition, target, AreaMask, _path))
        {
            return false;
        }

        _nextCorner = Math.Min(1, _path.CornerCount - 1);
        return true;
    }

    /// <summary>Drops the path.</summary>
    public void ResetPath()
    {
        _path.ClearCorners();
        _nextCorner = 0;
    }

    /// <summary>Puts the agent at the surface point nearest to <paramref name="position"/> and drops its path; false when the point is off the surface.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        if (!Navigation.SamplePosition(position, out var hit, Navigation.SampleDistance))
        {
            _onMesh = false;
            NextPosition = position;
            return false;
        }

        _onMesh = true;
        NextPosition = hit.Position;
        if (UpdatePosition)
        {
            Transform.Position = NextPosition;
        }

        return true;
    }

    // Joining the surface never moves the object: a bot adds its agent and only then turns the updates off.
    protected internal override void OnEnabled()
    {
        var update = UpdatePosition;
        UpdatePosition = false;
        Warp(Transform.Position);
        UpdatePosition = update;
    }

    protected internal override void OnUpdate()
    {
        Velocity = Vector3.Zero;
        if (!HasPath || IsStopped || !IsOnNavMesh)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var budget = Speed * dt;
        var position = NextPosition;
        var start = position;
        while (budget > 0f && _nextCorner < _path.CornerCount)
        {
            var corner = _path.Corners[_nextCorner];
            var isLast = _nextCorner == _path.CornerCount - 1;
            var stopShort = isLast ? StoppingDistance : 0f;
            var toCorner = corner - position;
            var distance = toCorner.Length();
            if (distance - stopShort <= ArriveDistance)
            {
                if (isLast)
                {
                    ResetPath();
                    break;
                }

                _nextCorner++;
                continue;
            }

            var step = MathF.Min(budget, distance - stopShort);
            position += toCorner * (step / distance);
            budget -= step;
        }

        NextPosition = position;
        Velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        if (UpdatePosition)
        {
            Transform.Position = position;
        }

        var flat = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (UpdateRotation && flat.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = Rotations.LookRotation(flat, Vector3.UnitY);
        }
    }

    private int CurrentLinkIndex()
    {
        if (!HasPath)
        {
            return -1;
        }

        for (var corner = Math.Max(0, _nextCorner - 1); corner <= _nextCorner && corner < _path.CornerCount; corner++)
        {
            var link = _path.LinkFrom(corner);
            if (link >= 0 && Vector3.Distance(NextPosition, _path.Corners[corner]) <= LinkReach)
            {
                return link;
            }
        }

        return -1;
    }
}
