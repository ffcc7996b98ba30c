using System.Globalization;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace Pebblerush.Host.Commands;

/// <summary>The one-screen summary at the end of a run and the exit code that goes with it.</summary>
public static class Summary
{
    /// <summary>Exit code of a run that ended with a failure.</summary>
    public const int FailureExitCode = ExitCodes.Failure;

    public static int Show(IAnsiConsole console, string title, IEnumerable<(string Key, string Value)> facts, RunResult result)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(result);
        var grid = new Grid().AddColumn().AddColumn();
        foreach (var (key, value) in facts)
        {
            grid.AddRow("[grey]" + Markup.Escape(key) + "[/]", Markup.Escape(value));
        }

        grid.AddRow("[grey]world time[/]", result.Seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s");
        // One paragraph per client rather than a table: a paragraph wraps between words, so at 80 columns an id or
        // a name is never cut in two, where a table's narrow columns would split them.
        var clients = new List<IRenderable>();
        foreach (var client in result.Clients)
        {
            clients.Add(new Markup(
                "[bold]" + Markup.Escape(client.Name) + "[/]"
                + Fact("device", client.DeviceId[..Math.Min(8, client.DeviceId.Length)])
                + Fact("player", client.PlayerId ?? "-")
                + Fact("nickname", client.NickName ?? "-")
                + Fact("frames", client.Frames.ToString(CultureInfo.InvariantCulture))
                + Fact("warnings", client.Warnings.ToString(CultureInfo.InvariantCulture))
                + Fact("errors", client.Failures.ToString(CultureInfo.InvariantCulture))));
            clients.Add(new Markup(
                Markup.Escape(client.Name) + Fact("scene roots", client.RootPath)
                + Fact("bundles", client.Bundles) + Fact("reached", client.Flow) + Fact("overlay", client.OverlayPath)
                + (client.LastWarning is { } warning ? Fact("last warning", warning) : string.Empty)));
        }

        var outcome = result.Succeeded ? "[green]success[/]" : "[red]failed:[/] " + Markup.Escape(result.Failure!);
        console.Write(new Panel(new Rows([grid, Text.Empty, .. clients, new Markup(outcome)])).Header(Markup.Escape(title)).Expand());
        if (!result.Succeeded)
        {
            // The box is the run's record; the failure also goes where errors go, for a script that reads only those.
            HostConsole.Problem("[red]failed:[/]", result.Failure!);
        }

        return result.Succeeded ? ExitCodes.Success : FailureExitCode;
    }

    private static string Fact(string key, string value) => " [grey]" + Markup.Escape(key) + "[/] " + Markup.Escape(value);
}
