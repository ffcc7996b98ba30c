/*
 * Drives the room panels from outside: messages go in over MessageBus, and the tests read back
 * labels, visible parts and the messages that button presses send out. Each test loads or enters
 * the home first, because the dialogs must exist before Dialog can fetch them or a message can
 * reach them. Recorders are set up ahead of the press they count, since their lists fill as
 * messages arrive. The two Shown helpers turn a bound part into a plain visible or hidden answer.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Lobby.Home;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Lobby.Room;

/// <summary>The matching, option and party match panels as the lobby content's templates build them.</summary>
public sealed class RoomPanelsTests : LobbyHomeTest
{
    /// <summary>
    /// Null counts as hidden, so a check that expects true also proves the part is bound. Only the
    /// part's own active flag is read.
    /// </summary>
    private static bool Shown(Component? part) => part is not null && part.SceneObject.ActiveSelf;

    private static bool Shown(SceneObject? part) => part is not null && part.ActiveSelf;

    /// <summary>
    /// The label follows every count as "current/max", while the cancel button depends on comparing
    /// the two: 2 of 6 shows it, 6 of 6 hides it. Before the first count after an entry there is
    /// neither figure nor button.
    /// </summary>
    [Fact]
    public void MatchingCounts_ShowTheFigures_CancelOnlyWhileNotFull_ReEntryStartsEmpty()
    {
        LoadHome();
        var matching = Dialog<LobbyMyRoom_MatchingDialog>();
        matching.EnterDialog(false);
        Assert.Equal(string.Empty, matching.m_matching_PlayerCount_Label!.Value);
        Assert.False(Shown(matching.m_matchingCancelBtn));

        MessageBus.Send(new Change_MatchingPlayerCountMsg(2, 6));
        Assert.Equal("2/6", matching.m_matching_PlayerCount_Label.Value);
        Assert.True(Shown(matching.m_matchingCancelBtn));

        MessageBus.Send(new Change_MatchingPlayerCountMsg(6, 6));
        Assert.Equal("6/6", matching.m_matching_PlayerCount_Label.Value);
        Assert.False(Shown(matching.m_matchingCancelBtn));

        // The panel is left while its label still reads "6/6", so the empty label after re-entry
        // proves that entering clears the old figure.
        matching.ExitDialog(false);
        matching.EnterDialog(false);
        Assert.Equal(string.Empty, matching.m_matching_PlayerCount_Label.Value);
        Assert.False(Shown(matching.m_matchingCancelBtn));
    }

    [Fact]
    public void MatchingCancelPressed_AsksToCancel_ThenClicks()
    {
        LoadHome();
        var cancels = Record<OnClick_CancelMatchMsg>();
        var sounds = Record<PlayButtonSoundMsg>();
        var matching = Dialog<LobbyMyRoom_MatchingDialog>();
        matching.EnterDialog(false);
        // Without a count below the maximum the cancel button stays hidden, so 1 of 6 is sent to
        // make it pressable.
        MessageBus.Send(new Change_MatchingPlayerCountMsg(1, 6));

        Assert.True(UiDriver.Press(matching.m_matchingCancelBtn!.SceneObject.Name));

        Assert.Single(cancels);
        Assert.Single(sounds);
    }

    [Fact]
    public void OptionPressed_SendsItsRequest_BothOptionsWaitUntilTheNextEntry()
    {
        EnterHome();
        var creates = Record<OnClick_CreateRoomMsg>();
        var options = Dialog<LobbyMyRoom_SelectOptionDialog>();
        Assert.True(options.isEnter);

        Assert.True(UiDriver.Press(options.m_createRoomBtn!.SceneObject.Name));
        // The result of this press is ignored on purpose: the first press has already locked both
        // options, and the checks below look at the lock itself.
        UiDriver.Press(options.m_joinOtherRoomBtn!.SceneObject.Name);

        Assert.Single(creates);
        Assert.False(options.m_joinOtherRoomBtn.Interactable);
        // Leaving and entering again is what unlocks the two buttons; nothing else in the test
        // releases them.
        options.ExitDialog(false);
        options.EnterDialog(false);
        Assert.True(options.m_createRoomBtn.Interactable && options.m_joinOtherRoomBtn.Interactable);
    }

    [Fact]
    public void ReadyPanelGoldThenTeam_FeeLabelKeepsTheFee_DecorationsFollowTheGroup()
    {
        LoadHome();
        var ready = Dialog<LobbyReadyMatchDialog>();

        // The BattleRoyale mode buttons belong to the GoldBattle group here: choosing gold lights
        // BattleRoyaleModeBtnOn_GO and leaves the team button in its off form.
        MessageBus.Send(new ChangeModeUIMsg(GameModeGroupEnum.GoldBattle, GameModeEnum.GoldBattle, 500));
        Assert.True(Shown(ready.BattleRoyaleModeBtnOn_GO) && Shown(ready.GoldBattlePlay_GO) && Shown(ready.TeamMatchModeBtnOff_GO));
        Assert.False(Shown(ready.TeamMatchModeBtnOn_GO) || Shown(ready.TeamBattlePlay_GO) || Shown(ready.BattleRoyaleModeBtnOff_GO));
        Assert.Equal("500", ready.GoldBattle_Fee_Label!.Value);

        // This message carries no fee, and the label must still hold the 500 from the gold message
        // although the gold decorations are now hidden.
        MessageBus.Send(new ChangeModeUIMsg(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle));
        Assert.Equal("500", ready.GoldBattle_Fee_Label.Value);
        Assert.False(Shown(ready.GoldBattlePlay_GO) || Shown(ready.BattleRoyaleModeBtnOn_GO));
        Assert.True(Shown(ready.TeamMatchModeBtnOn_GO) && Shown(ready.TeamBattlePlay_GO));
    }

    /// <summary>
    /// The rows cover no button, one button and two at once; the last row shows ready and cancel
    /// together, so the flags are independent rather than a choice of one.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, true)]
    public void ReadyPanelMatchButtons_ShowExactlyTheFlags(bool play, bool wait, bool readyFlag, bool cancel)
    {
        LoadHome();
        var ready = Dialog<LobbyReadyMatchDialog>();

        MessageBus.Send(new ChangeMatchBtnMsg(play, wait, readyFlag, cancel));

        Assert.Equal((play, wait, readyFlag, cancel), (Shown(ready.PlayBtn_GO), Shown(ready.WaitBtn_GO), Shown(ready.ReadyBtn_GO), Shown(ready.CancelBtn_GO)));
    }

    [Fact]
    public void ReadyPanelLeaderAndBlock_FollowTheirMessages_PressesReachTheRoomManager()
    {
        LoadHome();
        var ready = Dialog<LobbyReadyMatchDialog>();
        var sounds = Record<PlayButtonSoundMsg>();
        var plays = Record<OnClick_PlayMsg>();
        var readies = Record<OnClick_ReadyMsg>();
        var cancels = Record<OnClick_CancelMsg>();
        var golds = Record<OnClickBattleRoyaleMsg>();

        MessageBus.Send(new ChangeRoomLeaderIconMsg(true));
        MessageBus.Send(new SetGameModeBlockMsg(true));
        Assert.True(Shown(ready.LeaderPlayBtnIcon_GO) && !Shown(ready.NormalPlayBtnIcon_GO));
        Assert.True(Shown(ready.GameModeBlock_GO));
        MessageBus.Send(new ChangeRoomLeaderIconMsg(false));
        MessageBus.Send(new SetGameModeBlockMsg(false));
        Assert.True(!Shown(ready.LeaderPlayBtnIcon_GO) && Shown(ready.NormalPlayBtnIcon_GO));
        Assert.False(Shown(ready.GameModeBlock_GO));

        // The click events are invoked directly, so these checks do not depend on which buttons
        // are visible at this point.
        ready.PlayBtn_GO!.OnClick.Invoke();
        ready.ReadyBtn_GO!.OnClick.Invoke();
        ready.CancelBtn_GO!.OnClick.Invoke();
        ready.BattleRoyaleModeBtnOff_GO!.OnClick.Invoke();

        Assert.Equal((1, 1, 1, 1), (plays.Count, readies.Count, cancels.Count, golds.Count));
        // Sounds are listed in press order, so "play" belongs to PlayBtn_GO, the first one
        // invoked.
        Assert.Equal(["play", "", "", ""], sounds.Select(s => s.soundName));
    }
}
