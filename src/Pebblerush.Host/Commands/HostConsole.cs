using Spectre.Console;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Where the host writes what is not its output: errors, warnings and the usage after a usage error go to stderr,
/// so the board and the summary on stdout can be kept or piped apart from them.
/// </summary>
public static class HostConsole
{
    private static IAnsiConsole? s_error;

    /// <summary>The error console: stderr unless a test set another.</summary>
    public static IAnsiConsole Error
    {
        get => s_error ??= AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        set => s_error = value;
    }
}
