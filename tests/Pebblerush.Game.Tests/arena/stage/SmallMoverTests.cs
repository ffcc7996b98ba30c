using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Stage;

[Collection(EngineCollection.Name)]
public sealed class SmallMoverTests : GameTest
{
    [Fact]
    public void ArrowWiderThanTheRange_WidensItForEveryArrow()
    {
        var root = new SceneObject("Arrows");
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
        Assert.InRange(narrow.LocalPosition.X, 0f, 80f);
    }

    [Fact]
    public void ParentChangersOfOneMissingRoot_MakeItOnceAndShareIt()
    {
        var first = Changer("First");
        var second = Changer("Second");

        Assert.Same(first.Transform.Parent, second.Transform.Parent);
        Assert.Equal("EffectRoot", first.Transform.Parent!.SceneObject.Name);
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
        Assert.Equal(new Vector3(5f, 0f, 0f), vfx.Transform.Position);

        instance.NoParent = true;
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
        obj.SetActive(true);
        return changer;
    }
}
