/*
 * Checks the eased progress of a moving platform, that it waits while disabled, and the speed and
 * axis of a turning one, by stepping physics and reading the box's transform.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Motion;

[Collection(EngineCollection.Name)]
public sealed class KinematicMoverTests : EngineTest
{
    /// <summary>
    /// With a duration of 3, the way out ends at 3 s and the way back at 6 s, so progress is 0
    /// again there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(6f, 0f)]
    public void Progress_EasesThereAndBack(float elapsed, float expected)
    {
        Assert.Equal(expected, KinematicMover.Progress(elapsed, 3f), 4);
    }

    [Fact]
    public void DisabledMover_StaysUntilSwitchedOn()
    {
        var deck = Box("Deck", Vector3.Zero, Vector3.One);
        var mover = deck.SceneObject.AddComponent<KinematicMover>();
        mover.Travel = new Vector3(4f, 0f, 0f);
        mover.Duration = 1f;
        mover.Enabled = false;

        Steps(25);
        Assert.Equal(Vector3.Zero, deck.Transform.Position);

        // Fifty steps are the full one-second run. Had the 25 disabled steps counted, the deck
        // would already be on its way back from x = 4.
        mover.Enabled = true;
        Steps(50);
        Assert.Equal(4f, deck.Transform.Position.X, 2);
        Assert.True(deck.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void Rotator_TurnsAtItsSpeedAboutItsAxis()
    {
        var disc = Box("Disc", Vector3.Zero, Vector3.One);
        var rotator = disc.SceneObject.AddComponent<KinematicRotator>();
        rotator.DegreesPerSecond = 90f;

        Steps(50);

        // One second at 90 degrees per second is a quarter turn about y, which takes +z to +x.
        var forward = Vector3.Transform(Vector3.UnitZ, disc.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 0.01f, $"forward {forward}");
    }
}
