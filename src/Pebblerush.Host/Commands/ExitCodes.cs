using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>The program's exit codes, and which one an error that ends a command gets.</summary>
public static class ExitCodes
{
    /// <summary>The run did what it was asked.</summary>
    public const int Success = 0;

    /// <summary>The run failed: a logged error, the time limit, a folder or port that cannot be used.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong: an unknown command, option or argument, or a value out of range.</summary>
    public const int Usage = 2;

    /// <summary>
    /// Shows <paramref name="exception"/> and answers its exit code: one line for what a person can fix (never broken
    /// at the width where stderr is redirected, for the script that reads it), a short trace for the rest.
    /// </summary>
    public static int Report(Exception exception, IAnsiConsole console)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(console);
        switch (exception)
        {
            case CommandAppException usage:
                // The parser's message, one sentence, without its drawing of the command line under a blank line.
                HostConsole.Problem("[red]Error:[/]", usage.Message);
                return Usage;
            case CommandFailure failure:
                HostConsole.Problem("[red]Error:[/]", failure.Message);
                return Failure;
            default:
                console.WriteException(exception, ExceptionFormats.ShortenEverything);
                return Failure;
        }
    }
}
