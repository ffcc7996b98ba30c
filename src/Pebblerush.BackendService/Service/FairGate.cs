using System.Runtime.ExceptionServices;

namespace Pebblerush.BackendService.Service;

/// <summary>
/// Runs work one piece at a time, first come, first served. With a plain monitor a busy caller can be passed over
/// again and again, so under load a few calls wait far longer than the rest; here waiters queue. Handing the gate to a
/// sleeping waiter leaves it idle until that thread is scheduled, so the holder instead runs a few queued pieces
/// itself (each waiter wakes only to collect its result), then hands the gate to the next in line. Not re-entrant.
/// </summary>
internal sealed class FairGate
{
    // Bounds how much longer the holder's own call takes for serving others.
    private const int ServedPerTurn = 8;

    // A thread-static field keeps the t_ prefix, not the s_ of shared statics.
#pragma warning disable IDE1006
    [ThreadStatic]
    private static ManualResetEventSlim? t_signal;
#pragma warning restore IDE1006

    private readonly Queue<Piece> _waiting = new();
    private bool _held;

    /// <summary>Runs the work alone and returns its result; an exception it throws reaches this caller.</summary>
    public T Run<T>(Func<T> work)
    {
        var piece = new Piece<T>(work);
        lock (_waiting)
        {
            if (_held)
            {
                piece.Signal = t_signal ??= new ManualResetEventSlim(false);
                piece.Signal.Reset();
                _waiting.Enqueue(piece);
            }
            else
            {
                _held = true;
                piece.HoldsGate = true;
            }
        }

        if (!piece.HoldsGate)
        {
            // Set once the holder has run our work, or has handed us the gate.
            piece.Signal!.Wait();
        }

        if (piece.HoldsGate)
        {
            piece.Execute();
            ServeQueue();
        }

        return piece.Result();
    }

    private void ServeQueue()
    {
        for (var served = 0; ; served++)
        {
            Piece next;
            lock (_waiting)
            {
                if (_waiting.Count == 0)
                {
                    _held = false;
                    return;
                }

                next = _waiting.Dequeue();
            }

            if (served == ServedPerTurn)
            {
                next.HoldsGate = true;
                next.Signal!.Set();
                return;
            }

            next.Execute();
            next.Signal!.Set();
        }
    }

    private abstract class Piece
    {
        public ManualResetEventSlim? Signal { get; set; }

        public volatile bool HoldsGate;

        public abstract void Execute();
    }

    private sealed class Piece<T> : Piece
    {
        private readonly Func<T> _work;
        private T? _result;
        private ExceptionDispatchInfo? _failure;

        public Piece(Func<T> work) => _work = work;

        public override void Execute()
        {
            try
            {
                _result = _work();
            }
            catch (Exception exception)
            {
                _failure = ExceptionDispatchInfo.Capture(exception);
            }
        }

        public T Result()
        {
            _failure?.Throw();
            return _result!;
        }
    }
}
