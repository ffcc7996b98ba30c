using Spectre.Console;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>Runs the program with its terminal output caught as plain text, wide enough that no line wraps.</summary>
internal static class PlayOutput
{
    public static (int Exit, string Output) Run(string[] arguments)
    {
        var previous = AnsiConsole.Console;
        var writer = new StringWriter();
        AnsiConsole.Console = Capture(writer, 400);
        try
        {
            var exit = Program.Main(arguments);
            return (exit, writer.ToString());
        }
        finally
        {
            AnsiConsole.Console = previous;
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
