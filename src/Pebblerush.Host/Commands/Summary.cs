using System.Globalization;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace Pebblerush.Host.Commands;

/// <summary>The one-screen summary at the end of a run and the exit code that goes with it.</summary>
public static class Summary
{
    /// <summary>Exit code of a run that ended with a failure.</summary>
    public const int FailureExitCode = 1;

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
        var clients = new Table().Border(TableBorder.Simple).AddColumns("Client", "Device", "Player", "Nickname", "Frames", "Warnings", "Errors");
        var flows = new List<IRenderable>();
        foreach (var client in result.Clients)
        {
            clients.AddRow(
                Markup.Escape(client.Name),
                Markup.Escape(client.DeviceId[..Math.Min(8, client.DeviceId.Length)]),
                Markup.Escape(client.PlayerId ?? "-"),
                Markup.Escape(client.NickName ?? "-"),
                client.Frames.ToString(CultureInfo.InvariantCulture),
                client.Warnings.ToString(CultureInfo.InvariantCulture),
                client.Failures.ToString(CultureInfo.InvariantCulture));

            // One line per client for what does not fit a column: the roots entered can be long.
            flows.Add(new Markup(
                Markup.Escape(client.Name) + " [grey]scene roots[/] " + Markup.Escape(client.RootPath)
                + " [grey]bundles[/] " + Markup.Escape(client.Bundles) + " [grey]reached[/] " + Markup.Escape(client.Flow)
                + " [grey]overlay[/] " + Markup.Escape(client.OverlayPath)
                + (client.LastWarning is { } warning ? " [grey]last warning[/] " + Markup.Escape(warning) : string.Empty)));
        }

        var outcome = result.Succeeded ? "[green]success[/]" : "[red]failed:[/] " + Markup.Escape(result.Failure!);
        console.Write(new Panel(new Rows([grid, clients, .. flows, new Markup(outcome)])).Header(Markup.Escape(title)).Expand());
        return result.Succeeded ? 0 : FailureExitCode;
    }
}
