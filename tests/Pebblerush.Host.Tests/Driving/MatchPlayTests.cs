using Pebblerush.Host.Driving;

namespace Pebblerush.Host.Tests.Driving;

public sealed class MatchPlayTests
{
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

        Assert.Equal(
            "TeamBattle_Football on Map_4: team blue won, red 1 blue 3, kills 2, deaths 3 (falls 1), skills 9, damage 40/12, items 2, own ball grabs 4, "
            + "rank 총알 II 45 (+25), gold +100 (3000 -> 3100)",
            MatchPlay.Describe(outcome));
    }

    [Theory]
    [InlineData("TeamBattle", "team battle: ", "+100 gold")]
    [InlineData("TeamBattle_Football", "football: ", "3 x goals")]
    [InlineData("GoldBattle", "gold battle: ", "less the stake")]
    public void Rule_SaysHowTheModeIsWonAndWhatItPays(string mode, string start, string pays)
    {
        var rule = MatchPlay.Rule(mode);

        Assert.StartsWith(start, rule, StringComparison.Ordinal);
        Assert.Contains(pays, rule, StringComparison.Ordinal);
    }

    [Fact]
    public void Presses_FollowTheRunsOrder_AndADevicesReactionIsItsOwn()
    {
        var play = new MatchPlay(seed: 3);
        var turns = Enumerable.Range(0, 6).Select(order => play.PressDelay(order, "device" + order, match: 1)).ToList();

        Assert.Equal(turns.Order(), turns);
        Assert.All(turns.Zip(turns.Skip(1)), pair => Assert.True(pair.Second - pair.First >= MatchPlay.PressApartSeconds - (MatchPlay.MaxReactionSeconds - MatchPlay.MinReactionSeconds)));
        Assert.Equal(play.PressDelay(0, "a", 1), new MatchPlay(seed: 3).PressDelay(0, "a", 1));
        Assert.NotEqual(play.PressDelay(0, "a", 1), play.PressDelay(0, "b", 1));
    }
}
