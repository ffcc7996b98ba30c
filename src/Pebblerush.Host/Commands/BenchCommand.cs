using System.ComponentModel;
using System.Globalization;
using Pebblerush.Host.Bench;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Plays the benchmark's seeded match (clients, room server and backend in this process, on virtual time), then the
/// side measurements, and prints one table of the figures, each with its goal and its baseline. A missed goal is a
/// row marked as a miss; the command still succeeds, since the figures are the result. A match that does not play
/// through is a failure.
/// </summary>
public sealed class BenchCommand : Command<BenchCommand.Settings>
{
    /// <summary>Rooms of six relaying at once in the relay measurement.</summary>
    public const int RelayRooms = 20;

    public sealed class Settings : HostSettings
    {
        [CommandOption("--clients <N>")]
        [Description("How many clients play the match (2 to 6).")]
        [DefaultValue(6)]
        public int Clients { get; init; } = 6;

        [CommandOption("--match-seconds <SECONDS>")]
        [Description("The match length the players ask for.")]
        [DefaultValue(180f)]
        public float MatchSeconds { get; init; } = 180;

        [CommandOption("--fps <FRAMES>")]
        [Description("The players' frame-rate option: 15, 30 or 60 (the game's default, 30, unless given).")]
        public int? FramesPerSecond { get; init; }

        public override ValidationResult Validate() =>
            base.Validate() is { Successful: false } shared ? shared
            : Clients is < 2 or > 6 ? ValidationResult.Error("--clients must be 2 to 6")
            : FramesPerSecond is not (null or 15 or 30 or 60) ? ValidationResult.Error("--fps must be 15, 30 or 60")
            : !(MatchSeconds >= 30) || float.IsInfinity(MatchSeconds) ? ValidationResult.Error("--match-seconds must be at least 30")
            : ValidationResult.Success();
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var console = AnsiConsole.Console;
        var options = new MatchBenchOptions
        {
            Seed = settings.SeedOrDefault,
            Clients = settings.Clients,
            MatchSeconds = settings.MatchSeconds,
            FramesPerSecond = settings.FramesPerSecond,
            DataPath = Path.GetFullPath(Path.Combine(settings.Data, "bench")),
            Progress = line => console.MarkupLine("[grey]bench:[/] " + Markup.Escape(line)),
        };
        var measures = new MatchBench(options).Run();
        if (measures.Failure is { } failure)
        {
            HostConsole.Error.MarkupLine("[red]failed:[/] " + Markup.Escape(failure));
            return ExitCodes.Failure;
        }

        options.Progress?.Invoke("measuring beside the match: a physics step, the room server's relay rate, the backend under load");
        measures.PhysicsStepMilliseconds = SideBenches.PhysicsStepMilliseconds();
        measures.RelayedInMemory = SideBenches.RelayedPerSecond(udp: false, RelayRooms);
        measures.RelayedOverUdp = SideBenches.RelayedPerSecond(udp: true, RelayRooms);
        measures.Backend = SideBenches.BackendUnderLoad();
        var figures = BenchReport.Figures(measures, options);
        BenchReport.Show(console, figures, measures, options);
        return ExitCodes.Success;
    }
}
