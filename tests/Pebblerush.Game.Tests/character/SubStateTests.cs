/*
 * Drives the states below a character's basic state (jump, move, damage stun and knock-out) on a
 * local character. Input goes in as the game gives it, through MessageBus messages and the two
 * sticks, or a state's own methods are called directly. Frames then advance the state machines,
 * and the tests read phases, flags and effects. Frame counts matter: they must be long enough for
 * a phase to end, or short enough to stay inside it.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class SubStateTests : CharacterInputTest
{
    /// <summary>
    /// The list takes a phase when it differs from the last one, so it shows the order without the
    /// durations. It must begin with Jump, which means that the click takes effect within the first
    /// frame; a later take-off would put None in front. The 150 frames have to cover the whole
    /// jump, landing included.
    /// </summary>
    [Fact]
    public void Jump_TakesOffOnItsEventRisesFallsLandsAndEndsInMove()
    {
        var character = Local();
        var phases = new List<JumpState.JumpStateEnum>();

        MessageBus.Send(new OnJumpBtnClickMsg());
        for (var i = 0; i < 150; i++)
        {
            RunFrames(1, Step);
            var phase = character.JumpState!.State;
            if (phases.Count == 0 || phases[^1] != phase)
            {
                phases.Add(phase);
            }
        }

        Assert.Equal(
            [JumpState.JumpStateEnum.Jump, JumpState.JumpStateEnum.Air_Up, JumpState.JumpStateEnum.Air_Down, JumpState.JumpStateEnum.Land, JumpState.JumpStateEnum.None],
            phases);
        Assert.Equal(CharacterBasicStateEnum.Move, character.CharBasicStateEnum);
        Assert.True(character.IsGrounded);
    }

    /// <summary>
    /// From 0 the step is taken and the velocity changes. From 3.9 it comes back exactly as it went
    /// in: a step that would reach the cap of 4 is dropped, not cut to fit.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(3.9f, 1f, false)]
    public void AirSteering_NeverReachesTheTakeOffSpeedCap(float startX, float deflection, bool steered)
    {
        var start = new Vector3(startX, 2f, 0f);

        var v = JumpState.Steer(start, Vector3.UnitX, deflection, 1f, 4f, 4f, 0.02f);

        Assert.Equal(steered, v != start);
        Assert.True(v.X < 4f);
    }

    /// <summary>
    /// The rows fit a tenth of the speed held between 1.2 and 4: 0 gives 0 and is raised to 1.2, 20
    /// gives 2, and 50 gives 5 and is cut to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.2f)]
    [InlineData(20f, 2f)]
    [InlineData(50f, 4f)]
    public void KnockOutSpeedFactor_StaysBetweenItsLimits(float speed, float expected)
    {
        var character = Local();

        Assert.Equal(expected, character.KnockedOutState!.SpeedFactorOf(speed), 4);
    }

    /// <summary>
    /// The ten frames must end before the light stun does, or the second hit would start a new one
    /// and the times would differ. No frame runs between a call and its check, so the times can be
    /// compared exactly.
    /// </summary>
    [Fact]
    public void Stun_KeepsItsTimeOnALightHitAndRestartsOnAKnockDown()
    {
        var state = Local().DamagedState!;
        state.Start_Working(isKnockedDown: false, Vector3.Zero);
        RunFrames(10, Step);
        var left = state.StunLeftTime;

        state.Start_Working(isKnockedDown: false, Vector3.Zero);
        Assert.Equal(left, state.StunLeftTime);

        state.Start_Working(isKnockedDown: true, Vector3.Zero);
        Assert.Equal(state.KnockedDown_Duration, state.StunLeftTime);
        Assert.True(state.IsKnockedDown);
    }

    /// <summary>
    /// Stiffen sets the freeze and the stun together, and twelve frames later both must be gone.
    /// The effect is played at the position passed in and outlasts the stun, so its end must not be
    /// tied to the end of the state.
    /// </summary>
    [Fact]
    public void Stiffening_FreezesMovementUntilTheStunEnds()
    {
        var character = Local();

        character.DamagedState!.Stiffen(isKnockedDown: false, new Vector3(1f, 0f, 0f));
        Assert.False(character._useMove);
        Assert.True(character.Is_Stunned);
        RunFrames(12, Step);

        Assert.True(character._useMove);
        Assert.False(character.Is_Stunned);
        Assert.False(character.DamagedState.IsWorking);
        var stiff = character.DamagedState.Vfx_StiffDamaged!;
        Assert.True(stiff.IsPlaying);
        Assert.Equal(new Vector3(1f, 0f, 0f), stiff.Transform.Position);
    }

    /// <summary>
    /// The stick stays pressed to the end, so reaching Idle shows that a stunned character ignores
    /// it. The flag is set directly, without DamagedState, and the character passes through Skid
    /// before it stands.
    /// </summary>
    [Fact]
    public void StunnedCharacter_SkidsToIdleWithoutSteering()
    {
        var character = Local();
        MoveStick.Press(new System.Numerics.Vector2(1f, 0f));
        RunFrames(10, Step);
        Assert.Equal(BasicMoveState.StateEnum.Move, character.BasicMoveState!.State);

        character.Is_Stunned = true;
        RunFrames(2, Step);
        Assert.Equal(BasicMoveState.StateEnum.Skid, character.BasicMoveState.State);
        RunFrames(60, Step);

        Assert.Equal(BasicMoveState.StateEnum.Idle, character.BasicMoveState.State);
    }

    [Fact]
    public void KnockOut_RestoresTheFrictionAndBouncinessAfterRolling()
    {
        var character = Local();
        // Read before Work, which overwrites the friction with 0.05 while the character rolls;
        // leaving for Down has to bring back this value.
        var friction = character._friction;

        character.KnockedOutState!.Work();
        Assert.Equal(0.05f, character._friction);
        Assert.True(character._useBounce);
        character.KnockedOutState.SetState(KnockedOutState.StateEnum.Down);

        Assert.Equal(friction, character._friction);
        Assert.False(character._useBounce);
    }

    [Fact]
    public void ReleaseInTheAirOutsideTheJumpSkillPhase_UsesNothingAndEndsTheCharge()
    {
        var character = Local();
        // The jump skill is allowed while rising, so a release during the fall lies outside its
        // phase.
        character.TestJumpSkillTimming = JumpState.JumpStateEnum.Air_Up;
        MessageBus.Send(new OnJumpBtnClickMsg());
        for (var i = 0; i < 100 && character.JumpState!.State != JumpState.JumpStateEnum.Air_Down; i++)
        {
            RunFrames(1, Step);
        }

        SkillStick.Press(new System.Numerics.Vector2(0f, 1f));
        // The press and the release, ten frames in all, must fit into the fall. The check of
        // Air_Down below fails if the character has landed by then.
        RunFrames(8, Step);
        SkillStick.Release();
        RunFrames(2, Step);

        Assert.Equal(JumpState.JumpStateEnum.Air_Down, character.JumpState!.State);
        Assert.All(new[] { "Skill_0", "Skill_1", "Skill_2" }, slot => Assert.Equal(0, SkillOf(character, slot).UseCount));
        Assert.False(character.m_isAttackBtnPressed);
    }

    /// <summary>
    /// The character comes to rest while hidden, so leaving the hiding place must go by the present
    /// state. Restarting what was stopped on entering would show a run effect on a standing
    /// character.
    /// </summary>
    [Fact]
    public void HidingWhileRunning_StopsTheRunEffectAndLeavingInIdleDoesNotStartIt()
    {
        var character = Local();
        var move = character.BasicMoveState!;
        MoveStick.Press(new System.Numerics.Vector2(1f, 0f));
        RunFrames(5, Step);
        Assert.True(move.Vfx_Run!.IsPlaying);

        move.SetHide(true);
        Assert.False(move.Vfx_Run.IsPlaying);

        MoveStick.Release();
        RunFrames(60, Step);
        Assert.Equal(BasicMoveState.StateEnum.Idle, move.State);
        move.SetHide(false);
        Assert.False(move.Vfx_Run.IsPlaying);
    }
}
