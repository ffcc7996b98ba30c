/*
 * Tests the status widgets over the players' heads and the dialog that routes messages to them by
 * user id. Most tests enter a team match, create widgets with CreateUserStatusMsg, send status,
 * charge, kill, coin or emoticon messages, and compare fills, counts and colours. Widgets have to
 * be created before they are addressed, since a message for an unknown id changes nothing. Several
 * tests measure that routine messages allocate no memory once running; their messages are built
 * beforehand so that only the handling is measured.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Hud;

public sealed class UIUserTests : HudTest
{
    /// <summary>
    /// The first point is worth 0.35 and each further one 0.13: 2 gives 0.35 + 0.13 = 0.48, and 6
    /// gives 0.35 + 5 * 0.13 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.35f)]
    [InlineData(2f, 0.48f)]
    [InlineData(6f, 1f)]
    public void ConvertGaugeValue_FillsSegments(float value, float fill) =>
        Assert.Equal(fill, new SceneObject("w").AddComponent<UIUser>().ConvertGaugeValue(value), 4);

    [Fact]
    public void StatusMessages_ReachTheirWidgets_BotsShowNoStamina_KillsWithinATeamAreNotCounted()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        var local = new SceneObject("local").Transform;
        var bot = new SceneObject("bot").Transform;
        MessageBus.Send(new CreateUserStatusMsg(11, local, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        MessageBus.Send(new CreateUserStatusMsg(21, bot, CharacterType.Diro, "Bot", TeamType.blue, false, GameModeGroupEnum.TeamBattle));
        var dialog = Dialog<InGameUserStatusDialog>();
        var notices = Record<ShowNotice_KillMsg>();

        MessageBus.Send(new UpdateStatusMsg(11, 4, 3, true));
        MessageBus.Send(new UpdateStatusMsg(21, 1, 2, false));
        // No widget has id 99; the message has to pass without an exception and without touching
        // the other two.
        MessageBus.Send(new UpdateStatusMsg(99, 1, 2, false));

        var mine = dialog.m_uiUserDic[11];
        var theirs = dialog.m_uiUserDic[21];
        Assert.Same(mine, dialog.m_playerUIUser);
        // HP 4 is 0.35 + 3 * 0.13 = 0.74, and stamina 3 is 0.35 + 2 * 0.13 = 0.61.
        Assert.Equal(0.74f, mine.HPImage!.FillAmount, 4);
        Assert.Equal(0.61f, mine.MPImage!.FillAmount, 4);
        Assert.Equal(0.35f, theirs.HPImage!.FillAmount, 4);
        Assert.Null(theirs.MPImage);
        // The message carried a stamina of 2 for the bot, but a widget without a stamina image
        // keeps its count at 0.
        Assert.Equal(0, theirs.MPCount);

        MessageBus.Send(new ShowKillUserMsg(11, TeamType.red, CharacterType.Ruv, "Pebble", 21, TeamType.blue, CharacterType.Diro, "Bot"));
        // Killer and victim are both red: the kill count stays at 1, yet a notice goes out for
        // this kill as well, which makes two.
        MessageBus.Send(new ShowKillUserMsg(11, TeamType.red, CharacterType.Ruv, "Pebble", 12, TeamType.red, CharacterType.Diro, "Mate"));
        Assert.Equal(1, mine.killcount);
        Assert.Equal("1", mine.Killcount!.Value);
        Assert.Equal(2, notices.Count);
    }

    [Fact]
    public void FirstStatus_SetsTheGauges_EvenAtTheCountAWidgetStartsWith_AndARepeatKeepsThem()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new CreateUserStatusMsg(11, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        var widget = Dialog<InGameUserStatusDialog>().m_uiUserDic[11];
        // The gauge is drawn full before any status has come in.
        Assert.Equal(1f, widget.HPImage!.FillAmount);

        // The first status has to be applied even if its counts equal the widget's starting ones;
        // skipping it as unchanged would leave the HP gauge full at 0 HP.
        MessageBus.Send(new UpdateStatusMsg(11, 0, 0, true));
        Assert.Equal(0f, widget.HPImage.FillAmount);
        Assert.Equal(0f, widget.MPImage!.FillAmount);

        MessageBus.Send(new UpdateStatusMsg(11, 2, 1, true));
        // The same status again must leave the fills at 0.48 for 2 and 0.35 for 1.
        MessageBus.Send(new UpdateStatusMsg(11, 2, 1, true));
        Assert.Equal(0.48f, widget.HPImage.FillAmount, 4);
        Assert.Equal(0.35f, widget.MPImage.FillAmount, 4);
    }

    [Fact]
    public void HpDrop_RunsTheAfterImageFromTheOldFill_AndARiseLeavesIt()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new CreateUserStatusMsg(11, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        var widget = Dialog<InGameUserStatusDialog>().m_uiUserDic[11];
        // Filling HP to 6 first gives the later drop a known starting fill of 1.
        MessageBus.Send(new UpdateStatusMsg(11, 6, 6, true));

        MessageBus.Send(new UpdateStatusMsg(11, 4, 6, true));
        // Right after the drop the after-image still shows the old fill; 30 frames, 0.6 s, later
        // it has slid down to the new 0.74.
        Assert.Equal(1f, widget.HPAfterImage!.FillAmount, 4);
        RunFrames(30, 0.02);
        Assert.Equal(0.74f, widget.HPAfterImage.FillAmount, 4);
        MessageBus.Send(new UpdateStatusMsg(11, 6, 6, true));
        RunFrames(5, 0.02);
        // On a rise the HP image jumps to 1, but the after-image stays at 0.74 and doesn't follow
        // upwards.
        Assert.Equal(0.74f, widget.HPAfterImage.FillAmount, 4);
        Assert.Equal(1f, widget.HPImage!.FillAmount, 4);
    }

    /// <summary>
    /// The stamina available limits the charge. With 2, a charge of 0.5 fills half the first
    /// segment, 0.175, and 1.5 fills 0.35 + 0.065 = 0.415. With 1, nothing shows below a full
    /// charge, and 1.5 stops at 0.35. With 0, the gauge stays empty. The count is the number of
    /// whole segments reached.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 0.175f, 0)]
    [InlineData(2, 1.5f, 0.415f, 1)]
    [InlineData(2, 2f, 0.48f, 2)]
    [InlineData(1, 0.9f, 0f, 0)]
    [InlineData(1, 1.5f, 0.35f, 1)]
    [InlineData(0, 2f, 0f, 0)]
    public void Charge_FollowsTheStaminaTable(int stamina, float charge, float fill, int count)
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new CreateUserStatusMsg(11, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        var widget = Dialog<InGameUserStatusDialog>().m_uiUserDic[11];
        MessageBus.Send(new UpdateStatusMsg(11, 6, stamina, true));

        MessageBus.Send(new UpdateStaminaChargingMsg(charge));

        Assert.Equal(fill, widget.MPChargeImage!.FillAmount, 4);
        Assert.Equal(count, widget.MPChargeCount);
        // The second sprite needs a charge of at least 1 and some stamina: charge 2 with stamina 0
        // still keeps the first.
        Assert.Equal(charge >= 1f && stamina >= 1 ? widget.MPCharge_Skill_2 : widget.MPCharge_Skill_1, widget.MPChargeImage.Sprite);
    }

    /// <summary>
    /// Positions 0 to 3 are valid, so -1 and 4 fall just outside the list; user 77 has no widget.
    /// In those rows the group of widget 11 must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(11, -1, false)]
    [InlineData(11, 4, false)]
    [InlineData(77, 0, false)]
    [InlineData(11, 3, true)]
    public void Emoticon_OnlyAListPositionOfAKnownWidgetShows(int user, int emoticon, bool shown)
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new CreateUserStatusMsg(11, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        var dialog = Dialog<InGameUserStatusDialog>();

        MessageBus.Send(new ShowEmoticonMsg(user, emoticon));

        Assert.Equal(shown, dialog.m_uiUserDic[11].m_emoticonGroup!.ActiveSelf);
        if (shown)
        {
            // 101 frames are 2.02 s, after which the emoticon has gone by itself.
            RunFrames(101, 0.02);
            Assert.False(dialog.m_uiUserDic[11].m_emoticonGroup!.ActiveSelf);
        }
    }

    [Fact]
    public void EmoticonButtons_AreLaidOutLeftwards_AndSendTheirPositions()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        var dialog = Dialog<InGameUserStatusDialog>();
        var clicks = Record<OnClickEmoticonMsg>();
        var origin = dialog.m_defaultButton!.Transform.LocalPosition;
        var width = dialog.m_defaultButton.GetComponent<RectTransform>()!.Rect.Width;

        for (var i = 0; i < 4; i++)
        {
            var copy = dialog.m_emoticonGroup!.Transform.Find("Emoticon" + i)!;
            // Button 3 stands at the default button's place and each lower number one width
            // further left: button 0 is three widths away.
            Assert.Equal(origin.X - ((3 - i) * width), copy.LocalPosition.X, 3);
            copy.GetComponent<Button>()!.OnClick.Invoke();
        }

        Assert.Equal([0, 1, 2, 3], clicks.Select(c => c.emoticonid));
        MessageBus.Send(new VisibleInGameJoyStickMsg(true));
        // Showing the joysticks closes the emoticon group.
        Assert.False(dialog.m_emoticonGroup!.ActiveSelf);
    }

    [Fact]
    public void RoutingSixWidgetsStatus_AllocatesNothingPerFrame()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        var messages = new List<UpdateStatusMsg>();
        for (var i = 0; i < 6; i++)
        {
            // Gives two teams of three: i = 0 to 5 yields 10, 20, 11, 21, 12, 22. The units digit
            // is the seat, the tens digit the team.
            var id = ((i % 2) + 1) * 10 + (i / 2);
            MessageBus.Send(new CreateUserStatusMsg(id, new SceneObject("c" + i).Transform, CharacterType.Ruv, "P" + i, (TeamType)((i % 2) + 1), i == 0, GameModeGroupEnum.TeamBattle));
            // Only the first widget belongs to the local player, so the run covers widgets of both
            // kinds.
            messages.Add(new UpdateStatusMsg(id, 6, 6, i == 0));
        }

        // The charge message carries no user id, so it is sent once per frame and not once for
        // each widget.
        var charge = new UpdateStaminaChargingMsg(0.5f);
        Allocations.AssertSteadyState(() =>
        {
            foreach (var msg in messages)
            {
                MessageBus.Send(msg);
            }

            MessageBus.Send(charge);
            EngineRuntime.Frame(0.02);
        });
    }

    [Fact]
    public void KillLinesAndCoinPunchesAllMatchLong_AllocateNothing()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new CreateUserStatusMsg(11, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        MessageBus.Send(new CreateUserStatusMsg(12, new SceneObject("m").Transform, CharacterType.Diro, "Mate", TeamType.red, false, GameModeGroupEnum.TeamBattle));
        var widget = Dialog<InGameUserStatusDialog>().m_uiUserDic[11];

        // A knock-out within the team sends its kill line without counting; the coins punch their counts.
        var line = new ShowKillUserMsg(11, TeamType.red, CharacterType.Ruv, "Pebble", 12, TeamType.red, CharacterType.Diro, "Mate");
        var coins = new SetUserStatusCoinCountMsg(11, 5);
        // A round lasts three frames, 0.06 s, so the coin message arrives again and again at short
        // intervals.
        Allocations.AssertSteadyState(() =>
        {
            MessageBus.Send(line);
            MessageBus.Send(coins);
            RunFrames(3, 0.02);
        });

        Assert.Equal(0, widget.killcount);
        // 0.4 s without new messages lets the last punch run out. The scale must be back at its
        // starting value, since repeated punches that added up would leave the text larger or
        // smaller.
        RunFrames(20, 0.02);
        Assert.Equal(widget.m_initialKillCountScale, widget.CoinCount!.Transform.LocalScale);
    }

    [Fact]
    public void GaugesDroppingEveryFewFrames_AllocateNothing()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new CreateUserStatusMsg(11, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        var full = new UpdateStatusMsg(11, 6, 6, true);
        var hit = new UpdateStatusMsg(11, 3, 4, true);
        var frame = 0;

        // Each round a hit lowers HP and MP, so both after-images slide, then the gauges fill again.
        Allocations.AssertSteadyState(() =>
        {
            // Even rounds fill the gauges and odd ones lower them, from 6 to 3 for HP and from 6
            // to 4 for stamina, so every second round starts a new slide.
            MessageBus.Send(frame++ % 2 == 0 ? full : hit);
            EngineRuntime.Frame(0.02);
            EngineRuntime.Frame(0.02);
        });

        var widget = Dialog<InGameUserStatusDialog>().m_uiUserDic[11];
        // 0.6 s is enough for an after-image to finish, so it must now agree with the HP image.
        RunFrames(30, 0.02);
        Assert.Equal(widget.HPImage!.FillAmount, widget.HPAfterImage!.FillAmount, 4);
    }

    [Fact]
    public void ChargeReachingTheSecondGauge_FlashesItsFlickerInAndOut()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new CreateUserStatusMsg(11, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        var widget = Dialog<InGameUserStatusDialog>().m_uiUserDic[11];
        MessageBus.Send(new UpdateStatusMsg(11, 6, 2, true));
        // The charge starts below 1, so the next message, 1.5, crosses into the second gauge. The
        // stamina of 2 set above is what allows it to count that far.
        MessageBus.Send(new UpdateStaminaChargingMsg(0.5f));
        RunFrames(1, 0.02);

        MessageBus.Send(new UpdateStaminaChargingMsg(1.5f));
        var alphas = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            RunFrames(1, 0.02);
            alphas.Add(widget.MPCharge_Skill2_Flicker!.Color.A);
        }

        // 0.1 s in with the default ease (out-quad), 0.1 s out, then gone; the third gauge's flicker is not touched.
        float[] expected = [0.36f, 0.64f, 0.84f, 0.96f, 1f, 0.64f, 0.36f, 0.16f, 0.04f, 0f, 0f, 0f];
        // The lengths are compared first, so the loop below can't read past either list.
        Assert.Equal(expected.Length, alphas.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // A frame is a fifth of the 0.1 s, so the way in follows 1 - (1 - t)^2: 0.2 gives 0.36
            // and 0.4 gives 0.64. The way out is the same curve taken from 1, so its first frame
            // is 1 - 0.36 = 0.64.
            Assert.Equal(expected[i], alphas[i], 0.02f);
        }

        Assert.Equal(0f, widget.MPCharge_Skill3_Flicker!.Color.A);
    }

    [Fact]
    public void ChargesFlashingTheirGaugesAgainAndAgain_AllocateNothing()
    {
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle);
        MessageBus.Send(new CreateUserStatusMsg(11, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.red, true, GameModeGroupEnum.TeamBattle));
        MessageBus.Send(new UpdateStatusMsg(11, 6, 2, true));
        // The charge goes from inside the first gauge into the second and to its end; the step
        // from 2 back to 0.5 starts a new charge, so the crossings come round again.
        UpdateStaminaChargingMsg[] charges = [new(0.5f), new(1.5f), new(2f)];
        var frame = 0;

        // A charge builds through both gauges, each crossing flashes, then it starts over.
        Allocations.AssertSteadyState(() =>
        {
            MessageBus.Send(charges[frame++ % charges.Length]);
            // 8 frames are 0.16 s, less than the 0.2 s a flash takes in and out, so the next
            // charge can arrive while a flash is still running.
            RunFrames(8, 0.02);
        });
    }
}
