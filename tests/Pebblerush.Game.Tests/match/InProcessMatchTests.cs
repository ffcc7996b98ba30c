/*
 * Plays a match in one process between the game client and simulated peers, and checks that room
 * properties, remote calls, streams and events arrive with the right sender. The game client joins
 * as actor 1 and master, and the peers follow from actor 2. ProbeTarget is the networked object on
 * the game's side: it logs what reaches it and streams its Value. Tests send from one side, call
 * Run to let the traffic through, and only then compare the logs.
 */
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Match;

/// <summary>A networked object of the game client: records the calls it runs and streams a counter while it owns its view.</summary>
public sealed class ProbeTarget : Behaviour, IStreamObserver
{
    public List<string> Calls { get; } = [];

    public List<(int Value, int Sender)> Received { get; } = [];

    public int Value { get; set; }

    /// <summary>
    /// Remote callers name this method by the string "Hit", so renaming it breaks them. An entry
    /// reads, for example, "Hit 5 by 2".
    /// </summary>
    [RemoteCall]
    public void Hit(int damage, MessageInfo info) => Calls.Add("Hit " + damage + " by " + info.SenderActorNumber);

    /// <summary>
    /// Serves both directions. The read must mirror the write in type and order, here one int, and
    /// the StreamReader set for the peers follows the same layout.
    /// </summary>
    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(Value);
        }
        else
        {
            Received.Add((stream.ReadInt(), info.SenderActorNumber));
        }
    }

    /// <summary>A live object with a registered view of that id and owner.</summary>
    public static ProbeTarget Spawn(int viewId, int owner)
    {
        var obj = new SceneObject("probe" + viewId);
        var view = obj.AddComponent<NetworkView>();
        // Id, owner and observed component are set before Register, so the view is complete once
        // messages can find it.
        view.ViewId = viewId;
        view.OwnerActorNumber = owner;
        var target = obj.AddComponent<ProbeTarget>();
        view.ObservedComponents.Add(target);
        Assert.True(view.Register());
        return target;
    }
}

/// <summary>
/// Tests in one collection do not run in parallel, which matters because RealtimeNetwork is static
/// state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InProcessMatchTests : GameTest
{
    [Fact]
    public void ThreePeers_ShareTheRoomAndItsMatchPropertiesWithTheGameClient()
    {
        using var match = new InProcessMatch(3, new MatchRoomProperties { Seed = 77, MapId = "Map_3" });

        Assert.Same(RealtimeNetwork.Client, match.Game);
        Assert.True(RealtimeNetwork.IsMasterClient);
        // Three peers and the game client make four actors.
        Assert.Equal([1, 2, 3, 4], RealtimeNetwork.PlayerList.Select(player => player.ActorNumber));
        Assert.Equal([2, 3, 4], match.Peers.Select(peer => peer.ActorNumber));
        var properties = RealtimeNetwork.CurrentRoom!.CustomProperties;
        Assert.Equal(77, properties["rs"]);
        Assert.Equal("Map_3", properties["m"]);
        // The test sets only seed and map, so 180 is the default of the match properties.
        Assert.Equal(180f, properties["gt"]);
        Assert.All(match.Peers, peer => Assert.Equal(77, peer.Client.CurrentRoom!.CustomProperties["rs"]));
    }

    [Fact]
    public void PeerCallsStreamsAndEvents_ReachTheGameWithTheirSenders()
    {
        using var match = new InProcessMatch(3);
        // Peers[1] is actor 3, as a peer's actor number is its index plus 2. That makes 3 the
        // owner whose stream counts.
        var target = ProbeTarget.Spawn(1001, owner: match.Peers[1].ActorNumber);
        var heard = RealtimeRecorder.On(match.Game);

        match.Peers[0].Call(1001, "Hit", CallTarget.All, 5);
        match.Peers[1].RaiseEvent(41, 7);
        // Addressed to the game's actor alone, whereas the first call goes to all. Both must run
        // on the probe.
        match.Peers[2].CallTo(1001, "Hit", match.Game.LocalPlayer.ActorNumber, 9);
        match.Peers[1].SendStream(1001, 42);
        match.Peers[0].SendStream(1001, 13);
        match.Run(200);

        Assert.Equal(["Hit 5 by 2", "Hit 9 by 4"], target.Calls);
        // Only the view's owner streams it; the other peer's update is dropped.
        Assert.Equal([(42, 3)], target.Received);
        var roomEvent = Assert.Single(heard.Events);
        Assert.Equal(((byte)41, (object?)7, 3), (roomEvent.Code, roomEvent.Content, roomEvent.SenderActorNumber));
    }

    [Fact]
    public void GameCallsStreamsAndEvents_ReachEveryPeerWithoutSceneObjects()
    {
        using var match = new InProcessMatch(3);
        // Counted before the probe is spawned, so the expected growth of one is the probe itself
        // and the peers add nothing to the scene.
        var objects = EngineObjectCount();
        var target = ProbeTarget.Spawn(1002, owner: match.Game.LocalPlayer.ActorNumber);
        target.Value = 8;
        foreach (var peer in match.Peers)
        {
            // Tells the peer how to decode a stream update, as it has no component that could read
            // one.
            peer.StreamReader = static stream => [stream.ReadInt()];
        }

        target.GetComponent<NetworkView>()!.Call("Hit", CallTarget.Others, 3);
        RealtimeNetwork.RaiseEvent(40, "go");
        match.Run(300);

        Assert.Equal(objects + 1, EngineObjectCount());
        foreach (var peer in match.Peers)
        {
            var call = Assert.Single(peer.CallsOf(1002, "Hit"));
            Assert.Equal([3], call.Arguments);
            Assert.Equal(1, call.Sender);
            // The last update is taken because a stream can repeat during the run, while the call
            // and the event must arrive exactly once.
            Assert.Equal([8], peer.StreamsOf(1002).Last().Values);
            Assert.Equal("go", Assert.Single(peer.Events).Content);
        }
    }

    /// <summary>
    /// Counts root objects of the active scene, so children are not included.
    /// </summary>
    private static int EngineObjectCount() => Scenes.ActiveScene.RootCount;
}
