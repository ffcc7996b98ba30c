/*
 * Compares the world values a Transform reports with a second, simple calculation. The tests
 * change poses and parents in various orders and call AssertFresh, which sets each reported value
 * against the Plain helpers at the end of the class. Those helpers read only local poses, parents
 * and pose stamps, so they cannot pick up a stale world value themselves. Comparisons are exact,
 * without tolerance, so the helpers must multiply in the same order as the engine.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

/// <summary>
/// World values are kept per transform until its chain changes: whatever mix of moves, reparenting and partial reads
/// came before, a read must give exactly what working it out afresh from the local poses gives.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TransformChainTests : EngineTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomMovesReparentsAndReads_MatchAFreshWalk(int seed)
    {
        // The seed fixes the tree and the whole sequence of changes, so a failing seed can be run
        // again.
        var random = new System.Random(seed);
        var transforms = RandomTrees.Build(random, 14);
        for (var op = 0; op < 3000; op++)
        {
            var target = transforms[random.Next(transforms.Count)];
            switch (random.Next(7))
            {
                case 0:
                    target.LocalPosition += new Vector3(0.25f, -0.5f, 1f);
                    break;
                case 1:
                    target.LocalRotation *= Rotations.Euler(0f, 7f * random.Next(1, 9), 3f);
                    break;
                case 2:
                    // The x scale runs from 1 to 1.4 and is never zero, which keeps the matrices
                    // invertible. Being uneven, it also skews rotated children.
                    target.LocalScale = new Vector3(1f + (0.1f * random.Next(5)), 1f, 1f);
                    break;
                case 3:
                    RandomTrees.Reparent(random, transforms, target);
                    break;
                case 4:
                    // World setters work out a local pose from the parent's world values, so a
                    // stale parent would show up here as a wrong local position.
                    target.Position = new Vector3(random.Next(10), 1f, 2f);
                    break;
                case 5:
                    target.SetPositionAndRotation(new Vector3(1f, random.Next(10), 2f), Rotations.Euler(random.Next(90), 10f, 0f));
                    break;
                default:
                    target.Rotation = Rotations.Euler(0f, random.Next(360), 0f);
                    break;
            }

            // Reading only a few leaves the others' kept values stale in every pattern the next change meets.
            for (var read = 0; read < 3; read++)
            {
                AssertFresh(transforms[random.Next(transforms.Count)]);
            }
        }

        // Catches transforms that the random reads have passed over since their last change.
        foreach (var transform in transforms)
        {
            AssertFresh(transform);
        }
    }

    [Fact]
    public void ReadUnderOneParent_ThenMovedUnderAnother_FollowsTheNewParent()
    {
        var first = new SceneObject("first").Transform;
        var second = new SceneObject("second").Transform;
        second.Position = new Vector3(5f, 0f, 0f);
        var child = new SceneObject("child").Transform;
        child.SetParent(first, keepWorldPose: false);
        AssertFresh(child);

        child.SetParent(second, keepWorldPose: false);
        AssertFresh(child);
        first.Position = new Vector3(0f, 3f, 0f);
        second.Position = new Vector3(0f, 0f, 7f);

        // Had the child still followed its old parent, it would be at (0, 3, 0).
        Assert.Equal(new Vector3(0f, 0f, 7f), child.Position);
        AssertFresh(child);
    }

    /// <summary>
    /// Two identical chains get the same world pose, one through the combined setter and one
    /// through the two single ones. Their local poses must be equal to the last bit.
    /// </summary>
    [Fact]
    public void SetPositionAndRotation_UnderAMovedChain_GivesTheTwoSettersLocalPose()
    {
        var together = Chain("together");
        var apart = Chain("apart");
        foreach (var leaf in new[] { together, apart })
        {
            // Read only for its effect: it gives the chain a world value to keep, which the
            // ancestor changes below then make outdated.
            _ = leaf.Rotation;
            leaf.Parent!.Parent!.LocalRotation = Rotations.Euler(10f, 35f, 0f);
            leaf.Parent.LocalScale = new Vector3(1.5f, 1f, 0.5f);
        }

        var position = new Vector3(3.1f, -2f, 7.3f);
        var rotation = Rotations.Euler(20f, 100f, 5f);
        together.SetPositionAndRotation(position, rotation);
        apart.Position = position;
        apart.Rotation = rotation;

        Assert.Equal(apart.LocalPosition, together.LocalPosition);
        Assert.Equal(apart.LocalRotation, together.LocalRotation);
        AssertFresh(together);
    }

    /// <summary>
    /// Builds four nested transforms and returns the deepest. That leaf has local position (0.5, 3,
    /// -1) and a yaw of 45 degrees, with three ancestors above it. The loop always runs, so the
    /// result is not null.
    /// </summary>
    private static Transform Chain(string name)
    {
        Transform? parent = null;
        for (var i = 0; i < 4; i++)
        {
            var transform = new SceneObject(name + i).Transform;
            transform.SetParent(parent, keepWorldPose: false);
            transform.LocalPosition = new Vector3(0.5f, i, -1f);
            transform.LocalRotation = Rotations.Euler(0f, 15f * i, 0f);
            parent = transform;
        }

        return parent!;
    }

    private static void AssertFresh(Transform transform)
    {
        Assert.Equal(PlainChainStamp(transform), transform.ChainPoseStamp());
        Assert.Equal(PlainMatrix(transform), transform.LocalToWorldMatrix);
        Assert.Equal(PlainRotation(transform), transform.Rotation);
        // Taken through the parent's matrix and not from the translation row of the full matrix,
        // since rounding could differ between the two and the comparison is exact.
        var position = transform.Parent is null ? transform.LocalPosition : Vector3.Transform(transform.LocalPosition, PlainMatrix(transform.Parent));
        Assert.Equal(position, transform.Position);
        // A matrix that cannot be inverted is expected to give the identity.
        Assert.Equal(Matrix4x4.Invert(PlainMatrix(transform), out var inverse) ? inverse : Matrix4x4.Identity, transform.WorldToLocalMatrix);
    }

    /// <summary>
    /// The newest stamp among the transform and its ancestors: own 7, parent 12 and grandparent 9
    /// give 12.
    /// </summary>
    private static long PlainChainStamp(Transform transform)
    {
        var stamp = transform.PoseStamp;
        for (var parent = transform.Parent; parent is not null; parent = parent.Parent)
        {
            stamp = Math.Max(stamp, parent.PoseStamp);
        }

        return stamp;
    }

    private static Matrix4x4 PlainMatrix(Transform transform)
    {
        // Row vectors are multiplied from the left, so scale applies first, then rotation, then
        // translation, and the parent's matrix comes last.
        var local = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation) * Matrix4x4.CreateTranslation(transform.LocalPosition);
        return transform.Parent is null ? local : local * PlainMatrix(transform.Parent);
    }

    /// <summary>
    /// Quaternions go the other way round: the right-hand factor acts first, so the local rotation
    /// stands on the right. Scale plays no part.
    /// </summary>
    private static Quaternion PlainRotation(Transform transform) =>
        transform.Parent is null ? transform.LocalRotation : PlainRotation(transform.Parent) * transform.LocalRotation;
}
