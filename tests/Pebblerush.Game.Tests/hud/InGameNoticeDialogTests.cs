/*
 * Drives the notice dialog through its banners, revival countdown, kill feed, goal display and
 * faint text, with bus messages as the input. Each test enters a match with a small roster, sends
 * messages and reads the groups, sprites, texts and material values that result. Order matters in
 * several of them: a banner that is up, or a match that has ended, keeps later notices from
 * showing. Frames of 0.02 s move the timed parts on.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Hud;

public sealed class InGameNoticeDialogTests : HudTest
{
    /// <summary>
    /// One normal local player and one tutorial robot, so the kill feed can be tested with and
    /// without a robot as the victim.
    /// </summary>
    private static readonly PlayerInfo[] s_roster =
    [
        new() { InGameID = 10, Nickname = "Pebble", CharacterType = CharacterType.Ruv, IsLocal = true },
        new() { InGameID = 20, Nickname = "Robo", CharacterType = CharacterType.TutorialRobot },
    ];

    [Fact]
    public void ReadyGoEnd_InOrder_ReadyAfterEndIsIgnored_GiveUpStaysHidden()
    {
        EnterMatch(GameModeGroupEnum.GoldBattle, GameModeEnum.GoldBattle, s_roster);
        var dialog = Dialog<InGameNoticeDialog>();

        MessageBus.Send(new VisibleNotice_ReadyMsg(true));
        Assert.True(UiDriver.IsShown("m_ready"));
        MessageBus.Send(new VisibleNotice_ReadyMsg(false));
        MessageBus.Send(new VisibleNotice_GoMsg(true));
        Assert.True(UiDriver.IsShown("m_go"));
        RunFrames(70, 0.02);
        // 70 frames of 0.02 s are 1.4 s, by which time the dissolve has reached its end value of
        // 1.
        Assert.Equal(1f, dialog.m_goMaterial!.GetFloat(InGameNoticeDialog.DissolveProperty));
        Assert.False(dialog.m_ready!.SceneObject.ActiveSelf);
        MessageBus.Send(new VisibleNotice_GoMsg(false));

        MessageBus.Send(new VisibleNotice_EndMsg(true));
        Assert.True(UiDriver.IsShown("m_end"));
        MessageBus.Send(new VisibleNotice_ReadyMsg(true));
        // Once the end notice has been shown, a request for the ready banner has no effect.
        Assert.False(dialog.m_ready.SceneObject.ActiveSelf);
        MessageBus.Send(new VIsibleGiveUpUIMsg { visible = true });
        // The message asks for the group to be visible, and it must stay inactive all the same.
        Assert.False(dialog.m_giveupGroup!.ActiveSelf);
    }

    /// <summary>
    /// The digit is the index of the expected sprite, and -1 means that nothing shows. 2.7 s is cut
    /// to 2 and 0.4 s to 0; 10 s has no single digit, and in the last row the go banner hides a
    /// value that would otherwise show.
    /// </summary>
    [Theory]
    [InlineData(2.7f, false, 2)]
    [InlineData(0.4f, false, 0)]
    [InlineData(10f, false, -1)]
    [InlineData(2.7f, true, -1)]
    public void RevivalDigits_ShowWholeSeconds_NotUnderABannerOrAtTenOrMore(float left, bool goUp, int digit)
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle, s_roster);
        var dialog = Dialog<InGameNoticeDialog>();
        if (goUp)
        {
            MessageBus.Send(new VisibleNotice_GoMsg(true));
        }

        MessageBus.Send(new VisibleRevivalTimerUIMsg(true, left));

        Assert.Equal(digit >= 0, dialog.m_revivalGroup!.ActiveSelf);
        Assert.Equal(digit >= 0, dialog.m_faintGroup!.ActiveSelf);
        if (digit >= 0)
        {
            Assert.Same(dialog.m_timerNumberSprite[digit], dialog.m_revivalTimer!.Sprite);
        }
    }

    [Fact]
    public void KillFeed_KeepsRobotsOut_AFallShowsTheNoneIcon_AndHidesAfter3s()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle, s_roster);
        var dialog = Dialog<InGameNoticeDialog>();

        MessageBus.Send(new ShowNotice_KillMsg(TeamType.red, CharacterType.Ruv, "Pebble", TeamType.blue, CharacterType.TutorialRobot, "Robo"));
        // The victim is the tutorial robot, so no line appears even though the killer is a normal
        // player.
        Assert.False(dialog.m_killGroup!.ActiveSelf);

        // A fall has no killer: the killer's team and character are none and the name is empty, so
        // the killer's side gets the none icon and colour, while the victim's keeps its team's
        // red.
        MessageBus.Send(new ShowNotice_KillMsg(TeamType.none, CharacterType.None, string.Empty, TeamType.red, CharacterType.Ruv, "Pebble"));
        Assert.True(UiDriver.IsShown("m_killGroup"));
        Assert.Equal(InGameNoticeDialog.NoneIconName, dialog.m_killuserimg!.Sprite!.Name);
        Assert.Equal(dialog.m_none, dialog.m_killuser!.Color);
        Assert.Equal(dialog.m_red, dialog.m_dieuser!.Color);
        Assert.Equal("Pebble", UiDriver.ReadText("m_dieusername"));
        // 160 frames of 0.02 s are 3.2 s, just past the 3 s the line stays.
        RunFrames(160, 0.02);
        Assert.False(dialog.m_killGroup.ActiveSelf);
    }

    [Fact]
    public void GoalBanner_ShowsScorerAndAssist_AndDissolves()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle_Football, s_roster);
        var dialog = Dialog<InGameNoticeDialog>();

        MessageBus.Send(new ShowNotice_GoalMsg("Pebble", CharacterType.Ruv, "Mate", CharacterType.Ruv, TeamType.blue));

        Assert.Equal(("Pebble", "Mate"), (UiDriver.ReadText("m_goalPlayerName"), UiDriver.ReadText("m_assistPlayerName")));
        Assert.Equal(dialog.m_blueTeamColor, dialog.m_goalPlayerNameBG!.Color);
        MessageBus.Send(new VisibleRevivalTimerUIMsg(true, 2f));
        // While the goal banner is up the revival group stays hidden, although 2 s would give a
        // valid digit.
        Assert.False(dialog.m_revivalGroup!.ActiveSelf);
        RunFrames(80, 0.02);
        // After 80 frames, 1.6 s, the dissolve is complete, but the image is only switched off by
        // the hide message that follows.
        Assert.Equal(1f, dialog.m_goalBigMaterial!.GetFloat(InGameNoticeDialog.DissolveProperty));
        MessageBus.Send(new HideNotice_GoalMsg());
        Assert.False(dialog.m_goalBigImage!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// For team none the name in the message is not used: "Pebble" is sent, yet the text shows the
    /// word for an obstacle, in grey.
    /// </summary>
    [Theory]
    [InlineData(TeamType.blue, "Pebble", "005EFFFF")]
    [InlineData(TeamType.none, "장애물", "808080FF")]
    public void FaintText_NamesTheKillerInItsColour(TeamType team, string name, string hex)
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle, s_roster);
        MessageBus.Send(new VisibleFaintUIMsg("Pebble", team));
        MessageBus.Send(new VisibleRevivalTimerUIMsg(true, 3f));
        Assert.Equal("<color=#" + hex + ">" + name + "</color>에게 쓰러졌습니다!", UiDriver.ReadText("m_killUserName"));
    }

    [Fact]
    public void FirstFaintToAnyParticipant_AllocatesNothing()
    {
        // The killer of 21 plays in blue: its notice was made with the HUD.
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle, [.. s_roster, new() { InGameID = 21, Nickname = "Flint", CharacterType = CharacterType.Diro }]);
        var faint = new VisibleFaintUIMsg("Flint", TeamType.blue);

        // With no warmup the very first send is measured, so the text for this killer has to exist
        // beforehand; that is why 21 is in the roster when the match is entered.
        Allocations.AssertSteadyState(() => MessageBus.Send(faint), warmup: 0, measured: 1);

        MessageBus.Send(new VisibleRevivalTimerUIMsg(true, 3f));
        Assert.Equal("<color=#005EFFFF>Flint</color>에게 쓰러졌습니다!", UiDriver.ReadText("m_killUserName"));
    }
}
