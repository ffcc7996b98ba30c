/*
 * Checks that pose sync stops allocating once warm, first on the bare controllers of PoseSyncBench
 * and then in whole engine frames with one owned character and two copies standing on a floor.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Netsync;

[Collection(EngineCollection.Name)]
public sealed class PoseSyncAllocationTests : CharacterTest
{
    [Fact]
    public void StreamUpdatesAndReplaySteps_AllocateNothingOnceWarm()
    {
        var bench = new PoseSyncBench();
        Action step = () =>
        {
            bench.StreamUpdate();
            bench.ReplayStep();
        };

        Allocations.AssertSteadyState(step, warmup: 100, measured: 200);

        // Guards against an empty measurement: 300 steps queue six cues each, 1,800 in all, so
        // more than 1,000 handled means the replay really ran.
        Assert.True(bench.Handled > 1000);
    }

    [Fact]
    public void FrameOfOwnedCharactersAndCopies_AllocatesNothingOnceWarm()
    {
        var floor = new SceneObject("Floor");
        // A box one unit high centred at -0.5 has its top at 0, the height at which the characters
        // are created.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var manager = Manager(OfflineClient());
        manager.CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), new Vector3(-4f, 0f, 0f), Quaternion.Identity);
        manager.CreateCharacter(Puppet(12, 2, CharacterType.Diro), Vector3.Zero, Quaternion.Identity);
        manager.CreateCharacter(Puppet(13, 3, CharacterType.Vova), new Vector3(4f, 0f, 0f), Quaternion.Identity);
        Action frame = static () => EngineRuntime.Frame(0.02);

        Allocations.AssertSteadyState(frame, warmup: 100, measured: 100);
    }
}
