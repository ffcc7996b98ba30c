using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.Game.Tests.Match.Modes;

/// <summary>The mode registry against the enumerations and the table it shares with the backend.</summary>
public sealed class GameModesTests : GameTest
{
    private static GameModeEntry Extra(int number, string name) =>
        new(new MatchModeTerms(number, name, Teams: false, MatchSettlement.None), GameModeGroupEnum.GoldBattle, typeof(BattleRoyaleGameManager), ["Map_3"], null);

    [Fact]
    public void EveryModeOfTheEnumeration_HasOneEntry_NumberedAndNamedAsTheBackendsTable()
    {
        var modes = Enum.GetValues<GameModeEnum>().Where(static mode => mode != GameModeEnum.None).ToList();

        Assert.Equal(modes, GameModes.All.Select(static entry => entry.GameModeEnum));
        Assert.All(GameModes.All, static entry => Assert.Equal(entry.GameModeEnum.ToString(), entry.Name));
        Assert.Equal(MatchModeTerms.All, GameModes.All.Select(static entry => entry.Terms));
    }

    [Fact]
    public void EveryMode_SeatsAndStakesAsItsGroup()
    {
        foreach (var mode in GameModes.All)
        {
            var group = GameModes.Group(mode.Group);
            Assert.NotSame(GameModes.NoGroup, group);
            Assert.Equal((group.Teams, group.Stakes), (mode.Terms.Teams, mode.Terms.Stakes));
        }
    }

    [Fact]
    public void Register_AddsAfterTheBuiltInModes_UntilDisposed()
    {
        var extra = Extra(9, "Extra");

        using (GameModes.Register(extra))
        {
            Assert.Same(extra, GameModes.All[^1]);
            Assert.Same(extra, GameModes.Find((GameModeEnum)9));
            Assert.Same(extra, GameModes.Find("Extra"));
        }

        Assert.Null(GameModes.Find((GameModeEnum)9));
        Assert.Equal(MatchModeTerms.All.Count, GameModes.All.Count);
    }

    [Theory]
    [InlineData(3, "Extra")]
    [InlineData(9, "GoldBattle")]
    public void Register_RefusesTheNumberOrNameOfAnotherMode(int number, string name)
    {
        Assert.Throws<ArgumentException>(() => GameModes.Register(Extra(number, name)));
        Assert.Equal(MatchModeTerms.All.Count, GameModes.All.Count);
    }

    [Fact]
    public void Reset_DropsWhatWasRegistered()
    {
        _ = GameModes.Register(Extra(9, "Extra"));

        GameModes.Reset();

        Assert.Null(GameModes.Find("Extra"));
    }

    [Fact]
    public void Entry_RefusesAManagerThatIsNoMatchManager()
        => Assert.Throws<ArgumentException>(() => new GameModeEntry(MatchModeTerms.TeamBattle, GameModeGroupEnum.TeamBattle, typeof(string), [], null));

    [Fact]
    public void Entry_RefusesARuleOfAnotherSettlement()
        => Assert.Throws<ArgumentException>(() => new GameModeEntry(MatchModeTerms.TeamBattle, GameModeGroupEnum.TeamBattle, typeof(TeamMatchGameManager), [], null, MatchRules.GoldBattle));

    [Fact]
    public void EveryMode_HasTheBuiltInRuleOfItsSettlement_AndTheTrainingNone()
        => Assert.All(GameModes.All, static mode => Assert.Same(MatchRules.Of(mode.Terms.Settlement), mode.Rule));
}
