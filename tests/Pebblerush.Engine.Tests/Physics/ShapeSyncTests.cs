using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Queries = Pebblerush.Engine.Physics;

namespace Pebblerush.Engine.Tests.Physics;

/// <summary>
/// A query refreshes the colliders that moves can have moved, not all of them: whatever mix of moves at any depth,
/// reparenting with colliders below, colliders switched off and on, and edits came before, every registered collider's
/// world shape must be the one worked out afresh from its transform.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ShapeSyncTests : EngineTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomMovesReparentsAndSwitches_LeaveNoShapeStale(int seed)
    {
        var random = new System.Random(seed);
        var transforms = RandomTrees.Build(random, 16);
        var boxes = new List<BoxCollider>();
        foreach (var transform in transforms)
        {
            if (random.Next(2) == 0)
            {
                boxes.Add(transform.SceneObject.AddComponent<BoxCollider>());
            }
        }

        for (var op = 0; op < 2000; op++)
        {
            var target = transforms[random.Next(transforms.Count)];
            switch (random.Next(8))
            {
                case 0:
                case 1:
                    target.LocalPosition += new Vector3(0.5f, 0.25f, -1f);
                    break;
                case 2:
                    target.LocalRotation *= Rotations.Euler(0f, 20f, 5f);
                    break;
                case 3:
                    RandomTrees.Reparent(random, transforms, target);
                    break;
                case 4:
                    var box = boxes[random.Next(boxes.Count)];
                    box.Enabled = !box.Enabled;
                    break;
                case 5:
                    boxes[random.Next(boxes.Count)].Size = new Vector3(1f + (0.5f * random.Next(3)), 1f, 1f);
                    break;
                default:
                    target.Position = new Vector3(random.Next(20), 2f, random.Next(20));
                    break;
            }

            if (random.Next(3) == 0)
            {
                Queries.CheckSphere(new Vector3(500f, 500f, 500f), 0.1f);
                AssertAllFresh(boxes);
            }
        }
    }

    // Fresh in the broadphase too: a box switched off and on where it stood, or moved back, is found at its bounds.
    private static void AssertAllFresh(List<BoxCollider> boxes)
    {
        var found = new List<int>();
        foreach (var box in boxes)
        {
            if (box.Handle >= 0)
            {
                Assert.Equal(box.ComputeShape().Bounds, box.Shape.Bounds);
                Assert.Equal(box.Transform.ChainPoseStamp(), box.ShapeStamp);
                Assert.Equal(box.Shape.Bounds, box.FatBounds);
                found.Clear();
                PhysicsWorld.Current.Hash.Query(box.FatBounds, found);
                Assert.Contains(box.Handle, found);
            }
        }
    }
}
