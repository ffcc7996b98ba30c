/*
 * Drives six characters in one match and asserts that a frame allocates nothing once things have
 * settled. The same delegate runs an unmeasured lap, then the warm-up and measured laps, while the
 * skill stick stays pressed throughout.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class CharacterFrameAllocationTests : CharacterInputTest
{
    // One lap of the stick every 60 frames: the runner circles inside the cells of the broadphase it has seen.
    private const int LapFrames = 60;

    /// <summary>
    /// Runs on across laps, so the stick's circle continues without a jump from the first lap into
    /// the measured one.
    /// </summary>
    private int _frame;

    [Fact]
    public void SixCharactersRunningChargingAndAiming_AllocateNothingPerFrame()
    {
        var player = Local();
        Match.CreateCharacter(Puppet(12, 0, CharacterType.Vova), new Vector3(3f, 0f, 0f), Quaternion.Identity);
        Match.CreateCharacter(Puppet(13, 0, CharacterType.Topo), new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        Other(21, new Vector3(0f, 0f, 6f));
        Other(22, new Vector3(3f, 0f, 6f));
        Other(23, new Vector3(-3f, 0f, 6f));
        player._mpUpSpeed = 0f;
        SkillStick.Press(new Vector2(0f, 1f));
        // Created once, before measuring, so the delegate itself isn't counted.
        Action frame = RunLapFrame;
        for (var i = 0; i < LapFrames; i++)
        {
            frame();
        }

        Assert.True(player.m_isAttackBtnPressed);

        Allocations.AssertSteadyState(frame, warmup: LapFrames, measured: LapFrames);

        // Guards against an empty pass: the player must still be moving after the measured lap.
        Assert.Equal(BasicMoveState.StateEnum.Move, player.BasicMoveState!.State);
    }

    private void RunLapFrame()
    {
        // Frame 0 points along +x and frame 15 a quarter turn on, along +y.
        var angle = 2f * MathF.PI * (_frame++ % LapFrames) / LapFrames;
        MoveStick.Press(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        RunFrames(1, Step);
    }
}
