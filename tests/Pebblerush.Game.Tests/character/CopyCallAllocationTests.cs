using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

/// <summary>A copy's first received commands, which come in the middle of a match, against the pools another copy filled.</summary>
[Collection(EngineCollection.Name)]
public sealed class CopyCallAllocationTests : CharacterInputTest
{
    [Fact]
    public void CopysFirstStateCommands_AllocateNothing()
    {
        Local();
        var warm = Other(21, new Vector3(-3f, 0f, 0f));
        var copy = Other(22, new Vector3(3f, 0f, 0f));
        RunFrames(3, Step);

        // The other copy's commands fill the cue pools; a damage stop of this copy's own gives its cue queue room.
        for (var i = 0; i < 2; i++)
        {
            warm.JumpState!.Stop_RPC(From(Client, warm, 2));
            warm.KnockedOutState!.Stop_RPC(From(Client, warm, 2));
            warm.SetBasicState_RPC((byte)CharacterBasicStateEnum.Move, From(Client, warm, 2));
            copy.DamagedState!.Stop_RPC(From(Client, copy, 2));
            copy.DamagedState!.Stop_RPC(From(Client, copy, 2));
            copy.DamagedState!.Stop_RPC(From(Client, copy, 2));
            RunFrames(20, Step);
        }

        var info = From(Client, copy, 2);
        Allocations.AssertSteadyState(() =>
        {
            copy.JumpState!.Stop_RPC(info);
            copy.KnockedOutState!.Stop_RPC(info);
            copy.SetBasicState_RPC((byte)CharacterBasicStateEnum.Move, info);
        }, warmup: 0, measured: 1);

        Assert.Equal(3, copy.NetSyncController!.ConductCueCount);
    }

    [Fact]
    public void CopysKnockOutPhasesQueuedTogether_AllocateNothing()
    {
        Local();
        var copy = Other(22, new Vector3(3f, 0f, 0f));
        RunFrames(3, Step);

        // Damage stops give the copy's cue queue its room; no knock-out came before.
        for (var i = 0; i < 3; i++)
        {
            copy.DamagedState!.Stop_RPC(From(Client, copy, 2));
        }

        RunFrames(20, Step);
        var info = From(Client, copy, 2);
        Allocations.AssertSteadyState(() =>
        {
            copy.KnockedOutState!.SetState_RPC(1, info);
            copy.KnockedOutState!.SetState_RPC(2, info);
            copy.KnockedOutState!.SetState_RPC(3, info);
        }, warmup: 0, measured: 1);

        Assert.Equal(3, copy.NetSyncController!.ConductCueCount);
    }

    [Fact]
    public void CopysFirstCommandsOfEveryKindQueuedTogether_AllocateNothing()
    {
        Local();
        var warm = Other(21, new Vector3(-3f, 0f, 0f));
        var copy = Other(22, new Vector3(3f, 0f, 0f));
        RunFrames(3, Step);

        // The other copy runs each kind once and plays them out, so only this copy's first ones are measured.
        Commands(warm, From(Client, warm, 2));
        RunFrames(20, Step);
        var info = From(Client, copy, 2);
        Allocations.AssertSteadyState(() => Commands(copy, info), warmup: 0, measured: 1);

        Assert.Equal(10, copy.NetSyncController!.ConductCueCount);
    }

    // A fight's worth at once: two of each command a copy replays.
    private static void Commands(PlayerManager character, MessageInfo info)
    {
        for (var i = 0; i < 2; i++)
        {
            character.SetCharacterState_RPC((byte)CharacterStateEnum.Damaged, 0L, info);
            character.SetBasicState_RPC((byte)CharacterBasicStateEnum.Move, info);
            character.SetDamage_RPC(0, 0L, info);
            character.DamagedState!.Stop_RPC(info);
            character.JumpState!.Stop_RPC(info);
        }
    }
}
