using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// A trail left behind by a moving object: each frame while emitting it records the object's position when it
/// moved at least <see cref="MinVertexDistance"/>, and forgets points older than <see cref="Time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float BornAt)> _points = [];

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time { get; set; } = 5f;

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

    /// <summary>Adds a point now, as if the object had passed there.</summary>
    public void AddPosition(Vector3 position) => _points.Add((position, Engine.Time.GameTime));

    internal void Step()
    {
        float now = Engine.Time.GameTime;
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
