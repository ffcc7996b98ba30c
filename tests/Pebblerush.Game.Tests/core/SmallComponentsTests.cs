/*
 * Covers small scene components (tweens, extra tags, collider detection, group activation, removal
 * of empty containers) and the ShaderHelper material functions. Timed tests step the engine with a
 * fixed frame length. The tween tests also count updates through FrameUpdateManager, so an arrival
 * is checked as an exact tick number instead of a time. The other tests call a component or helper
 * and check its effect straight away, without running frames.
 */
using System.Numerics;
using Common;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Tool;

namespace Pebblerush.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class SmallComponentsTests : GameTest
{
    private int _ticks;

    public SmallComponentsTests()
    {
        // Subscribed before a test creates its mover. The count starts at 0 each time because
        // xUnit builds a new class instance for every test.
        FrameUpdateManager.Instance.OnUpdateCall += _ => _ticks++;
    }

    /// <summary>
    /// Each tick takes 0.02 s off the time left. With 0.5 s, tick 24 leaves 0.02, still above 0.01,
    /// and tick 25 leaves 0, so it arrives there. Durations of 0.01 and 0 still need one tick:
    /// arrival is not reported from inside Play.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 1)]
    public void TweenPos_LandsExactlyOnItsTarget_AtTheTickWhereTimeLeftReachesOneHundredth(float duration, int arrivalTick)
    {
        var mover = new SceneObject("mover").AddComponent<TweenPos>();
        mover.Duration = duration;
        var arrivals = new List<int>();
        mover.OnArrive = () => arrivals.Add(_ticks);
        var target = new Vector3(3, 0, -4);
        mover.Play(target);

        // The limit of 200 ticks keeps a tween that never finishes from hanging the test; the
        // longest case needs 50.
        while (mover.m_isTween && _ticks < 200)
        {
            EngineRuntime.Frame(0.02);
        }

        Assert.Equal([arrivalTick], arrivals);
        Assert.Equal(target, mover.Transform.Position);
        // Extra frames after landing show that the callback fires once and does not repeat.
        RunFrames(5, 0.02);
        Assert.Single(arrivals);
    }

    [Fact]
    public void TweenTr_PlayWithoutTarget_RerunsTowardThePreviousOne_FollowingItAsItMoves()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(1, 2, 3);
        target.Rotation = Rotations.Euler(0, 90, 0);
        target.LocalScale = new Vector3(2, 2, 2);
        var mover = new SceneObject("mover").AddComponent<TweenTr>();
        // Switches scale following on, so the scale comparison at the end of the test has
        // something to prove.
        mover.UseScale = true;
        mover.Play(target);
        // 60 frames make 1.2 s, enough for the default duration to run out.
        RunFrames(60, 0.02);
        Assert.Equal(target.Position, mover.Transform.Position);

        target.Position = new Vector3(-5, 0, 0);
        // Null means keep the earlier target. That target moves again after 30 frames, halfway
        // through, so ending at -6 and not -5 shows that its position is read during the move and
        // not only at the start.
        mover.Play(null);
        RunFrames(30, 0.02);
        target.Position = new Vector3(-6, 0, 0);
        RunFrames(30, 0.02);

        Assert.False(mover.m_isTween);
        Assert.Equal(target.Position, mover.Transform.Position);
        Assert.True(Rotations.Angle(target.Rotation, mover.Transform.Rotation) < 0.01f);
        Assert.Equal(target.LocalScale, mover.Transform.LocalScale);
    }

    [Fact]
    public void TweenTr_TargetDestroyedDuringTheMove_EndsOnTimeWhereTheTargetWas()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(4, 0, 0);
        var mover = new SceneObject("mover").AddComponent<TweenTr>();
        var arrivals = new List<int>();
        mover.OnArrive = () => arrivals.Add(_ticks);
        mover.Play(target.Transform);
        RunFrames(10, 0.02);
        target.Transform.Position = new Vector3(4, 0, 2);
        // One frame after the target's last move lets the mover see the new place before the
        // target is destroyed. The end point must then be (4, 0, 2), not the position known at the
        // start.
        RunFrames(1, 0.02);
        SceneObject.DestroyImmediate(target);

        RunFrames(60, 0.02);

        // Losing the target does not shorten or restart the move: 11 ticks ran before the
        // destruction and 39 of the 60 after it, which makes 50.
        Assert.Equal([50], arrivals);
        Assert.False(mover.m_isTween);
        Assert.Equal(new Vector3(4, 0, 2), mover.Transform.Position);
    }

    [Fact]
    public void HasTag_IsFalseWithoutExtraTags_AndTrueForAListedOne()
    {
        var plain = new SceneObject("plain").Transform;
        var tagged = new SceneObject("tagged");
        tagged.AddComponent<HavingTags>().TagLists.Add(TagDefine.ChildCollider);

        // An object without a HavingTags component answers false instead of failing.
        Assert.False(plain.HasTag(TagDefine.ChildCollider));
        Assert.True(tagged.Transform.HasTag(TagDefine.ChildCollider));
        Assert.False(tagged.Transform.HasTag(TagDefine.Embed));
    }

    [Fact]
    public void ColliderDetector_CollectsItsCollidersIncludingInactiveOnes_SwitchesThemOff_AndRelaysTriggers()
    {
        var body = new SceneObject("body");
        var own = body.AddComponent<SphereCollider>();
        var child = new SceneObject("child");
        child.Transform.SetParent(body.Transform);
        var hidden = child.AddComponent<BoxCollider>();
        // Deactivated before the detector is added, so the detector has to look through inactive
        // objects to collect this collider.
        child.SetActive(false);
        var detector = body.AddComponent<ColliderDetector>();
        var entered = new List<Collider>();
        detector.OnTriggerEnterCall = entered.Add;

        Assert.Equal([own, hidden], detector._colliderContainer!.ColliderList);
        // Collected colliders start switched off and stay so until SetIsWorking(true), so a
        // detector reports nothing before it is put to work.
        Assert.False(own.Enabled || hidden.Enabled);
        detector.SetIsWorking(true);
        Assert.True(own.Enabled && hidden.Enabled && detector._colliderContainer._isWorking);

        var other = new SceneObject("other").AddComponent<SphereCollider>();
        Contacts.TriggerEntered(body, other);
        Assert.Equal([other], entered);
    }

    [Fact]
    public void GameObjActiveChanger_SwitchesEveryObjectOfItsGroup()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var changer = new SceneObject("changer").AddComponent<GameObjActiveChanger>();
        changer.GameObjects = [a, b];

        changer.SetActive(false);

        // Checking with "or" under a False assertion requires both objects to be off.
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        changer.SetActive(true);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
    }

    [Fact]
    public void AutoDestroyEmptyObject_GoesWithinASecondOfLosingItsChildren_UnlessDisabledFirst()
    {
        var container = new SceneObject("container");
        var child = new SceneObject("child");
        child.Transform.SetParent(container.Transform);
        container.AddComponent<AutoDestroyEmptyObject>();
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept child");
        keptChild.Transform.SetParent(kept.Transform);
        var keptChecker = kept.AddComponent<AutoDestroyEmptyObject>();

        // Three seconds with a child present show that the repeated check leaves a filled
        // container alone.
        RunFrames(30, 0.1);
        Assert.True(container.IsAlive());
        // Must come before the child is destroyed, so that the checker is already off when its
        // object becomes empty.
        keptChecker.Enabled = false;
        EngineObject.Destroy(child);
        EngineObject.Destroy(keptChild);
        // 1.1 s covers a full one-second check interval, with a frame to spare.
        RunFrames(11, 0.1);

        Assert.False(container.IsAlive());
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void Emission_IsSetAndResetThroughTheSharedBlock_OnSkinnedRenderersOnly()
    {
        var model = new SceneObject("model");
        var skinned = model.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMaterial = new Material("Toon") { Name = "skin" };
        var mesh = new SceneObject("mesh").AddComponent<MeshRenderer>();
        // Placed under the model so that it belongs to the searched hierarchy. Its missing block
        // then comes from its renderer type, not from its position.
        mesh.Transform.SetParent(model.Transform);

        ShaderHelper.SetupEmission(model);
        ShaderHelper.SetEmission(model, new Color(1, 0, 0, 1));

        Assert.True(skinned.Material!.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(MaterialGlobalIllumination.None, skinned.Material.GlobalIllumination);
        Assert.True(skinned.HasPropertyBlock);
        Assert.False(mesh.HasPropertyBlock);
        // Resetting takes the property block off the renderer altogether instead of writing a
        // neutral colour into it.
        ShaderHelper.ResetEmission(model);
        Assert.False(skinned.HasPropertyBlock);
    }

    [Fact]
    public void MaterialLists_AreDistinct_InRendererAndSlotOrder()
    {
        var shared = new Material("Toon") { Name = "shared" };
        var root = new SceneObject("root");
        root.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<MeshRenderer>().SharedMaterial = shared;
        ShaderHelper.SetupShader(root);

        // Two renderers use the same material, yet it is listed once.
        Assert.Equal([shared], ShaderHelper.GetSharedMaterials<MeshRenderer>(root.Transform));
        // Here the same two renderers give two entries, because each has a material instance of
        // its own, so a change to one does not reach the other.
        Assert.Equal(2, ShaderHelper.GetMaterials<MeshRenderer>(root.Transform).Count);
        Assert.Equal("Toon", shared.ShaderName);
    }
}
