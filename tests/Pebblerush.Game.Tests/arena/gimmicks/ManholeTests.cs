/*
 * Follows a character through a manhole: swallowed at the rim, struggling, sinking, moved to a
 * chosen exit and thrown out. The owner of the character decides each stage and tells the others
 * with the Enter, Exit and EndFall calls, while a copy on another client waits for them. The
 * constructor parks an entrance with two exits away from everyone; tests move it under the bot
 * with Swallow, or let a peer send the calls for its own character. InfoOf returns the record of a
 * fall in progress and null once it is over.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Gimmicks;

[Collection(EngineCollection.Name)]
public sealed class ManholeTests : CharacterTest
{
    private const int EntranceViewId = 400;
    private static readonly Vector3 BotAt = new(-3f, 0f, 20f);

    private readonly ArenaClaimRig _rig;
    private readonly Manhole _entrance;
    private readonly Manhole[] _exits;

    public ManholeTests()
    {
        _rig = new ArenaClaimRig();
        // The exits come first because the entrance takes them into its list; their order there is
        // the index sent with EnterCall.
        _exits = [Exit(401, new Vector3(6f, 0f, 20f)), Exit(402, new Vector3(10f, 0f, 20f))];
        _entrance = ArenaClaimRig.OnSceneView<Manhole>(EntranceViewId, (obj, manhole) =>
        {
            // Far from the characters, so nobody falls in while the rig settles. Tests move the
            // entrance when they need it.
            obj.Transform.Position = new Vector3(-30f, 0f, -30f);
            obj.AddComponent<SphereCollider>().IsTrigger = true;
            manhole.OutputManhole_List = [.. _exits];
        });
        _rig.Match.Run(100);
    }

    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    private PlayerManager Bot => _rig.Character(ArenaClaimRig.BotId);

    /// <summary>
    /// Being swallowed depends on the distance from the centre: at 0.8 the bot is on the rim and
    /// falls in, at 0.2 it stands in the middle and does not.
    /// </summary>
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.2f, false)]
    public void CharacterOnTheRim_IsSwallowed_OneAtTheCentreIsNot(float offset, bool swallowed)
    {
        _entrance.Transform.Position = BotAt + new Vector3(offset, 0f, 0f);
        _rig.Match.Run(100);

        Assert.Equal(swallowed, _entrance.InfoOf(ArenaClaimRig.BotId) is not null);
        var calls = _rig.Match.Peers[0].CallsOf(EntranceViewId, Manhole.EnterCall).ToList();
        Assert.Equal(swallowed ? 1 : 0, calls.Count);
        if (swallowed)
        {
            // EnterCall carries the participant's id and the index of the exit, both as bytes;
            // with two exits the index is 0 or 1.
            Assert.Equal((byte)ArenaClaimRig.BotId, calls[0].Arguments[0]);
            Assert.InRange((byte)calls[0].Arguments[1]!, 0, 1);
        }
    }

    [Fact]
    public void OwnedCharacter_StrugglesSinksAndIsThrownOutOfTheChosenExit_ThenTheOthersHearExitAndEnd()
    {
        Swallow();
        // The exit must be read now, since the record is gone once the fall has ended.
        var exit = _exits[_entrance.InfoOf(ArenaClaimRig.BotId)!.OutManholeIndex];
        _rig.Match.Run(1_700);

        Assert.True(Bot.Velocity.Y > 0f, Bot.Velocity.ToString());
        // Only the horizontal distance is compared, because the bot is already rising out of the
        // exit.
        Assert.InRange(Vector2.Distance(new Vector2(Bot.Transform.Position.X, Bot.Transform.Position.Z), new Vector2(exit.Transform.Position.X, exit.Transform.Position.Z)), 0f, 1f);
        _rig.Match.Run(500);

        Assert.Null(_entrance.InfoOf(ArenaClaimRig.BotId));
        Assert.Equal((true, true), (Bot.CanInput, Bot._useGravity));
        // Each peer must hear the three calls once and in this order, since a copy acts on them in
        // turn.
        Assert.All(_rig.Match.Peers, peer => Assert.Equal(
            [Manhole.EnterCall, Manhole.ExitCall, Manhole.EndFallCall],
            peer.Calls.Where(static c => c.ViewId == EntranceViewId).Select(static c => c.Method)));
    }

    [Fact]
    public void KnockedOutInside_ComesOutKnockedOutWithTheOutForce()
    {
        Swallow();
        _rig.Match.Run(1_200);
        // The bot is knocked out while still inside, and must come out in that state instead of
        // staying below.
        Bot.Hp = 0;
        var before = Bot.Velocity;
        _rig.Match.Run(420);

        Assert.Equal(CharacterStateEnum.KnockedOut, Bot.CharStateEnum);
        // Half of the upward out force is enough, which leaves room for speed lost by the time of
        // the check.
        Assert.True(Bot.Velocity.Y >= before.Y + (_entrance.OutForce.Y * 0.5f), Bot.Velocity.ToString());
    }

    [Fact]
    public void HitWhileStruggling_EndsAtOnceWithControlBackAndThePositionKept()
    {
        Swallow();
        _rig.Match.Run(300);
        var at = Bot.Transform.Position;
        Bot.AddForce(1, new Vector3(0f, 0f, 1f), impulse: true);

        // No frame runs after the push, so the fall must end within AddForce itself.
        Assert.Null(_entrance.InfoOf(ArenaClaimRig.BotId));
        Assert.True(Bot.CanInput);
        Assert.InRange(Vector3.Distance(at, Bot.Transform.Position), 0f, 0.05f);
        _rig.Match.Run(200);
        // Ending early must still be announced, or the copies on other clients would stay in the
        // fall.
        Assert.Single(_rig.Match.Peers[0].CallsOf(EntranceViewId, Manhole.EndFallCall));
    }

    [Fact]
    public void PushWhileBelowTheFloorWithTheWidgetHidden_ShowsItAgainAtTheStrugglePoint()
    {
        Swallow();
        // By now the bot has sunk below the floor and its widget is hidden; the two checks below
        // confirm that starting point.
        _rig.Match.Run(900);
        Assert.True(_entrance.InfoOf(ArenaClaimRig.BotId)!.IsUIHidden);
        Assert.True(Bot.Transform.Position.Y < -0.5f, Bot.Transform.Position.ToString());
        Bot.AddForce(1, new Vector3(0f, 0f, 1f), impulse: true);

        // The bot is lifted to the entrance's struggle point, as a push that left it where it was
        // would end the fall under the floor.
        Assert.Equal(_entrance.Transform.Position + _entrance.StruggleUpPosOffset, Bot.Transform.Position);
        Assert.True(Bot.CanInput);
        _rig.Match.Run(200);
        var widget = _rig.Match.Peers[0].CallsOf(Bot.View!.ViewId, "SetActiveUI").Select(static c => (bool)c.Arguments[0]!).ToList();
        // The peer sees one call that hides the widget and one that shows it again, with nothing
        // in between.
        Assert.Equal([false, true], widget);
    }

    [Fact]
    public void CopyWhoseExitCallIsLate_WaitsHiddenAtTheExit_ThenComesOutWhenItArrives()
    {
        // This character belongs to the first peer, so the local game holds only a copy and must
        // follow that peer's calls.
        var copy = _rig.Character(ArenaClaimRig.Id(0));
        _rig.Match.Peers[0].Call(EntranceViewId, Manhole.EnterCall, CallTarget.Others, (byte)ArenaClaimRig.Id(0), (byte)1);
        _rig.Match.RunUntil(() => _entrance.InfoOf(ArenaClaimRig.Id(0)) is not null);
        // The rig has no floor: the copy stands still once inside, as one on the rim would.
        copy.Velocity = Vector3.Zero;
        // Longer than a whole fall of an owned character, which takes about 2.2 s, so the copy has
        // reached the point where it can only wait.
        _rig.Match.Run(3_000);

        var record = _entrance.InfoOf(ArenaClaimRig.Id(0))!;
        Assert.False(record.isExecuteExitManhole);
        Assert.True(record.IsHidden);
        // The copy waits below the exit with index 1, the one named in the enter call.
        Assert.True(Vector3.Distance(copy.Transform.Position, _exits[1].Transform.Position + _entrance.FallDownPosOffset) < 0.05f, copy.Transform.Position.ToString());

        _rig.Match.Peers[0].Call(EntranceViewId, Manhole.ExitCall, CallTarget.Others, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Run(200);
        // The record is the one fetched before the call, so ExitCall continues the same fall and
        // does not start another.
        Assert.True(record.isExecuteExitManhole);
        _rig.Match.Peers[0].Call(EntranceViewId, Manhole.EndFallCall, CallTarget.Others, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Run(200);
        Assert.Null(_entrance.InfoOf(ArenaClaimRig.Id(0)));
        Assert.True(copy.CanInput);
    }

    [Fact]
    public void CopyThatBecomesTheOwnerWhileWaiting_ComesOutAndEndsByItself()
    {
        var copy = _rig.Character(ArenaClaimRig.Id(0));
        _rig.Match.Peers[0].Call(EntranceViewId, Manhole.EnterCall, CallTarget.Others, (byte)ArenaClaimRig.Id(0), (byte)0);
        _rig.Match.Run(2_500);
        // The copy is still waiting for an exit call that its owner never sends.
        Assert.False(_entrance.InfoOf(ArenaClaimRig.Id(0))!.isExecuteExitManhole);

        // The leaver's character passes to the master, as a bot.
        copy.View!.OwnerActorNumber = _rig.Match.Game.LocalPlayer.ActorNumber;
        _rig.Match.Run(600);

        Assert.Null(_entrance.InfoOf(ArenaClaimRig.Id(0)));
        Assert.True(copy.CanInput);
        // The first call this peer heard was the old owner's EnterCall, which Skip(1) drops; the
        // other two come from the local game as the new owner.
        Assert.Equal([Manhole.ExitCall, Manhole.EndFallCall], _rig.Match.Peers[1].Calls.Where(static c => c.ViewId == EntranceViewId).Select(static c => c.Method).Skip(1));
    }

    [Fact]
    public void ForgedOrOutOfRangeCalls_AreIgnoredAndCounted()
    {
        var id = (byte)ArenaClaimRig.Id(0);
        // Three calls that must be refused for different reasons: a peer speaking for another's
        // character, an exit index of 2 when the list ends at 1, and an id that no participant
        // has.
        _rig.Match.Peers[1].Call(EntranceViewId, Manhole.EnterCall, CallTarget.Others, id, (byte)0);
        _rig.Match.Peers[0].Call(EntranceViewId, Manhole.EnterCall, CallTarget.Others, id, (byte)2);
        _rig.Match.Peers[0].Call(EntranceViewId, Manhole.EnterCall, CallTarget.Others, (byte)77, (byte)0);
        _rig.Match.Run(200);
        Assert.Null(_entrance.InfoOf(id));

        _rig.Match.Peers[0].Call(EntranceViewId, Manhole.EnterCall, CallTarget.Others, id, (byte)0);
        _rig.Match.Run(200);
        // The fall is now genuine, but the wrong peer tries to end it, so the record must still be
        // there afterwards.
        _rig.Match.Peers[1].Call(EntranceViewId, Manhole.EndFallCall, CallTarget.Others, id);
        _rig.Match.Run(200);

        Assert.NotNull(_entrance.InfoOf(id));
        var refusals = _rig.Match.Game.Refusals;
        // Each refusal is counted under its own reason, so a call refused for the wrong reason
        // fails here too.
        Assert.Equal(1, refusals.CountOf(Manhole.EnterCall, PuppetClaim.OtherClientsParticipant));
        Assert.Equal(1, refusals.CountOf(Manhole.ExitOutsideList));
        Assert.Equal(1, refusals.CountOf(Manhole.EnterCall, PuppetClaim.UnknownParticipant));
        Assert.Equal(1, refusals.CountOf(Manhole.EndFallCall, PuppetClaim.OtherClientsParticipant));
    }

    /// <summary>
    /// Moves the entrance so that the bot stands on its rim and runs just long enough for the fall
    /// to begin. The times in the tests count from here, 40 ms into the run.
    /// </summary>
    private void Swallow()
    {
        _entrance.Transform.Position = BotAt + new Vector3(0.8f, 0f, 0f);
        _rig.Match.Run(40);
        Assert.NotNull(_entrance.InfoOf(ArenaClaimRig.BotId));
    }

    private static Manhole Exit(int viewId, Vector3 at) => ArenaClaimRig.OnSceneView<Manhole>(viewId, (obj, manhole) =>
    {
        obj.Transform.Position = at;
        // Exits take nobody in, so a character thrown out of one is not swallowed again.
        manhole.CanIn = false;
    });
}
