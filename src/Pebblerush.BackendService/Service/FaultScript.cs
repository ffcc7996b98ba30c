namespace Pebblerush.BackendService.Service;

/// <summary>
/// Scripted failures for tests: the next N calls of an operation (an SDK operation name, or a server-side
/// function's name) fail with a code, get no answer as if the service were gone, or are answered only after a delay
/// on the service's clock.
/// </summary>
public sealed class FaultScript
{
    /// <summary>The code a lost call is answered with; a service never answers with it itself.</summary>
    internal const int LostCode = -1;

    private readonly List<Fault> _faults = [];

    /// <summary>The next <paramref name="count"/> calls of the operation fail with <paramref name="errorCode"/> and change nothing.</summary>
    public void FailNext(string operation, int count, int errorCode) => Add(operation, count, errorCode, TimeSpan.Zero);

    /// <summary>
    /// The next <paramref name="count"/> calls of the operation never reach the service: they change nothing and are
    /// answered as a transport answers a call to a service that is gone (unavailable, unanswered).
    /// </summary>
    public void LoseNext(string operation, int count) => Add(operation, count, LostCode, TimeSpan.Zero);

    /// <summary>The next <paramref name="count"/> calls of the operation run, but their replies are held for <paramref name="delay"/>.</summary>
    public void DelayNext(string operation, int count, TimeSpan delay) => Add(operation, count, 0, delay);

    /// <summary>Drops every scripted fault.</summary>
    public void Clear()
    {
        lock (_faults)
        {
            _faults.Clear();
        }
    }

    /// <summary>Takes one use of the first fault scripted for any of the names; null when none applies.</summary>
    internal (int ErrorCode, TimeSpan Delay)? Take(string operation, string? functionName)
    {
        lock (_faults)
        {
            foreach (var fault in _faults)
            {
                if (fault.Operation == operation || (functionName != null && fault.Operation == functionName))
                {
                    if (--fault.Remaining == 0)
                    {
                        _faults.Remove(fault);
                    }

                    return (fault.ErrorCode, fault.Delay);
                }
            }

            return null;
        }
    }

    private void Add(string operation, int count, int errorCode, TimeSpan delay)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        lock (_faults)
        {
            _faults.Add(new Fault { Operation = operation, Remaining = count, ErrorCode = errorCode, Delay = delay });
        }
    }

    private sealed class Fault
    {
        public string Operation { get; init; } = string.Empty;

        public int Remaining { get; set; }

        public int ErrorCode { get; init; }

        public TimeSpan Delay { get; init; }
    }
}
