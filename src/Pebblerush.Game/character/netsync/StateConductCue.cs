using Com.Quillhaven.Pebblerush.Utility;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A received sub-state change waiting for its replay: one state value and the handler that applies it. Each
/// sub-state's own cue class derives from it, so each keeps its own pool.
/// </summary>
public abstract class StateConductCue<TSelf, TState> : ConductCue
    where TSelf : StateConductCue<TSelf, TState>, new()
    where TState : struct
{
    public TState State;
    public Action<TState>? Handler;

    public override void Reset()
    {
        base.Reset();
        State = default;
        Handler = null;
    }

    public override void Conduct()
    {
        base.Conduct();
        Handler?.Invoke(State);
        ObjectPool<TSelf>.ReturnObject((TSelf)this);
    }

    /// <summary>
    /// Cues a state brings with it when it is made: a copy's state calls queue a few cues at once (each waits out the
    /// loss buffer), and the pool would otherwise make them at a knock-out's first phases in the middle of a match.
    /// </summary>
    public const int BroughtCues = 3;

    /// <summary>Adds <see cref="BroughtCues"/> cues to the pool, for one more state that queues them.</summary>
    public static void Bring() => ObjectPool<TSelf>.Reserve(BroughtCues);

    /// <summary>A pooled cue for <paramref name="state"/>.</summary>
    public static TSelf Of(TState state, Action<TState> handler)
    {
        var cue = ObjectPool<TSelf>.GetObject();
        cue.State = state;
        cue.Handler = handler;
        return cue;
    }
}
