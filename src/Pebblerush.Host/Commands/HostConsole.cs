using Pebblerush.Host.Sandbox;
using Spectre.Console;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Where the host writes what is not its output: errors, warnings and the usage after a usage error go to stderr,
/// so the board and the summary on stdout can be kept or piped apart from them.
/// </summary>
public static class HostConsole
{
    private static IAnsiConsole? s_stderr;
    private static IAnsiConsole? s_replacement;

    /// <summary>The error console: stderr unless a test set another.</summary>
    public static IAnsiConsole Error
    {
        get => s_replacement ?? (s_stderr ??= AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) }));
        set => s_replacement = ReferenceEquals(value, s_stderr) ? null : value;
    }

    /// <summary>
    /// Writes a failure or a warning to stderr as one line: <paramref name="label"/> (markup, "[red]failed:[/]") and the
    /// first line of <paramref name="text"/> (an exception's text carries its stack). Redirected, the line is plain
    /// text, never broken at a width, for the script that reads it. Where stdout and stderr are the same terminal, the
    /// line goes through the output console instead: a live board or spinner there prints it above itself, where a
    /// line written past it would be torn by its next redraw; it lands on the same screen either way.
    /// </summary>
    public static void Problem(string label, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var trimmed = text.Trim();
        var end = trimmed.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? trimmed : trimmed[..end];
        if (s_replacement is null && Console.IsErrorRedirected)
        {
            Console.Error.WriteLine(Markup.Remove(label) + " " + line);
            return;
        }

        (s_replacement is null && !Console.IsOutputRedirected ? AnsiConsole.Console : Error).MarkupLine(label + " " + Markup.Escape(line));
    }

    /// <summary>Writes each warning and error <paramref name="client"/> logs to stderr as it is logged, one line each ("client1 warning: ...").</summary>
    public static void EchoProblems(ClientSandbox client)
    {
        ArgumentNullException.ThrowIfNull(client);
        client.LogListener = static (source, line) =>
        {
            if (line.IsFailure || line.Type == Engine.LogType.Warning)
            {
                var kind = Markup.Escape(source.Name + " " + line.Type.ToString().ToLowerInvariant() + ":");
                Problem(line.IsFailure ? "[red]" + kind + "[/]" : "[yellow]" + kind + "[/]", line.Text);
            }
        };
    }
}
