/*
 * Registers one additional team mode before the lobby is built and follows it through the mode
 * panel. One test presses its generated button and reads the mode carried by the request; the
 * other chooses it, then another mode, and watches button and marker change places.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Lobby.Home;

/// <summary>A mode added to the registry of a build, and nothing else, is one the lobby offers.</summary>
public sealed class RegisteredModeTests : LobbyHomeTest
{
    /// <summary>
    /// The cast value has to equal the number given to the mode's terms below, because requests and
    /// redraw messages identify the mode by it.
    /// </summary>
    private const GameModeEnum Relay = (GameModeEnum)9;

    /// <summary>
    /// Static because the registration runs from the base constructor's argument, where no instance
    /// member can be used. The button name "Relay" yields the scene names Mode_RelayBtn and
    /// Mode_RelayOn used in the tests.
    /// </summary>
    private static readonly GameModeEntry RelayMode = new(
        new MatchModeTerms(9, "TeamBattle_Relay", Teams: true, MatchSettlement.TeamBattle),
        GameModeGroupEnum.TeamBattle,
        typeof(TeamMatchGameManager),
        ["Map_2"],
        new LobbyModeButton("Relay", "릴레이"));

    public RegisteredModeTests()
        : base(static () => GameModes.Register(RelayMode))
    {
    }

    [Fact]
    public void RegisteredMode_HasItsButtonInTheModePanel_WhosePressAsksForIt()
    {
        EnterHome();
        var team = Record<OnClickTeamMatchModeMsg>();

        Assert.True(UiDriver.Press("Mode_RelayBtn"));

        Assert.Equal(Relay, Assert.Single(team).modedetail);
    }

    [Fact]
    public void RegisteredModeChosen_ShowsItsMarker_AndTheOtherModesTheirButtons()
    {
        EnterHome();
        var panel = Dialog<LobbyModeSelectDialog>();

        MessageBus.Send(new ChangeModeUIMsg(GameModeGroupEnum.TeamBattle, Relay));

        Assert.True(UiDriver.IsShown("Mode_RelayOn") && !UiDriver.IsShown("Mode_RelayBtn"));
        Assert.True(panel.m_teamBattleOff!.SceneObject.ActiveSelf && !panel.m_teamBattleOn!.SceneObject.ActiveSelf);

        // Choosing another mode must undo the first choice: the marker goes and the button
        // returns, so the mode can be picked again.
        MessageBus.Send(new ChangeModeUIMsg(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle));

        Assert.True(UiDriver.IsShown("Mode_RelayBtn") && !UiDriver.IsShown("Mode_RelayOn"));
    }
}
