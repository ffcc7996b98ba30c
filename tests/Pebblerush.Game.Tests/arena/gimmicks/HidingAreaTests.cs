/*
 * Checks when characters count as hidden in bushes (Plant) and in grass that withers and regrows
 * (GrassAnimation), and how both react to wind, visibility and repeated entry. The tests place
 * trigger spheres around a bot from ArenaClaimRig, teleport the bot in and out, and run the match
 * so that physics reports the contacts. Grass hides only after the rig's manager has marked all
 * ready to interact, so the grass tests make that call before they expect hiding.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Gimmicks;

[Collection(EngineCollection.Name)]
public sealed class HidingAreaTests : CharacterTest
{
    private static readonly Vector3 BotAt = new(-3f, 0f, 20f);
    private readonly ArenaClaimRig _rig;

    public HidingAreaTests()
    {
        LayerContent.Settings().Apply();
        _rig = new ArenaClaimRig();
        // No floor in the rig: the bot stands where it is put.
        Bot._useGravity = false;
        // Clears any speed the bot already has, which would carry it away from its place now that
        // gravity is off.
        Bot.Velocity = Vector3.Zero;
        Bot.Teleport(BotAt, Quaternion.Identity);
    }

    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    private PlayerManager Bot => _rig.Character(ArenaClaimRig.BotId);

    [Fact]
    public void CharacterInTwoOverlappingBushes_StaysHiddenUntilItHasLeftBoth()
    {
        // The centres lie 1 unit to either side of the bot and the radius is 2, so it stands in
        // both bushes.
        Bush(BotAt + new Vector3(-1f, 0f, 0f), 2f);
        Bush(BotAt + new Vector3(1f, 0f, 0f), 2f);
        _rig.Match.Run(100);
        Assert.True(Bot.IsHiding);

        // Now 3.5 units from the first centre and 1.5 from the second: out of one bush, still in
        // the other.
        Bot.Teleport(BotAt + new Vector3(2.5f, 0f, 0f), Quaternion.Identity);
        _rig.Match.Run(100);
        Assert.True(Bot.IsHiding);

        Bot.Teleport(BotAt + new Vector3(8f, 0f, 0f), Quaternion.Identity);
        _rig.Match.Run(100);
        Assert.False(Bot.IsHiding);
        // The hide count went up once per bush, so it must be back at zero; a leftover would keep
        // the bot hidden later.
        Assert.Equal(0, Bot.HideCount);
    }

    [Fact]
    public void WindStayingInABush_RustlesItEveryPhysicsStep()
    {
        // Wind reaches only the grass layer.
        var animator = Bush(new Vector3(30f, 0f, 30f), 1f);
        // The animator sits on the child model, while the collider that meets the wind is on the
        // parent, so the parent needs the layer.
        animator.Transform.Parent!.SceneObject.Layer = LayerContent.GrassObject;
        var wind = new SceneObject("Wind") { Layer = LayerContent.WindObject };
        wind.Transform.Position = new Vector3(30f, 0f, 30f);
        wind.AddComponent<SphereCollider>().IsTrigger = true;
        var body = wind.AddComponent<RigidBody>();
        body.IsKinematic = true;
        _rig.Match.Run(100);

        // A gust drifts through the bush.
        for (var step = 0; step < 5; step++)
        {
            body.MovePosition(body.Position + new Vector3(0.01f, 0f, 0f));
            // Clearing the trigger before each step means the check below passes only if this step
            // set it again.
            animator.ResetTrigger("In");
            RunFrames(1, 0.02);
            Assert.True(animator.IsTriggerSet("In"), "step " + step);
        }
    }

    [Fact]
    public void WitheredGrass_RegrowsTwentySecondsAfterTheRequest_AndHidesThoseStandingInIt()
    {
        var grass = Grass(BotAt);
        _rig.Match.Run(100);
        // The bot already stands in the grass, but grass does not hide anyone before all are ready
        // to interact.
        Assert.False(Bot.IsHiding);

        _rig.Manager.MarkAllReadyToInteract();
        _rig.Match.Run(100);
        Assert.True(Bot.IsHiding);

        grass.StartWither();
        // No frame runs in between: withering itself must release those inside and empty the list.
        Assert.False(Bot.IsHiding);
        Assert.Empty(grass._charCore_List);
        grass.StartGrow();
        // 19.8 s is just short of the regrowth at 20 s, and the 0.3 s run further down crosses it.
        _rig.Match.Run(19_800);
        Assert.False(Bot.IsHiding);
        _rig.Match.Run(300);
        Assert.True(Bot.IsHiding);
        Assert.True(grass._canCover);
    }

    [Fact]
    public void WitherBeforeTheRegrowth_CancelsIt()
    {
        var grass = Grass(BotAt);
        _rig.Manager.MarkAllReadyToInteract();
        _rig.Match.Run(100);
        grass.StartWither();
        grass.StartGrow();
        _rig.Match.Run(5_000);
        grass.StartWither();
        // 25 s have now passed since StartGrow, so the regrowth would have happened if the second
        // wither had not cancelled it.
        _rig.Match.Run(20_000);

        Assert.False(grass._canCover);
        Assert.False(Bot.IsHiding);
    }

    [Fact]
    public void GrassOffScreen_NeitherSwaysNorBends_ButStillHides()
    {
        var grass = Grass(BotAt);
        // Child 0 is the blades object; switching its renderer off stands for grass that no camera
        // sees.
        grass.Transform.GetChild(0).SceneObject.GetComponent<Renderer>()!.Enabled = false;
        _rig.Manager.MarkAllReadyToInteract();
        _rig.Match.Run(1_000);

        Assert.Equal((0f, 0f), (grass.normalizedTime01, grass.normalizedTime02));
        Assert.True(Bot.IsHiding);
    }

    [Fact]
    public void FirstWalksIntoAndOutOfGrass_AllocateNothingInTheGrass()
    {
        // Two bushes of grass overlap: entering the second while in the first searches the list of those inside.
        var grass = Grass(BotAt + new Vector3(-1f, 0f, 0f));
        Grass(BotAt + new Vector3(1f, 0f, 0f));
        _rig.Manager.MarkAllReadyToInteract();
        // The bot starts outside both patches, so its first entry falls inside the recorded
        // stretch.
        Bot.Teleport(BotAt + new Vector3(8f, 0f, 0f), Quaternion.Identity);
        _rig.Match.Run(100);

        // The character has hidden before, elsewhere; the rig's own frames are not free of allocation, the grass's
        // contact calls must be.
        Bot.EnterHIdeArea();
        Bot.ExitHideArea();
        // Drops the sites recorded so far, so that the list holds only what happens while
        // recording is on.
        AllocationSites.Clear();
        AllocationSites.Enabled = true;
        try
        {
            Bot.Teleport(BotAt, Quaternion.Identity);
            _rig.Match.Run(100);
            Assert.True(Bot.IsHiding);
            Bot.Teleport(BotAt + new Vector3(8f, 0f, 0f), Quaternion.Identity);
            _rig.Match.Run(100);
        }
        finally
        {
            // The switch is static and would stay on for later tests if an assertion above threw.
            AllocationSites.Enabled = false;
        }

        // Only sites whose name ends in GrassAnimation fail the test; allocations by the rig or
        // the character are ignored.
        Assert.DoesNotContain(AllocationSites.Top(100), site => site.Site.EndsWith(nameof(GrassAnimation), StringComparison.Ordinal));
        Assert.False(Bot.IsHiding);
        Assert.Empty(grass._charCore_List);
    }

    /// <summary>
    /// The trigger sphere is on the bush and the animator on a child model. The returned animator
    /// lets a test watch the "In" trigger, which the controller must declare as a parameter.
    /// </summary>
    private static Animator Bush(Vector3 at, float radius)
    {
        var bush = new SceneObject("Bush");
        bush.Transform.Position = at;
        var sphere = bush.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        var model = new SceneObject("Model");
        model.Transform.SetParent(bush.Transform, keepWorldPose: false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddParameter("In", AnimatorParameterKind.Trigger);
        bush.AddComponent<Plant>();
        return animator;
    }

    /// <summary>
    /// Only the renderer on the blades child decides whether the grass counts as seen, so a test
    /// can hide the blades and leave the trigger sphere working.
    /// </summary>
    private static GrassAnimation Grass(Vector3 at) => ArenaClaimRig.OnSceneView<GrassAnimation>(500, (obj, _) =>
    {
        obj.Transform.Position = at;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.5f;
        var blades = new SceneObject("Blades");
        blades.Transform.SetParent(obj.Transform, keepWorldPose: false);
        blades.AddComponent<MeshRenderer>();
    });
}
