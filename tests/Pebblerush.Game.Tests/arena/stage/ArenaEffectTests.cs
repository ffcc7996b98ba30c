/*
 * Covers stage effects that react to movement and force: a fence's impact animation, a shot's
 * particles, the ring under a character and a prop that shakes when pushed. Each test builds its
 * scene in code, advances it by hand through EngineRuntime.Frame and reads the transforms or flags
 * that result. The frame lengths matter, since they decide how far an effect has run when it is
 * checked.
 */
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
        // Stopping the trail by hand makes a restart visible: if the second SetWork(true) played
        // the particles again, IsPlaying would be true below.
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
        // The box is 1 high and centred at -0.5, so its top is at height 0 and the ring lies 0.05
        // above it. It spans -5 to 5 on X and Z.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var target = new SceneObject("Character");
        target.Transform.Position = new Vector3(1f, 2f, 1f);
        var ringObject = new SceneObject("Ring");
        ringObject.Transform.SetParent(target.Transform, keepWorldPose: false);
        var ring = ringObject.AddComponent<CircularMarkEffect>();
        ring.SetWork(true);

        EngineRuntime.Frame(0.02);
        // The ring has left its parent by the first frame, which is why it can outlive the target
        // destroyed further down.
        Assert.Null(ringObject.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0.05f, 1f), ringObject.Transform.Position);

        // X = 30 is beyond the edge of the floor at 5. With nothing below, the ring takes the
        // target's own position, including its height of 2.
        target.Transform.Position = new Vector3(30f, 2f, 0f);
        EngineRuntime.Frame(0.02);
        Assert.Equal(new Vector3(30f, 2f, 0f), ringObject.Transform.Position);

        EngineObject.DestroyImmediate(target);
        EngineRuntime.Frame(0.02);
        Assert.Equal(new Vector3(30f, 2f, 0f), ringObject.Transform.Position);
    }

    [Fact]
    public void PushedProp_ShakesAlongThePushInItsOwnSpace_AndEndsWhereItStarted()
    {
        var prop = new SceneObject("Prop");
        // With the prop turned a quarter circle about Y, a push along world X lies along the
        // model's local Z. The check takes the absolute value, so either direction along that axis
        // passes.
        prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var model = new SceneObject("Model");
        model.Transform.SetParent(prop.Transform, keepWorldPose: false);
        model.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var shaker = model.AddComponent<Shaker>();
        shaker.ForceFactor = 0.5f;
        shaker.Duration = 0.1f;
        shaker.ShakeFactorCurve = new Curve(new CurveKey(0f, 1f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
        EngineRuntime.Frame(0.01);

        shaker.OnAddForce(0, new Vector3(2f, 0f, 0f));
        // 0.02 s of a 0.1 s shake is a fifth of the way, where the curve is flat at 1. The offset
        // is then 2 × 0.5 × 1 = 1.
        EngineRuntime.Frame(0.02);
        var offset = model.Transform.LocalPosition - new Vector3(0f, 1f, 0f);
        Assert.Equal(1f, offset.Length(), 3);
        Assert.Equal(1f, MathF.Abs(offset.Z), 3);

        // Brings the total to 0.12 s, past the duration, so the model must be back at exactly its
        // resting position.
        EngineRuntime.Frame(0.1);
        Assert.False(shaker.IsWorking);
        Assert.Equal(new Vector3(0f, 1f, 0f), model.Transform.LocalPosition);
    }
}
