using Pebblerush.Engine;

namespace Pebblerush.Platform.Tweening;

/// <summary>
/// One running animation of a value: it waits its delay, takes its start value, then moves the value toward
/// its end over its duration through its ease, loop by loop, and finally runs its completion callback. The
/// settings return the tween so they can be chained; they take effect before the tween starts.
/// </summary>
/// <remarks>
/// The start value is taken when the delay is over, not when the tween is made, so a tween queued behind
/// another by a delay starts from wherever the first one left the value. Stepping allocates nothing.
/// </remarks>
public abstract class Tween
{
    private Action? _onComplete;
    private float _delayLeft;
    private float _position;
    private int _completedLoops;
    private bool _forward = true;
    private bool _started;

    private protected Tween(float duration)
    {
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        Ease = Tweens.DefaultEase;
    }

    /// <summary>The id that <see cref="Tweens.Kill"/> finds the tween by; none until set.</summary>
    public object? Id { get; private set; }

    /// <summary>The object animated; <see cref="Tweens.Kill"/> finds the tween by it too.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds of one leg.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the start.</summary>
    public float Delay { get; private set; }

    /// <summary>The ease of every leg; <see cref="Tweens.DefaultEase"/> unless set.</summary>
    public Ease Ease { get; private set; }

    /// <summary>Number of legs; -1 runs until killed.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>What happens between legs.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween runs on real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the delay is over and the start value was taken.</summary>
    public bool IsStarted => _started;

    /// <summary>Sets the id.</summary>
    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Sets the object animated.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Sets the ease.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the start.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        _delayLeft = Delay;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> legs (-1 without end) of <paramref name="loopType"/>.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>Runs on real time when <paramref name="unscaled"/>, on scaled game time otherwise.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween completes (not when it is killed).</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, or first moves it to its end and completes it when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }
        else
        {
            IsActive = false;
        }
    }

    /// <summary>Moves the value to where the last leg ends and runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (IsTargetGone)
        {
            IsActive = false;
            return;
        }

        Begin();
        var endsForward = LoopType != LoopType.PingPong || Loops < 0 || Loops % 2 == 1;
        Finish(endsForward);
    }

    /// <summary>Makes the tween as it was when made: active, its delay and loops ahead, its start value not yet taken.</summary>
    internal void Rewind()
    {
        IsActive = true;
        _delayLeft = Delay;
        _position = 0f;
        _completedLoops = 0;
        _forward = true;
        _started = false;
    }

    /// <summary>Takes the start value from the animated property.</summary>
    private protected abstract void OnBegin();

    /// <summary>Sets the animated property for progress <paramref name="progress"/> (0 to 1) of a leg.</summary>
    private protected abstract void Apply(float progress);

    /// <summary>The shaped fraction of a leg's progress; the ease unless a kind of tween shapes its own way.</summary>
    private protected virtual float Shape(float progress) => Eases.Evaluate(Ease, progress);

    // A destroyed target counts as empty: its tweens end without touching it or running their callbacks.
    private bool IsTargetGone => Target is EngineObject target && !target.IsAlive();

    /// <summary>One frame of <paramref name="deltaTime"/> seconds; false once the tween has ended.</summary>
    internal bool Step(float deltaTime)
    {
        if (!IsActive)
        {
            return false;
        }

        if (IsTargetGone)
        {
            IsActive = false;
            return false;
        }

        if (_delayLeft > 0f)
        {
            _delayLeft -= deltaTime;
            if (_delayLeft > 0f)
            {
                return true;
            }

            // The part of the frame beyond the delay already moves the tween.
            deltaTime = -_delayLeft;
            _delayLeft = 0f;
        }

        Begin();
        if (Duration <= 0f)
        {
            Complete();
            return false;
        }

        _position += deltaTime;
        while (_position >= Duration)
        {
            _completedLoops++;
            if (Loops > 0 && _completedLoops >= Loops)
            {
                Finish(_forward);
                return false;
            }

            _position -= Duration;
            if (LoopType == LoopType.PingPong)
            {
                _forward = !_forward;
            }
        }

        var progress = _position / Duration;
        Apply(Shape(_forward ? progress : 1f - progress));
        return true;
    }

    private void Begin()
    {
        if (!_started)
        {
            _started = true;
            OnBegin();
        }
    }

    private void Finish(bool atEnd)
    {
        IsActive = false;
        Apply(Shape(atEnd ? 1f : 0f));
        if (_onComplete is { } callback)
        {
            try
            {
                callback();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
