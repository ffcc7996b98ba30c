using System.Globalization;
using System.Numerics;
using Pebblerush.Realtime.Wire;
using Spectre.Console;

namespace Pebblerush.Host.Bench;

/// <summary>Turns the benchmark's measures into its rows, and prints them as one table.</summary>
public static class BenchReport
{
    /// <summary>Pose stream ticks per second (the client library's serialisation rate).</summary>
    public const int StreamRate = 10;

    /// <summary>A 60 Hz phone's frame budget in milliseconds.</summary>
    public const double FrameBudgetMilliseconds = 1000.0 / 60.0;

    private static string Spread(RelaySpread spread) => F(spread.Min, "#,0") + "-" + F(spread.Median, "#,0") + "-" + F(spread.Max, "#,0");

    public static List<BenchFigure> Figures(MatchMeasures measures, MatchBenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(measures);
        ArgumentNullException.ThrowIfNull(options);
        var wire = measures.Wire;
        var frames = measures.Frames;
        var window = Math.Max(measures.WindowWorldSeconds, 1e-9);
        var samples = Math.Max(wire.Samples, 1);
        var figures = new List<BenchFigure>();

        var meanPayload = wire.SamplePayloadBytes / (double)samples;
        figures.Add(new BenchFigure(
            1,
            "Pose payload per sent sample",
            "max " + wire.LargestSamplePayload + " B, mean " + F(meanPayload, "0.00") + " B (" + wire.Samples + " samples)",
            "max <= 9 B, mean <= 7 B",
            "unquantised pose " + UnquantisedPoseBytes() + " B",
            wire.Samples > 0 && wire.LargestSamplePayload <= 9 && meanPayload <= 7,
            "the stream entries of the " + wire.PoseViews.Count + " characters' views (" + wire.StreamingViews + " streamed): their packed poses; left out of 1 and 2: "
                + wire.OtherEntries + " entries (mean " + F(wire.OtherPayloadBytes / (double)Math.Max(wire.OtherEntries, 1), "0.0") + " B) of " + wire.OtherStreamingViews
                + " other views (vehicles' and flying cores' transforms)"));

        var perCharacter = wire.BatchedWireBytes / (double)samples * StreamRate;
        var unbatched = wire.UnbatchedWireBytes / (double)samples * StreamRate;
        figures.Add(new BenchFigure(
            2,
            "Wire bytes per moving character at 10 Hz",
            F(perCharacter, "0") + " B/s",
            "<= 480 B/s",
            "one sample per datagram " + F(unbatched, "0") + " B/s",
            wire.Samples > 0 && perCharacter <= 480,
            "the characters' pose entries with their ticks' framing + " + WireCounter.DatagramHeaderBytes + " B UDP/IPv4 + the transport's header per datagram"));

        var players = measures.RoomPlayers;
        var frameRate = frames.Frames / window / Math.Max(players, 1);
        var relayed = (wire.RelayedToServer + wire.RelayedFromServer) / window;
        var all = (wire.MessagesToServer + wire.MessagesFromServer) / window;
        var streamShare = wire.StreamMessages * players / window;
        var everyFrame = relayed - streamShare + (wire.StreamingViews * frameRate * players);
        figures.Add(new BenchFigure(
            3,
            "Messages per second through the room server",
            F(relayed, "0") + " /s (in " + F(wire.RelayedToServer / window, "0") + ", out " + F(wire.RelayedFromServer / window, "0") + ")",
            "<= 360 /s",
            "every character streaming each frame " + F(everyFrame, "0") + " /s",
            relayed <= 360,
            players + " players in " + measures.Rooms + " room(s), " + wire.StreamingViews + " streaming characters; messages for other players (streams, calls, events) into and out of the server, the baseline putting each character at the frame rate and other streams as sent; with the clock pings and the server's own answers "
                + F(all, "0") + " /s"));

        var speed = measures.WindowWorldSeconds / Math.Max(measures.WindowWallSeconds, 1e-9);
        var wholeSpeed = measures.MatchWorldSeconds / Math.Max(measures.MatchWallSeconds, 1e-9);
        figures.Add(new BenchFigure(
            4,
            "Simulation speed, whole " + players + "-client match, lobby to lobby",
            F(wholeSpeed, "0.0") + "x lobby to lobby (steady window " + F(speed, "0.0") + "x)",
            ">= 50x lobby to lobby",
            "1x (wall clock)",
            wholeSpeed >= 50,
            "one thread: clients, room server and backend; each client at " + F(frameRate, "0") + " frames a second, as its frame-rate option paces it; lobby to lobby: "
                + F(measures.MatchWorldSeconds, "0") + " s of world time from the first press of play to every player back in the lobby in " + F(measures.MatchWallSeconds, "0.0")
                + " s of wall time; the steady window: the " + F(measures.WindowWorldSeconds, "0") + " s counted after the warm-up"));

        var perFrame = frames.AllocatedBytes / (double)Math.Max(frames.Frames, 1);
        var allocating = string.Join(", ", frames.AllocatingByClient.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => p.Key + " " + p.Value));
        figures.Add(new BenchFigure(
            5,
            "Client frames that allocate, whole match",
            frames.MatchAllocatingFrames + " of " + frames.MatchFrames + " frames (" + F(frames.MatchAllocatedBytes / (double)Math.Max(frames.MatchFrames, 1), "0.0") + " B/frame), "
                + measures.MatchGen0Collections + " gen-0 GCs in the match; steady window " + F(perFrame, "0.0") + " B/frame, " + measures.Gen0Collections + " gen-0 GCs in " + F(window, "0") + " s",
            "0 frames, 0 gen-0 GCs",
            "steady window: " + frames.AllocatingFrames + " of " + frames.Frames + " frames allocated" + (allocating.Length > 0 ? " (" + allocating + ")" : string.Empty),
            frames.MatchAllocatingFrames == 0 && measures.MatchGen0Collections == 0,
            "whole match: from every player in the match to its end, the harness's own reads between frames (remote poses, allocation sites) included in the collections; whole process allocated " + F(measures.ProcessAllocatedBytes / 1024.0, "0") + " KB in the window, client frames " + F(frames.AllocatedBytes / 1024.0, "0")
                + " KB; most sampled types: " + string.Join(", ", measures.AllocatingTypes.Select(static t => t.Type + " " + F(t.Bytes / 1024.0, "0") + " KB"))
                + "; where frames allocated after the window: " + (measures.AllocationSites.Count == 0
                    ? "none in the rest of the match"
                    : string.Join(", ", measures.AllocationSites.Select(static s => s.Site + " " + F(s.Bytes / 1024.0, "0.0") + " KB in " + s.Calls)))));

        var p99 = frames.PercentileMilliseconds(0.99);
        figures.Add(new BenchFigure(
            6,
            "Client frame cost p99; physics step, 12 characters",
            F(p99, "0.000") + " ms (p50 " + F(frames.PercentileMilliseconds(0.5), "0.000") + " ms); step " + F(measures.PhysicsStepMilliseconds, "0.000") + " ms",
            "<= 2 ms; step <= 0.1 ms",
            F(FrameBudgetMilliseconds, "0.0") + " ms frame budget",
            p99 <= 2 && measures.PhysicsStepMilliseconds <= 0.1,
            "the step: the walled arena of 12 walking characters, 40 props, 200 static colliders and 30 triggers, best mean of 10 batches of 200 steps"));

        var shown = measures.ShownPose;
        var snapped = measures.SnappedPose;
        figures.Add(new BenchFigure(
            7,
            "Remote pose error at 100 +- 20 ms, 2 % loss",
            "p99 " + F(shown.P99Distance * 100, "0.0") + " cm, yaw " + F(shown.P99Yaw, "0.0") + " deg, " + F(shown.LagSeconds * 1000, "0") + " ms behind",
            "<= 10 cm, <= 2 deg, <= 200 ms behind",
            "snapping to the newest sample: p99 " + F(snapped.P99Distance * 100, "0.0") + " cm, yaw " + F(snapped.P99Yaw, "0.0") + " deg, " + F(snapped.LagSeconds * 1000, "0") + " ms behind",
            measures.PoseSamples > 0 && shown.P99Distance <= 0.10 && shown.P99Yaw <= 2 && shown.LagSeconds <= 0.2,
            measures.PoseSamples + " copy samples over 10 s (" + measures.PoseJumps + " owner placements left out), owner to copy through the server (each link 40-60 ms, 1 % lost); each copy against its owner's body the copies' delay earlier"));

        figures.Add(new BenchFigure(
            8,
            "Room server relay rate",
            "out " + Spread(measures.RelayedInMemory) + " /s in memory, " + Spread(measures.RelayedOverUdp) + " /s over UDP",
            ">= 100,000 /s in memory, >= 50,000 /s UDP",
            "the match room's " + F(measures.RoutedMessages / window, "0") + " /s",
            measures.RelayedInMemory.Min >= 100_000 && measures.RelayedOverUdp.Min >= 50_000,
            "server wall time only, one core, " + Commands.BenchCommand.RelayRooms + " rooms of six, every player calling the others each frame; min-median-max of 5 batches of 100 frames, out: the relayed copies (in: the calls received, median "
                + F(measures.RelayedInMemory.InMedian, "#,0") + " /s in memory, " + F(measures.RelayedOverUdp.InMedian, "#,0") + " /s over UDP)"));

        var backend = measures.Backend;
        figures.Add(new BenchFigure(
            9,
            "Backend call p99 with 50 players at once; returning start-up",
            F(backend.P99, "0.00") + " ms (p50 " + F(backend.P50, "0.00") + " ms, " + backend.Calls + " calls); start-up " + F(measures.StartUpWallSeconds, "0.00") + " s",
            "<= 5 ms; start-up <= 2 s",
            "one player alone: p50 " + F(backend.AloneP50, "0.00") + " ms",
            backend.P99 <= 5 && measures.StartUpWallSeconds <= 2 && backend.Exact,
            "\"purchaseItem\" in process on an in-memory store, warm, each player given the gold for its 20 items: " + backend.Granted + " of the last round's " + (backend.Calls) + " purchases granted; start-up: one returning client from launch to the lobby home, wall time"
                + (backend.Exact ? string.Empty : "; AN ITEM WAS GRANTED TWICE")));
        figures.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        return figures;
    }

    /// <summary>Three floats and a quaternion, in the realtime layer's value format without tags.</summary>
    public static int UnquantisedPoseBytes()
    {
        var writer = new PacketWriter(32);
        var position = new Vector3(1, 2, 3);
        var rotation = Quaternion.Identity;
        writer.WriteSingle(position.X);
        writer.WriteSingle(position.Y);
        writer.WriteSingle(position.Z);
        writer.WriteSingle(rotation.X);
        writer.WriteSingle(rotation.Y);
        writer.WriteSingle(rotation.Z);
        writer.WriteSingle(rotation.W);
        return writer.Length;
    }

    public static void Show(IAnsiConsole console, IReadOnlyList<BenchFigure> figures, MatchMeasures measures, MatchBenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(figures);
        ArgumentNullException.ThrowIfNull(measures);
        ArgumentNullException.ThrowIfNull(options);
        // The rows are long: a run piped to a file or the README gets room for them instead of the default 80 columns.
        if (!console.Profile.Capabilities.Interactive)
        {
            console.Profile.Width = Math.Max(console.Profile.Width, 160);
        }

        var table = new Table().Border(TableBorder.Rounded).AddColumns("#", "Figure", "Measured", "Goal", "Baseline", "Result");
        foreach (var figure in figures)
        {
            table.AddRow(
                figure.Number.ToString(CultureInfo.InvariantCulture),
                Markup.Escape(figure.Name),
                Markup.Escape(figure.Measured),
                Markup.Escape(figure.Goal),
                Markup.Escape(figure.Baseline),
                figure.Met ? "[green]met[/]" : "[red]miss[/]");
        }

        table.Caption(Markup.Escape("seed " + options.Seed + ", " + options.Clients + " clients, " + options.Mode + " of " + F(options.MatchSeconds, "0") + " s, counted "
            + F(measures.WindowWorldSeconds, "0.0") + " s of match after " + F(options.WarmUpSeconds, "0") + " s of warm-up"));
        console.Write(table);
        foreach (var figure in figures.Where(static f => f.Note is not null))
        {
            console.MarkupLine(Markup.Escape(figure.Number + ": " + figure.Note));
        }

        foreach (var outcome in measures.Outcomes)
        {
            console.MarkupLine("[grey]" + Markup.Escape(outcome) + "[/]");
        }
    }

    private static string F(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
