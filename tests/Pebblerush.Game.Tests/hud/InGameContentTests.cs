/*
 * Tests how the in-game content opens its dialogs, switches the joysticks on and off and turns
 * digit keys into lock messages. Load enters the content without the later step to the running
 * match, so the loading dialog is still up and the state dialog still closed. From there each test
 * sends bus messages or keys and looks at the sticks or at the messages that come back.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public sealed class InGameContentTests : HudTest
{
    private InGameContent Load()
    {
        DataManager.Instance.CurGameModeData = new GameModeData { GameModeGroupEnum = GameModeGroupEnum.TeamBattle, GameModeEnum = GameModeEnum.TeamBattle, MissionText_Id = "Mission/TeamBattle" };
        var content = LoadContent<InGameContent>();
        IContent.RequestContentEnter<InGameContent>();
        RunFrames(2, 0.02);
        return content;
    }

    [Fact]
    public void Entering_OpensTheLoadingStatusAndNoticeDialogs_WithTheSticksThereButOff()
    {
        var content = Load();

        Assert.True(Dialog<InGameLoadingDialog>().isEnter);
        Assert.True(Dialog<InGameUserStatusDialog>().isEnter);
        Assert.True(Dialog<InGameNoticeDialog>().isEnter);
        Assert.False(Dialog<InGameStateDialog>().isEnter);
        // The list must hold at least one stick, because Assert.All passes on an empty list and
        // would then prove nothing.
        Assert.NotNull(content.m_joysticObj);
        Assert.NotEmpty(content.m_joystickList);
        Assert.All(content.m_joystickList, static stick => Assert.False(stick.Enabled));
    }

    [Fact]
    public void SticksShownTwice_AreOnOnce_HidingThemClosesTheCancelZoneEveryTime()
    {
        var content = Load();
        var cancels = Record<VisibleSkillCancelMsg>();

        MessageBus.Send(new VisibleInGameJoyStickMsg(true));
        MessageBus.Send(new VisibleInGameJoyStickMsg(true));
        Assert.All(content.m_joystickList, static stick => Assert.True(stick.Enabled));
        // Showing the sticks sends no cancel message; only hiding does.
        Assert.Empty(cancels);

        MessageBus.Send(new VisibleInGameJoyStickMsg(false));
        MessageBus.Send(new VisibleInGameJoyStickMsg(false));
        Assert.All(content.m_joystickList, static stick => Assert.False(stick.Enabled));
        // The second hide changes no stick, yet it sends its message too: two hides give two
        // entries, both false.
        Assert.Equal([false, false], cancels.Select(static c => c.visible));
    }

    [Fact]
    public void StickObjectWithoutSticks_IsShownAndHiddenAsAWhole()
    {
        var content = Load();
        var bare = new SceneObject("JoyStick");
        // The bare object replaces the template's stick object, and with an empty list there is
        // nothing to enable singly, so the object itself has to be switched.
        bare.Transform.SetParent(content.Transform);
        (content.m_joysticObj, content.m_joystickList) = (bare, []);
        var cancels = Record<VisibleSkillCancelMsg>();

        MessageBus.Send(new VisibleInGameJoyStickMsg(true));
        // The state is kept now because the next message hides the object before the assertions
        // run.
        var shown = bare.ActiveSelf;
        MessageBus.Send(new VisibleInGameJoyStickMsg(false));

        Assert.True(shown);
        Assert.False(bare.ActiveSelf);
        Assert.Equal([false], cancels.Select(static c => c.visible));
    }

    /// <summary>
    /// Each row gives the keys and the one message expected. In the last row 6 and 8 are released
    /// in the same frame, and only the message for 6, "move True", is sent.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Digit5 }, "move False")]
    [InlineData(new[] { Key.Digit6 }, "move True")]
    [InlineData(new[] { Key.Digit7 }, "skill False")]
    [InlineData(new[] { Key.Digit8 }, "skill True")]
    [InlineData(new[] { Key.Digit6, Key.Digit8 }, "move True")]
    public void DigitKeyReleased_LocksOrFreesOneStick_TheFirstOfSeveralOnly(Key[] keys, string expected)
    {
        Load();
        var sent = new List<string>();
        MessageBus.AddListener<SetLockMoveJoyStickMsg>(m => sent.Add("move " + m.islock));
        MessageBus.AddListener<SetLockSkillJoyStickMsg>(m => sent.Add("skill " + m.islock));

        foreach (var key in keys)
        {
            Input.PressKey(key);
        }

        // The press needs a frame of its own, so that the release is seen in the following one.
        RunFrames(1, 0.02);
        foreach (var key in keys)
        {
            Input.ReleaseKey(key);
        }

        RunFrames(1, 0.02);

        Assert.Equal([expected], sent);
    }
}
