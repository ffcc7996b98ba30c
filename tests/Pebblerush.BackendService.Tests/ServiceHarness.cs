using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Engine;

namespace Pebblerush.BackendService.Tests;

/// <summary>A service on virtual time, in memory, called synchronously through its request entry.</summary>
internal sealed class ServiceHarness : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 18, 12, 0, 0, TimeSpan.Zero);

    private int _nextId;

    /// <param name="databasePath">The SQLite file; null keeps the data in memory.</param>
    /// <param name="clock">The service's clock; a new virtual one unless given.</param>
    /// <param name="contentRoot">The folder of published content; null publishes none.</param>
    /// <param name="log">Receives the service's fault lines.</param>
    public ServiceHarness(string? databasePath = null, VirtualClock? clock = null, string? contentRoot = null, Action<string>? log = null)
    {
        Clock = clock ?? new VirtualClock();
        Service = new BackendServer(new BackendServiceOptions
        {
            Clock = new ClockSourceTime(Clock, Start),
            DatabasePath = databasePath,
            ContentRoot = contentRoot,
            Log = log,
        });
    }

    public VirtualClock Clock { get; }

    public BackendServer Service { get; }

    /// <summary>Signs a device in (creating its account) and returns the player id and session.</summary>
    public (string PlayerId, string Session) SignIn(string deviceId)
    {
        var envelope = Send(Operations.DeviceSignIn, null, new DeviceSignInRequest { DeviceId = deviceId, CreateAccount = true, TitleId = "Pebblerush" });
        var result = Data<DeviceSignInResult>(envelope);
        return (result.PlayerId, envelope.Session!);
    }

    public T Call<T>(string session, string operation, object body)
        => Data<T>(Send(operation, session, body));

    /// <summary>The error code of a call that must fail.</summary>
    public int Fail(string? session, string operation, object body)
    {
        var envelope = Send(operation, session, body);
        Assert.NotNull(envelope.Error);
        return envelope.Error!.Code;
    }

    public FunctionCallResult Function(string session, string name, object arguments)
        => Call<FunctionCallResult>(session, Operations.CallFunction, new FunctionCallBody { FunctionName = name, ArgumentsJson = WireJson.Write(arguments), RecordEvent = true });

    /// <summary>Calls a function whose reply may wait (a settlement before its match is decided).</summary>
    public ServiceReply Report(string session, string name, object arguments)
        => Service.Begin(++_nextId, Operations.CallFunction, session, WireJson.Write(new FunctionCallBody { FunctionName = name, ArgumentsJson = WireJson.Write(arguments), RecordEvent = true }));

    /// <summary>The function's answer in a reply once it is there; null while it waits.</summary>
    public FunctionCallResult? Answer(ServiceReply reply)
        => reply.TryCollect(Service.Now, out var envelope) ? WireJson.Read<ReplyEnvelope>(envelope)!.Data!.Value.Deserialize<FunctionCallResult>(WireJson.Options) : null;

    /// <summary>Runs a function that must succeed and reads its return value.</summary>
    public T Succeed<T>(string session, string name, object arguments)
    {
        var result = Function(session, name, arguments);
        Assert.Null(result.ExecutionError);
        Assert.Empty(result.Logs);
        return result.ReturnValueJson == null ? default! : WireJson.Read<T>(result.ReturnValueJson)!;
    }

    /// <summary>The code a refusing function logged.</summary>
    public int Refusal(string session, string name, object arguments)
    {
        var result = Function(session, name, arguments);
        Assert.Null(result.ReturnValueJson);
        var entry = Assert.Single(result.Logs);
        using var data = JsonDocument.Parse(entry.DataJson!);
        return data.RootElement.GetProperty("ErrorCode").GetInt32();
    }

    /// <summary>
    /// A match of <paramref name="mode"/> as the room server starts one, the player in its first seat and bots in the
    /// rest, whose length (a paid match's shortest) then runs: a report of it is settled at once.
    /// </summary>
    public string PlayedMatch(string playerId, int mode, int seats, double lengthSeconds = MatchModeTerms.PaidMatchMinSeconds)
    {
        var match = Service.OpenMatch("room", mode, [playerId], seats, master: playerId, lengthSeconds: lengthSeconds);
        Clock.Advance(TimeSpan.FromSeconds(lengthSeconds));
        return match;
    }

    /// <summary>Plays and settles a team match of four seats that the player's blue side won 1 to 0 as the best player (an MVP win).</summary>
    public TeamBattleResultRaw WinTeamBattle(string session, string playerId, string region = "KR")
    {
        PlayedMatch(playerId, MatchModeTerms.TeamBattle.Number, seats: 4);
        return Succeed<TeamBattleResultRaw>(session, "processTeamBattleResult", new
        {
            RegionCode = region,
            GameMode = "TeamBattle",
            Statistics = new object[]
            {
                new { UserId = playerId, PuppetId = 20, KillCount = 1, DeadCount = 0, CharEquipCode = "0_0_0_0" },
                new { UserId = string.Empty, PuppetId = 21, KillCount = 0, DeadCount = 0, CharEquipCode = "1_0_0_0" },
                new { UserId = string.Empty, PuppetId = 22, KillCount = 0, DeadCount = 0, CharEquipCode = "1_0_0_0" },
                new { UserId = string.Empty, PuppetId = 10, KillCount = 0, DeadCount = 1, CharEquipCode = "1_0_0_0" },
            },
        });
    }

    public CombinedInfoResult Info(string session, CombinedInfoRequest request) => Call<CombinedInfoResult>(session, Operations.GetCombinedInfo, request);

    public Dictionary<string, int> Balances(string session)
        => Info(session, new CombinedInfoRequest { GetCurrencies = true }).Currencies!;

    public T ReadOnly<T>(string session, string key)
        => WireJson.Read<T>(Info(session, new CombinedInfoRequest { ReadOnlyDataKeys = [key] }).ReadOnlyData![key].Value)!;

    public List<InventoryItem> Inventory(string session) => Info(session, new CombinedInfoRequest { GetInventory = true }).Inventory!;

    public void Dispose() => Service.Dispose();

    /// <summary>Sends one call under a request id of the caller's choosing (a retry reuses one) and reads its envelope.</summary>
    public ReplyEnvelope Send(int requestId, string operation, string? session, object body)
        => WireJson.Read<ReplyEnvelope>(Service.Handle(requestId, operation, session, WireJson.Write(body), out _))!;

    /// <summary>The sum of a player's ledger lines in a currency.</summary>
    public long LedgerSum(string playerId, string code)
        => Service.Inspect(store => store.Database.Integer("SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE player_id = $p AND code = $c", ("$p", playerId), ("$c", code))) ?? 0;

    private ReplyEnvelope Send(string operation, string? session, object body) => Send(++_nextId, operation, session, body);

    private static T Data<T>(ReplyEnvelope envelope)
    {
        Assert.True(envelope.Error == null, "call failed: " + envelope.Error?.Code + " " + envelope.Error?.Message);
        return envelope.Data!.Value.Deserialize<T>(WireJson.Options)!;
    }
}
