namespace Pebblerush.Engine;

/// <summary>
/// Base of the asset operations that finish on a later frame. The engine loop steps each pending one at the start
/// of every frame, on the main thread, so completion (and its <see cref="Completed"/> event) is always seen there.
/// </summary>
public abstract class PumpedOperation : IAsyncOperation
{
    private Action<PumpedOperation>? _completed;

    /// <inheritdoc />
    public bool IsDone { get; private set; }

    /// <inheritdoc />
    public abstract float Progress { get; }

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<PumpedOperation>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>Does this frame's share of the work; true when the operation has finished.</summary>
    internal abstract bool Step();

    /// <summary>A step threw; the operation finishes and should say so in its result.</summary>
    internal virtual void OnFault(Exception exception)
    {
    }

    internal void Finish()
    {
        IsDone = true;
        var completed = _completed;
        _completed = null;
        completed?.Invoke(this);
    }
}
