/*
 * Plays matches and sends bursts of function calls to a served child process, kills it, restarts
 * it on the same folder and compares what clients were told with what the database holds. Each
 * Call keeps its request id and the answers it got, and _calls gathers them over the rounds, so
 * RetryAll can send them again and CheckTheFile can add them up. Matches are set up over UDP by
 * PlayMatch, the other requests go over HTTP through Post. The file is read only after the last
 * process has ended.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Remote;

/// <summary>
/// The served backend killed with SIGKILL at seeded points of bursts of purchases and settlements, restarted on the
/// same file each time: every interrupted call retried with its request id gets the answer of the run that committed
/// (or runs once now), and the file never holds a lost or doubled change.
/// </summary>
public sealed class ServeCrashTests : IDisposable
{
    /// <summary>
    /// Seeds both the test's own draws and the served process, so the calls and the kill counts
    /// repeat from run to run; which calls are answered first still depends on timing.
    /// </summary>
    private const int Seed = 44;
    /// <summary>
    /// Also the number of matches played, and so the most settlements a player may have in the
    /// ledger.
    /// </summary>
    private const int KillPoints = 4;
    /// <summary>
    /// With two settlements for each of the two players, a burst holds 8 + 4 = 12 calls.
    /// </summary>
    private const int PurchasesPerBurst = 8;

    // A new account's rank group's entry fee.
    private const int NewAccountStake = 100;

    /// <summary>
    /// Two players and six items allow 12 different purchases, while four rounds make 32, so
    /// repeated purchases are certain to occur.
    /// </summary>
    private static readonly string[] s_items = ["char_0_head_1", "char_0_body_1", "char_0_weapon_1", "char_1", "char_1_head_1", "char_2"];

    private readonly TempFolder _folder = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>
    /// Holds the burst calls of all rounds so far; sign-ins, tokens and balance reads are not kept
    /// and not retried.
    /// </summary>
    private readonly List<Call> _calls = [];

    [Fact]
    public async Task KilledAtSeededPoints_LosesAndDoublesNothing_AndRetriesGetTheCommittedAnswers()
    {
        var random = new Random(Seed);
        var served = await ServedProcess.StartAsync(_folder.Path, Seed);
        try
        {
            var players = new[] { await SignIn(served, "a"), await SignIn(served, "b") };
            for (var round = 0; round < KillPoints; round++)
            {
                await PlayMatch(served, players, "match-" + round.ToString(CultureInfo.InvariantCulture));
                var burst = Burst(random, players, round);
                // ToList starts all the sends at once; left lazy, the calls would not leave until
                // something walked the sequence.
                var sending = burst.Select(call => Send(served, call)).ToList();
                // Ranges from 0 to 11 for a burst of 12: at 0 the kill follows the sending
                // directly, and at 11 one send has still not been waited for.
                var killAfter = random.Next(0, burst.Count);
                for (var answered = 0; answered < killAfter; answered++)
                {
                    // The finished task is taken out, or WhenAny would return the same one again
                    // and the count would be wrong.
                    sending.Remove(await Task.WhenAny(sending));
                }

                served.Kill();
                // Lets the cut-off sends finish before the retries, so no late answer is added to
                // a call while it is being sent again.
                await Task.WhenAll(sending);
                served.Dispose();
                served = await ServedProcess.StartAsync(_folder.Path, Seed);
                await RetryAll(served);
            }
        }
        finally
        {
            served.Dispose();
        }

        // A call of the first round is retried after all four kills, so it has four answers, or
        // five if its first send got through; all must be the same text.
        Assert.All(_calls, call => Assert.True(call.Answers.Count > 0 && call.Answers.All(answer => answer == call.Answers[0]), call.Describe()));
        CheckTheFile();
    }

    [Fact]
    public async Task KilledMidGoldBattle_TheRestartOnItsFolderGivesEveryStakeBack()
    {
        var served = await ServedProcess.StartAsync(_folder.Path, Seed);
        Player[] players;
        long[] before;
        try
        {
            players = [await SignIn(served, "a"), await SignIn(served, "b")];
            before = await Task.WhenAll(players.Select(player => Gold(served, player)));
            await PlayMatch(served, players, "gold", MatchModeTerms.GoldBattle, lengthSeconds: 60);
            // Shows that the stakes were really taken before the kill; without this, equal
            // balances after the restart would prove nothing.
            Assert.Equal(before.Select(static gold => gold - NewAccountStake), await Task.WhenAll(players.Select(player => Gold(served, player))));
            served.Kill();
        }
        finally
        {
            served.Dispose();
        }

        // Its clients died with it: no view of the match will come, and the database opening again gives the stakes back.
        served = await ServedProcess.StartAsync(_folder.Path, Seed);
        try
        {
            // The players still use the sessions they got from the killed process, so those have
            // to outlive it too.
            Assert.Equal(before, await Task.WhenAll(players.Select(player => Gold(served, player))));
        }
        finally
        {
            served.Dispose();
        }

        CheckTheFile();
    }

    public void Dispose()
    {
        _http.Dispose();
        // A pooled connection keeps its database file open, which can stop the folder from being
        // deleted.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private void CheckTheFile()
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(_folder.Path, "backend.db") + ";Pooling=False");
        db.Open();
        // The opening balances come from the default rules, so the served process has to run with
        // the same ones.
        var start = new ServiceRules();
        foreach (var (player, code, balance) in Rows(db, "SELECT player_id, code, balance FROM currencies", r => (r.GetString(0), r.GetString(1), r.GetInt64(2))))
        {
            var opening = code == "GD" ? start.StartingGold : start.StartingDiamond;
            // Sign-in entries are left out because the opening amount is already counted from the
            // rules.
            var changes = Scalar(db, "SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE player_id = $p AND code = $c AND reason <> 'DeviceSignIn'", player, code);
            Assert.Equal(opening + changes, balance);
        }

        // The gold battle test makes no burst calls, so for it this loop has nothing to check and
        // only the balances above count.
        foreach (var player in _calls.Select(call => call.Player).Distinct())
        {
            // All rows less the distinct items gives zero exactly when the player owns no item
            // twice.
            Assert.Equal(0, Scalar(db, "SELECT COUNT(*) - COUNT(DISTINCT item_id) FROM items WHERE player_id = $p", player));
            foreach (var item in s_items)
            {
                // Repeated purchases carry different request ids, so it is the item already owned,
                // not the id, that has to stop the second one.
                var bought = _calls.Where(call => call.Player == player && call.Item == item && call.Succeeded).ToList();
                Assert.True(bought.Count <= 1, item + " bought twice by " + player);
                Assert.Equal(bought.Count, Scalar(db, "SELECT COUNT(*) FROM items WHERE player_id = $p AND item_id = $c", player, item));
            }

            // Adds up what the clients were told; a purchase charged but never reported, or
            // charged twice, makes the ledger differ.
            var paid = _calls.Where(call => call.Player == player && call.Item is not null && call.Succeeded).Sum(call => call.Return.GetProperty("BalanceChange").GetInt64());
            Assert.Equal(paid, Scalar(db, "SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE player_id = $p AND reason = $c", player, "purchaseItem"));

            // Both copies of a settlement may succeed, so each match counts once: two answers with
            // an AddGold of 50 add 50, not 100.
            var settled = _calls.Where(call => call.Player == player && call.Match is not null && call.Succeeded)
                .GroupBy(call => call.Match).Select(match => match.First().Return.GetProperty("AddGold").GetInt64()).Sum();
            Assert.Equal(settled, Scalar(db, "SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE player_id = $p AND reason = $c", player, "processTeamBattleResult"));
            Assert.True(Scalar(db, "SELECT COUNT(*) FROM ledger WHERE player_id = $p AND reason = $c", player, "processTeamBattleResult") <= KillPoints);
        }
    }

    /// <summary>Purchases of random items (repeats included) and both players' settlements, each sent twice as the game's retry would.</summary>
    private List<Call> Burst(Random random, Player[] players, int round)
    {
        var burst = new List<Call>();
        for (var i = 0; i < PurchasesPerBurst; i++)
        {
            var player = players[random.Next(players.Length)];
            var item = s_items[random.Next(s_items.Length)];
            // NewCall takes the next request id here, once; later sends reuse it, which is what
            // makes them retries.
            burst.Add(player.NewCall(FunctionBody("purchaseItem", new { itemId = item, virtualCurrency = "GD" }), item, match: null));
        }

        var statistics = new object[]
        {
            new { UserId = players[0].Id, PuppetId = 20, KillCount = 1, DeadCount = 0, CharEquipCode = "0_0_0_0" },
            new { UserId = players[1].Id, PuppetId = 21, KillCount = 0, DeadCount = 1, CharEquipCode = "0_0_0_0" },
        };
        foreach (var player in players)
        {
            for (var copy = 0; copy < 2; copy++)
            {
                // The two copies get ids of their own, so the service cannot tell by request id
                // that they are the same settlement. The round is noted only on the test's side;
                // the body does not name the match.
                burst.Add(player.NewCall(FunctionBody("processTeamBattleResult", new { RegionCode = "KR", GameMode = "TeamBattle", Statistics = statistics }), item: null, match: round));
            }
        }

        // The order the calls leave in is seeded too.
        burst.Sort((x, y) => random.Next(3) - 1);
        // These are the same Call objects that are about to be sent, so answers to the first send
        // and to the retries end up in one list.
        _calls.AddRange(burst);
        return burst;
    }

    /// <summary>Every call sent again with its own request id, answered or not: each must get the same answer as before, or its first.</summary>
    private async Task RetryAll(ServedProcess served)
    {
        // Goes through earlier rounds as well, so an answer has to survive several restarts, not
        // just the next one.
        foreach (var call in _calls)
        {
            Assert.True(await Send(served, call), call.Describe() + Environment.NewLine + served.Output);
        }
    }

    /// <summary>Sends one call; false when the service did not answer (it was killed).</summary>
    private async Task<bool> Send(ServedProcess served, Call call)
    {
        try
        {
            var envelope = await Post(served, call.Id, Operations.CallFunction, call.Session, call.Body);
            // Reduces the reply to text that can be compared: the raw data, or "error" and the
            // code, the prefix that Succeeded looks for.
            call.Answers.Add(envelope.Error is { } error ? "error " + error.Code.ToString(CultureInfo.InvariantCulture) : envelope.Data!.Value.GetRawText());
            return true;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or IOException)
        {
            // No answer does not mean nothing happened: the change may have been committed before
            // the kill, and the retry brings out which.
            return false;
        }
    }

    private async Task<Player> SignIn(ServedProcess served, string device)
    {
        var player = new Player(device);
        var envelope = await Post(served, player.NextId(), Operations.DeviceSignIn, null, WireJson.Write(new DeviceSignInRequest { DeviceId = device, CreateAccount = true, TitleId = "Pebblerush" }));
        // Id and Session have to be set before NewCall is used, since each call copies them when
        // it is made.
        player.Id = envelope.Data!.Value.GetProperty(nameof(DeviceSignInResult.PlayerId)).GetString()!;
        player.Session = envelope.Session!;
        return player;
    }

    private async Task<long> Gold(ServedProcess served, Player player)
        => (await Post(served, player.NextId(), Operations.GetCombinedInfo, player.Session, WireJson.Write(new CombinedInfoRequest { GetCurrencies = true })))
            .Data!.Value.GetProperty(nameof(CombinedInfoResult.Currencies)).GetProperty("GD").GetInt64();

    /// <summary>Both players meet over UDP in a room of the mode (the team mode unless told) and its master closes it: the service opens the match's tickets.</summary>
    private async Task PlayMatch(ServedProcess served, Player[] players, string room, MatchModeTerms? mode = null, float lengthSeconds = 0)
    {
        mode ??= MatchModeTerms.TeamBattle;
        var clock = new WallClock();
        var clients = new List<(RealtimeClient Client, UdpClientTransport Transport)>();
        try
        {
            foreach (var player in players)
            {
                var token = (await Post(served, player.NextId(), Operations.GetRealtimeToken, player.Session, "{}")).Data!.Value.GetProperty("Token").GetString()!;
                // The transport is given milliseconds, 10,000 clock ticks each.
                var transport = new UdpClientTransport(() => clock.Ticks / TimeSpan.TicksPerMillisecond);
                var client = new RealtimeClient { Transport = transport, GameVersion = "1.0", NickName = player.Device, AuthValues = new AuthenticationValues() };
                client.Settings.ServerAddress = served.Address;
                // The realtime side gets the player's id and the token just fetched over HTTP,
                // which ties the UDP connection to the signed-in account.
                client.AuthValues.AddParameter("username", player.Id);
                client.AuthValues.AddParameter("token", token);
                client.Connect();
                clients.Add((client, transport));
            }

            var (master, guest) = (clients[0].Client, clients[1].Client);
            await ConnectAll(clock, clients);
            var lobby = mode.Lobby is { } name ? new Lobby(name, LobbyKind.SqlFilter) : null;
            master.CreateRoom(room, new RoomOptions { MaxPlayers = 2, CustomProperties = new PropertyTable { ["gm"] = mode.Number, ["m"] = "Map_2", ["gt"] = lengthSeconds } }, lobby);
            // The room has to exist before the guest asks to join it by name.
            await Until(clock, clients, () => master.InRoom);
            guest.JoinRoom(room);
            await Until(clock, clients, () => guest.InRoom);
            master.CurrentRoom!.IsOpen = false;
            // Waits for the guest to see the room closed, which shows that the change went through
            // the server and is not just the master's own copy.
            await Until(clock, clients, () => !guest.CurrentRoom!.IsOpen);
        }
        finally
        {
            foreach (var (client, transport) in clients)
            {
                client.Disconnect();
                transport.Dispose();
            }
        }
    }

    // A loaded server can drop a connection it is still setting up; its player connects again, as the game does.
    private static async Task ConnectAll(WallClock clock, List<(RealtimeClient Client, UdpClientTransport Transport)> clients)
    {
        for (var attempt = 1; ; attempt++)
        {
            // Waits until each client has either arrived or dropped; one still connecting is left
            // to go on.
            await Until(clock, clients, () => clients.All(static c => c.Client.State is ClientState.OnMaster or ClientState.Disconnected));
            var dropped = clients.Where(static c => c.Client.State == ClientState.Disconnected).ToList();
            if (dropped.Count == 0)
            {
                return;
            }

            // Four rounds of reconnecting are allowed; a client found dropped on the fifth look
            // fails the test.
            Assert.True(attempt < 5, dropped.Count + " of the clients could not connect in " + attempt + " tries");
            foreach (var (client, _) in dropped)
            {
                client.Connect();
            }
        }
    }

    private static async Task Until(WallClock clock, List<(RealtimeClient Client, UdpClientTransport Transport)> clients, Func<bool> condition)
    {
        // Wall-clock time on a machine that may be running several builds and test runs beside this one.
        var end = clock.Ticks + TimeSpan.FromSeconds(60).Ticks;
        while (!condition() && clock.Ticks < end)
        {
            // All clients are serviced on each pass, even when the condition looks at one, because
            // the others may have to act for it to come true.
            foreach (var (client, _) in clients)
            {
                client.Service();
            }

            await Task.Yield();
        }

        // Asked once more after the loop, so a condition met on the very last pass still counts.
        Assert.True(condition(), "the clients stayed " + string.Join(", ", clients.Select(static c => c.Client.State.ToString())));
    }

    private async Task<ReplyEnvelope> Post(ServedProcess served, int requestId, string operation, string? session, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "http://" + served.Address + BackendHttpEndpoint.PathPrefix + operation)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(BackendHttpEndpoint.RequestIdHeader, requestId.ToString(CultureInfo.InvariantCulture));
        if (session is not null)
        {
            request.Headers.Add(BackendHttpEndpoint.SessionHeader, session);
        }

        using var response = await _http.SendAsync(request);
        // A refusal by status throws HttpRequestException, which Send takes as unanswered; errors
        // of the service itself arrive with a success status and stay in the envelope.
        response.EnsureSuccessStatusCode();
        return WireJson.Read<ReplyEnvelope>(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// The arguments are serialized twice: first to JSON of their own, then as a string value
    /// inside the call's body.
    /// </summary>
    private static string FunctionBody(string name, object arguments)
        => WireJson.Write(new FunctionCallBody { FunctionName = name, ArgumentsJson = WireJson.Write(arguments) });

    /// <summary>
    /// Reads all rows before returning, so the reader is closed by the time the caller runs further
    /// queries on the connection.
    /// </summary>
    private static List<T> Rows<T>(SqliteConnection db, string sql, Func<SqliteDataReader, T> read)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    private static long Scalar(SqliteConnection db, string sql, string player, string? code = null)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$p", player);
        command.Parameters.AddWithValue("$c", code ?? string.Empty);
        // SQLite hands integers back as long, and the COUNT and COALESCE queries give a number
        // even when no row matches, so the cast does not meet a null.
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>A signed-in player of the test with its own request ids.</summary>
    private sealed class Player(string device)
    {
        private int _lastId;

        public string Device { get; } = device;

        public string Id { get; set; } = string.Empty;

        public string Session { get; set; } = string.Empty;

        /// <summary>
        /// Starts at 1 and does not repeat for a player, so two requests share an id only when a
        /// Call is sent again.
        /// </summary>
        public int NextId() => ++_lastId;

        public Call NewCall(string body, string? item, int? match) => new(Id, Session, NextId(), body, item, match);
    }

    /// <summary>One function call with every answer it got, first to last.</summary>
    private sealed record Call(string Player, string Session, int Id, string Body, string? Item, int? Match)
    {
        public List<string> Answers { get; } = [];

        /// <summary>The function's return value; only for a call that succeeded.</summary>
        public JsonElement Return => JsonDocument.Parse(Result.ReturnValueJson!).RootElement;

        /// <summary>
        /// The order matters: Answers[0] needs an answer to exist, and an "error" text is not JSON
        /// that Result could read. A function that reported an error or wrote any log line counts
        /// as failed as well.
        /// </summary>
        public bool Succeeded => Answers.Count > 0 && !Answers[0].StartsWith("error", StringComparison.Ordinal) && Result is { ExecutionError: null, Logs.Count: 0 };

        /// <summary>
        /// Reads the first answer only, which stands for the rest because the test has checked that
        /// they are equal.
        /// </summary>
        private FunctionCallResult Result => WireJson.Read<FunctionCallResult>(Answers[0])!;

        public string Describe() => Player + " #" + Id.ToString(CultureInfo.InvariantCulture) + " " + Body + " -> " + string.Join(" | ", Answers);
    }
}
