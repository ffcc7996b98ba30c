/*
 * Fills the engine's shared physics and navigation state with non-default values, resets the
 * runtime, and checks that defaults are back and the old floor is gone. It then builds a second
 * scene in the same process to show that the world still simulates after a reset.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class PhysicsResetTests : EngineTest
{
    [Fact]
    public void EngineReset_LeavesNoPhysicsOrNavigationBehind()
    {
        Floor(layer: 3);
        Engine.Physics.Gravity = new Vector3(0f, -30f, 0f);
        Engine.Physics.IgnoreLayerCollision(3, 4);
        Engine.Physics.QueriesHitTriggers = false;
        Engine.Navigation.Build(new NavBuildSettings());
        Steps(2);

        EngineRuntime.Reset();

        Assert.Equal(Engine.Physics.DefaultGravity, Engine.Physics.Gravity);
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(3, 4));
        Assert.True(Engine.Physics.QueriesHitTriggers);
        // The old floor lay straight under this ray, so a miss shows that its collider has left
        // the world.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY));
        Assert.False(Engine.Navigation.IsBuilt);

        // A fresh world works as the first one did.
        var ball = Ball(new Vector3(0f, 5f, 0f));
        Floor();
        Steps(100);
        // The ball drops 4.5 units, about 48 steps, so 100 steps leave time to settle with its
        // centre one radius above the floor.
        Assert.Equal(0.5f, ball.Position.Y, 1);
    }
}
