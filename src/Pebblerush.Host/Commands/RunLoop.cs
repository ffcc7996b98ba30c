using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Spectre.Console;

namespace Pebblerush.Host.Commands;

/// <summary>How a run of clients ended.</summary>
public sealed record RunResult(IReadOnlyList<ClientStatus> Clients, double Seconds, string? Failure)
{
    public bool Succeeded => Failure is null;

    /// <summary>This result, failed by <paramref name="failure"/> when it succeeded and a failure is given; a first failure stays.</summary>
    public RunResult FailedBy(string? failure) => Failure is null && failure is not null ? this with { Failure = failure } : this;
}

/// <summary>
/// Runs the driver and shows each client's progress on the terminal: scene, scene root and boot overlay, what it
/// is doing and how far the flow got. Stops early at the first failure a client logs. Without a goal the run
/// lasts to the time limit (or until every client quit); with goal roots it succeeds as soon as every client has
/// entered one of them (and, when asked, every client's script has ended), and reaching the time limit (or every
/// client quitting) first is a failure, as is a client that stopped getting on before it got there (<see cref="StuckWatch"/>).
/// </summary>
public static class RunLoop
{
    /// <summary>Wall time between redraws, so a fast virtual run spends its time running, not drawing.</summary>
    private const double RedrawSeconds = 0.25;

    /// <summary>World time between looks for a stuck client: progress is measured in seconds, not frames.</summary>
    private const double StuckLookSeconds = 1;

    /// <summary>World time between looks for the progress lines: a step lasts longer than that.</summary>
    private const double ProgressLookSeconds = 0.1;

    /// <summary>World time between repeats of a warning that still holds, so a long wait is not silent.</summary>
    private const double WarningRepeatSeconds = 10;

    /// <summary>
    /// Runs the clients to the goal or the time limit. <c>warning</c> tells what keeps them from getting on while they
    /// retry (a service that cannot be reached), or null; it is shown while it holds. <c>scriptsGoal</c> says what an
    /// ended script did, for the failure ("ended its walk", "played its matches").
    /// </summary>
    public static RunResult Run(
        Driver driver,
        double seconds,
        IAnsiConsole console,
        CancellationToken cancellation,
        IReadOnlyCollection<string>? goalRoots = null,
        Func<string?>? warning = null,
        bool untilScriptsDone = false,
        double stuckSeconds = StuckWatch.DefaultStretchSeconds,
        string scriptsGoal = "ended its walk")
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(console);
        var watches = driver.Clients.Select(client => new SceneFlowWatch(client)).ToList();
        var stuck = watches.ConvertAll(_ => new StuckWatch(stuckSeconds));
        var nextStuckLook = 0.0;
        var reached = false;
        var wall = new WallClock();
        var nextRedraw = 0L;
        string? failure = null;
        string? trouble = null;
        var nextWarning = 0.0;
        var interactive = console.Profile.Capabilities.Interactive;
        var progress = interactive ? null : new ProgressLines();
        var nextProgress = 0.0;
        foreach (var client in driver.Clients)
        {
            HostConsole.EchoProblems(client);
        }

        // A terminal that cannot redraw gets only the summary (and the warnings, as lines); a redrawn board shows the
        // warning in its caption, so stderr gets it only when it is not that terminal.
        Action refresh = static () => { };
        void Warn()
        {
            var now = warning?.Invoke();
            if (now is not null && (!interactive || Console.IsErrorRedirected) && (now != trouble || driver.ElapsedSeconds >= nextWarning))
            {
                nextWarning = driver.ElapsedSeconds + WarningRepeatSeconds;
                HostConsole.Problem("[yellow]warning:[/]", now + "; retrying (" + driver.ElapsedSeconds.ToString("0", CultureInfo.InvariantCulture) + " s)");
            }

            trouble = now;
        }

        // Where no board is redrawn, each step a client takes is a line of its own, written as it is seen, unwrapped.
        void Progress()
        {
            foreach (var watch in watches.Where(static watch => watch.Client.IsOpen))
            {
                foreach (var line in progress!.Look(watch.Client.Name, driver.ElapsedSeconds, watch.Root, watch.Client.Facts, watch.Client.Match))
                {
                    console.Profile.Out.Writer.WriteLine(line);
                }
            }
        }

        bool Done()
        {
            Warn();
            foreach (var watch in watches)
            {
                watch.Observe();
            }

            if (progress is not null && driver.ElapsedSeconds >= nextProgress)
            {
                nextProgress = driver.ElapsedSeconds + ProgressLookSeconds;
                Progress();
            }

            if (cancellation.IsCancellationRequested)
            {
                // What each client was doing is what the run did not finish.
                failure = "interrupted (" + string.Join(", ", Statuses(watches).Select(static status => status.Name + " " + status.Doing)) + ")";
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

            if (goalRoots is not null && driver.ElapsedSeconds >= nextStuckLook)
            {
                nextStuckLook = driver.ElapsedSeconds + StuckLookSeconds;
                for (var i = 0; i < watches.Count; i++)
                {
                    var (client, watch) = (watches[i].Client, watches[i]);
                    if (!client.IsOpen)
                    {
                        continue;
                    }

                    var step = driver.StepOf(client);
                    var facts = client.Match;
                    // A client held by the others (friends waiting in the lobby) is not stuck: the ones it waits for are watched.
                    var finished = (watch.HasEntered(goalRoots) && (!untilScriptsDone || step is null)) || driver.IsWaitingForOthers(client);
                    // The training's clock only counts up: it moves whatever the player does, so it tells no progress.
                    var look = new ProgressLook(watch.Root, facts.InMatch && facts.Mode != ClientStatus.TrainingMode ? facts.Clock : null, step, finished);
                    if (stuck[i].Look(look, driver.ElapsedSeconds) is { } where)
                    {
                        failure = client.Name + " stuck " + where;
                        return true;
                    }
                }
            }

            if (wall.Ticks >= nextRedraw)
            {
                nextRedraw = wall.Ticks + (long)(RedrawSeconds * TimeSpan.TicksPerSecond);
                refresh();
            }

            reached = goalRoots is not null && watches.TrueForAll(watch => watch.HasEntered(goalRoots)) && (!untilScriptsDone || driver.ScriptsDone);
            return reached || driver.AllQuit;
        }

        if (interactive)
        {
            var table = new Table();
            console.Live(table).AutoClear(true).Start(live =>
            {
                refresh = () =>
                {
                    live.UpdateTarget(table = Board(Statuses(watches), Caption(driver, trouble)));
                    live.Refresh();
                };
                driver.RunUntil(Done, seconds);
            });
        }
        else
        {
            driver.RunUntil(Done, seconds);
            Progress();
        }

        if (failure is null && goalRoots is not null && !reached)
        {
            var goal = string.Join(" or ", goalRoots) + (untilScriptsDone ? " and " + scriptsGoal : string.Empty);

            // What each client that did not get there was waiting for: its script's step, else the roots it wanted.
            var waiting = string.Join(", ", watches.Where(watch => watch.Client.IsOpen && !(watch.HasEntered(goalRoots) && (!untilScriptsDone || driver.StepOf(watch.Client) is null)))
                .Select(watch => watch.Client.Name + " at " + (driver.StepOf(watch.Client) ?? "root " + (watch.Root ?? "none"))));
            failure = (driver.AllQuit
                ? "every client quit before each had entered " + goal
                : "time limit of " + seconds.ToString("0.##", CultureInfo.InvariantCulture) + " s reached before every client had entered " + goal)
                + (waiting.Length == 0 ? string.Empty : " (" + waiting + ")");
        }

        // What kept the clients from getting on is most often why the run failed, whatever gave up first; a failure
        // that names it already (a player that gave up on its lost backend) says it once.
        if (failure is not null && trouble is not null && !failure.Contains(trouble, StringComparison.Ordinal))
        {
            failure += ": " + trouble;
        }

        return new RunResult(Statuses(watches), driver.ElapsedSeconds, failure);
    }

    private static List<ClientStatus> Statuses(List<SceneFlowWatch> watches) =>
        watches.Where(watch => watch.Client.IsOpen).Select(watch => ClientStatus.Read(watch.Client, watch)).ToList();

    /// <summary>
    /// The live board: one compact row per client (what it is doing, its team, the score, HP, kills/deaths, errors),
    /// so six clients and the caption fit an 80-column, 24-row terminal.
    /// </summary>
    public static Table Board(IEnumerable<ClientStatus> statuses, string caption)
    {
        ArgumentNullException.ThrowIfNull(statuses);
        var table = new Table().Border(TableBorder.Rounded).AddColumns("Client", "Doing", "Team", "Score", "HP", "K/D", "Err");
        foreach (var status in statuses)
        {
            table.AddRow(
                Markup.Escape(Shorten(status.Name, 8)),
                Markup.Escape(Shorten(status.Doing, 18)),
                Markup.Escape(status.Team),
                Markup.Escape(Shorten(status.Score, 15)),
                Markup.Escape(status.Hp),
                Markup.Escape(status.KillsDeaths),
                status.Failures == 0 ? "0" : "[red]" + status.Failures.ToString(CultureInfo.InvariantCulture) + "[/]");
        }

        return table.Caption(caption);
    }

    private static string Caption(Driver driver, string? trouble)
    {
        var time = "world time " + driver.ElapsedSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";
        return trouble is null ? Markup.Escape(time) : "[yellow]" + Markup.Escape(Shorten(trouble, 56) + "; retrying") + "[/] · " + Markup.Escape(time);
    }

    internal static string Shorten(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";
}
