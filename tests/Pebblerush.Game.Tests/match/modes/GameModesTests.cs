/*
 * Checks that the game's mode registry agrees with the mode enumeration, the mode groups and the
 * backend's table of terms. Registering an entry puts it in the registry and its terms in the
 * backend table; disposing the returned handle, or a reset, takes both out again. Both tables are
 * static, so a test that registers something ends with a using or a Reset to leave them as they
 * were. The entry constructor is tested separately for the combinations it refuses.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.Game.Tests.Match.Modes;

/// <summary>The mode registry against the enumerations and the table it shares with the backend.</summary>
public sealed class GameModesTests : GameTest
{
    /// <summary>
    /// An entry that is valid in itself, so a refusal in a test comes from the number or name
    /// passed in. Its terms settle nothing, which is why no rule is given.
    /// </summary>
    private static GameModeEntry Extra(int number, string name) =>
        new(new MatchModeTerms(number, name, Teams: false, MatchSettlement.None), GameModeGroupEnum.GoldBattle, typeof(BattleRoyaleGameManager), ["Map_3"], null);

    // A member of the enumeration is optional for a mode; one that is there names its mode.
    [Fact]
    public void EveryMemberOfTheEnumeration_NamesItsEntry_AndTheBuiltInModesAreTheBackendsTable()
    {
        foreach (var member in Enum.GetValues<GameModeEnum>().Where(static mode => mode != GameModeEnum.None))
        {
            // A member without an entry yields null here and fails as a mismatch with its name.
            Assert.Equal(member.ToString(), GameModes.Find(member)?.Name);
        }

        // Compares content and order, so a mode left registered by another test would show up as
        // well.
        Assert.Equal(MatchModeTerms.All, GameModes.All.Select(static entry => entry.Terms));
    }

    [Fact]
    public void EveryMode_SeatsAndStakesAsItsGroup()
    {
        foreach (var mode in GameModes.All)
        {
            var group = GameModes.Group(mode.Group);
            // An unknown group is answered with NoGroup, so that has to be ruled out before its
            // values are compared.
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
            // Nine is no member of the enumeration. The cast is legal all the same, and lookup by
            // number works for a mode the enumeration does not know.
            Assert.Same(extra, GameModes.Find((GameModeEnum)9));
            Assert.Same(extra, GameModes.Find("Extra"));
        }

        Assert.Null(GameModes.Find((GameModeEnum)9));
        Assert.Equal(MatchModeTerms.All.Count, GameModes.All.Count);
    }

    // The backend and the room server find a registered mode by its row, as they find the built-in ones.
    [Fact]
    public void Register_AddsTheModesRowToTheBackendsTable_UntilDisposedOrReset()
    {
        var extra = Extra(9, "Extra");

        using (GameModes.Register(extra))
        {
            Assert.Same(extra.Terms, MatchModeTerms.Find(9));
            Assert.Same(extra.Terms, MatchModeTerms.Find("Extra"));
        }

        Assert.Null(MatchModeTerms.Find(9));
        // The handle is dropped on purpose, so Reset alone has to remove the row. That this second
        // call succeeds also shows that disposing the first had freed the number.
        _ = GameModes.Register(extra);
        GameModes.Reset();
        Assert.Null(MatchModeTerms.Find("Extra"));
    }

    [Fact]
    public void Register_RefusesAModeWhoseNumberAnotherRowHas()
    {
        // This row exists in the backend's table but not in the registry, and its name differs, so
        // the clash is on the number alone. The failed call must not leave a half-registered mode
        // behind.
        using var row = MatchModeTerms.Register(new MatchModeTerms(9, "Other", Teams: false, MatchSettlement.None));

        Assert.Throws<ArgumentException>(() => GameModes.Register(Extra(9, "Extra")));
        Assert.Null(GameModes.Find("Extra"));
    }

    /// <summary>
    /// Each row clashes in one value: 3 is taken while its name is free, and GoldBattle is taken
    /// while 9 is free.
    /// </summary>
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

    /// <summary>
    /// The manager is passed as a Type, which the compiler cannot check for its base class, so the
    /// constructor has to do it.
    /// </summary>
    [Fact]
    public void Entry_RefusesAManagerThatIsNoMatchManager()
        => Assert.Throws<ArgumentException>(() => new GameModeEntry(MatchModeTerms.TeamBattle, GameModeGroupEnum.TeamBattle, typeof(string), [], null));

    /// <summary>
    /// The manager type is a proper one here, which leaves the gold battle rule on team battle
    /// terms as the cause.
    /// </summary>
    [Fact]
    public void Entry_RefusesARuleOfAnotherSettlement()
        => Assert.Throws<ArgumentException>(() => new GameModeEntry(MatchModeTerms.TeamBattle, GameModeGroupEnum.TeamBattle, typeof(TeamMatchGameManager), [], null, MatchRules.GoldBattle));

    // What every entry must bring, a registered one with a rule of its own as well as the built-in ones.
    [Fact]
    public void EveryMode_HasARuleOfItsSettlement_ItsMissionText_AndALabelForItsLobbyButton()
    {
        var terms = new MatchModeTerms(9, "TeamBattle_Relay", Teams: true, MatchSettlement.TeamBattle);
        using var registered = GameModes.Register(new GameModeEntry(terms, GameModeGroupEnum.TeamBattle, typeof(TeamMatchGameManager), ["Map_2"], new("Relay", "릴레이"), new OwnTeamRule(), "이어 달리세요!"));

        Assert.All(GameModes.All, static mode =>
        {
            // A rule is missing exactly when the mode settles nothing; either one without the
            // other fails.
            Assert.Equal(mode.Terms.Settlement == MatchSettlement.None, mode.Rule is null);
            Assert.True(mode.Rule is null || mode.Rule.Settlement == mode.Terms.Settlement, mode.Name);
            Assert.False(string.IsNullOrWhiteSpace(mode.MissionText), mode.Name + " brings no mission text");
            Assert.NotEmpty(mode.Maps);
            // The lobby button is optional, but a mode that has one needs a label and a group that
            // defines a ModePress.
            if (mode.LobbyButton is { } button)
            {
                Assert.False(string.IsNullOrWhiteSpace(button.Label), mode.Name);
                Assert.NotNull(GameModes.Group(mode.Group).ModePress);
            }
        });
    }

    /// <summary>
    /// Adds nothing to its base, whose settlement it inherits; it shows that an entry accepts a
    /// rule type other than the built-in ones.
    /// </summary>
    private sealed class OwnTeamRule : TeamMatchRule
    {
    }
}
