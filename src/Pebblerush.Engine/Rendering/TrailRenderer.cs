using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// A trail left behind by a moving object: each frame while emitting it records the object's position when it
/// moved at least <see cref="MinVertexDistance"/>, and forgets points older than <see cref="Time"/> seconds.
/// </summary>
/// <remarks>
/// It records at most one point a frame, so setting its time reserves room for that time's points at
/// <see cref="ReservedFrameRate"/> (up to <see cref="MaxReservedPoints"/>): a copy that is swung for the first
/// time in the middle of a match does not grow its list then.
/// </remarks>
public sealed class TrailRenderer : Renderer, IListedEffect
{
    bool IListedEffect.IsListedEffect { get; set; }

    /// <summary>The frame rate whose points a trail reserves room for.</summary>
    public const int ReservedFrameRate = 60;

    /// <summary>A long trail reserves no more points than this; it grows as it records more.</summary>
    public const int MaxReservedPoints = 256;

    private readonly List<(Vector3 Position, float BornAt)> _points = [];
    private float _time = 5f;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;

            // A point older than the time is dropped before the frame's new one is added: one more than the frames.
            var frames = float.IsFinite(value) && value > 0f ? MathF.Ceiling(value * ReservedFrameRate) : 0f;
            _points.EnsureCapacity((int)Math.Min(frames + 2f, MaxReservedPoints));
        }
    }

    /// <summary>Width at the newest point.</summary>
    public float StartWidth { get; set; } = 1f;

    /// <summary>Width at the oldest point.</summary>
    public float EndWidth { get; set; } = 1f;

    /// <summary>Distance the object must move before a new point is recorded.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether the trail records new points.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Number of points in the trail.</summary>
    public int PositionCount => _points.Count;

    /// <summary>The point at <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Removes every point.</summary>
    public void Clear() => _points.Clear();

    internal void Step(float now)
    {
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].BornAt > Time)
        {
            expired++;
        }

        if (expired > 0)
        {
            _points.RemoveRange(0, expired);
        }

        if (!Emitting)
        {
            return;
        }

        Vector3 position = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance)
        {
            _points.Add((position, now));
        }
    }

    protected internal override void OnEnabled() => EffectSystem.Add(this);

    protected internal override void OnDisabled() => EffectSystem.Remove(this);
}
