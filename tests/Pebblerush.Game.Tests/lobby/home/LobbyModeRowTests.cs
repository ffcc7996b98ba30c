/*
 * Adds three extra modes to the registry before the lobby is built and checks that the fuller mode
 * row stays usable. For a chosen mode of either group, the test presses the button of each other
 * offered mode, then casts a ray at the centre of the panel's remaining controls to see that no
 * mode button covers them.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Content.Lobby;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Lobby.Home;

/// <summary>However many modes the lobby offers, each of their buttons takes its press beside the options of either group.</summary>
public sealed class LobbyModeRowTests : LobbyHomeTest
{
    public LobbyModeRowTests()
        : base(static () =>
        {
            GameModes.Register(Extra(9, "TeamBattle_Relay", GameModeGroupEnum.TeamBattle));
            GameModes.Register(Extra(10, "TeamBattle_Tag", GameModeGroupEnum.TeamBattle));
            GameModes.Register(Extra(11, "GoldBattle_Rush", GameModeGroupEnum.GoldBattle));
        })
    {
    }

    [Theory]
    [InlineData(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle)]
    [InlineData(GameModeGroupEnum.GoldBattle, GameModeEnum.GoldBattle)]
    public void EveryModeButton_TakesItsPress_BesideTheOtherControlsOfEitherGroup(GameModeGroupEnum group, GameModeEnum chosen)
    {
        EnterHome();
        // Six players make three against three the indicator on show, which is the team size
        // control tested for cover below.
        GameOptionManager.Instance.TeamMatchRuvPlayer = 6;
        var offered = GameModes.InLobby.ToList();
        // The three modes registered in the constructor join three that are already there.
        Assert.Equal(6, offered.Count);

        foreach (var mode in offered.Where(mode => mode.GameModeEnum != chosen))
        {
            // Sent again before each press, so that each button is tried from the same panel state
            // whatever the press before it changed.
            MessageBus.Send(new ChangeModeUIMsg(group, chosen));
            Assert.True(UiDriver.Press(mode.LobbyButton!.Button), mode.Name + "'s button does not take its press");
        }

        // No mode button lies over the panel's other controls.
        string[] others = group == GameModeGroupEnum.TeamBattle
            ? [LobbyModeDialogs.PlayButton, LobbyModeDialogs.ExplainButton, LobbyModeDialogs.Team3vs3]
            : [LobbyModeDialogs.PlayButton, LobbyModeDialogs.ExplainButton];
        // The team size control is only in the team group's list, since a gold battle hides it.
        foreach (var control in others)
        {
            // The topmost hit may be the control or something inside it, such as its label;
            // anything else means it is covered.
            var top = UiPointers.RaycastTop(UiDriver.ScreenCenter(control));
            Assert.True(top is not null && (top.SceneObject.Name == control || top.Transform.IsChildOf(UiDriver.Find(control)!.Transform)), control + " is covered by " + top?.SceneObject.Name);
        }
    }

    /// <summary>
    /// Team flag, settlement and manager type are all derived from the group, so an extra mode
    /// cannot mix the terms of both groups.
    /// </summary>
    private static GameModeEntry Extra(int number, string name, GameModeGroupEnum group)
    {
        var teams = group == GameModeGroupEnum.TeamBattle;
        var terms = new MatchModeTerms(number, name, teams, teams ? MatchSettlement.TeamBattle : MatchSettlement.GoldBattle);
        return new(terms, group, teams ? typeof(TeamMatchGameManager) : typeof(BattleRoyaleGameManager), ["Map_2"], new(name, name));
    }
}
