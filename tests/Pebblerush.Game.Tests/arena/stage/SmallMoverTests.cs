/*
 * Exercises small scene components that move, turn, reparent, scroll or remove their object over
 * time. Most tests build an object, step frames by hand and then read its transform or material.
 * Where a component acts as soon as it is enabled, the object is kept inactive until its fields
 * are set, so that it starts with the values under test. The helpers at the end build the arrows
 * and the parent changers the same way.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Stage;

[Collection(EngineCollection.Name)]
public sealed class SmallMoverTests : GameTest
{
    [Fact]
    public void BanBangPulse_StaysBetweenItsScaleAndOnePointTwoTimesIt_AndDrawsASpeedOfThreeToFive()
    {
        var pulse = new SceneObject("Pulse");
        // A scale other than 1 shows that the pulse is relative: the range is 2 to 2 × 1.2 = 2.4,
        // with a little slack for float rounding.
        pulse.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var mover = pulse.AddComponent<BanBangMover>();
        var seen = new List<float>();

        for (var i = 0; i < 100; i++)
        {
            EngineRuntime.Frame(0.05);
            seen.Add(pulse.Transform.LocalScale.X);
        }

        Assert.Contains(mover.speed, new[] { 3f, 4f, 5f });
        Assert.All(seen, static x => Assert.InRange(x, 2f, 2.4f + 1e-4f));
        // Without this a mover that did nothing would pass, since a constant 2 is inside the range
        // too.
        Assert.True(seen.Max() - seen.Min() > 0.3f, "the scale never pulsed");
        Assert.Equal(pulse.Transform.LocalScale.Y, pulse.Transform.LocalScale.X);

        // Once destroyed it pulses no more.
        EngineObject.DestroyImmediate(mover);
        var left = pulse.Transform.LocalScale;
        EngineRuntime.Frame(0.05);
        Assert.Equal(left, pulse.Transform.LocalScale);
    }

    [Fact]
    public void Billboard_TurnsAsTheInMatchCameraDoes_AfterItMoves()
    {
        var camera = new SceneObject("GameCamera").AddComponent<GameCamera>();
        // The billboard has no reference to a camera; it finds it through this static field. The
        // field outlives the test, so it is set back to null at the end.
        GameCamera.instance = camera;
        var board = new SceneObject("Board").AddComponent<Billboard>();

        camera.Transform.Rotation = Rotations.Euler(30f, 45f, 0f);
        EngineRuntime.Frame(0.02);

        // The dot product of two unit quaternions is near 1 when they describe the same rotation.
        // The camera turned after the board was made, so the board must have followed it in the
        // frame.
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, board.Transform.Rotation) > 0.9999f);
        GameCamera.instance = null;
    }

    [Theory]
    [InlineData(0.5f, 0.4, true)]
    [InlineData(0.5f, 0.6, false)]
    public void AutoDestroy_TakesItsObjectDelaySecondsAfterEachEnabling(float delay, double after, bool alive)
    {
        var obj = new SceneObject("Shortlived");
        obj.SetActive(false);
        // The delay is set before the object is enabled, because enabling starts the countdown.
        obj.AddComponent<AutoDestroy>()._delay = delay;

        obj.SetActive(true);
        // The small margin stops rounding in the repeated 0.1 steps from adding a frame. 0.4 runs
        // four frames, short of the 0.5 s delay, and 0.6 runs six, past it.
        for (var t = 0.0; t < after - 1e-9; t += 0.1)
        {
            EngineRuntime.Frame(0.1);
        }

        Assert.Equal(alive, obj.IsAlive());
    }

    [Fact]
    public void FlowImages_GiveTheirImageAScrollingMaterialWithItsColourTexturesAndSpeeds()
    {
        var texture = new Texture { Name = "Stripes", Width = 8, Height = 8 };
        var mask = new Texture { Name = "Mask", Width = 8, Height = 8 };
        var flow = new SceneObject("Flow").AddComponent<FlowImage>();
        flow.MainTexture = texture;
        flow.MainTexture_Tiling = new Vector2(2f, 1f);
        (flow.MoveSpeedX, flow.MoveSpeedY) = (0.5f, -1f);
        var onlyMask = new SceneObject("OnlyMask").AddComponent<FlowOnlyMaskImage>();
        onlyMask.MaskTexture = mask;
        (onlyMask.MaskSpeedX, onlyMask.MaskSpeedY) = (3f, 4f);
        var waiting = new SceneObject("Waiting").AddComponent<FlowMaskImage>();

        // The materials are checked only after a frame, which gives the components time to create
        // them from the fields set above.
        EngineRuntime.Frame(0.02);

        var material = flow.myMaterial!;
        // The image must use the very material the component holds, or later changes to that
        // material would not reach the screen.
        Assert.Same(material, flow.myImage!.Material);
        Assert.Null(flow.myImage.Sprite);
        Assert.Equal("Quillhaven/FlowImage", material.ShaderName);
        Assert.Same(texture, material.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(2f, 1f), material.GetTextureScale("_MainTex"));
        Assert.Equal((0.5f, -1f), (material.GetFloat("_MainSpeedX"), material.GetFloat("_MainSpeedY")));
        Assert.Equal("Quillhaven/FlowOnlyMaskImage", onlyMask.myMaterial!.ShaderName);
        Assert.Same(mask, onlyMask.myMaterial.GetTexture("_Mask"));
        Assert.Equal((3f, 4f), (onlyMask.myMaterial.GetFloat("_MaskSpeedX"), onlyMask.myMaterial.GetFloat("_MaskSpeedY")));

        // A mask image without an image on its template waits to be applied.
        Assert.Null(waiting.myMaterial);
    }

    [Fact]
    public void ArrowWiderThanTheRange_WidensItForEveryArrow()
    {
        var root = new SceneObject("Arrows");
        // Both arrows must be children, and the range must be set, before the mover starts,
        // because it collects the arrows and compares their widths with its range.
        root.SetActive(false);
        var narrow = Arrow(root, "A", width: 20f);
        Arrow(root, "B", width: 80f);
        var mover = root.AddComponent<ArrowMover>();
        mover.moveRange = 50f;
        mover.moveSpeed = 100f;
        root.SetActive(true);

        EngineRuntime.Frame(0.5);
        Assert.Equal(80f, mover.moveRange);
        Assert.Equal(2, mover.m_arrows.Count);
        EngineRuntime.Frame(0.5);
        EngineRuntime.Frame(0.5);
        // At 100 units a second for 1.5 s an arrow would travel 150 units, so staying within 0 to
        // 80 requires it to wrap around.
        Assert.InRange(narrow.LocalPosition.X, 0f, 80f);
    }

    [Fact]
    public void ParentChangersOfOneMissingRoot_MakeItOnceAndShareIt()
    {
        var first = Changer("First");
        var second = Changer("Second");

        // No object called EffectRoot exists beforehand. The first changer has to create it and
        // the second has to find that same one.
        Assert.Same(first.Transform.Parent, second.Transform.Parent);
        Assert.Equal("EffectRoot", first.Transform.Parent!.SceneObject.Name);
        // The changer was placed at X = 3, so a local position of zero shows that the move to the
        // new parent resets it and does not keep the world position.
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
    }

    [Fact]
    public void ParticleInstanceNotPlaying_DoesNotFollowItsOwner()
    {
        var owner = new SceneObject("Core");
        var vfx = new SceneObject("Vfx");
        vfx.Transform.SetParent(owner.Transform, keepWorldPose: false);
        var particles = vfx.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Stop();
        var instance = owner.AddComponent<ParticleInstance>();

        owner.Transform.Position = new Vector3(5f, 0f, 0f);
        EngineRuntime.Frame(0.02);
        // The effect moved only because it is still a child of its owner, not because the instance
        // moved it.
        Assert.Equal(new Vector3(5f, 0f, 0f), vfx.Transform.Position);

        instance.NoParent = true;
        // Detaching with its world pose kept leaves the effect at 5. From here only the instance
        // can move it, and it does so only after Play.
        vfx.Transform.SetParent(null, keepWorldPose: true);
        owner.Transform.Position = new Vector3(9f, 0f, 0f);
        EngineRuntime.Frame(0.02);
        Assert.Equal(new Vector3(5f, 0f, 0f), vfx.Transform.Position);

        instance.Play();
        EngineRuntime.Frame(0.02);
        Assert.Equal(new Vector3(9f, 0f, 0f), vfx.Transform.Position);
    }

    private static Transform Arrow(SceneObject root, string name, float width)
    {
        var arrow = new SceneObject(name);
        arrow.Transform.SetParent(root.Transform, keepWorldPose: false);
        // The mover compares this width with its range; the height of 10 plays no part in the
        // test.
        arrow.AddComponent<RectTransform>().SizeDelta = new Vector2(width, 10f);
        return arrow.Transform;
    }

    private static ParentChanger Changer(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(3f, 0f, 0f);
        var changer = obj.AddComponent<ParentChanger>();
        changer.RootParentName = "EffectRoot";
        changer.OnAwake = true;
        // Activation is what triggers the change of parent, so the name and the OnAwake flag have
        // to be set first.
        obj.SetActive(true);
        return changer;
    }
}
