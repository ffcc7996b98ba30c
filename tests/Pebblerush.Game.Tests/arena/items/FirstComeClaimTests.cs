/*
 * Checks that claims on coins and rides go to the first one delivered, and that foreign or
 * outdated claims change nothing. The rig supplies a game client, two bare peers with characters
 * 11 and 12, and bot 19 of the master. Peers send their claims through the in-process server,
 * Match.Run delivers them, and the asserts read the game client's objects. Where delivery does not
 * matter, a test calls the handler directly with a message built by Sent. Coin and Ride build the
 * claimed objects on fixed view IDs, which the peers' calls must name.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Items;

[Collection(EngineCollection.Name)]
public sealed class FirstComeClaimTests : CharacterTest
{
    private const int CoinViewId = 60;
    private const int RideViewId = 61;

    private readonly ArenaClaimRig _rig;

    /// <summary>
    /// Created in the constructor body, which runs after the base constructor; a field initializer
    /// would run before it.
    /// </summary>
    public FirstComeClaimTests() => _rig = new ArenaClaimRig();

    public override void Dispose()
    {
        // The match goes first, while what the base class set up still exists.
        _rig.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TwoCoinClaimsInOneStep_GiveOneCollector()
    {
        var coin = Coin(delayed: false);
        var gains = 0;
        coin.OnGainCall += _ => gains++;

        // No step runs between the two calls, so both claims are under way before either is
        // answered.
        _rig.Match.Peers[0].Call(CoinViewId, "Request_RPC", CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Peers[1].Call(CoinViewId, "Request_RPC", CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(1));
        _rig.Match.Run(200);

        // The winner is read from the order in which a peer received the claims, because the
        // server's order decides and not the order of sending.
        var first = _rig.Match.Peers[0].CallsOf(CoinViewId, "Request_RPC").First().Sender;
        var winner = first == _rig.Match.Peers[0].ActorNumber ? 0 : 1;
        Assert.Equal(ArenaClaimRig.Id(winner), coin.OwnerPuppet!.InGameID);
        // The losing claim must not raise the gain event a second time.
        Assert.Equal(1, gains);
        Assert.False(coin.Model_GO!.ActiveSelf);
        Assert.False(coin.Collider!.Enabled);
    }

    [Fact]
    public void CoinClaimForAnotherClientsCharacter_IsRefused()
    {
        var coin = Coin(delayed: false);

        // Peer 0 names character 12, which belongs to peer 1.
        _rig.Match.Peers[0].Call(CoinViewId, "Request_RPC", CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(1));
        _rig.Match.Run(200);

        Assert.Null(coin.OwnerPuppet);
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf("Request_RPC", PuppetClaim.OtherClientsParticipant));
    }

    [Fact]
    public void BotClaimFromTheMaster_IsGranted()
    {
        var coin = Coin(delayed: false);

        // The bot's puppet has actor number 0 and so matches no peer. The claim counts because its
        // sender is the game client, the master.
        coin.Request_RPC(ArenaClaimRig.BotId, Sent(_rig.Match.Game.LocalPlayer));

        Assert.Equal(ArenaClaimRig.BotId, coin.OwnerPuppet!.InGameID);
    }

    [Fact]
    public void CoinWithFlight_HidesOnlyWhenTheFlightEnds()
    {
        var coin = Coin(delayed: true);
        var ended = 0;
        // NaN lies outside every range, so the last assert fails if the callback never measured a
        // distance.
        var gap = float.NaN;
        coin.OnFollowEndCall += c =>
        {
            ended++;
            gap = Vector3.Distance(_rig.Character(ArenaClaimRig.Id(0)).CenterTr.Position, c.Transform.Position);
        };

        _rig.Match.Peers[0].Call(CoinViewId, "Request_RPC", CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(0));
        // Stops as soon as the claim is granted, to see the coin while it is still flying and
        // visible.
        _rig.Match.RunUntil(() => coin.OwnerPuppet is not null);
        Assert.True(coin.IsFollowing);
        Assert.True(coin.Model_GO!.ActiveSelf);

        _rig.Match.Run(600);
        Assert.False(coin.IsFollowing);
        Assert.False(coin.Model_GO.ActiveSelf);
        Assert.Equal(1, ended);
        Assert.InRange(gap, 0f, 0.01f);
    }

    [Fact]
    public void DisabledCoin_ComesBackFreeVisibleAndIdle()
    {
        var coin = Coin(delayed: false);
        coin.Request_RPC((byte)ArenaClaimRig.Id(0), Sent(_rig.Match.Peers[0].Client.LocalPlayer));

        // Switching the object off and on drops the owner and shows the coin again, but it stays
        // idle until Work is called anew.
        coin.SceneObject.SetActive(false);
        coin.SceneObject.SetActive(true);

        Assert.Null(coin.OwnerPuppet);
        Assert.False(coin.IsWorking);
        Assert.True(coin.Model_GO!.ActiveSelf);
        Assert.True(coin.Collider!.Enabled);
    }

    [Fact]
    public void TwoRideClaimsInOneStep_BoardOneClient_AndAClaimOfTheOldVersionAfterAResetIsIgnored()
    {
        var point = Ride();
        var boarded = new List<int>();
        point.OnPickUpCall.AddListener(boarded.Add);

        _rig.Match.Peers[0].Call(RideViewId, "OnRequest", CallTarget.AllViaServer, (byte)0);
        _rig.Match.Peers[1].Call(RideViewId, "OnRequest", CallTarget.AllViaServer, (byte)0);
        _rig.Match.Run(200);

        var first = _rig.Match.Peers[0].CallsOf(RideViewId, "OnRequest").First().Sender;
        // The listener receives the actor number of the client that boarded, so the list must hold
        // the first sender and nobody else.
        Assert.Equal([first], boarded);
        Assert.True(point.IsTaken);

        point.Reset();
        // The byte is the version the claim was made for. Version 0 was current before the first
        // ride and is outdated after it and the reset.
        _rig.Match.Peers[1].Call(RideViewId, "OnRequest", CallTarget.AllViaServer, (byte)0);
        _rig.Match.Run(200);
        Assert.False(point.IsTaken);
        Assert.Single(boarded);
    }

    [Fact]
    public void RideRequest_IsSentOnceWhilePending()
    {
        var point = Ride();

        // No step runs between the two requests, so the second one meets the first still
        // unanswered and must send nothing.
        point.Request();
        point.Request();
        _rig.Match.Run(200);

        Assert.Single(_rig.Match.Peers[0].CallsOf(RideViewId, "OnRequest"));
        Assert.True(point.IsTaken);
    }

    [Fact]
    public void CoinTouchedWhileItsClaimWaits_AndACoinInFlight_AllocateNothingPerStep()
    {
        ArenaClaimRig.Floor();
        var bot = _rig.Character(ArenaClaimRig.BotId);

        // The bot stands still (its controller comes with its first frame): its decisions are not what this measures.
        EngineRuntime.Frame(0.02);
        bot.SceneObject.GetComponentInChildren<AIController>(includeInactive: true)!.Enabled = false;
        // Placed at the bot's body, 0.8 above its position, so that the bot touches the coin and
        // claims it by itself.
        var waiting = Coin(delayed: true, bot.Transform.Position + new Vector3(0f, 0.8f, 0f));
        var flying = Coin(delayed: true, new Vector3(0f, 0.5f, 0f), RideViewId + 1);
        // A 30 s flight outlasts the 300 frames (6 s) of warm-up and measurement, so the coin is
        // in the air throughout.
        flying.FollowDuration = 30f;
        flying.Request_RPC(ArenaClaimRig.BotId, Sent(_rig.Match.Game.LocalPlayer));

        // Frames without the network's pump: the touching claim stays unanswered, so every step meets it pending.
        Action frame = static () => EngineRuntime.Frame(0.02);
        Allocations.AssertSteadyState(frame, warmup: 100, measured: 200);

        // One entry after hundreds of touching steps shows that a pending claim is not added
        // again.
        Assert.Equal([ArenaClaimRig.BotId], waiting.RequestPuppetList.Select(static p => p.InGameID));
        Assert.True(flying.IsFollowing);
        // The flight began about 20 units from the bot. Less than 19 proves that the coin moved,
        // more than 1 that it has not arrived.
        Assert.InRange(Vector3.Distance(flying.Transform.Position, bot.CenterTr.Position), 1f, 19f);
    }

    private MessageInfo Sent(Player sender) => new(sender, sender.ActorNumber, _rig.Match.Game.ServerTimestamp, null);

    /// <summary>
    /// Builds a coin that is already working. Its default place is 15 units from the row of
    /// characters at z = 20, so nobody touches it by chance and just the claims a test makes count.
    /// </summary>
    private static PUNGainableObject Coin(bool delayed, Vector3? at = null, int viewId = CoinViewId) =>
        ArenaClaimRig.OnSceneView<PUNGainableObject>(viewId, (obj, coin) =>
        {
            obj.Transform.Position = at ?? new Vector3(0f, 0f, 5f);
            obj.AddComponent<SphereCollider>().IsTrigger = true;
            coin.IsDelayedGain = delayed;
            coin.FollowYCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
            coin.Model_GO = new SceneObject("Model");
            coin.Model_GO.Transform.SetParent(obj.Transform, keepWorldPose: false);
        }).Worked();

    private static PickUpRequester Ride() =>
        ArenaClaimRig.OnSceneView<PickUpRequester>(RideViewId, static (obj, _) => obj.AddComponent<SphereCollider>().IsTrigger = true);
}

internal static class CoinTestExtensions
{
    /// <summary>
    /// Work is called after OnSceneView has switched the object on, and not in its configure step,
    /// where the object is still inactive. Returning the coin lets the builder stay one expression.
    /// </summary>
    public static PUNGainableObject Worked(this PUNGainableObject coin)
    {
        coin.Work();
        return coin;
    }
}
