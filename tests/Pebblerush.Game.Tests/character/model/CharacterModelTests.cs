/*
 * Checks two parts of a character model on small hand-built objects. CharacterAnimatorController
 * passes parameters and state changes on to the animators that Init gathered, and CharacterModel
 * shows or hides its renderers and swaps the weapon for its stowed twin. Both work on what they
 * were given or gathered earlier, so the tests build the hierarchy first and call Init or
 * Init_ForBattle afterwards, except for the weapon events, which need just the two objects.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Model;

[Collection(EngineCollection.Name)]
public sealed class CharacterModelTests : GameTest
{
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController { Name = "c" }
            .AddParameter("Run", AnimatorParameterKind.Trigger)
            .AddParameter("Jump", AnimatorParameterKind.Trigger)
            .AddParameter("IsGrabUp", AnimatorParameterKind.Bool);
        var layer = new AnimatorLayer();
        layer.AddState("Idle", 1f, loop: true);
        layer.AddState("Other", 1f, loop: true);
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// One animator sits on the root and one on a child, each with its own controller. Both are in
    /// place before Init, which gathers them.
    /// </summary>
    private static (CharacterAnimatorController Control, Animator A, Animator B) TwoAnimators()
    {
        var root = new SceneObject("model");
        var a = root.AddComponent<Animator>();
        a.Controller = Controller();
        var child = new SceneObject("part");
        child.Transform.SetParent(root.Transform);
        var b = child.AddComponent<Animator>();
        b.Controller = Controller();
        var control = root.AddComponent<CharacterAnimatorController>();
        control.Init();
        return (control, a, b);
    }

    [Fact]
    public void TriggerSwitch_LeavesOnlyTheNewTriggerOnEveryAnimator()
    {
        var (control, a, b) = TwoAnimators();

        // Jump is set first so that there is something to clear; a plain SetTrigger of Run would
        // leave both pending.
        control.SetTrigger("Jump");
        control.SetTriggerAndResetOthers("Run");

        Assert.Equal(2, control.AnimatorCount);
        Assert.All([a, b], animator =>
        {
            Assert.True(animator.IsTriggerSet("Run"));
            Assert.False(animator.IsTriggerSet("Jump"));
        });
    }

    [Fact]
    public void DestroyedAnimator_IsSkipped()
    {
        var (control, a, b) = TwoAnimators();
        // The animator goes away after Init gathered it, so the controller still has it on its
        // list and must pass over it without failing to reach the other one.
        EngineObject.DestroyImmediate(b.SceneObject);

        control.SetBool("IsGrabUp", true);
        control.SetTriggerAndResetOthers("Run");

        Assert.True(a.GetBool("IsGrabUp"));
        Assert.True(a.IsTriggerSet("Run"));
    }

    /// <summary>
    /// The furthest time counts among animators already in the named state. Here a is at 0.4 of
    /// Idle and b at 0.9 of Other, so both restart Idle at 0.4; taking the overall maximum would
    /// give 0.9.
    /// </summary>
    [Fact]
    public void SyncAnimators_RestartsAllAtTheFurthestTimeInTheState()
    {
        var (control, a, b) = TwoAnimators();
        a.Play("Idle", 0, 0.4f);
        b.Play("Other", 0, 0.9f);
        // A step of zero time makes the requested state current without moving it on, so the times
        // can be compared exactly as they were set.
        a.Step(0f);
        b.Step(0f);

        control.DoSyncAnimators("Idle");
        a.Step(0f);
        b.Step(0f);

        Assert.All([a, b], animator =>
        {
            var state = animator.GetCurrentStateInfo(0);
            Assert.True(state.IsName("Idle"));
            Assert.Equal(0.4f, state.NormalizedTime, 3);
        });
    }

    [Fact]
    public void SetVisible_TogglesWhatBattleSetUpGatheredOnlyOnChange()
    {
        var root = new SceneObject("model");
        var model = root.AddComponent<CharacterModel>();
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = new Material("Toon");
        var particles = body.AddComponent<ParticleSystem>();
        model.Init_ForBattle();

        model.SetVisible(false);
        // Switching the renderer back on by hand is a probe: the second SetVisible(false) changes
        // nothing and must leave it on, where a blind reapply would turn it off.
        renderer.Enabled = true;
        model.SetVisible(false);

        Assert.True(renderer.Enabled);
        Assert.False(model.IsVisible);
        model.SetVisible(true);
        Assert.True(particles.IsPlaying);
        Assert.Single(model.Materials);
    }

    /// <summary>
    /// The stowed twin is the opposite of the weapon in the hand: after Inactive_WeaponA just the
    /// twin shows, after Active_WeaponA just the weapon.
    /// </summary>
    [Fact]
    public void WeaponEvents_SwapTheWeaponAndItsStowedTwin()
    {
        var root = new SceneObject("model");
        var model = root.AddComponent<CharacterModel>();
        model.WeaponA_GameObj = new SceneObject("weapon");
        model.WeaponA_StaticPart_GameObj = new SceneObject("stowed");

        model.OnAnimEvent("Inactive_WeaponA");

        Assert.False(model.WeaponA_GameObj.ActiveSelf);
        Assert.True(model.WeaponA_StaticPart_GameObj.ActiveSelf);
        model.OnAnimEvent("Active_WeaponA");
        Assert.True(model.WeaponA_GameObj.ActiveSelf);
        Assert.False(model.WeaponA_StaticPart_GameObj.ActiveSelf);
    }
}
