using Pebblerush.Host.Commands;
using Spectre.Console;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>Runs the program with its terminal output caught as plain text, wide enough that no line wraps.</summary>
internal static class PlayOutput
{
    /// <summary>Runs the program; the output holds stdout and stderr together, in the order written.</summary>
    public static (int Exit, string Output) Run(string[] arguments)
    {
        var writer = new StringWriter();
        var (exit, _, _) = Run(arguments, writer, writer);
        return (exit, writer.ToString());
    }

    /// <summary>Runs the program with stdout and stderr caught apart.</summary>
    public static (int Exit, string Output, string Errors) RunApart(string[] arguments)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        return Run(arguments, output, errors);
    }

    private static (int Exit, string Output, string Errors) Run(string[] arguments, StringWriter output, StringWriter errors)
    {
        var (previous, previousError) = (AnsiConsole.Console, HostConsole.Error);
        AnsiConsole.Console = Capture(output, 400);
        HostConsole.Error = ReferenceEquals(output, errors) ? AnsiConsole.Console : Capture(errors, 400);
        try
        {
            var exit = Program.Main(arguments);
            return (exit, output.ToString(), errors.ToString());
        }
        finally
        {
            (AnsiConsole.Console, HostConsole.Error) = (previous, previousError);
        }
    }

    /// <summary>A plain-text terminal of <paramref name="width"/> columns that writes to <paramref name="writer"/>.</summary>
    public static IAnsiConsole Capture(StringWriter writer, int width)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(writer),
        });
        console.Profile.Width = width;
        return console;
    }
}
