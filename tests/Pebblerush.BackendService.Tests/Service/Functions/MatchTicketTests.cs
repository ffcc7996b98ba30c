/*
 * Checks that a match report is settled only against the ticket its player holds, and that one
 * ticket pays once. Opening a match gives its players the ticket; a report is then either refused,
 * which leaves balance and ticket as they were, or settled, after which repeats get the stored
 * answer until the next match opens. The tests compare balances and the service's settlement
 * record, which lists the match id, whether it is settled and the gold entries booked. Stat and
 * PaidLength are also used by the other match tests, so changing them changes those cases too.
 */
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Tests.Service.Functions;

public sealed class MatchTicketTests : IDisposable
{
    private readonly ServiceHarness _harness = new();

    [Fact]
    public void SettlementOfTheTicketsMatch_IsCreditedOnce_AndEveryRepeatGetsTheFirstAnswer()
    {
        var (player, session) = _harness.SignIn("a");
        var matchId = Paid(() => _harness.Service.OpenMatch("room", 1, [player], seats: 4, lengthSeconds: PaidLength));
        // Before a report comes in, the ticket is known but unsettled and has no gold entry, as a
        // team match takes no stake.
        Assert.Equal(new PlayerSettlements(matchId, false, []), _harness.Service.Settlements(player), SettlementsComparer);
        var start = _harness.Balances(session)["GD"];

        var first = _harness.Function(session, "processTeamBattleResult", TeamWin(player, kills: 1));
        var retry = _harness.Function(session, "processTeamBattleResult", TeamWin(player, kills: 1));
        // Five kills instead of one would give other scores, so an answer equal to the first shows
        // that the repeat is not evaluated again.
        var inflated = _harness.Function(session, "processTeamBattleResult", TeamWin(player, kills: 5));

        var gain = Read<TeamBattleResultRaw>(first).AddGold;
        Assert.Equal(new ServiceRules().WinGold, gain);
        Assert.Equal(first.ReturnValueJson, retry.ReturnValueJson);
        Assert.Equal(first.ReturnValueJson, inflated.ReturnValueJson);
        Assert.Equal(start + gain, _harness.Balances(session)["GD"]);
        Assert.Equal(new PlayerSettlements(matchId, true, [gain]), _harness.Service.Settlements(player), SettlementsComparer);
    }

    [Theory]
    [InlineData("in no match", 0, "processTeamBattleResult", "TeamBattle", false, FunctionErrorCodes.NoMatchTicket)]
    [InlineData("football reported as a team match", 2, "processTeamBattleResult", "TeamBattle", false, FunctionErrorCodes.MatchModeMismatch)]
    [InlineData("gold battle for a team match", 1, "processGoldBattleResult", null, false, FunctionErrorCodes.MatchModeMismatch)]
    [InlineData("team match for a gold battle", 3, "processTeamBattleResult", "TeamBattle", false, FunctionErrorCodes.MatchModeMismatch)]
    [InlineData("lists a player of another match", 1, "processTeamBattleResult", "TeamBattle", true, FunctionErrorCodes.NotInMatch)]
    public void SettlementOutsideTheTicket_IsRefusedAndCreditsNothing(string label, int ticketMode, string function, string? mode, bool listStranger, int code)
    {
        var (player, session) = _harness.SignIn("a");
        var (stranger, _) = _harness.SignIn("b");
        if (ticketMode != 0)
        {
            _harness.Service.OpenMatch("room", ticketMode, [player], seats: 2);
        }

        _harness.Service.OpenMatch("other room", 1, [stranger], seats: 2);
        // Read after the matches are opened, so the stake already taken for a gold battle doesn't
        // count as a change made by the refused report.
        var start = _harness.Balances(session)["GD"];
        var statistics = new object[] { Stat(player, 20, kills: 1, deaths: 0), Stat(listStranger ? stranger : string.Empty, 21, kills: 0, deaths: 1) };
        // A gold battle report carries only statistics, while a team report also names its region
        // and game mode; a null mode picks the first form.
        object arguments = mode is null ? new { Statistics = statistics } : new { RegionCode = "KR", GameMode = mode, Statistics = statistics };

        Assert.Equal(code, _harness.Refusal(session, function, arguments));
        Assert.Equal(start, _harness.Balances(session)["GD"]);
    }

    [Fact]
    public void ReportTheRulesRefuse_IsNoView_AndLeavesTheTicketOpen()
    {
        var (player, session) = _harness.SignIn("a");
        var start = _harness.Balances(session)["GD"];
        Paid(() => _harness.Service.OpenMatch("room", 3, [player], seats: 2, lengthSeconds: PaidLength));
        // Two stakes of 100 put 200 gold in play, so a gain of 1000 can't be covered, while +100
        // for the player and -100 for the bot can.
        var tooMuch = new { Statistics = new object[] { Stat(player, 10, 0, 0, addGold: 1000), Stat(string.Empty, 20, 0, 0) } };
        var fair = new { Statistics = new object[] { Stat(player, 10, 0, 0, addGold: 100), Stat(string.Empty, 20, 0, 0, addGold: -100) } };

        Assert.Equal(FunctionErrorCodes.GoldBattleGainExceeded, _harness.Refusal(session, "processGoldBattleResult", tooMuch));
        _harness.Succeed<GoldBattleResultRaw>(session, "processGoldBattleResult", fair);
        // The refused claim left the ticket open, so the first fair report settles it, and this
        // second one must succeed without paying again.
        _harness.Succeed<GoldBattleResultRaw>(session, "processGoldBattleResult", fair);

        // The fair report is taken once: its stake and the bot's coins it took.
        Assert.Equal(start + 100, _harness.Balances(session)["GD"]);
        // Opening the match books -100 and settling it books +200, the stake plus the bot's 100.
        // Together they make the net gain of 100 checked above, and the refused report has left no
        // entry.
        Assert.Equal([-100L, 200L], _harness.Service.Settlements(player).Gold);
    }

    [Fact]
    public void NextMatch_OpensANewTicket_AndNoLongerAnswersWithTheLastOne()
    {
        var (player, session) = _harness.SignIn("a");
        var (other, _) = _harness.SignIn("b");
        var start = _harness.Balances(session)["GD"];
        // An id without an account may hold a seat: the match opens, and the report below that
        // lists this id is still settled.
        var first = Paid(() => _harness.Service.OpenMatch("room", 1, [player, "no such account"], seats: 4, lengthSeconds: PaidLength));
        _harness.Succeed<TeamBattleResultRaw>(session, "processTeamBattleResult", TeamWin(player, kills: 1, second: "no such account"));
        // Another player's match under the same room name must not take over or settle this
        // player's ticket; the check on the other player's record at the end relies on it.
        _harness.Service.OpenMatch("room", 1, [other], seats: 2);

        var second = Paid(() => _harness.Service.OpenMatch("room", 1, [player], seats: 4, lengthSeconds: PaidLength));
        var result = _harness.Succeed<TeamBattleResultRaw>(session, "processTeamBattleResult", TeamWin(player, kills: 2));

        Assert.NotEqual(first, second);
        Assert.Equal(start + (2 * new ServiceRules().WinGold), _harness.Balances(session)["GD"]);
        // Two kills score 4 and the bot's two deaths score -2. The first match's answer would hold
        // 2 and -1, so these numbers prove that the new report was evaluated.
        Assert.Equal([4, 0, 0, -2], result.Statistics.Select(s => s.Score));
        var rules = new ServiceRules();
        // The match id is that of the latest match, while the gold entries run on across matches:
        // one win from each.
        Assert.Equal(new PlayerSettlements(second, true, [rules.WinGold, rules.WinGold]), _harness.Service.Settlements(player), SettlementsComparer);
        Assert.False(_harness.Service.Settlements(other).Settled);
        Assert.Equal(new PlayerSettlements(null, false, []), _harness.Service.Settlements("no such account"), SettlementsComparer);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>The shortest match that pays beyond the stakes.</summary>
    internal const double PaidLength = Pebblerush.BackendService.Sdk.MatchModeTerms.PaidMatchMinSeconds;

    /// <summary>Opens a match of <see cref="PaidLength"/> and lets its length run.</summary>
    private string Paid(Func<string> open)
    {
        // The match has to be open before the clock moves; the other way round it would have run
        // for no time and would pay nothing beyond the stakes.
        var matchId = open();
        _harness.Clock.Advance(TimeSpan.FromSeconds(PaidLength));
        return matchId;
    }

    /// <summary>
    /// Compares the gold entries one by one, since two separate lists with the same numbers needn't
    /// be equal by themselves. The hash uses the match id alone, which is enough because equal
    /// records share it.
    /// </summary>
    private static IEqualityComparer<PlayerSettlements> SettlementsComparer { get; } = EqualityComparer<PlayerSettlements>.Create(
        static (x, y) => x!.MatchId == y!.MatchId && x.Settled == y.Settled && x.Gold.SequenceEqual(y.Gold),
        static x => x.MatchId?.GetHashCode(StringComparison.Ordinal) ?? 0);

    private static T Read<T>(Pebblerush.BackendService.Sdk.FunctionCallResult result)
        => Pebblerush.BackendService.Sdk.WireJson.Read<T>(result.ReturnValueJson!)!;

    /// <summary>
    /// Builds a report of three seats on team 2 and one bot on team 1, so it fits a match of four
    /// seats. The bot dies as often as the player kills, which makes it a win for one kill or more.
    /// </summary>
    private static object TeamWin(string player, int kills, string second = "") => new
    {
        RegionCode = "KR",
        GameMode = "TeamBattle",
        Statistics = new object[] { Stat(player, 20, kills, deaths: 0), Stat(second, 21, 0, 0), Stat(string.Empty, 22, 0, 0), Stat(string.Empty, 10, kills: 0, deaths: kills) },
    };

    /// <summary>
    /// An empty user id marks a bot. The tens of the puppet id give the team, so 20 to 22 play
    /// together against 10, and in a gold battle 10, 20 and 30 each stand alone.
    /// </summary>
    internal static object Stat(string userId, int puppetId, int kills, int deaths, int addGold = 0) => new
    {
        UserId = userId,
        PuppetId = puppetId,
        KillCount = kills,
        DeadCount = deaths,
        AttackAmount = 0,
        DamagedAmount = 0,
        AddGold = addGold,
        CharEquipCode = "0_0_0_0",
    };
}
