using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Storage;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Host.Bench;

/// <summary>
/// The benchmark's measurements beside the match, run in this process after it: the room server's relay rate with
/// many rooms in memory and over UDP on loopback, the backend's latency over HTTP with 50 players buying at once, and
/// a returning client's start-up in a fresh process.
/// </summary>
public static class SideBenches
{
    private const int RoomSize = 6;
    private const int Players = 50;
    private const int PurchasesPerPlayer = 20;
    private const int HttpWarmRounds = 2;
    private const int RelayBatches = 5;
    private const int RelayBatchFrames = 100;

    /// <summary>
    /// Messages the room server relays per second of its own wall time (the clients' work is not counted): rooms of
    /// six players, each player calling the five others every frame. Measured over several batches of frames, after
    /// one left out; each batch's rate out (the relayed copies) and in (the calls it received).
    /// </summary>
    public static RelayRates RelayedPerSecond(bool udp, int rooms)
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

            return new RelayRates([.. outRates], [.. inRates]);
        }
        finally
        {
            sockets.ForEach(static socket => socket.Dispose());
            EngineRuntime.Reset();
        }
    }

    /// <summary>
    /// Latency of "purchaseItem" over HTTP on loopback to the backend on a SQLite file, as <c>serve</c> runs it:
    /// 50 players, each with its own connection, buying 20 items each all at once, each player given the gold for
    /// its purchases first, after rounds left out while the service warms; p50 and p99 in milliseconds from the
    /// call sent to its reply read, the purchases granted, whether no item was granted twice, and the p50 of one
    /// player buying the same items alone against the same service.
    /// </summary>
    public static BackendMeasure BackendOverHttp(string folder)
    {
        Directory.CreateDirectory(folder);
        using var services = new ServedServices(
            new BackendServiceOptions
            {
                Clock = new ClockSourceTime(new VirtualClock(), World.WorldOptions.DefaultStartTime),
                DatabasePath = Path.Combine(folder, "backend.db"),
            },
            port: 0,
            seed: 1,
            manualMode: true);
        var round = 0;
        BackendRound Round(int players) => PurchaseRound(services, players, "r" + (round++).ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < HttpWarmRounds; i++)
        {
            Round(Players);
        }

        var load = Round(Players);
        for (var i = 0; i < HttpWarmRounds; i++)
        {
            Round(1);
        }

        var alone = Round(1);
        return new BackendMeasure(Ms(load.Latencies, 0.5), Ms(load.Latencies, 0.99), load.Latencies.Length, load.Granted, load.Exact, Ms(alone.Latencies, 0.5));
    }

    private static double Ms(long[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] / (double)TimeSpan.TicksPerMillisecond;

    private static BackendRound PurchaseRound(ServedServices services, int players, string tag)
    {
        var backend = services.Backend;
        var https = Enumerable.Range(0, players).Select(_ => new HttpClient { BaseAddress = new Uri(services.Http.Address) }).ToList();
        try
        {
            var sessions = https.Select((http, i) => SignIn(http, "bench-" + tag + "-" + i.ToString(CultureInfo.InvariantCulture))).ToList();
            // Items a new player already owns (the starter character) cannot be bought again: they are left out.
            var owned = backend.Inspect(store => store.Inventory(sessions[0].PlayerId).Select(static item => item.ItemId).ToHashSet(StringComparer.Ordinal));
            var items = backend.Inspect(static store => store.Catalog("2")).Where(item => item.Prices.ContainsKey("GD") && !owned.Contains(item.ItemId)).Take(PurchasesPerPlayer).ToList();
            var cost = items.Sum(static item => item.Prices["GD"]);
            var before = backend.Inspect(store =>
            {
                var ids = sessions.Select(s => s.PlayerId).ToList();
                ids.ForEach(player => store.AddCurrency(player, "GD", (int)cost));
                return ids.Sum(player => store.Inventory(player).Count);
            });
            var latencies = new ConcurrentBag<long>();
            var wall = new WallClock();
            async Task Buy(int player)
            {
                for (var i = 0; i < items.Count; i++)
                {
                    var start = wall.Ticks;
                    _ = await Call(https[player], i, Operations.CallFunction, sessions[player].Session, WireJson.Write(new FunctionCallBody
                    {
                        FunctionName = "purchaseItem",
                        ArgumentsJson = WireJson.Write(new { itemId = items[i].ItemId, virtualCurrency = "GD" }),
                    })).ConfigureAwait(false);
                    latencies.Add(wall.Ticks - start);
                }
            }

            Task.WaitAll([.. Enumerable.Range(0, players).Select(player => Task.Run(() => Buy(player)))]);
            return backend.Inspect(store =>
            {
                var ids = sessions.Select(s => s.PlayerId).ToList();
                var exact = ids.TrueForAll(player => store.Inventory(player).Count == store.Inventory(player).Select(static item => item.ItemId).Distinct().Count());
                return new BackendRound([.. latencies.Order()], ids.Sum(player => store.Inventory(player).Count) - before, exact);
            });
        }
        finally
        {
            https.ForEach(static http => http.Dispose());
        }
    }

    private static (string Session, string PlayerId) SignIn(HttpClient http, string device)
    {
        var reply = Call(http, 1, Operations.DeviceSignIn, null, WireJson.Write(new DeviceSignInRequest { DeviceId = device, CreateAccount = true, TitleId = "Pebblerush" })).GetAwaiter().GetResult();
        var envelope = WireJson.Read<ReplyEnvelope>(reply) ?? throw new InvalidDataException("the backend's sign-in reply is unreadable");
        var session = envelope.Session ?? throw new InvalidOperationException("the backend refused the bench's sign-in: " + envelope.Error?.Message);
        var player = envelope.Data?.GetProperty(nameof(DeviceSignInResult.PlayerId)).GetString() ?? throw new InvalidDataException("the backend's sign-in names no player");
        return (session, player);
    }

    /// <summary>One call as a client process makes it (<see cref="BackendHttpTransport"/>), its reply's body.</summary>
    private static async Task<string> Call(HttpClient http, int requestId, string operation, string? session, string bodyJson)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Uri.EscapeDataString(operation)) { Content = new StringContent(bodyJson, Encoding.UTF8, "application/json") };
        request.Headers.Add(BackendHttpEndpoint.RequestIdHeader, requestId.ToString(CultureInfo.InvariantCulture));
        if (session is not null)
        {
            request.Headers.Add(BackendHttpEndpoint.SessionHeader, session);
        }

        using var response = await http.SendAsync(request).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Wall seconds of a fresh process of this program that starts one returning client from <paramref name="data"/>
    /// (a <c>play</c> data folder) to the lobby home: from launch to its exit once it arrived.
    /// </summary>
    public static double FreshStartUpSeconds(string data, int seed)
    {
        var wall = new WallClock();
        var start = wall.Ticks;
        using var process = Process.Start(SelfProcess.StartInfo(["play", "--data", data, "--clients", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture)], redirect: true))
            ?? throw new InvalidOperationException("cannot start this program again");
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var seconds = (wall.Ticks - start) / (double)TimeSpan.TicksPerSecond;
        return process.ExitCode == 0 ? seconds
            : throw new InvalidOperationException("the fresh start-up exited " + process.ExitCode.ToString(CultureInfo.InvariantCulture) + ": " + errors.GetAwaiter().GetResult().Trim());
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

/// <summary>The relay rate of each batch: out (the relayed copies) and in (the calls received), per second.</summary>
public sealed record RelayRates(double[] Out, double[] In);

/// <summary>The backend under load: latencies in milliseconds, calls made and purchases granted, and the p50 of one player alone.</summary>
public readonly record struct BackendMeasure(double P50, double P99, int Calls, int Granted, bool Exact, double AloneP50);

/// <summary>One round of purchases: every call's latency in ticks, sorted; purchases granted; whether none was granted twice.</summary>
internal sealed record BackendRound(long[] Latencies, int Granted, bool Exact);
