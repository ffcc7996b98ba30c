namespace Pebblerush.Host.Commands;

/// <summary>
/// A failure the person running the host can act on (a data folder that cannot be used, a port in use): the
/// program shows its message as one line and exits with <see cref="ExitCodes.Failure"/>, without a stack trace.
/// </summary>
public sealed class CommandFailure : Exception
{
    public CommandFailure()
    {
    }

    public CommandFailure(string message)
        : base(message)
    {
    }

    public CommandFailure(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
