using System.Collections.Concurrent;
using System.Globalization;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Storage;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Host.Bench;

/// <summary>
/// The benchmark's measurements beside the match, run in this process after it (the match's clients have their own
/// engines in their sandboxes; these use the host's): one physics step of the 12-character arena, the room server's
/// relay rate with many rooms in memory and over UDP on loopback, and the backend's latency with 50 players buying at once.
/// </summary>
public static class SideBenches
{
    private const int RoomSize = 6;
    private const int Players = 50;
    private const int PurchasesPerPlayer = 20;
    private const int WarmRounds = 8;
    private const long WarmTicks = 2 * TimeSpan.TicksPerSecond;
    private const int RelayBatches = 5;
    private const int RelayBatchFrames = 100;

    /// <summary>Wall time of one 0.02 s physics step of the arena, in milliseconds, once its props have settled and its code is optimised: the best batch mean.</summary>
    public static double PhysicsStepMilliseconds()
    {
        EngineRuntime.Reset();
        try
        {
            BenchArena.Build();

            // Long enough for the props to settle and the step's code to reach its optimised form. The runtime swaps
            // in a method's final code from a background thread a while after its first calls, later on a busy
            // machine; 3,000 frames alone (a tenth of a second) measured part of the step still half compiled.
            var wall = new WallClock();
            var warmStart = wall.Ticks;
            for (var i = 0; i < 3000 || wall.Ticks - warmStart < WarmTicks; i++)
            {
                EngineRuntime.Frame(Time.FixedDeltaTime);
            }

            // The best of several batches: on a shared machine the other processes only ever add time.
            const int batches = 10;
            const int steps = 200;
            var best = double.MaxValue;
            for (var b = 0; b < batches; b++)
            {
                var start = wall.Ticks;
                for (var i = 0; i < steps; i++)
                {
                    EngineRuntime.Frame(Time.FixedDeltaTime);
                }

                best = Math.Min(best, (wall.Ticks - start) / (double)TimeSpan.TicksPerMillisecond / steps);
            }

            return best;
        }
        finally
        {
            EngineRuntime.Reset();
        }
    }

    /// <summary>
    /// Messages the room server relays per second of its own wall time (the clients' work is not counted): rooms of
    /// six players, each player calling the five others every frame. Measured over several batches of frames, after
    /// one left out; each batch's rate out (the relayed copies) and in (the calls it received).
    /// </summary>
    public static RelaySpread RelayedPerSecond(bool udp, int rooms)
    {
        EngineRuntime.Reset();
        var sockets = new List<IDisposable>();
        try
        {
            var now = 0L;
            InMemoryNetwork? network = null;
            UdpServerHost? host = null;
            RoomServer server;
            if (udp)
            {
                host = new UdpServerHost(port: 0, manualMode: true);
                sockets.Add(host);
                server = new RoomServer(new ServerSettings(), host);
                host.Bind(server);
            }
            else
            {
                network = new InMemoryNetwork(3);
                server = new RoomServer(new ServerSettings(), network);
                network.Bind(server);
            }

            var clients = new List<RealtimeClient>();
            for (var i = 0; i < rooms * RoomSize; i++)
            {
                IRealtimeTransport transport;
                if (udp)
                {
                    var socket = new UdpClientTransport(() => now, manualMode: true);
                    sockets.Add(socket);
                    transport = socket;
                }
                else
                {
                    transport = network!.CreateClient();
                }

                var client = new RealtimeClient { Transport = transport, GameVersion = "1", ViewlessReceiver = Drop.Instance };
                client.Settings.ServerAddress = "127.0.0.1:" + (host?.Port ?? 0).ToString(CultureInfo.InvariantCulture);
                client.Connect();
                clients.Add(client);
            }

            var wall = new WallClock();
            var serverTicks = 0L;
            void Pump(int frames)
            {
                for (var f = 0; f < frames; f++)
                {
                    now += 16;
                    var start = wall.Ticks;
                    network?.Update(now);
                    host?.Poll(16);
                    server.Update(now);
                    network?.Update(now);
                    serverTicks += wall.Ticks - start;
                    foreach (var client in clients)
                    {
                        client.Service();
                    }
                }
            }

            Pump(40);
            for (var r = 0; r < rooms; r++)
            {
                clients[r * RoomSize].CreateRoom("relay" + r.ToString(CultureInfo.InvariantCulture), new RoomOptions { MaxPlayers = RoomSize });
            }

            Pump(20);
            for (var i = 0; i < clients.Count; i++)
            {
                if (i % RoomSize != 0)
                {
                    clients[i].JoinRoom("relay" + (i / RoomSize).ToString(CultureInfo.InvariantCulture));
                }
            }

            Pump(40);
            if (clients.Exists(static c => c.CurrentRoom?.PlayerCount != RoomSize))
            {
                throw new InvalidOperationException("the relay rooms did not fill");
            }

            var outRates = new List<double>();
            var inRates = new List<double>();
            for (var batch = 0; batch <= RelayBatches; batch++)
            {
                var routed = server.RoutedMessages;
                serverTicks = 0;
                for (var frame = 0; frame < RelayBatchFrames; frame++)
                {
                    foreach (var client in clients)
                    {
                        client.SendCall(1001, "Hit", CallTarget.Others, [frame]);
                    }

                    Pump(1);
                }

                Pump(10);
                var seconds = serverTicks / (double)TimeSpan.TicksPerSecond;
                if (batch > 0)
                {
                    outRates.Add((server.RoutedMessages - routed) / seconds);
                    inRates.Add(clients.Count * RelayBatchFrames / seconds);
                }
            }

            return RelaySpread.Of(outRates, inRates);
        }
        finally
        {
            sockets.ForEach(static socket => socket.Dispose());
            EngineRuntime.Reset();
        }
    }

    /// <summary>
    /// Latency of "purchaseItem" calls with 50 players buying 20 items each all at once, in process on an in-memory
    /// store, once warm (a running service is), each player given the gold for its purchases first; p50 and p99 in
    /// milliseconds, the purchases granted of those tried, whether no item was granted twice, and the p50 of one
    /// player buying the same items alone in the same run.
    /// </summary>
    public static BackendMeasure BackendUnderLoad()
    {
        var latencies = new ConcurrentBag<long>();
        var exact = true;
        var granted = 0;
        for (var round = 0; round <= WarmRounds; round++)
        {
            latencies.Clear();
            var (roundExact, roundGranted) = PurchaseRound(Players, latencies);
            exact &= roundExact;
            granted = roundGranted;
        }

        var alone = new ConcurrentBag<long>();
        for (var round = 0; round <= WarmRounds; round++)
        {
            alone.Clear();
            PurchaseRound(1, alone);
        }

        var sorted = latencies.Order().ToArray();
        var sortedAlone = alone.Order().ToArray();
        return new BackendMeasure(Ms(sorted, 0.5), Ms(sorted, 0.99), sorted.Length, granted, exact, Ms(sortedAlone, 0.5));
    }

    private static double Ms(long[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] / (double)TimeSpan.TicksPerMillisecond;

    private static (bool Exact, int Granted) PurchaseRound(int players, ConcurrentBag<long> latencies)
    {
        using var server = new BackendServer(new BackendServiceOptions { Clock = new ClockSourceTime(new VirtualClock(), World.WorldOptions.DefaultStartTime) });
        var sessions = Enumerable.Range(0, players).Select(i => SignIn(server, "bench-player-" + i.ToString(CultureInfo.InvariantCulture))).ToList();
        var items = server.Inspect(static store => store.Catalog("2")).Where(static item => item.Prices.ContainsKey("GD")).Take(PurchasesPerPlayer).ToList();
        var cost = items.Sum(static item => item.Prices["GD"]);
        List<string> Players(Store store) => store.Database.Query("SELECT id FROM players", static reader => reader.GetString(0));
        var before = server.Inspect(store =>
        {
            var ids = Players(store);
            ids.ForEach(player => store.AddCurrency(player, "GD", (int)cost));
            return ids.Sum(player => store.Inventory(player).Count);
        });
        var wall = new WallClock();
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = players }, player =>
        {
            var connection = server.Connect();
            for (var i = 0; i < items.Count; i++)
            {
                var start = wall.Ticks;
                connection.Send(i, Operations.CallFunction, sessions[player], WireJson.Write(new FunctionCallBody
                {
                    FunctionName = "purchaseItem",
                    ArgumentsJson = WireJson.Write(new { itemId = items[i].ItemId, virtualCurrency = "GD" }),
                }));
                _ = connection.Receive();
                latencies.Add(wall.Ticks - start);
            }
        });

        return server.Inspect(store =>
        {
            var ids = Players(store);
            var exact = ids.TrueForAll(player => store.Inventory(player).Count == store.Inventory(player).Select(static item => item.ItemId).Distinct().Count());
            return (exact, ids.Sum(player => store.Inventory(player).Count) - before);
        });
    }

    private static string SignIn(BackendServer server, string device)
    {
        var connection = server.Connect();
        connection.Send(1, Operations.DeviceSignIn, null, WireJson.Write(new DeviceSignInRequest { DeviceId = device, CreateAccount = true, TitleId = "Pebblerush" }));
        return WireJson.Read<ReplyEnvelope>(connection.Receive()!)!.Session!;
    }

    private sealed class Drop : IViewlessReceiver
    {
        public static readonly Drop Instance = new();

        public void OnCall(int viewId, string methodName, object?[] arguments, MessageInfo info)
        {
        }

        public void OnStream(int viewId, SerializationStream stream, MessageInfo info)
        {
        }
    }
}

/// <summary>The relay rate's batches: the lowest, middle and highest rate out, and the middle rate in, per second.</summary>
public readonly record struct RelaySpread(double Min, double Median, double Max, double InMedian)
{
    public static RelaySpread Of(List<double> outRates, List<double> inRates)
    {
        ArgumentNullException.ThrowIfNull(outRates);
        ArgumentNullException.ThrowIfNull(inRates);
        outRates.Sort();
        inRates.Sort();
        return new RelaySpread(outRates[0], outRates[outRates.Count / 2], outRates[^1], inRates[inRates.Count / 2]);
    }
}

/// <summary>The backend under load: latencies in milliseconds, calls made and purchases granted, and the p50 of one player alone.</summary>
public readonly record struct BackendMeasure(double P50, double P99, int Calls, int Granted, bool Exact, double AloneP50);
