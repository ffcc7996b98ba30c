/*
 * Times a backend server running in the same process along two paths, each with its own global
 * setup. The sign-in path drives the static BackendClient against one server kept for the whole
 * case. The purchase path replaces _server, _sessions and _prices before each iteration, buys over
 * raw connections from parallel workers, then compares gold with inventory, so SetupPurchases,
 * ParallelPurchases and CheckBalances must run in that order. Both paths collect latencies in bags
 * that Report prints at the end.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Engine;

namespace Pebblerush.Bench;

/// <summary>
/// The backend service in process: a returning player's sign-in with the lobby's combined info through the SDK, and
/// 1,000 purchases made by 50 players, one at a time and all at once. Goals: p99 under 5 ms per call, and after the purchases every balance
/// equals its start minus the prices of what was granted (no currency lost or duplicated). Per-call latencies are
/// taken on the engine's wall clock and printed after the run; a broken balance fails the run.
/// </summary>
[MemoryDiagnoser]
public class BackendBenchmarks
{
    private const int Players = 50;
    /// <summary>
    /// Must not exceed the length of _items, which is indexed by purchase number: 9 + 9 + 2 = 20
    /// entries.
    /// </summary>
    private const int PurchasesPerPlayer = 20;
    private const int StartingGold = 1_000_000;
    private const int SignInsPerInvocation = 100;
    private const int WarmUpRounds = 20;

    private static readonly string[] _items = BuildShoppingList();

    private readonly WallClock _wall = new();
    private readonly ConcurrentBag<long> _signInLatencies = [];
    /// <summary>
    /// Concurrent because several workers add at once; Print reads the values as TimeSpan ticks,
    /// 10,000 to a millisecond.
    /// </summary>
    private readonly ConcurrentBag<long> _purchaseLatencies = [];
    private BackendServer? _server;
    private List<string> _sessions = [];
    private Dictionary<string, int> _prices = [];

    [GlobalSetup(Target = nameof(SignInAndCombinedInfo))]
    public void SetupSignIn()
    {
        _server = NewServer();
        BackendClient.Reset();
        BackendClient.DeviceId = "bench-device";
        BackendClient.Connect(_server.Connect());
        // Creates the account, so the measured sign-ins find it already there.
        SignInOnce();
    }

    /// <summary>
    /// One operation is a sign-in plus a combined-info request. Parallelism plays no part here,
    /// though each of its values still gives a case.
    /// </summary>
    [Benchmark(OperationsPerInvoke = SignInsPerInvocation)]
    public void SignInAndCombinedInfo()
    {
        for (var i = 0; i < SignInsPerInvocation; i++)
        {
            SignInOnce();
        }
    }

    /// <summary>
    /// A running service is warm; a fresh process runs its first several thousand calls in unoptimised code (about
    /// four times slower here), so the purchase rounds are repeated on throwaway servers first and not counted.
    /// </summary>
    [GlobalSetup(Target = nameof(ParallelPurchases))]
    public void WarmPurchases()
    {
        for (var round = 0; round < WarmUpRounds; round++)
        {
            SetupPurchases();
            ParallelPurchases();
            CheckBalances();
        }

        // The warm-up rounds filled the bag too; their slow early calls would otherwise enter the
        // printed percentiles.
        _purchaseLatencies.Clear();
    }

    /// <summary>
    /// BenchmarkDotNet by default invokes a method with an iteration setup once per iteration, so
    /// each measured run starts on a server where no purchase has been made.
    /// </summary>
    [IterationSetup(Target = nameof(ParallelPurchases))]
    public void SetupPurchases()
    {
        _server?.Dispose();
        _server = NewServer();
        var server = _server;
        // Order matters: entry i is the session of player-i, and the purchase loop picks it by the
        // same index.
        _sessions = [.. Enumerable.Range(0, Players).Select(i => SignIn(server, "player-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        server.Inspect(store =>
        {
            foreach (var player in store.Database.Query("SELECT id FROM players", reader => reader.GetString(0)))
            {
                // Adds only the difference, so an account that began with 300 gets 999,700 and
                // CheckBalances can count from exactly StartingGold.
                store.AddCurrency(player, "GD", StartingGold - store.Balance(player, "GD"));
            }

            return 0;
        });
        _prices = server.Inspect(store => store.Catalog("2")).ToDictionary(item => item.ItemId, item => item.Prices.GetValueOrDefault("GD") is var price ? (int)price : 0);
    }

    /// <summary>How many players buy at the same moment: 1 (one after another) or all 50.</summary>
    [Params(1, Players)]
    public int Parallelism { get; set; }

    [Benchmark]
    public void ParallelPurchases()
    {
        var server = _server!;
        // The limit is a cap on players served at once; one player's own purchases stay in
        // sequence on that player's connection.
        Parallel.For(0, Players, new ParallelOptions { MaxDegreeOfParallelism = Parallelism }, player =>
        {
            var connection = server.Connect();
            for (var i = 0; i < PurchasesPerPlayer; i++)
            {
                var start = _wall.Ticks;
                // The counter i is both the request number and the item index, so a player asks
                // for each item once. The JSON is written after the clock is read and counts
                // towards the latency.
                connection.Send(i, Operations.CallFunction, _sessions[player], WireJson.Write(new FunctionCallBody
                {
                    FunctionName = "purchaseItem",
                    ArgumentsJson = WireJson.Write(new { itemId = _items[i], virtualCurrency = "GD" }),
                }));
                // The reply is not examined here; CheckBalances judges the outcome from the stored
                // inventory and balance.
                _ = connection.Receive();
                _purchaseLatencies.Add(_wall.Ticks - start);
            }
        });
    }

    [IterationCleanup(Target = nameof(ParallelPurchases))]
    public void CheckBalances()
    {
        var broken = _server!.Inspect(store =>
        {
            var count = 0;
            foreach (var player in store.Database.Query("SELECT id FROM players", reader => reader.GetString(0)))
            {
                // Sums what the player now owns, not what was requested: items priced 300 and 500
                // must leave 999,200.
                var spent = store.Inventory(player).Sum(item => _prices.GetValueOrDefault(item.ItemId));
                // Entries minus distinct ids, so 21 entries with 20 ids give 1.
                var duplicates = store.Inventory(player).Count - store.Inventory(player).Select(item => item.ItemId).Distinct().Count();
                if (store.Balance(player, "GD") != StartingGold - spent || duplicates != 0)
                {
                    count++;
                }
            }

            return count;
        });
        if (broken != 0)
        {
            throw new InvalidOperationException(broken + " balances do not match what was granted");
        }
    }

    /// <summary>
    /// Has no target, so it runs after either benchmark; a bag that stayed empty is skipped by
    /// Print.
    /// </summary>
    [GlobalCleanup]
    public void Report()
    {
        Print("sign-in + combined info", _signInLatencies);
        Print("purchase, " + Parallelism.ToString(System.Globalization.CultureInfo.InvariantCulture) + " at once", _purchaseLatencies);
        BackendClient.Reset();
        _server?.Dispose();
    }

    private static void Print(string what, ConcurrentBag<long> latencies)
    {
        if (latencies.IsEmpty)
        {
            return;
        }

        var sorted = latencies.Order().ToArray();
        // Truncates to an index and clamps it to the last sample: of 1,000 sorted values p99 reads
        // index 990, and quantile 1.0 gives 1,000, clamped to 999, the maximum.
        double Ms(double quantile) => sorted[Math.Min(sorted.Length - 1, (int)(quantile * sorted.Length))] / (double)TimeSpan.TicksPerMillisecond;
        Console.WriteLine(FormattableString.Invariant($"// {what}: {sorted.Length} calls, p50 {Ms(0.50):F3} ms, p99 {Ms(0.99):F3} ms, max {Ms(1.0):F3} ms"));
    }

    /// <summary>
    /// The service gets a virtual clock that nothing here advances, while latencies come from
    /// _wall.
    /// </summary>
    private static BackendServer NewServer()
        => new(new BackendServiceOptions { Clock = new ClockSourceTime(new VirtualClock(), new DateTimeOffset(2026, 12, 18, 12, 0, 0, TimeSpan.Zero)) });

    private static string SignIn(BackendServer server, string device)
    {
        var connection = server.Connect();
        // No session exists yet, hence the null; the reply carries the one that later purchases
        // send.
        connection.Send(1, Operations.DeviceSignIn, null, WireJson.Write(new DeviceSignInRequest { DeviceId = device, CreateAccount = true, TitleId = "Pebblerush" }));
        return WireJson.Read<ReplyEnvelope>(connection.Receive()!)!.Session!;
    }

    /// <summary>Characters 1-9, then skins and weapons of the starter character, then of character 1: twenty distinct items.</summary>
    private static string[] BuildShoppingList()
    {
        var items = new List<string>();
        for (var c = 1; c < 10; c++)
        {
            items.Add("char_" + c.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        foreach (var kind in new[] { "head", "body", "weapon" })
        {
            for (var n = 1; n <= 3; n++)
            {
                items.Add("char_0_" + kind + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        items.Add("char_1_head_1");
        items.Add("char_1_head_2");
        return [.. items];
    }

    private void SignInOnce()
    {
        var start = _wall.Ticks;
        var done = false;
        BackendClient.DeviceSignIn(new DeviceSignInRequest { CreateAccount = true }, null, null);
        BackendClient.Dispatch();
        BackendClient.GetCombinedInfo(
            new CombinedInfoRequest
            {
                TitleDataKeys = ["Build", "Rank", "GoldBattle", "Leaderboard"],
                ReadOnlyDataKeys = ["RankStat", "RankStatArchive", "RankReward", "Char", "Equip", "Profile", "Ads"],
                GetInventory = true,
                GetProfile = true,
                GetCurrencies = true,
            },
            _ => done = true,
            null);
        BackendClient.Dispatch();
        // The callback must have run inside the Dispatch above. No error callbacks are passed, so
        // a failed request shows up only here.
        if (!done)
        {
            throw new InvalidOperationException("the combined info did not arrive");
        }

        // Two calls were timed together, so 4 ms for the pair is stored as one sample of 2 ms.
        _signInLatencies.Add((_wall.Ticks - start) / 2);
    }
}
