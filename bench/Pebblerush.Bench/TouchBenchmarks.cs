/*
 * Times an engine frame while two touches circle on two virtual joysticks. Setup clears the static
 * engine, finger and joystick state, creates the sticks, presses a finger at each centre and runs
 * two frames, so the timed frames only move touches that are already held.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Touch;

namespace Pebblerush.Bench;

/// <summary>One engine frame with two fingers held on the two match sticks and moving; the goal is 0 bytes allocated per frame.</summary>
[MemoryDiagnoser]
public class TouchBenchmarks
{
    private VirtualJoystick? _movement;
    private VirtualJoystick? _skill;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Fingers.Reset();
        VirtualJoystick.Reset();
        _movement = Stick("Movement", new Vector2(200f, 200f));
        _skill = Stick("Skill", new Vector2(1700f, 200f));
        Input.BeginTouch(0, new Vector2(200f, 200f));
        Input.BeginTouch(1, new Vector2(1700f, 200f));
        EngineRuntime.Frame(1.0 / 60.0);
        EngineRuntime.Frame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Fingers.Reset();
        VirtualJoystick.Reset();
        EngineRuntime.Reset();
    }

    [Benchmark]
    public float FrameWithTwoFingersOnTheSticks()
    {
        _frame++;
        // Traces a circle of radius 80 around the centre, 0.1 radians further each frame. The
        // second finger takes the negated offset, so both positions change on every frame.
        var offset = new Vector2(MathF.Sin(_frame * 0.1f), MathF.Cos(_frame * 0.1f)) * 80f;
        Input.MoveTouch(0, new Vector2(200f, 200f) + offset);
        Input.MoveTouch(1, new Vector2(1700f, 200f) - offset);
        EngineRuntime.Frame(1.0 / 60.0);
        // Returning a value that depends on both sticks keeps their results in use.
        return _movement!.Distance + _skill!.Distance;
    }

    private static VirtualJoystick Stick(string name, Vector2 center)
    {
        var stick = new SceneObject(name).AddComponent<VirtualJoystick>();
        stick.StickName = name;
        stick.ScreenCenter = center;
        return stick;
    }
}
