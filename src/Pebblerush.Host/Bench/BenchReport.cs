/*
 * Carries benchmark results from raw measures to a printed table. Record flattens one run's
 * measures into a BenchRun, as numbers and text notes under string keys that begin with the row
 * they belong to, such as "2.up". Figures reads those keys back over several runs through Spread,
 * formats them and judges each goal, giving one BenchFigure per row; Show then prints the rows,
 * their notes and the last run's outcomes. The class keeps no state, so the keys are the whole
 * contract between Record and Figures: a key renamed in one must be renamed in the other.
 */
using System.Globalization;
using System.Numerics;
using Pebblerush.Realtime.Wire;
using Spectre.Console;

namespace Pebblerush.Host.Bench;

/// <summary>
/// Turns one run's measures into its named values (<see cref="Record"/>), and the values of several runs into the
/// table's rows, each figure with its lowest, middle and highest over the runs; a goal is judged on the middle.
/// </summary>
public static class BenchReport
{
    /// <summary>A 60 Hz phone's frame budget in milliseconds.</summary>
    public const double FrameBudgetMilliseconds = 1000.0 / 60.0;

    /// <summary>What one run measured, by the names the rows read.</summary>
    public static BenchRun Record(MatchMeasures measures)
    {
        ArgumentNullException.ThrowIfNull(measures);
        var run = new BenchRun();
        var wire = measures.Wire;
        var frames = measures.Frames;
        // The divisors are kept above zero here and below, so a run that measured nothing gives 0
        // / 1e-9 = 0 instead of NaN, which would spoil the spread over the runs and make its goal
        // comparisons false.
        var window = Math.Max(measures.WindowWorldSeconds, 1e-9);
        var samples = Math.Max(wire.Samples, 1);
        var players = Math.Max(measures.RoomPlayers, 1);

        run.Set("1.max", wire.LargestSamplePayload);
        run.Set("1.mean", wire.SamplePayloadBytes / (double)samples);
        // The raw count is stored, not the clamped divisor above, because Figures tests it against
        // 0 to tell a run without samples from one with a mean of 0.
        run.Set("1.samples", wire.Samples);
        run.Set("1.characters", wire.PoseViews.Count);
        run.Set("1.streaming", wire.StreamingViews);
        run.Set("1.others", wire.OtherEntries);
        run.Set("1.othersMean", wire.OtherPayloadBytes / (double)Math.Max(wire.OtherEntries, 1));
        run.Set("1.otherViews", wire.OtherStreamingViews);

        var served = measures.Served;
        var traffic = served.Traffic;
        var moving = Math.Max(served.Moving, 1);
        var seconds = Math.Max(served.Seconds, 1e-9);

        // Up: what the owners send per character they move; down: what a player receives per character it is shown.
        // The standing window is shared out over the same characters and players.
        double Up(ServedWire w, double bytes) => bytes / (moving * Math.Max(w.Seconds, 1e-9));
        // Each character is shown to everyone but its owner, hence players - 1, kept at 1 or more
        // for a lone player. With 6 players, 6 moving characters and 90,000 bytes out in 10 s this
        // gives 90,000 / (6 * 5 * 10) = 300 B/s, while Up would divide 18,000 bytes in by 6 * 10
        // to reach the same 300.
        double Down(ServedWire w, double bytes) => bytes / (moving * Math.Max(served.Players - 1, 1) * Math.Max(w.Seconds, 1e-9));
        // In and out are seen from the server, so In feeds the players' up figures and Out their
        // down figures. The header bytes are added per datagram, as the traffic's byte counts are
        // taken without them; many small datagrams therefore cost more than a few large ones.
        static double In(ServedWire w) => w.Traffic.BytesIn + (MatchBench.DatagramHeaderBytes * (double)w.Traffic.DatagramsIn);
        static double Out(ServedWire w) => w.Traffic.BytesOut + (MatchBench.DatagramHeaderBytes * (double)w.Traffic.DatagramsOut);
        var standing = measures.ServedStanding;
        run.Set("2.up", Up(served, In(served)));
        run.Set("2.down", Down(served, Out(served)));
        run.Set("2.standingUp", Up(standing, In(standing)));
        run.Set("2.standingDown", Down(standing, Out(standing)));
        // What remains after the message bytes are taken from the datagram total is the
        // transport's share. It includes the per-datagram headers, because In and Out have already
        // added them.
        run.Set("2.upTransport", Up(served, In(served) - served.MessageBytesIn));
        run.Set("2.downTransport", Down(served, Out(served) - served.MessageBytesOut));
        run.Set("2.upStreams", Up(served, served.StreamBytesIn));
        run.Set("2.downStreams", Down(served, served.StreamBytesOut));
        run.Set("2.upPoses", Up(served, served.PosePayloadBytes));
        run.Set("2.upOthers", Up(served, served.OtherPayloadBytes));
        // Samples per moving character per second: 3,600 samples from 6 characters in 60 s give
        // 10. It shows the send rate at which the byte figures of this row were reached.
        run.Set("2.rate", served.Samples / (moving * seconds));
        run.Set("2.datagramsIn", traffic.DatagramsIn / seconds);
        run.Set("2.datagramsOut", traffic.DatagramsOut / seconds);
        run.Set("2.moving", served.Moving);
        run.Set("2.seconds", served.Seconds);
        run.Set("2.standingSeconds", standing.Seconds);
        run.Set("2.standingSamples", standing.Samples);

        // The frame count covers all the clients together, so it is divided by the players as well
        // as by the time: 21,600 frames over 60 s and 6 players are 60 frames a second each.
        var frameRate = frames.Frames / window / players;
        var relayed = (wire.RelayedToServer + wire.RelayedFromServer) / window;
        // One stream message counts as many times as there are players: once into the server and
        // once out to each of the others. This puts it in the same terms as the relayed total,
        // from which it is subtracted below.
        var streamShare = wire.StreamMessages * players / window;
        run.Set("3.relayed", relayed);
        run.Set("3.in", wire.RelayedToServer / window);
        run.Set("3.out", wire.RelayedFromServer / window);
        // The baseline swaps the streams that were sent for one message per streaming view per
        // frame and leaves the other traffic as it was. With 6 players, 6 views, 60 frames a
        // second, 300 relayed and a stream share of 240, it is 300 - 240 + 6 * 60 * 6 = 2,220 a
        // second.
        run.Set("3.everyFrame", relayed - streamShare + (wire.StreamingViews * frameRate * players));
        run.Set("3.all", (wire.MessagesToServer + wire.MessagesFromServer) / window);
        run.Set("3.players", measures.RoomPlayers);
        run.Set("3.rooms", measures.Rooms);

        // World seconds over CPU seconds: a 180 s match that took 3 s of CPU time ran at 60x. The
        // wall-time versions below are shown beside it but not judged.
        run.Set("4.lobby", measures.MatchWorldSeconds / Math.Max(measures.MatchCpuSeconds, 1e-9));
        run.Set("4.window", measures.WindowWorldSeconds / Math.Max(measures.WindowCpuSeconds, 1e-9));
        run.Set("4.lobbyWall", measures.MatchWorldSeconds / Math.Max(measures.MatchWallSeconds, 1e-9));
        run.Set("4.windowWall", measures.WindowWorldSeconds / Math.Max(measures.WindowWallSeconds, 1e-9));
        run.Set("4.matchCpu", measures.MatchCpuSeconds);
        run.Set("4.matchWorld", measures.MatchWorldSeconds);
        run.Set("4.matchWall", measures.MatchWallSeconds);
        run.Set("4.frameRate", frameRate);
        run.Set("4.windowWorld", measures.WindowWorldSeconds);

        // The match counters feed the goal of row 5 and the window counters only its baseline, so
        // the two sets must not be mixed up. The allocated bytes are averaged over all frames, not
        // just over those that allocated.
        run.Set("5.matchAllocating", frames.MatchAllocatingFrames);
        run.Set("5.matchFrames", frames.MatchFrames);
        run.Set("5.matchBytesPerFrame", frames.MatchAllocatedBytes / (double)Math.Max(frames.MatchFrames, 1));
        run.Set("5.matchGen0", measures.MatchGen0Collections);
        run.Set("5.windowAllocating", frames.AllocatingFrames);
        run.Set("5.windowFrames", frames.Frames);
        run.Set("5.windowBytesPerFrame", frames.AllocatedBytes / (double)Math.Max(frames.Frames, 1));
        run.Set("5.windowGen0", measures.Gen0Collections);
        run.Set("5.processKB", measures.ProcessAllocatedBytes / 1024.0);
        // Text that cannot be averaged goes into the notes, which Figures takes from the last run
        // alone. Sorting by client name keeps the order the same from run to run, whatever order
        // the dictionary yields.
        run.Notes["5.byClient"] = string.Join(", ", frames.AllocatingByClient.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => p.Key + " " + p.Value));
        run.Notes["5.types"] = string.Join(", ", measures.AllocatingTypes.Select(static t => t.Type + " " + F(t.Bytes / 1024.0, "0") + " KB"));
        run.Notes["5.sites"] = measures.AllocationSites.Count == 0
            ? "none in the rest of the match"
            : string.Join(", ", measures.AllocationSites.Select(static s => s.Site + " " + F(s.Bytes / 1024.0, "0.0") + " KB in " + s.Calls));

        run.Set("6.p99", frames.PercentileMilliseconds(0.99));
        run.Set("6.p50", frames.PercentileMilliseconds(0.5));
        run.Set("6.step", measures.Steps.MeanMilliseconds);
        run.Set("6.stepSlowest", measures.Steps.SlowestMilliseconds);
        run.Set("6.bodies", measures.Steps.Bodies);
        run.Set("6.colliders", measures.Steps.Colliders);
        run.Set("6.steps", measures.Steps.Steps);

        // Distances are scaled by 100 to centimetres and lags by 1000 to milliseconds, the units
        // in which Figures states and tests the goals. Yaw is stored as it comes.
        run.Set("7.cm", measures.ShownPose.P99Distance * 100);
        run.Set("7.yaw", measures.ShownPose.P99Yaw);
        run.Set("7.lag", measures.ShownPose.LagSeconds * 1000);
        run.Set("7.snapCm", measures.SnappedPose.P99Distance * 100);
        run.Set("7.snapYaw", measures.SnappedPose.P99Yaw);
        run.Set("7.snapLag", measures.SnappedPose.LagSeconds * 1000);
        run.Set("7.samples", measures.PoseSamples);
        run.Set("7.jumps", measures.PoseJumps);

        run.Set("8.memoryOut", measures.RelayedInMemory.Out);
        run.Set("8.memoryIn", measures.RelayedInMemory.In);
        run.Set("8.udpOut", measures.RelayedOverUdp.Out);
        run.Set("8.udpIn", measures.RelayedOverUdp.In);
        run.Set("8.room", measures.RoutedMessages / window);

        var backend = measures.Backend;
        run.Set("9.p99", backend.P99);
        run.Set("9.p50", backend.P50);
        run.Set("9.calls", backend.Calls);
        run.Set("9.granted", backend.Granted);
        // Stored as a number so that it can go through Spread: the minimum over the runs is 1 only
        // when each run was exact.
        run.Set("9.exact", backend.Exact ? 1 : 0);
        run.Set("9.alone", backend.AloneP50);
        // The fresh process's time is the one judged; the in-process time is kept for the note,
        // where it can be set against it.
        run.Set("9.startUp", measures.FreshStartUpSeconds);
        run.Set("9.startUpInProcess", measures.StartUpWallSeconds);
        // Show splits this text on the same separator, so the two must change together.
        run.Notes["outcomes"] = string.Join(Environment.NewLine, measures.Outcomes);
        return run;
    }

    /// <summary>
    /// Builds the rows in table order from the values Record stored. It needs at least one run,
    /// since the last one is read for its notes, and with a single run the lowest, middle and
    /// highest are the same value.
    /// </summary>
    public static List<BenchFigure> Figures(IReadOnlyList<BenchRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        // V collects one named value over the runs, S formats it for display and M gives the
        // median that goals are tested on. Text compares the unrounded values, so 1.2, 1.3 and 1.4
        // in format "0" read "1 / 1 / 1" and not a single 1.
        Spread V(string name) => Spread.Of(runs, name);
        string S(string name, string format) => Text(V(name), format);
        double M(string name) => V(name).Median;
        var last = runs[^1];
        var figures = new List<BenchFigure>();

        // Both limits must hold on the medians: largest payloads of 8, 9 and 11 B over three runs
        // have the median 9 and pass. When the median sample count is 0 the row is marked as not
        // sampled, so its zeros are not reported as a goal met.
        figures.Add(new BenchFigure(
            1,
            "Pose payload per sent sample",
            "max " + S("1.max", "0") + " B, mean " + S("1.mean", "0.00") + " B (" + S("1.samples", "#,0") + " samples)",
            "max <= 9 B, mean <= 7 B",
            "unquantised pose " + UnquantisedPoseBytes() + " B",
            M("1.max") <= 9 && M("1.mean") <= 7,
            "in memory, the stream entries of the " + S("1.characters", "0") + " characters' views (" + S("1.streaming", "0") + " streamed): their packed poses; left out: "
                + S("1.others", "#,0") + " entries (mean " + S("1.othersMean", "0.0") + " B) of " + S("1.otherViews", "0") + " other views (vehicles' and flying cores' transforms)",
            Sampled: M("1.samples") > 0));

        // Each direction is held to the limit by itself, so a low up figure cannot make up for a
        // high down one. The standing figures and the breakdown in the note are there to explain
        // the total and take no part in the verdict.
        figures.Add(new BenchFigure(
            2,
            "Wire bytes per moving character per second, served match",
            "up " + S("2.up", "0") + " B/s, down " + S("2.down", "0") + " B/s",
            "<= 480 B/s each way",
            "the same match, the players standing: up " + S("2.standingUp", "0") + ", down " + S("2.standingDown", "0") + " B/s",
            M("2.up") <= 480 && M("2.down") <= 480,
            "every datagram through the room server's UDP socket over " + S("2.seconds", "0") + " s of a served match (serve's UDP and HTTP on loopback, the backend on its SQLite file), with its IPv4/UDP headers ("
                + MatchBench.DatagramHeaderBytes + " B) and the transport's own headers, acknowledgements and pings, at the rate the game sent: " + S("2.rate", "0.0") + " samples a second per character, "
                + S("2.datagramsIn", "0") + " datagrams a second in, " + S("2.datagramsOut", "0") + " out; up: what the owners sent per character they moved (" + S("2.moving", "0")
                + " streamed), down: what a player received per character it was shown; the stream messages alone: up " + S("2.upStreams", "0") + ", down " + S("2.downStreams", "0")
                + " B/s, of which going up the characters' pose payloads " + S("2.upPoses", "0") + " and the other views' entries (vehicles, flying cores) " + S("2.upOthers", "0")
                + " B/s; the transport alone (what the datagrams carried beyond the messages handed to it): up " + S("2.upTransport", "0") + ", down " + S("2.downTransport", "0")
                + " B/s; standing: the sticks let go, " + S("2.standingSeconds", "0") + " s counted after the characters came to rest (" + S("2.standingSamples", "#,0") + " pose samples sent)"));

        // Only messages relayed for other players count towards the limit. The total with pings
        // and the server's own answers appears in the note, so it may exceed 360 while the row
        // still passes.
        figures.Add(new BenchFigure(
            3,
            "Messages per second through the room server",
            S("3.relayed", "0") + " /s (in " + S("3.in", "0") + ", out " + S("3.out", "0") + ")",
            "<= 360 /s",
            "every character streaming each frame " + S("3.everyFrame", "0") + " /s",
            M("3.relayed") <= 360,
            S("3.players", "0") + " players in " + S("3.rooms", "0") + " room(s); messages for other players (streams, calls, events) into and out of the server, the baseline putting each character at the frame rate and other streams as sent; with the clock pings and the server's own answers "
                + S("3.all", "0") + " /s"));

        // The verdict rests on CPU time from lobby to lobby. The steady window leaves out the
        // start and end of the match, so it can differ from that figure and is given for
        // comparison.
        figures.Add(new BenchFigure(
            4,
            "Simulation speed, whole " + S("3.players", "0") + "-client match, lobby to lobby",
            S("4.lobby", "0.0") + "x lobby to lobby (steady window " + S("4.window", "0.0") + "x), by CPU time; by wall time " + S("4.lobbyWall", "0.0") + "x (" + S("4.windowWall", "0.0") + "x)",
            ">= 50x lobby to lobby",
            "1x (wall clock)",
            M("4.lobby") >= 50,
            "one thread: clients, room server and backend; world time over the process's CPU time (every thread, user and system), which on a shared core leaves out the other processes' turns that wall time holds; each client at " + S("4.frameRate", "0") + " frames a second, as its frame-rate option paces it; lobby to lobby: "
                + S("4.matchWorld", "0") + " s of world time from the first press of play to every player back in the lobby in " + S("4.matchWall", "0.0")
                + " s of wall time, " + S("4.matchCpu", "0.0") + " s of CPU time; the steady window: the " + S("4.windowWorld", "0") + " s counted after the warm-up"));

        // The medians must be exactly 0, so one allocating frame in a single run of three still
        // passes, while one in two of them fails. The steady-window counts in the baseline column
        // are not tested.
        figures.Add(new BenchFigure(
            5,
            "Client frames that allocate, whole match",
            S("5.matchAllocating", "#,0") + " of " + S("5.matchFrames", "#,0") + " frames (" + S("5.matchBytesPerFrame", "0.0") + " B/frame), " + S("5.matchGen0", "0") + " gen-0 GCs in the match",
            "0 frames, 0 gen-0 GCs",
            "steady window: " + S("5.windowAllocating", "#,0") + " of " + S("5.windowFrames", "#,0") + " frames (" + S("5.windowBytesPerFrame", "0.0") + " B/frame), " + S("5.windowGen0", "0") + " gen-0 GCs",
            M("5.matchAllocating") == 0 && M("5.matchGen0") == 0,
            "whole match: from every player in the match to its end, the harness's own reads between frames (remote poses, allocation sites) included in the process's collections; the whole process allocated "
                + S("5.processKB", "0") + " KB in the window; last run: frames that allocated in the window by client: " + Or(last.Note("5.byClient"), "none") + "; most sampled types: " + last.Note("5.types")
                + "; where frames allocated after the window: " + last.Note("5.sites")));

        // The row carries two goals, the 99th percentile of a client frame and the mean physics
        // step, and misses if either does. The slowest client's mean is reported in the note
        // without being tested.
        figures.Add(new BenchFigure(
            6,
            "Client frame cost p99; the match's physics step",
            S("6.p99", "0.000") + " ms (p50 " + S("6.p50", "0.000") + " ms); step " + S("6.step", "0.000") + " ms",
            "<= 2 ms; step <= 0.1 ms",
            F(FrameBudgetMilliseconds, "0.0") + " ms frame budget",
            M("6.p99") <= 2 && M("6.step") <= 0.1,
            "the step: the wall time of every physics step the clients ran in the counted window (" + S("6.steps", "#,0")
                + " steps: the per-step calls of the characters, props and skills, the simulation and its contacts, the step's routines), their mean; the slowest client's mean "
                + S("6.stepSlowest", "0.000") + " ms, its scene with " + S("6.bodies", "0") + " bodies and " + S("6.colliders", "0") + " colliders"));

        // Distance, yaw and lag are tested together because they trade against each other: a copy
        // shown later can be smoother and closer to its path, so the lag limit stops accuracy
        // being bought with delay.
        figures.Add(new BenchFigure(
            7,
            "Remote pose error at 100 +- 20 ms, 2 % loss",
            "p99 " + S("7.cm", "0.0") + " cm, yaw " + S("7.yaw", "0.0") + " deg, " + S("7.lag", "0") + " ms behind",
            "<= 10 cm, <= 2 deg, <= 200 ms behind",
            "snapping to the newest sample: p99 " + S("7.snapCm", "0.0") + " cm, yaw " + S("7.snapYaw", "0.0") + " deg, " + S("7.snapLag", "0") + " ms behind",
            M("7.cm") <= 10 && M("7.yaw") <= 2 && M("7.lag") <= 200,
            S("7.samples", "#,0") + " copy samples over 10 s (" + S("7.jumps", "0") + " owner placements left out), owner to copy through the server (each link 40-60 ms, 1 % lost); each copy against its owner's body the copies' delay earlier",
            Sampled: M("7.samples") > 0));

        // Only the outgoing rates are tested. One call received fans out to the other players of
        // its room, so with rooms of six the copies sent out are about five times the calls that
        // came in.
        figures.Add(new BenchFigure(
            8,
            "Room server relay rate",
            "in memory: out " + S("8.memoryOut", "#,0") + ", in " + S("8.memoryIn", "#,0") + " /s; over UDP: out " + S("8.udpOut", "#,0") + ", in " + S("8.udpIn", "#,0") + " /s",
            ">= 100,000 /s in memory, >= 50,000 /s UDP",
            "the match room's " + S("8.room", "0") + " /s",
            M("8.memoryOut") >= 100_000 && M("8.udpOut") >= 50_000,
            "server wall time only, one core, " + Commands.BenchCommand.RelayRooms + " rooms of six, every player calling the others each frame; over the batches of 100 frames of every run (5 a run): out, the relayed copies; in, the calls received"));

        // Exactness is tested on the minimum, not the median: values of 1, 1 and 0 have the median
        // 1, yet the one run that granted an item twice must fail the row. The same test adds the
        // warning at the end of the note.
        figures.Add(new BenchFigure(
            9,
            "Backend call p99 with 50 players at once; returning start-up",
            S("9.p99", "0.00") + " ms (p50 " + S("9.p50", "0.00") + " ms, " + S("9.calls", "#,0") + " calls); start-up " + S("9.startUp", "0.00") + " s",
            "<= 5 ms; start-up <= 2 s",
            "one player alone: p50 " + S("9.alone", "0.00") + " ms",
            M("9.p99") <= 5 && M("9.startUp") <= 2 && V("9.exact").Min == 1,
            "\"purchaseItem\" over HTTP on loopback to the backend on a SQLite file, as serve runs it, each player on its own connection and given the gold for its 20 items: "
                + S("9.granted", "#,0") + " of " + S("9.calls", "#,0") + " purchases granted; one player alone against the same service in the same run; start-up: a fresh process of this program starting one returning client to the lobby home, launch to exit ("
                + S("9.startUpInProcess", "0.00") + " s in the bench's own process, after the first runs)"
                + (V("9.exact").Min == 1 ? string.Empty : "; AN ITEM WAS GRANTED TWICE")));
        return figures;
    }

    /// <summary>Three floats and a quaternion, in the realtime layer's value format without tags.</summary>
    public static int UnquantisedPoseBytes()
    {
        // Writing the pose through the real writer and reading its length ties the baseline to the
        // wire format instead of a typed-in number. Seven singles of four bytes each come to 28,
        // which fits the capacity of 32.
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

    /// <summary>
    /// Prints the table first, then the notes in row order, then the outcomes. The options are used
    /// only to describe the run in the caption and must be those the runs were made with, or the
    /// caption will misstate them.
    /// </summary>
    public static void Show(IAnsiConsole console, IReadOnlyList<BenchFigure> figures, IReadOnlyList<BenchRun> runs, MatchBenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(figures);
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(options);
        // The rows are long: a run piped to a file or the README gets room for them instead of the default 80 columns.
        if (!console.Profile.Capabilities.Interactive)
        {
            // The width is only ever raised: 80 columns become 160, while 200 stay 200.
            console.Profile.Width = Math.Max(console.Profile.Width, 160);
        }

        var table = new Table().Border(TableBorder.Rounded).AddColumns("#", "Figure", "Measured", "Goal", "Baseline", "Result");
        foreach (var figure in figures)
        {
            // Spectre.Console reads square brackets in a cell as markup, so plain text is escaped.
            // Result goes in as it is, because its brackets are the colour tags.
            table.AddRow(
                figure.Number.ToString(CultureInfo.InvariantCulture),
                Markup.Escape(figure.Name),
                Markup.Escape(figure.Shown),
                Markup.Escape(figure.Goal),
                Markup.Escape(figure.Baseline),
                figure.Result);
        }

        // Record sets neither "cpu" nor "load", so whoever runs the benchmark must add both to
        // each run before calling Show.
        table.Caption(Markup.Escape("each figure min / median / max over " + runs.Count + " run(s), each run a process of its own (CPU " + Text(Spread.Of(runs, "cpu"), "0.0")
            + " s, the machine's load average " + Text(Spread.Of(runs, "load"), "0.0") + " at the runs' starts and ends); goals judged on the median; seed " + options.Seed + ", "
            + options.Clients + " clients, " + options.Mode + " of " + F(options.MatchSeconds, "0") + " s, counted " + F(options.CountSeconds, "0") + " s of match after " + F(options.WarmUpSeconds, "0") + " s of warm-up"));
        console.Write(table);
        foreach (var figure in figures.Where(static f => f.Note is not null))
        {
            // Escaping matters most here: the notes list sampled type names, and an array type
            // such as System.Byte[] would otherwise be parsed as a tag.
            console.MarkupLine(Markup.Escape(figure.Number + ": " + figure.Note));
        }

        // Only the last run's outcomes are printed, and empty entries are dropped so that a run
        // without outcomes prints no blank line.
        foreach (var outcome in runs[^1].Note("outcomes").Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries))
        {
            console.MarkupLine("[grey]" + Markup.Escape(outcome) + "[/]");
        }
    }

    /// <summary>"min / median / max", or the one value when every run read the same.</summary>
    public static string Text(Spread spread, string format) =>
        spread.Min == spread.Max ? F(spread.Min, format) : F(spread.Min, format) + " / " + F(spread.Median, format) + " / " + F(spread.Max, format);

    /// <summary>
    /// Serves lists that may be empty, such as the clients that allocated when none did, so the
    /// note reads "none" instead of breaking off after its colon.
    /// </summary>
    private static string Or(string text, string otherwise) => text.Length > 0 ? text : otherwise;

    /// <summary>
    /// The invariant culture keeps the decimal point and the thousands comma the same on every
    /// machine, so tables from different machines can be compared.
    /// </summary>
    private static string F(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
