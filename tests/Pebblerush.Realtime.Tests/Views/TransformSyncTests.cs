/*
 * Checks how a TransformSync carries a pose from the owner's copy of a view to another client's
 * copy. Synced gives each client a copy of view 1001, owned by actor 1, so index 0 is the owner's
 * side and index 1 the remote one. Two clocks matter: running the world delivers updates and
 * changes the remote TargetPosition, while engine frames move the remote transform toward that
 * target. The tests therefore move the owner, run the world, then run frames.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Views;

[Collection(EngineCollection.Name)]
public sealed class TransformSyncTests : EngineTest
{
    private static TransformSync[] Synced(ViewFixture room)
    {
        var copies = room.Spawn(1001, owner: 1);
        var syncs = new TransformSync[copies.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            syncs[i] = copies[i].View.SceneObject.AddComponent<TransformSync>();
            copies[i].View.ObservedComponents.Add(syncs[i]);
        }

        return syncs;
    }

    [Fact]
    public void Copy_GlidesTowardTheOwnersPose()
    {
        var room = new ViewFixture(2);
        var syncs = Synced(room);
        syncs[0].Transform.Position = new Vector3(2, 0, 0);
        syncs[0].Transform.Rotation = Rotations.Euler(0, 90, 0);

        room.World.Run(300);
        Assert.Equal(new Vector3(2, 0, 0), syncs[1].TargetPosition);
        // The update has arrived but no frame has run yet, so only the target has changed.
        Assert.Equal(Vector3.Zero, syncs[1].Transform.Position);

        EngineRuntime.Frame(0.05);
        var halfway = syncs[1].Transform.Position.X;
        // One 0.05 s frame covers part of the 2 units: the range excludes both a jump to the
        // target and standing still.
        Assert.InRange(halfway, 0.5f, 1.5f);
        RunFrames(3, 0.05);
        Assert.Equal(2, syncs[1].Transform.Position.X, 3);
        Assert.InRange(Rotations.Angle(syncs[1].Transform.Rotation, syncs[0].Transform.Rotation), 0, 0.5f);
        Assert.Equal(new Vector3(2, 0, 0), syncs[0].Transform.Position);
    }

    [Fact]
    public void Init_PlacesACopyAtOnceWithoutGlide()
    {
        var room = new ViewFixture(2);
        var syncs = Synced(room);
        syncs[0].Transform.Position = new Vector3(5, 0, 0);
        room.World.Run(300);

        // On the remote copy Init sets position and target together, so the frames below have
        // nothing left to glide. The same call on the owner's copy must not move it from x = 5.
        syncs[1].Init(new Vector3(-3, 1, 0), Quaternion.Identity, Vector3.One, Vector3.UnitZ, 4);
        syncs[0].Init(new Vector3(9, 9, 9), Quaternion.Identity, Vector3.One, Vector3.UnitZ, 4);
        RunFrames(3, 0.05);

        Assert.Equal(new Vector3(-3, 1, 0), syncs[1].Transform.Position);
        Assert.Equal(new Vector3(-3, 1, 0), syncs[1].TargetPosition);
        Assert.Equal(new Vector3(5, 0, 0), syncs[0].Transform.Position);
    }

    [Fact]
    public void ResetValue_StartsTheNextDirectionFromTheCurrentPosition()
    {
        var room = new ViewFixture(2);
        var syncs = Synced(room);
        syncs[0].Transform.Position = new Vector3(10, 0, 0);
        // Resetting at x = 10 makes the next direction 11 - 10 = 1; measured from the starting
        // position it would be 11.
        syncs[0].ResetValue();
        syncs[0].Transform.Position = new Vector3(11, 0, 0);

        room.World.RunUntil(() => syncs[1].TargetPosition == new Vector3(11, 0, 0));

        Assert.Equal(new Vector3(1, 0, 0), syncs[1].Direction);
    }
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void PoseThatIsNotFinite_IsRefused_AndTheCopyKeepsItsLastPose(float bad)
    {
        var room = new ViewFixture(2);
        var syncs = Synced(room);
        syncs[0].Transform.Position = new Vector3(2, 0, 0);
        room.World.Run(300);
        // Lets the copy settle at x = 2 first, so a later change could only come from the bad
        // pose.
        RunFrames(4, 0.05);

        syncs[0].Transform.Position = new Vector3(bad, 0, 0);
        room.World.Run(1000);
        RunFrames(4, 0.05);

        Assert.Equal(new Vector3(2, 0, 0), syncs[1].TargetPosition);
        Assert.Equal(new Vector3(2, 0, 0), syncs[1].Transform.Position);
        // Updates keep being refused during the 1,000 ms, one count each; a range is used so that
        // the test does not depend on the exact number of ticks.
        Assert.InRange(room.Clients[1].Refusals.CountOf(RealtimeClient.MalformedStreamUpdate), 5, 20);
    }
}
