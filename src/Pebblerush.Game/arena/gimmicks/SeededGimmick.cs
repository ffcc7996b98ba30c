using System.Collections;
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Base of the map hazards that run in step on every client without messages: each keeps its own room-seeded random
/// state (seeded on its first frame, or when started earlier) and waits on the clocks every client shares.
/// </summary>
public abstract class SeededGimmick : NetworkBehaviour
{
    private RandomState _randomState;
    private bool _seeded;
    private readonly RealTimeWait _realTimeWait = new();

    protected override void OnStart() => EnsureSeeded();

    /// <summary>A float in [range.x, range.y] from the object's own sequence.</summary>
    protected float Draw(Vector2 range)
    {
        EnsureSeeded();
        return SeededRandom.Range(ref _randomState, range);
    }

    /// <summary>An int in [min, max) from the object's own sequence.</summary>
    protected int Draw(int min, int max)
    {
        EnsureSeeded();
        return SeededRandom.Range(ref _randomState, min, max);
    }

    /// <summary>Seeds the sequence once: the room seed plus this object's view id.</summary>
    protected void EnsureSeeded()
    {
        if (!_seeded)
        {
            _randomState = SeededRandom.Seed(View);
            _seeded = true;
        }
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> of unscaled real time, polled once per physics step; a wait of 0 or less
    /// returns at once, as a nested routine that ends continues its caller in the same step. The wait is made with
    /// the hazard and reused, since a hazard runs one routine at a time and waits all match long.
    /// </summary>
    protected IEnumerator WaitRealTime(float seconds) => _realTimeWait.Until(Time.RealTimeSinceStartupAsDouble + seconds);

    private sealed class RealTimeWait : IEnumerator
    {
        private double _due;

        public object Current => WaitPhysicsStep.Instance;

        public RealTimeWait Until(double due)
        {
            _due = due;
            return this;
        }

        public bool MoveNext() => Time.RealTimeSinceStartupAsDouble < _due;

        public void Reset()
        {
        }
    }
}
