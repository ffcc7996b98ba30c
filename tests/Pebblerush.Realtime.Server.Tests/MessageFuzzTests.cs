using Pebblerush.Realtime.Wire;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

/// <summary>
/// Mutated and random messages from many peers: the room server refuses or ignores each, never throws out of its
/// handling, logs a cause a bounded number of times, and keeps serving honest clients.
/// </summary>
public class MessageFuzzTests
{
    /// <summary>Peers of the run, each sending up to eight messages after its authentication.</summary>
    public const int Peers = 1500;

    [Fact]
    public void MutatedMessages_AreRefusedOrIgnored_AndHonestClientsStillMeet()
    {
        var corpus = WireCorpus.Record();
        var log = new List<string>();
        var world = new RealtimeWorld(settings: new ServerSettings
        {
            TokenValidator = (user, token) => token == RealtimeWorld.TokenFor(user),
            Log = log.Add,
        });
        var inputs = new FuzzInputs(4401);
        var authentication = corpus.ClientMessages[0];
        for (var peer = 100_000; peer < 100_000 + Peers; peer++)
        {
            world.Server.OnPeerConnected(peer);
            var first = inputs.Random.Next(4) == 0 ? inputs.Mutate([authentication]) : authentication;
            FuzzInputs.Expect(first, () => world.Server.OnPeerMessage(peer, first, reliable: true));
            for (var i = inputs.Random.Next(9); i > 0; i--)
            {
                var message = inputs.Next(corpus.ClientMessages);
                var id = peer;
                FuzzInputs.Expect(message, () => world.Server.OnPeerMessage(id, message, reliable: inputs.Random.Next(2) == 0));
            }

            if (inputs.Random.Next(2) == 0)
            {
                world.Server.OnPeerDisconnected(peer);
            }

            world.Step(1);
        }

        // An honest pair still finds each other afterwards.
        var (a, b) = world.TwoInARoom();
        Assert.Equal(2, a.PlayerList.Length);
        Assert.True(b.InRoom);
        Assert.True(world.Server.RejectedMessages > 0);
        Assert.True(log.Count < Peers, "the server logged " + log.Count + " lines for " + inputs.Tried + " inputs");
    }
}
