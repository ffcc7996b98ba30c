/*
 * Tests the match status dialog: the countdown, the scores and gold counters, the control buttons
 * with their key shortcuts and the cancel zone for skills. Each test enters a match, which also
 * enters this dialog, then sends messages or keys and reads the named texts and buttons. The game
 * mode decides which group of counters is active, so tests read the texts of the mode they
 * entered.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Hud;

public sealed class InGameStateDialogTests : HudTest
{
    [Fact]
    public void Timer_CountsTheMatchDownOnRealTime_To0_00()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        Assert.Equal("0:00", UiDriver.ReadText("m_teamBattle_TimeText"));

        MessageBus.Send(new SetInGameTimerMsg(180));
        RunFrames(1, 0.02);
        // One frame leaves 179.98 s, and the fraction is dropped: 2:59. A full 180 s reads 3:00,
        // as the direct call shows.
        Assert.Equal("2:59", UiDriver.ReadText("m_teamBattle_TimeText"));
        Assert.Equal("3:00", InGameStateDialog.FormatTime(180f));
        RunFrames(50, 0.02);
        // 50 more frames take off 1 s: 178.98 s left, shown as 2:58.
        Assert.Equal("2:58", UiDriver.ReadText("m_teamBattle_TimeText"));
        RunFrames(200, 1);
        // 200 s is longer than what is left, so the countdown has to stop at zero and not go
        // negative.
        Assert.Equal("0:00", UiDriver.ReadText("m_teamBattle_TimeText"));
        Assert.False(Dialog<InGameStateDialog>().m_battleRoyaleStateGroup!.ActiveSelf);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 stays 0:59; 61 pads its single second to 1:01; and a
    /// negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(-3f, "0:00")]
    public void FormatTime_ShowsMinutesAndTwoDigitSeconds(float left, string shown) => Assert.Equal(shown, InGameStateDialog.FormatTime(left));

    [Fact]
    public void ScoresAndGoldCounters_ShowTheirNumbers_TheTutorialShowsNoGroup()
    {
        EnterMatch(GameModeGroupEnum.GoldBattle, GameModeEnum.GoldBattle);
        MessageBus.Send(new SetInGameBattleRoyaleAliveUserCountMsg(5));
        MessageBus.Send(new SetInGameBattleRoyaleGoldCountMsg(1200));
        MessageBus.Send(new SetInGameTimerMsg(90));
        RunFrames(1, 0.02);

        Assert.Equal("5", UiDriver.ReadText("m_battleRoyale_AliveUserCount"));
        Assert.Equal("1200", UiDriver.ReadText("m_battleRoyale_AddGoldText"));
        // 90 s less one frame of 0.02 s is 89.98 s, hence 1:29.
        Assert.Equal("1:29", UiDriver.ReadText("m_battleRoyale_TimeText"));
        Assert.False(Dialog<InGameStateDialog>().m_teamBattleStateGroup!.ActiveSelf);
    }

    [Fact]
    public void TeamScores_AreShownInDecimal()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new SetInGameTeamScoreMsg(3, 11));
        Assert.Equal(("3", "11"), (UiDriver.ReadText("m_teamBattle_RedTeamDeadCount"), UiDriver.ReadText("m_teamBattle_BlueTeamDeadCount")));
    }

    [Fact]
    public void Buttons_SendTheirMessages_ShortcutsOnlyWhileActive_RuvChangesNothing()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        IDialog.RequestDialogEnter<InGameStateDialog>(false);
        var jumps = Record<OnJumpBtnClickMsg>();
        var items = Record<OnItemBtnClickMsg>();

        Input.PressKey(Key.LeftAlt);
        RunFrames(1, 0.02);
        Input.ReleaseKey(Key.LeftAlt);
        RunFrames(1, 0.02);
        // The jump button hasn't been made visible yet, so its shortcut sends nothing.
        Assert.Empty(jumps);

        MessageBus.Send(new VisibleInGameControlBtnMsg(ControlUIType.Jump, true));
        MessageBus.Send(new VisibleInGameControlBtnMsg(ControlUIType.Ruv, false));
        // Hiding the Ruv control must leave the jump button as it was.
        Assert.True(UiDriver.IsShown("m_jumpBtn"));
        Input.PressKey(Key.LeftAlt);
        RunFrames(1, 0.02);
        Input.ReleaseKey(Key.LeftAlt);
        RunFrames(1, 0.02);
        Assert.Single(jumps);
        Assert.True(UiDriver.Press("m_jumpBtn"));
        // The key sent one message and the press on the button a second; they are separate
        // objects, so a listener may keep one without the next click changing it.
        Assert.Equal(2, jumps.Count);
        Assert.NotSame(jumps[0], jumps[1]);

        // The item button stays hidden whatever item messages say.
        MessageBus.Send(new SetInGameItemMsg(default));
        Assert.False(UiDriver.IsShown("m_itemBtn"));
        Input.PressKey(Key.Return);
        RunFrames(1, 0.02);
        Input.ReleaseKey(Key.Return);
        RunFrames(1, 0.02);
        // The shortcut of the hidden item button is as dead as that of the jump button was before.
        Assert.Empty(items);

        // All reaches the jump button too, without naming it.
        MessageBus.Send(new VisibleInGameControlBtnMsg(ControlUIType.All, false));
        Assert.False(UiDriver.IsShown("m_jumpBtn"));
    }

    [Fact]
    public void CancelZone_CountsItsBorderInside()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        var dialog = Dialog<InGameStateDialog>();
        // Centre (100, 100) and size 40 by 20 give half sizes 20 and 10: x from 80 to 120 and y
        // from 90 to 110. Both opposite corners count as inside, while x = 120.1 is just out.
        dialog.m_skillCancelPos = new System.Numerics.Vector3(100f, 100f, 0f);
        dialog.m_skillCancelSizeDelta = new System.Numerics.Vector2(40f, 20f);

        Assert.True(dialog.InZone(new System.Numerics.Vector2(120f, 110f)));
        Assert.True(dialog.InZone(new System.Numerics.Vector2(80f, 90f)));
        Assert.False(dialog.InZone(new System.Numerics.Vector2(120.1f, 100f)));
    }
}
