/*
 * Checks how a character's InputSource turns stick, keyboard and HUD messages into the values that
 * gameplay reads. The tests set a device state or send a message, let frames run where the change
 * is picked up per frame, then read the getters. The last one covers the source a bot gets instead
 * of a local player's.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class InputSourceTests : CharacterInputTest
{
    [Fact]
    public void LightTouchOfTheMoveStick_GivesAFullLengthDirectionAndItsSmallDeflection()
    {
        // Direction and deflection are separate readings: a push of 0.2 to the right gives the
        // direction (1, 0, 0) and the distance 0.2.
        var input = Local().InputSource!;

        MoveStick.Press(new Vector2(0.2f, 0f));
        RunFrames(1, Step);

        Assert.Equal(Vector3.UnitX, input.GetDir());
        Assert.Equal(0.2f, input.GetMoveDirDistance(), 3);
    }

    [Fact]
    public void LockedMoveStick_ReadsNoDirectionEvenFromTheKeyboard()
    {
        var input = Local().InputSource!;
        Input.SetAxis("Horizontal", 1f);

        MessageBus.Send(new SetLockMoveJoyStickMsg { islock = true });
        RunFrames(1, Step);

        // The lock blanks the direction while the keyboard axis is still held, yet the distance
        // stays 1. Unlocking restores the direction at once, with no frame run in between.
        Assert.Equal(Vector3.Zero, input.GetDir());
        Assert.Equal(1f, input.GetMoveDirDistance());
        MessageBus.Send(new SetLockMoveJoyStickMsg { islock = false });
        Assert.Equal(Vector3.UnitX, input.GetDir());
    }

    [Fact]
    public void LeftControl_PressesAndReleasesTheActionControlWithoutEverCancelling()
    {
        var character = Local();
        var input = character.InputSource!;

        Input.PressKey(Key.LeftControl);
        RunFrames(1, Step);
        Assert.True(input.GetActionButtonState());
        Assert.True(input.ActionStickState);
        RunFrames(10, Step);
        Input.ReleaseKey(Key.LeftControl);
        RunFrames(2, Step);

        // Letting go counts as firing, not cancelling, so ten held frames and one release add up
        // to a single use.
        Assert.False(input.GetActionButtonState());
        Assert.False(input.SkillCanceled);
        Assert.Equal(1, SkillOf(character, "Skill_0").UseCount);
    }

    [Fact]
    public void ReleasingLeftAlt_ReportsAPickUpAndAStepOutClick()
    {
        var input = Local().InputSource!;
        Input.PressKey(Key.LeftAlt);
        RunFrames(1, Step);

        Input.ReleaseKey(Key.LeftAlt);
        RunFrames(1, Step);

        Assert.True(input.GetPickUpBtnClick());
        Assert.True(input.GetStepOutBtnClick());
    }

    [Fact]
    public void HudButtons_LastOneFrameAndReleaseRemovesTheHandlers()
    {
        var character = Local();
        var input = character.InputSource!;
        // Counted after the character exists, so its handlers are included and the release has to
        // take away exactly 11.
        var listeners = MessageBus.TotalListenerCount;

        MessageBus.Send(new OnJumpBtnClickMsg());
        Assert.True(input.GetJumpBtnClick());
        RunFrames(1, Step);
        Assert.False(input.GetJumpBtnClick());

        input.ReleaseLocalUserInput();
        Assert.Equal(listeners - 11, MessageBus.TotalListenerCount);
    }

    [Fact]
    public void BotInput_HoldsTheActionStickWithAFullShotDistance()
    {
        var bot = Match.CreateCharacter(Puppet(12, 0, CharacterType.Vova), new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        RunFrames(2, Step);

        var input = Assert.IsType<InputSourceAI>(bot.InputSource);
        Assert.True(input.ActionStickState);
        Assert.Equal(1f, input.GetShotDistance());
        Assert.Equal(Vector3.Zero, input.GetDir());
    }
}
