using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Spectre.Console;

namespace Pebblerush.Host.Commands;

/// <summary>How a run of clients ended.</summary>
public sealed record RunResult(IReadOnlyList<ClientStatus> Clients, double Seconds, string? Failure)
{
    public bool Succeeded => Failure is null;
}

/// <summary>
/// Runs the driver to the time limit (or until every client quit) and shows each client's progress on the
/// terminal: scene, what it is doing and how far the flow got. Stops early at the first failure a client logs.
/// </summary>
public static class RunLoop
{
    /// <summary>Wall time between redraws, so a fast virtual run spends its time running, not drawing.</summary>
    private const double RedrawSeconds = 0.25;

    public static RunResult Run(Driver driver, double seconds, IAnsiConsole console, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(console);
        var wall = new WallClock();
        var nextRedraw = 0L;
        string? failure = null;
        // A terminal that cannot redraw gets only the summary.
        Action refresh = static () => { };
        bool Done()
        {
            if (cancellation.IsCancellationRequested)
            {
                failure = "stopped by the user";
                return true;
            }

            foreach (var client in driver.Clients)
            {
                if (client.FirstFailure is { } line)
                {
                    failure = client.Name + " logged " + line.Type + ": " + line.Text;
                    return true;
                }
            }

            if (driver.ScriptFailure is { } scriptFailure)
            {
                failure = "script of " + scriptFailure;
                return true;
            }

            if (wall.Ticks >= nextRedraw)
            {
                nextRedraw = wall.Ticks + (long)(RedrawSeconds * TimeSpan.TicksPerSecond);
                refresh();
            }

            return driver.AllQuit;
        }

        if (console.Profile.Capabilities.Interactive)
        {
            var table = new Table().Border(TableBorder.Rounded).AddColumns("Client", "Scene", "Flow", "Doing", "Frames", "Errors");
            console.Live(table).AutoClear(true).Start(live =>
            {
                refresh = () =>
                {
                    Redraw(table, driver);
                    live.Refresh();
                };
                driver.RunUntil(Done, seconds);
            });
        }
        else
        {
            driver.RunUntil(Done, seconds);
        }

        return new RunResult(driver.Clients.Select(ClientStatus.Read).ToList(), driver.ElapsedSeconds, failure);
    }

    private static void Redraw(Table table, Driver driver)
    {
        table.Rows.Clear();
        foreach (var client in driver.Clients)
        {
            var status = ClientStatus.Read(client);
            table.AddRow(
                Markup.Escape(status.Name),
                Markup.Escape(status.Scene),
                Markup.Escape(status.Flow),
                Markup.Escape(Shorten(status.Doing, 48)),
                status.Frames.ToString(CultureInfo.InvariantCulture),
                status.Failures == 0 ? "0" : "[red]" + status.Failures.ToString(CultureInfo.InvariantCulture) + "[/]");
        }

        table.Caption("world time " + driver.ElapsedSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s");
    }

    internal static string Shorten(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";
}
