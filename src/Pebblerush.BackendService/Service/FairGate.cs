namespace Pebblerush.BackendService.Service;

/// <summary>
/// A first-come, first-served lock. The service runs one request at a time; with a plain monitor a busy caller can
/// be passed over again and again, so under load a few calls wait far longer than the rest. Here waiters queue, and
/// the one leaving hands the gate straight to the first in line (one wake-up per hand-over). Not re-entrant.
/// </summary>
internal sealed class FairGate
{
    [ThreadStatic]
    private static ManualResetEventSlim? t_signal;

    private readonly Queue<ManualResetEventSlim> _waiting = new();
    private bool _held;

    public void Enter()
    {
        ManualResetEventSlim signal;
        lock (_waiting)
        {
            if (!_held)
            {
                _held = true;
                return;
            }

            signal = t_signal ??= new ManualResetEventSlim(false);
            signal.Reset();
            _waiting.Enqueue(signal);
        }

        // The gate is ours once the leaving holder sets our signal.
        signal.Wait();
    }

    public void Exit()
    {
        lock (_waiting)
        {
            if (_waiting.Count == 0)
            {
                _held = false;
                return;
            }

            _waiting.Dequeue().Set();
        }
    }
}
