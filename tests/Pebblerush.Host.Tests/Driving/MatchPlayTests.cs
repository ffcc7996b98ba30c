/*
 * Tests the pure parts of match reporting, without a client or a driver. Raw texts from the
 * screen, the lobby and the backend go in, and the player's result, rank figure, gold line and
 * match line come out. A SettlementPay, which SettlementTap reads from a backend reply, overrides
 * the screen's gold figure when an outcome carries one. The last test covers the seeded delays
 * that keep several devices' presses in order.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Tests.Driving;

public sealed class MatchPlayTests
{
    /// <summary>
    /// The winner is a team, Draw or a nickname. Teams match regardless of case, so Blue wins for
    /// blue; a player with team "none" is compared by nickname. An unknown winner, "-", is passed
    /// on as it is.
    /// </summary>
    [Theory]
    [InlineData("Blue", "blue", "Pebble", "won")]
    [InlineData("Blue", "red", "Pebble", "lost")]
    [InlineData("Red", "red", "Pebble", "won")]
    [InlineData("Draw", "blue", "Pebble", "drew")]
    [InlineData("Pebble", "none", "Pebble", "won")]
    [InlineData("Robot3", "none", "Pebble", "lost")]
    [InlineData("-", "blue", "Pebble", "-")]
    public void Result_IsThePlayersOwn(string winner, string team, string nickname, string expected) =>
        Assert.Equal(expected, MatchPlay.ResultFor(winner, team, nickname));

    /// <summary>
    /// The figure is what stands before the slash, or the whole text without one: 45/100 gives 45.
    /// Text that is no number there, as in -/100, gives null.
    /// </summary>
    [Theory]
    [InlineData("45/100", 45)]
    [InlineData("1520", 1520)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("-/100", null)]
    public void RankFigure_IsTheScoreBeforeTheSlash(string? text, int? expected) => Assert.Equal(expected, MatchPlay.RankFigure(text));

    [Fact]
    public void MatchLine_TellsThePlayerItsSideResultDeathsApartFromFallsAndRankChange()
    {
        var outcome = new MatchOutcome("TeamBattle_Football", "3000", "+100", "3100")
        {
            Map = "Map_4",
            Team = "blue",
            Result = "won",
            Score = "red 1 blue 3",
            Kills = 2,
            Deaths = 3,
            Falls = 1,
            Casts = 9,
            Damage = (40, 12),
            BallGrabs = 4,
            Items = 2,
            RankName = "총알 II",
            RankBefore = 20,
            RankAfter = 45,
        };

        // The rank change is worked out from the two figures, 45 - 20 = +25. Paid is not set, so
        // the gold part rests on the lobby's figures, and 3100 - 3000 agrees with the screen's
        // +100, which leaves no remark.
        Assert.Equal(
            "TeamBattle_Football on Map_4: team blue won, red 1 blue 3, kills 2, deaths 3 (falls 1), skills 9, damage 40/12, items 2, own ball grabs 4, "
            + "rank 총알 II 45 (+25), gold +100 (3000 -> 3100)",
            MatchPlay.Describe(outcome));
    }

    // The screen's figure (the player's own view), the lobby's gold before and after, and the backend's answer.
    [Theory]
    [InlineData("+500", "3000", "3500", 500, null, "+500 (3000 -> 3500)")]
    [InlineData("-", "3000", "3000", 0, null, "+0 (3000 -> 3000)")]
    [InlineData("+50", "2100", "2100", 0, "disputed", "+0 (its view +50; disputed) (2100 -> 2100)")]
    [InlineData("+20", "1600", "1600", 0, "shorter than 30 s: stake back only", "+0 (its view +20; shorter than 30 s: stake back only) (1600 -> 1600)")]
    [InlineData("-150", "3000", "2900", -100, "a loss is at most the stake", "-100 (its view -150; a loss is at most the stake) (3000 -> 2900)")]
    [InlineData("+100", "3,000", "3,100", null, null, "+100 (3,000 -> 3,100)")]
    [InlineData("+100", "3000", "3000", null, null, "+0 (its view +100; as the backend paid) (3000 -> 3000)")]
    [InlineData("-", "-", "-", null, null, "- (- -> -)")]
    public void GoldFigure_IsWhatWasPaid_AndSaysWhyWhereThePlayersViewDiffers(string screen, string before, string after, int? paid, string? note, string line)
    {
        // A null paid stands for no answer from the backend. The lobby's difference then beats the
        // screen: 3000 to 3000 gives +0 although the screen said +100. Where the lobby shows only
        // "-", the screen's text stands. A screen without a figure is not quoted as a differing
        // view.
        var outcome = new MatchOutcome("GoldBattle", before, screen, after) { Paid = paid is { } gold ? new SettlementPay(gold, note) : null };

        Assert.Equal(line, MatchPlay.GoldLine(outcome));
    }

    // A reply to a function call: the function's name and its return value; no name is a reply that is no JSON.
    [Theory]
    [InlineData("processGoldBattleResult", """{"AddGold":-20,"PayNote":"disputed"}""", -20, "disputed")]
    [InlineData("processTeamBattleResult", """{"AddGold":100}""", 100, null)]
    [InlineData("purchaseItem", """{"AddGold":100}""", null, null)]
    [InlineData("processGoldBattleResult", "{not json", null, null)]
    [InlineData("processGoldBattleResult", null, null, null)]
    [InlineData(null, null, null, null)]
    public void SettlementTap_ReadsThePayOfASettlementsAnswerOnly(string? function, string? returned, int? gold, string? note)
    {
        // The return value is JSON kept as a string inside the JSON envelope, so it is parsed
        // separately: the envelope can be sound while "{not json" within it is not.
        var envelope = function is null ? "not json"
            : WireJson.Write(new ReplyEnvelope<FunctionCallResult> { RequestId = 3, Data = new FunctionCallResult { FunctionName = function, ReturnValueJson = returned } });

        // The function name decides first: purchaseItem gives null although its answer has an
        // AddGold. A broken or missing return value also gives null rather than an exception, and
        // an answer without PayNote gives a null note.
        Assert.Equal(gold is { } paid ? new SettlementPay(paid, note) : null, SettlementTap.PayOf(envelope));
    }

    [Theory]
    [InlineData("TeamBattle", "team battle: ", "+100 gold")]
    [InlineData("TeamBattle_Football", "football: ", "3 x goals")]
    [InlineData("GoldBattle", "gold battle: ", "less the stake")]
    public void Rule_SaysHowTheModeIsWonAndWhatItPays(string mode, string start, string pays)
    {
        // Only the opening and one phrase about the pay are checked, so the rest of the wording
        // can change without breaking this test.
        var rule = MatchPlay.Rule(mode);

        Assert.StartsWith(start, rule, StringComparison.Ordinal);
        Assert.Contains(pays, rule, StringComparison.Ordinal);
    }

    [Fact]
    public void Presses_FollowTheRunsOrder_AndADevicesReactionIsItsOwn()
    {
        var play = new MatchPlay(seed: 3);
        // Six devices press in one match, each with its place in the run's order.
        var turns = Enumerable.Range(0, 6).Select(order => play.PressDelay(order, "device" + order, match: 1)).ToList();

        Assert.Equal(turns.Order(), turns);
        // Reaction times differ by device, so the gap between neighbours can shrink: when the
        // earlier one reacts slowest and the later one fastest, it loses the full difference
        // between the longest and the shortest reaction.
        Assert.All(turns.Zip(turns.Skip(1)), pair => Assert.True(pair.Second - pair.First >= MatchPlay.PressApartSeconds - (MatchPlay.MaxReactionSeconds - MatchPlay.MinReactionSeconds)));
        // The first instance has already given six delays and the second none, yet they agree: a
        // delay depends on seed, order, device and match, not on earlier calls.
        Assert.Equal(play.PressDelay(0, "a", 1), new MatchPlay(seed: 3).PressDelay(0, "a", 1));
        Assert.NotEqual(play.PressDelay(0, "a", 1), play.PressDelay(0, "b", 1));
    }
}
