using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Stage;

[Collection(EngineCollection.Name)]
public sealed class ArenaEffectTests : GameTest
{
    [Theory]
    [InlineData(2.3f, "BigImpact")]
    [InlineData(2f, "SmallImpact")]
    public void WireMeshHitAtASpeed_PlaysTheReactionOfItsSquaredSpeed(float speed, string expected)
    {
        var fence = new SceneObject("Fence").AddComponent<WireMesh>();
        Assert.Equal(expected, fence.ImpactTrigger(new Vector3(speed, 0f, 0f)));
    }

    [Fact]
    public void VelocityEffectStartedTwice_PlaysItsParticlesOnce()
    {
        var obj = new SceneObject("Shot");
        var effect = obj.AddComponent<VelocityEffect>();
        var trail = new SceneObject("Trail").AddComponent<ParticleSystem>();
        trail.Stop();
        effect.ParticleSystem_List.Add(trail);
        var bump = obj.AddComponent<BumpEffect>();
        effect.BumpEffect_List.Add(bump);

        effect.SetWork(true);
        trail.Stop();
        effect.SetWork(true);

        Assert.False(trail.IsPlaying);
        Assert.True(bump.IsWork);
        effect.SetWork(false);
        Assert.False(bump.IsWork);
    }

    [Fact]
    public void Ring_LiesOnTheFloorUnderItsTarget_FollowsItOverEmptySpace_AndStaysWhenItIsGone()
    {
        Layers.SetName(8, "Floor");
        var floor = new SceneObject("Floor") { Layer = 8 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var target = new SceneObject("Character");
        target.Transform.Position = new Vector3(1f, 2f, 1f);
        var ringObject = new SceneObject("Ring");
        ringObject.Transform.SetParent(target.Transform, keepWorldPose: false);
        var ring = ringObject.AddComponent<CircularMarkEffect>();
        ring.SetWork(true);

        EngineRuntime.Frame(0.02);
        Assert.Null(ringObject.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0.05f, 1f), ringObject.Transform.Position);

        target.Transform.Position = new Vector3(30f, 2f, 0f);
        EngineRuntime.Frame(0.02);
        Assert.Equal(new Vector3(30f, 2f, 0f), ringObject.Transform.Position);

        EngineObject.DestroyImmediate(target);
        EngineRuntime.Frame(0.02);
        Assert.Equal(new Vector3(30f, 2f, 0f), ringObject.Transform.Position);
    }
}
