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

    /// <summary>A pooled cue for <paramref name="state"/>.</summary>
    public static TSelf Of(TState state, Action<TState> handler)
    {
        var cue = ObjectPool<TSelf>.GetObject();
        cue.State = state;
        cue.Handler = handler;
        return cue;
    }
}
