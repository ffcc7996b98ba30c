/*
 * Checks who holds a ball after clients send ownership requests and releases that compete, are
 * forged or arrive late. Peers put raw calls on the ball's view, or this client goes through the
 * prop's Ownership or a character, and the match must run before the result shows in OwnerPuppet,
 * the view's owner number and TargetProp. The peers' call logs give the delivered order and
 * Refusals counts what was turned down. xUnit builds a new instance for each test, so no holder
 * carries over.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Props;

[Collection(EngineCollection.Name)]
public sealed class OwnershipTests : CharacterTest
{
    private const int BallViewId = 70;
    private const string Request = "Request_GetOwnership_RPC";
    private const string Release = "Request_ReleaseOwnership_RPC";

    private readonly ArenaClaimRig _rig;

    public OwnershipTests() => _rig = new ArenaClaimRig();

    public override void Dispose()
    {
        // The base constructor ran before the rig was built, so teardown goes in reverse: rig
        // first, base last.
        _rig.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TwoRequestsInOneStep_FirstDeliveredHoldsAndTakesTheView_TheOtherHoldsNothing()
    {
        var ball = PropRig.Prop(BallViewId, new Vector3(0f, 1f, 0f));

        _rig.Match.Peers[0].Call(BallViewId, Request, CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Peers[1].Call(BallViewId, Request, CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(1));
        _rig.Match.Run(200);

        // Both requests are queued before the match runs, so the test doesn't presume which one
        // arrives first. It takes the sender of the first request logged at peer 0 and derives the
        // expected holder from that.
        var first = _rig.Match.Peers[0].CallsOf(BallViewId, Request).First().Sender;
        var winner = first == _rig.Match.Peers[0].ActorNumber ? 0 : 1;
        Assert.Equal(ArenaClaimRig.Id(winner), ball.Ownership.OwnerPuppet!.InGameID);
        Assert.Equal(first, ball.View!.OwnerActorNumber);
        Assert.Same(ball, _rig.Character(ArenaClaimRig.Id(winner)).TargetProp);
        Assert.Null(_rig.Character(ArenaClaimRig.Id(1 - winner)).TargetProp);
    }

    [Fact]
    public void BotWinner_HoldsWithoutMovingTheView()
    {
        var ball = PropRig.Prop(BallViewId, new Vector3(0f, 1f, 0f));

        ball.Ownership.Request_GetOwnership(GameManagerBase.PlayerInfo_Dic[ArenaClaimRig.BotId]);
        _rig.Match.Run(200);

        Assert.Equal(ArenaClaimRig.BotId, ball.Ownership.OwnerPuppet!.InGameID);
        // A player's claim moves the view to the claiming actor, but a bot has no client of its
        // own to move it to, so the number stays 0.
        Assert.Equal(0, ball.View!.OwnerActorNumber);
    }

    [Fact]
    public void ForgedRequestAndReleaseFromANonHolder_AreRefused()
    {
        var ball = PropRig.Prop(BallViewId, new Vector3(0f, 1f, 0f));

        // Peer 1 names participant 0, who belongs to peer 0. The claim must leave the ball free,
        // or peer 0's genuine request below would meet a holder.
        _rig.Match.Peers[1].Call(BallViewId, Request, CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Run(200);
        Assert.Null(ball.Ownership.OwnerPuppet);

        _rig.Match.Peers[0].Call(BallViewId, Request, CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Run(200);
        _rig.Match.Peers[1].Call(BallViewId, Release, CallTarget.AllViaServer);
        _rig.Match.Run(200);

        Assert.Equal(ArenaClaimRig.Id(0), ball.Ownership.OwnerPuppet!.InGameID);
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf(Request, PuppetClaim.OtherClientsParticipant));
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf(Ownership.ReleaseByNonHolder));
    }

    [Fact]
    public void GrabEndingOnEveryClient_SendsOneReleaseFromTheHoldersOwnClient()
    {
        var ball = PropRig.Prop(BallViewId, new Vector3(0f, 1f, 0f));
        _rig.Match.Peers[0].Call(BallViewId, Request, CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Run(200);

        // A kick ends the grab on every copy of the holder; this client's copy of another's character holds nothing of its own.
        _rig.Character(ArenaClaimRig.Id(0)).Local_Request_ReleaseTarget();
        _rig.Match.Run(200);
        Assert.Empty(_rig.Match.Peers[1].CallsOf(BallViewId, Release));
        Assert.Equal(ArenaClaimRig.Id(0), ball.Ownership.OwnerPuppet!.InGameID);

        _rig.Match.Peers[0].Call(BallViewId, Release, CallTarget.AllViaServer);
        _rig.Match.Run(200);
        var bot = GameManagerBase.PlayerInfo_Dic[ArenaClaimRig.BotId];
        ball.Ownership.Request_GetOwnership(bot);
        _rig.Match.Run(200);
        bot.CharCore!.Local_Request_ReleaseTarget();
        _rig.Match.Run(200);

        // Peer 1 has now seen two releases: peer 0's own and the one this client sent for the bot.
        // The predicate picks out the second, so a duplicate sent from here would fail.
        Assert.Single(_rig.Match.Peers[1].CallsOf(BallViewId, Release), c => c.Sender == _rig.Match.Game.LocalPlayer.ActorNumber);
        Assert.Null(ball.Ownership.OwnerPuppet);
        Assert.Equal(0, _rig.Match.Game.Refusals.Total);
    }

    [Fact]
    public void ReleaseRacingARequest_LeavesTheHolderTheServerOrderGives()
    {
        var ball = PropRig.Prop(BallViewId, new Vector3(0f, 1f, 0f));
        _rig.Match.Peers[0].Call(BallViewId, Request, CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Run(200);

        _rig.Match.Peers[1].Call(BallViewId, Request, CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(1));
        _rig.Match.Peers[0].Call(BallViewId, Release, CallTarget.AllViaServer);
        _rig.Match.Run(200);

        // Skip(1) drops the opening request that made participant 0 the holder. If the release
        // comes next, the ball is free and participant 1 gets it. If the request comes next, it
        // meets a holder and gains nothing, and the release then leaves nobody, hence null.
        var order = _rig.Match.Peers[1].Calls.Where(static c => c.ViewId == BallViewId).Skip(1).Select(static c => c.Method).ToList();
        var expected = order[0] == Release ? ArenaClaimRig.Id(1) : (int?)null;
        Assert.Equal(expected, ball.Ownership.OwnerPuppet?.InGameID);
        Assert.Null(_rig.Character(ArenaClaimRig.Id(0)).TargetProp);
    }
}
