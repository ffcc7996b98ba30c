/*
 * Checks how a character owned by another client (actor 2) behaves on this one when damage, state
 * calls and falls reach it. The tests hit the copy through a TestHit view of the local character
 * or send it state calls through From, whose last argument is the sending actor. They then run
 * frames and read the books: DeadCount, KillCount and KillerPuppet, or the refusal counters of
 * Client. Deaths can be booked either by damage seen here or by the owner's Dead call, and the two
 * paths must add up to one death.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

/// <summary>What a remote copy takes from the owner's calls, and where its books could drift from the owner's.</summary>
[Collection(EngineCollection.Name)]
public sealed class RemoteCopyTests : CharacterInputTest
{
    /// <summary>
    /// State calls carry the position and rotation packed into one long, so the tests pack theirs
    /// the same way, with no rotation.
    /// </summary>
    private static long Pose(Vector3 at) => Util.ConvertStandUpMovementToLongBytePack(at, Quaternion.Identity);

    /// <summary>
    /// The hit comes first and the fall after 160 frames, which must last longer than the three
    /// seconds that the attacker is remembered. The death then counts once for the copy, gives the
    /// attacker no kill, and names the copy as its own killer.
    /// </summary>
    [Fact]
    public void CopyForgetsTheAttackerAfterThreeSeconds_SoALateFallIsItsOwnDeath()
    {
        var attacker = Local();
        var copy = Other(21, new Vector3(3f, 0f, 0f));
        // A rate of zero keeps hit points from coming back during the frames, so the Hp set by
        // hand stays the number that the test counts on.
        copy._hpUpSpeed = 0f;
        var hit = TestHit.On(attacker, Client, 9001);

        copy.SetDamage(0, 1, hit.View.ViewId);
        copy.Hp = 2;
        RunFrames(160, Step);
        copy.Fall(new Vector3(3f, 1f, 0f), Quaternion.Identity);

        Assert.Equal(1, copy.OwnerPuppet!.DeadCount);
        Assert.Equal(0, attacker.OwnerPuppet!.KillCount);
        Assert.Same(copy.OwnerPuppet, copy.KillerPuppet);
    }

    /// <summary>
    /// From 2 hit points a damage of 1 leaves 1, so the hit books no death here. The owner's Dead
    /// call has to bring Hp to 0, count the death and credit the attacker, whose hit is still
    /// recent.
    /// </summary>
    [Fact]
    public void CopyLeftWithAPointOfHp_BooksTheDeathWhenTheOwnerCommandsDead()
    {
        var attacker = Local();
        var copy = Other(21, new Vector3(3f, 0f, 0f));
        copy._hpUpSpeed = 0f;
        var hit = TestHit.On(attacker, Client, 9001);
        copy.Hp = 2;

        copy.SetDamage(1, 1, hit.View.ViewId);
        Assert.Equal(0, copy.OwnerPuppet!.DeadCount);
        copy.SetCharacterState_RPC((byte)CharacterStateEnum.Dead, Pose(copy.Transform.Position), From(Client, copy, 2));
        RunFrames(20, Step);

        Assert.Equal(CharacterStateEnum.Dead, copy.CharStateEnum);
        Assert.Equal(0, copy.Hp);
        Assert.Equal(1, copy.OwnerPuppet.DeadCount);
        Assert.Equal(1, attacker.OwnerPuppet!.KillCount);
        Assert.Same(attacker.OwnerPuppet, copy.KillerPuppet);
    }

    /// <summary>
    /// With 1 hit point the damage of 1 already kills the copy here. The owner's Dead call that
    /// follows must find the death booked, or both counters would read 2.
    /// </summary>
    [Fact]
    public void CopyThatBookedTheDeath_DoesNotBookItAgainOnDead()
    {
        var attacker = Local();
        var copy = Other(21, new Vector3(3f, 0f, 0f));
        var hit = TestHit.On(attacker, Client, 9001);
        copy.Hp = 1;

        copy.SetDamage(1, 1, hit.View.ViewId);
        copy.SetCharacterState_RPC((byte)CharacterStateEnum.Dead, Pose(copy.Transform.Position), From(Client, copy, 2));
        RunFrames(20, Step);

        Assert.Equal(1, copy.OwnerPuppet!.DeadCount);
        Assert.Equal(1, attacker.OwnerPuppet!.KillCount);
    }

    /// <summary>
    /// Each row breaks one rule: actor 3 sends a valid state but does not own the copy, and actor 2
    /// owns it but sends 4, which is out of range.
    /// </summary>
    [Theory]
    [InlineData(3, (byte)1, nameof(ViewAuthority.NonOwner))]
    [InlineData(2, (byte)4, nameof(SubState.UnknownState))]
    public void MoveStateCallFromAStrangerOrOutOfRange_IsRefusedAndCounted(int sender, byte state, string cause)
    {
        var copy = Other(21, new Vector3(3f, 0f, 0f));
        RunFrames(2, Step);
        var move = copy.BasicMoveState!;
        var before = move.State;

        move.SetState_RPC(state, Pose(copy.Transform.Position), From(Client, copy, sender));
        RunFrames(20, Step);

        Assert.Equal(before, move.State);
        // Refusals are counted per call and cause, so the right cause has to be looked up. The row
        // carries it as a name, and a name other than UnknownState is read as NonOwner.
        var setState = RefusalCause.CallOn(typeof(BasicMoveState), SubState.SetStateCall);
        Assert.Equal(1, Client.Refusals.CountOf(setState, cause == nameof(SubState.UnknownState) ? SubState.UnknownState : ViewAuthority.NonOwner));
    }

    [Fact]
    public void JumpAndKnockOutCallsFromTheOwner_AreReplayedAndStrangersAreRefused()
    {
        var copy = Other(21, new Vector3(3f, 0f, 0f));
        RunFrames(2, Step);

        // These are an out-of-range state from the owner, a stop from stranger 3 and a valid jump
        // state from the owner. Just the last may change the copy; the other two are counted under
        // different states and causes.
        copy.KnockedOutState!.SetState_RPC(9, From(Client, copy, 2));
        copy.DamagedState!.Stop_RPC(From(Client, copy, 3));
        copy.JumpState!.SetState_RPC((byte)JumpState.JumpStateEnum.Air_Down, Pose(copy.Transform.Position), From(Client, copy, 2));
        RunFrames(20, Step);

        Assert.Equal(JumpState.JumpStateEnum.Air_Down, copy.JumpState.State);
        Assert.Equal(KnockedOutState.StateEnum.None, copy.KnockedOutState.State);
        Assert.Equal(1, Client.Refusals.CountOf(RefusalCause.CallOn(typeof(KnockedOutState), SubState.SetStateCall), SubState.UnknownState));
        Assert.Equal(1, Client.Refusals.CountOf(RefusalCause.CallOn(typeof(DamagedState), SubState.StopCall), ViewAuthority.NonOwner));
    }
}
