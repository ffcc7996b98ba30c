/*
 * Tests the tutorial dialog's speech bubbles, mission line, step skip, clear banner and stamina
 * finder, and the finger widget with its animations. EnterMatch loads the tutorial content but
 * does not enter TutorialDialog, so the dialog's tests request that themselves before sending
 * messages. The finger is a template of its own, which its test loads, instantiates and destroys.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Hud;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Hud;

/// <summary>The tutorial overlay and fingers as the training match's content loads them.</summary>
public sealed class TutorialOverlayTests : HudTest
{
    [Fact]
    public void Bubbles_ShowForTheirLifeTime_AndANewLineExtendsThem()
    {
        EnterMatch(GameModeGroupEnum.Tutorial, GameModeEnum.Tutorial);
        IDialog.RequestDialogEnter<TutorialDialog>(false);

        MessageBus.Send(new ShowNpcMessageMsg { talkMessage = "안녕!", lifeTime = 1f });
        Assert.Equal("안녕!", UiDriver.ReadText("m_npcText"));
        // 0.8 s of the first bubble's 1 s pass before the second line arrives.
        RunFrames(40, 0.02);
        MessageBus.Send(new ShowNpcMessageMsg { talkMessage = "움직여 봐!", lifeTime = 1f });
        RunFrames(40, 0.02);
        // 1.6 s after the first line the bubble still stands, so the second line has started its
        // time anew. Another 15 frames bring it to 1.1 s, past its own 1 s.
        Assert.Equal("움직여 봐!", UiDriver.ReadText("m_npcText"));
        RunFrames(15, 0.02);
        Assert.False(UiDriver.IsShown("m_npcGroup"));

        // A life time of zero still shows the bubble at once; the next frame takes it away.
        MessageBus.Send(new ShowPlayerMessageMsg { talkMessage = "좋아", lifeTime = 0f });
        Assert.True(UiDriver.IsShown("m_playerTalkGroup"));
        RunFrames(1, 0.02);
        Assert.False(UiDriver.IsShown("m_playerTalkGroup"));
    }

    [Fact]
    public void Mission_StepSkip_AndClear()
    {
        EnterMatch(GameModeGroupEnum.Tutorial, GameModeEnum.Tutorial);
        IDialog.RequestDialogEnter<TutorialDialog>(false);
        var dialog = Dialog<TutorialDialog>();
        var skips = Record<CurrentStepSkipMsg>();

        MessageBus.Send(new SetMissionStringMsg { mission = "점프하기" });
        MessageBus.Send(new VisibleMissionGroupMsg { visible = true });
        MessageBus.Send(new VisibleStepSkipMsg { visible = true });
        Assert.Equal("점프하기", UiDriver.ReadText("m_missionText"));
        Assert.True(UiDriver.Press("m_tutorialSkilBtn"));
        Assert.True(UiDriver.Press("m_tutorialSkilBtn"));
        Assert.Equal(2, skips.Count);
        // Both presses send the same message object, so repeated clicks create no new one and
        // listeners must not treat it as theirs to change.
        Assert.Same(skips[0], skips[1]);

        MessageBus.Send(new VisibleClearMsg { visible = false });
        // The banner appears on this message even though its visible flag is false.
        Assert.True(dialog.m_goalBigImage!.SceneObject.ActiveInHierarchy);
        // 180 frames are 3.6 s, long enough for the banner's dissolve to reach 1.
        RunFrames(180, 0.02);
        Assert.Equal(1f, dialog.m_goalBigMaterial!.GetFloat(InGameNoticeDialog.DissolveProperty));
    }

    [Fact]
    public void StaminaFinder_StandsOverTheLocalWidget()
    {
        EnterMatch(GameModeGroupEnum.Tutorial, GameModeEnum.Tutorial);
        IDialog.RequestDialogEnter<TutorialDialog>(false);
        // The true marks user 10 as the local player, which is what fills m_playerUIUser.
        MessageBus.Send(new CreateUserStatusMsg(10, new SceneObject("c").Transform, CharacterType.Ruv, "Pebble", TeamType.none, true, GameModeGroupEnum.Tutorial));
        var widget = Dialog<InGameUserStatusDialog>().m_playerUIUser!;
        // The widget is moved before the message is sent, so a match can only come from reading
        // its current position, not a default one.
        widget.Transform.Position = new System.Numerics.Vector3(40f, 50f, 0f);

        MessageBus.Send(new VisibleStaminaFinderMsg { visible = true });

        Assert.Equal(widget.Transform.Position, Dialog<TutorialDialog>().m_staminaFinder!.Transform.Position);
    }

    [Fact]
    public void Fingers_ShowAndPlayTheirStates_TheEffectOnlyWithItsState()
    {
        EnterMatch(GameModeGroupEnum.Tutorial, GameModeEnum.Tutorial);
        SceneObject? instance = null;
        // The instance is set in the load callback and used on the next line, so the callback has
        // to run before Load returns.
        Com.Quillhaven.Pebblerush.Managers.AssetBundleLoader.Instance.Load<Template>(InGameContentTemplates.Resources, TutorialTemplates.FingerName, asset => instance = (asset as Template)?.Instantiate());
        var finger = instance!.GetComponent<UITutorialFinger>()!;

        MessageBus.Send(new VisibleFingerMsg { leftFinger = false, visible = true });
        Assert.True(finger.m_fingerRight!.SceneObject.ActiveSelf);
        Assert.False(finger.m_fingerAttackEffect!.SceneObject.ActiveSelf);
        MessageBus.Send(new PlayFingerAnimationMsg { leftFinger = true, animName = "RightSkillEffect" });
        // The effect is switched on by the name of the state, not by the finger: the message says
        // left, and the state is RightSkillEffect.
        Assert.True(finger.m_fingerAttackEffect.SceneObject.ActiveSelf);
        MessageBus.Send(new PlayFingerAnimationMsg { leftFinger = true, animName = "LeftFingerMove" });
        // The animator gets one frame to enter the requested state before it is queried.
        RunFrames(1, 0.02);
        Assert.True(finger.m_fingerLeftAnimator!.GetCurrentStateInfo(0).IsName("LeftFingerMove"));
        MessageBus.Send(new VisibleFingerMsg { leftFinger = false, visible = false });
        // Hiding the right finger takes the effect with it.
        Assert.False(finger.m_fingerAttackEffect.SceneObject.ActiveSelf);
        EngineObject.DestroyImmediate(instance);
    }
}
