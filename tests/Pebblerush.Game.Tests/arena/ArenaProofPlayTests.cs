using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class ArenaProofPlayTests : GameTest
{
    [Fact]
    public void ProofArena_PlaysOnTheMaster_TheHazardWearsTheDummyDownAndThePushBoxShovesTheSlidingDummy()
    {
        using var match = new InProcessMatch(1);
        LayerContent.Settings().Apply();
        foreach (var root in ArenaProofContent.Roots())
        {
            Template.FromObject(root.Object).Instantiate();
        }

        var dummy = RealtimeNetwork.FindView(ArenaProofContent.DummyViewId)!.GetComponent<HPBody>()!;
        var sliding = RealtimeNetwork.FindView(ArenaProofContent.ForceDummyViewId)!.GetComponent<ForceReceivableBody>()!;
        var start = sliding.Transform.Position;

        match.Run(8_000, frame: 20);

        // The first strike comes one period (5 s) after the master's "Work" and hits every 0.5 s for its 2 s;
        // the push box's first on-phase, a period of 3 s in, shoves the dummy standing in it.
        Assert.Equal(ArenaProofContent.DummyHp - 4, dummy.HP);
        Assert.True(Vector3.Distance(start, sliding.Transform.Position) > 0.5f, sliding.Transform.Position.ToString());
        Assert.True(sliding.Transform.Position.Y > -1f);
        Assert.Equal(0, match.Game.Refusals.Total);
        Logs.AssertNoErrors();
    }
}
