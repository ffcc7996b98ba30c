using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Bench;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Runs the benchmark several times, each run in a fresh process of this program (as <c>play</c> runs, with the same
/// runtime settings): the seeded match (clients, room server and backend in the process, on virtual time), a returning
/// client's start-up in a process of its own, the same players in a served match over UDP and HTTP, and the side
/// measurements. Then prints one table of the figures, each with its spread over the runs, its goal and its baseline.
/// A missed goal is a row marked as a miss; the command still succeeds, since the figures are the result. A run that
/// does not play through is a failure.
/// </summary>
public sealed class BenchCommand : Command<BenchCommand.Settings>
{
    /// <summary>Rooms of six relaying at once in the relay measurement.</summary>
    public const int RelayRooms = 20;

    public sealed class Settings : HostSettings
    {
        [CommandOption(DataOption)]
        [Description("Folder the runs keep their installs and figures in (bench and bench-runs under it).")]
        [DefaultValue(DefaultData)]
        public override string Data { get; init; } = DefaultData;

        [CommandOption(FreshOption)]
        [Description("Changes nothing: every run starts from new installs.")]
        public override bool Fresh { get; init; }

        [CommandOption(SeedOption)]
        [Description("Fixes the benchmark's match: latency and loss, matchmaking and the players' draws (1 unless given).")]
        public override int? Seed { get; init; }

        [CommandOption("--clients <N>")]
        [Description("How many clients play the match (2 to 6).")]
        [DefaultValue(6)]
        public int Clients { get; init; } = 6;

        [CommandOption("--match-seconds <SECONDS>")]
        [Description("The match length the players ask for.")]
        [DefaultValue(GameModes.DefaultMatchSeconds)]
        public float MatchSeconds { get; init; } = GameModes.DefaultMatchSeconds;

        [CommandOption("--fps <FRAMES>")]
        [Description("The players' frame-rate option: 15, 30 or 60 (the game's default, 30, unless given).")]
        public int? FramesPerSecond { get; init; }

        [CommandOption("--runs <N>")]
        [Description("How many runs the figures' spreads cover (1 to 10), each in a fresh process.")]
        [DefaultValue(3)]
        public int Runs { get; init; } = 3;

        /// <summary>Set by the command for the processes it starts: run once and write the figures to this file.</summary>
        [CommandOption("--run-to <FILE>", IsHidden = true)]
        public string? RunTo { get; init; }

        public override ValidationResult Validate() =>
            base.Validate() is { Successful: false } shared ? shared
            : Clients is < 2 or > 6 ? ValidationResult.Error("--clients must be 2 to 6")
            : FramesPerSecond is not (null or 15 or 30 or 60) ? ValidationResult.Error("--fps must be 15, 30 or 60")
            : !(MatchSeconds is >= 30 and <= PlayCommand.Settings.MaxMatchSeconds) ? ValidationResult.Error("--match-seconds must be 30 to " + PlayCommand.Settings.MaxMatchSeconds.ToString(CultureInfo.InvariantCulture))
            : Runs is < 1 or > 10 ? ValidationResult.Error("--runs must be 1 to 10")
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
        if (settings.RunTo is { } file)
        {
            var run = RunOnce(options);
            run.Save(file);
            if (run.Failure is { } failure)
            {
                HostConsole.Problem("[red]failed:[/]", failure);
                return ExitCodes.Failure;
            }

            return ExitCodes.Success;
        }

        var runs = new List<BenchRun>();
        var folder = Path.GetFullPath(Path.Combine(settings.Data, "bench-runs"));
        Directory.CreateDirectory(folder);
        for (var i = 1; i <= settings.Runs; i++)
        {
            console.MarkupLine("[grey]bench:[/] " + Markup.Escape("run " + i + " of " + settings.Runs + ", in a fresh process"));
            var path = Path.Combine(folder, "run" + i.ToString(CultureInfo.InvariantCulture) + ".json");
            File.Delete(path);
            using var process = Process.Start(SelfProcess.StartInfo(RunArguments(settings, path), redirect: false))
                ?? throw new InvalidOperationException("cannot start this program again");
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(path))
            {
                HostConsole.Problem("[red]failed:[/]", "run " + i + " exited " + process.ExitCode.ToString(CultureInfo.InvariantCulture));
                return ExitCodes.Failure;
            }

            runs.Add(BenchRun.Load(path));
        }

        BenchReport.Show(console, BenchReport.Figures(runs), runs, options);
        return ExitCodes.Success;
    }

    /// <summary>One run: the match and its served twin, then the measurements beside them.</summary>
    private static BenchRun RunOnce(MatchBenchOptions options)
    {
        var load = LoadAverage();
        var measures = new MatchBench(options).Run();
        if (measures.Failure is { } failure)
        {
            return new BenchRun { Failure = failure };
        }

        options.Progress?.Invoke("measuring beside the match: the room server's relay rate, the backend under load over HTTP");
        measures.RelayedInMemory = SideBenches.RelayedPerSecond(udp: false, RelayRooms);
        measures.RelayedOverUdp = SideBenches.RelayedPerSecond(udp: true, RelayRooms);
        measures.Backend = SideBenches.BackendOverHttp(Path.Combine(options.DataPath, "backend-load"));
        var run = BenchReport.Record(measures);
        run.Set("load", load, LoadAverage());
        run.Set("cpu", MatchBench.CpuSeconds());
        return run;
    }

    /// <summary>The machine's load average over the last minute, or not a number where the system does not tell it.</summary>
    private static double LoadAverage() =>
        File.Exists("/proc/loadavg") && double.TryParse(File.ReadAllText("/proc/loadavg").Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var load) ? load : double.NaN;

    private static List<string> RunArguments(Settings settings, string path)
    {
        var arguments = new List<string>
        {
            "bench",
            "--run-to", path,
            "--data", settings.Data,
            "--seed", settings.SeedOrDefault.ToString(CultureInfo.InvariantCulture),
            "--clients", settings.Clients.ToString(CultureInfo.InvariantCulture),
            "--match-seconds", settings.MatchSeconds.ToString(CultureInfo.InvariantCulture),
        };
        if (settings.FramesPerSecond is { } fps)
        {
            arguments.AddRange(["--fps", fps.ToString(CultureInfo.InvariantCulture)]);
        }

        return arguments;
    }
}
