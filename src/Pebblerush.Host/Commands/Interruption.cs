using System.Runtime.InteropServices;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Ctrl+C (SIGINT) and a service manager's stop (SIGTERM) as a cancellation that a command's loop polls, so the run
/// ends as any other does: a live display gives the terminal its cursor back, clients and services shut down in
/// order (the backend's database closed with everything it wrote) and the summary says what was interrupted. The
/// system's own handling would end the process where it stands. A second signal, while the run is already ending,
/// is left to the system, so a run that hangs on its way out can still be stopped.
/// </summary>
public sealed class Interruption : IDisposable
{
    private readonly CancellationTokenSource _source;
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;

    public Interruption(CancellationToken outer)
    {
        _source = CancellationTokenSource.CreateLinkedTokenSource(outer);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    }

    /// <summary>Cancelled by the first signal, or by the token given.</summary>
    public CancellationToken Token => _source.Token;

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
        _source.Dispose();
    }

    private void Stop(PosixSignalContext signal)
    {
        if (_source.IsCancellationRequested)
        {
            return;
        }

        signal.Cancel = true;
        _source.Cancel();
    }
}
