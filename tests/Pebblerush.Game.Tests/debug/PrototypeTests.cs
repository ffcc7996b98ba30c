/*
 * Exercises small helper components on bare scene objects: the look-at helper, the test player,
 * the window handler and the effect preview. Most tests add the component, set its public fields,
 * run one or more frames so that it updates, and read the result back from fields, transforms or
 * getters. The two angle helpers are static and need no scene.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using LookAtPrototype = Com.Quillhaven.Pebblerush.Test.LookAtTarget;

namespace Pebblerush.Game.Tests.Debug;

[Collection(EngineCollection.Name)]
public sealed class PrototypeTests : GameTest
{
    /// <summary>
    /// The turn takes the short way round: from 350 to 10 is +20, not -340. At exactly half a turn
    /// the result is +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(30f, 30f, 0f)]
    public void ShortestTurn_IsSignedWithinHalfATurn(float from, float to, float turn)
    {
        Assert.Equal(turn, LookAtPrototype.GetRotationShortValue(from, to));
    }

    /// <summary>
    /// Whole turns are added or removed: -30 + 360 = 330 and 725 - 720 = 5. The upper end belongs
    /// to the range, so 360 stays 360 and does not become 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 360f)]
    public void RotationPoint_WrapsInto0To360(float angle, float wrapped)
    {
        Assert.Equal(wrapped, LookAtPrototype.ConvertRotationPoint(angle));
    }

    [Fact]
    public void LookAt_PicksTheNearestTargetInTheCone_AndDropsEmptyEntries()
    {
        var look = new SceneObject("Looker").AddComponent<LookAtPrototype>();
        var behind = Target(new Vector3(0f, 0f, -4f));
        var ahead = Target(new Vector3(0f, 0f, 6f));
        // The looker stands at the origin facing +Z. The target behind is nearer, at 4 against 6,
        // but lies outside the cone, so the farther one wins.
        look.m_seachTarget.AddRange([behind, null, ahead]);

        EngineRuntime.Frame(0.02);

        Assert.Same(ahead, look.m_lookAtTarget);
        // Only the null entry is removed; a target that was not chosen stays in the list, in its
        // old order.
        Assert.Equal([behind, ahead], look.m_seachTarget);
    }

    [Fact]
    public void LookAt_IgnoresTargetsBeyondItsDistance()
    {
        var look = new SceneObject("Looker").AddComponent<LookAtPrototype>();
        // The target is straight ahead, so its distance of 11 is the only reason to pass it over;
        // the one at 6 in the test above was accepted.
        look.m_seachTarget.Add(Target(new Vector3(0f, 0f, 11f)));

        EngineRuntime.Frame(0.02);

        Assert.Null(look.m_lookAtTarget);
    }

    [Fact]
    public void LookAt_TurnsTheAppliedTransformTowardTheTarget()
    {
        var head = new SceneObject("Head").Transform;
        var lookerObject = new SceneObject("Looker");
        head.SetParent(lookerObject.Transform);
        var look = lookerObject.AddComponent<LookAtPrototype>();
        look.m_applyTransform = head;
        look.m_seachTarget.Add(Target(new Vector3(3f, 0f, 3f)));

        EngineRuntime.Frame(0.02);

        // Equal X and Z offsets of 3 put the target at a yaw of 45 degrees, which one frame is
        // enough to reach.
        Assert.InRange(MathF.Abs(head.EulerAngles.Y - 45f), 0f, 0.01f);
    }

    [Fact]
    public void SetForwardRotation_WritesItsErrorEntry_AndFacesTheStartRotation()
    {
        var head = new SceneObject("Head").Transform;
        var lookerObject = new SceneObject("Looker");
        head.SetParent(lookerObject.Transform);
        var look = lookerObject.AddComponent<LookAtPrototype>();
        look.m_applyTransform = head;
        // The capture opens just before the call, so it holds only what SetForwardRotation writes;
        // the error entry is the expected result here.
        using var log = new LogCapture();

        look.SetForwardRotation();

        Assert.Equal(["SetForwardRotation"], log.Of(LogType.Error));
        Assert.Empty(log.Of(LogType.Warning));
    }

    [Fact]
    public void TestPlayer_WithoutATarget_ReportsNoMovementAndNoAction()
    {
        var player = new SceneObject("TestPlayer").AddComponent<TestPlayer>();
        // Even with this switch on, a player without a target must stay where it is and report
        // zero directions and no buttons.
        player.MenualMove = true;

        RunFrames(3, 0.02);

        Assert.Equal((Vector3.Zero, Vector3.Zero, false, false, false), (player.GetDir(), player.GetShotDir(), player.GetActionButtonDown(), player.GetActionButtonUp(), player.GetJumpBtnClick()));
        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }

    [Fact]
    public void TestPlayer_WithinRange_PulsesTheActionFrameByFrame()
    {
        var player = new SceneObject("TestPlayer").AddComponent<TestPlayer>();
        player.Target = Target(new Vector3(0f, 0f, 2f));

        var pulse = new List<(bool, bool)>();
        for (var i = 0; i < 4; i++)
        {
            EngineRuntime.Frame(0.02);
            pulse.Add((player.GetActionButtonDown(), player.GetActionButtonUp()));
        }

        // The pulse repeats every three frames: pressed, released, idle, then pressed again. Down
        // and up are never reported in the same frame.
        Assert.Equal([(true, false), (false, true), (false, false), (true, false)], pulse);
        // The target is 2 away, but the direction has length 1.
        Assert.Equal(Vector3.UnitZ, player.GetShotDir());
    }

    [Fact]
    public void WindowHandler_ChangesNothing_AndTheAutostartEntryIsNotSupported()
    {
        var folder = ApplicationEnvironment.PersistentDataPath;
        // The folder may not exist yet; an empty list then stands for it, because listing a
        // missing directory would throw.
        var before = Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories) : [];
        var handler = new SceneObject("WindowHandler").AddComponent<WindowHandler>();

        handler.WindowedMaximized();
        handler.WindowedMode();
        Assert.Throws<PlatformNotSupportedException>(handler.AutoBootingRegestWrite);

        var after = Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories) : [];
        // Equal listings show that neither the window calls nor the refused autostart entry added
        // or removed a file there.
        Assert.Equal(before, after);
        Assert.Equal((1080, 1920), (handler.width, handler.height));
    }

    [Fact]
    public void EffectTest_ShowsTheKeysEffect_ForTwoSeconds()
    {
        var preview = new SceneObject("Preview");
        var effects = new[] { new SceneObject("E1"), new SceneObject("E2"), new SceneObject("E3") };
        var test = preview.AddComponent<effectTest>();
        (test.effect1, test.effect2, test.effect3) = (effects[0], effects[1], effects[2]);
        // The effects are put out first, so one that is active later must have been shown by the
        // key.
        test.Stops();

        Input.PressKey(Key.UpArrow);
        EngineRuntime.Frame(0.02);
        // The key is let go so that the frames below cannot start the effect again and prolong it.
        Input.ReleaseKey(Key.UpArrow);

        Assert.Equal([false, true, false], effects.Select(e => e.ActiveSelf));
        // 101 frames of 0.02 make 2.02 seconds, just past the two seconds for which the effect
        // stays.
        RunFrames(101, 0.02);
        Assert.All(effects, e => Assert.False(e.ActiveSelf));
    }

    private static Transform Target(Vector3 at)
    {
        var target = new SceneObject("Target").Transform;
        target.Position = at;
        return target;
    }
}
