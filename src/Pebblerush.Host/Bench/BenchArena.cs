/*
 * Fills a scene with a repeatable physics load and keeps it moving. Build lays down the static
 * boxes through Box, then adds props, triggers and characters, and records the characters in the
 * shared Characters list. After that the engine drives the rest: at each physics step Walker
 * steers its CharacterMotor round a circle, while TriggerCounter tallies the contacts its sphere
 * reports. Characters is empty until Build has run, and each call refills it.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Host.Bench;

/// <summary>
/// The match-sized walled arena of the physics benchmarks: a floor and four walls, 195 static boxes, 40 loose props,
/// 30 counting triggers and 12 characters walking in circles on movement motors (<see cref="Characters"/>).
/// </summary>
public static class BenchArena
{
    /// <summary>The walking characters, in build order.</summary>
    public static List<SceneObject> Characters { get; } = [];

    public static void Build()
    {
        Characters.Clear();
        // The fixed seed repeats the layout from run to run, so timings can be compared. Draws are
        // taken in order: adding or moving one shifts what is drawn after it.
        var random = new Random(11);
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // A wall centred at 20.5 and 1 thick has its inner face at 20, flush with the edge of the
        // 40-wide floor; the length of 42 closes the corners.
        Box(new Vector3(20.5f, 1f, 0f), new Vector3(1f, 2f, 42f));
        Box(new Vector3(-20.5f, 1f, 0f), new Vector3(1f, 2f, 42f));
        Box(new Vector3(0f, 1f, 20.5f), new Vector3(42f, 2f, 1f));
        Box(new Vector3(0f, 1f, -20.5f), new Vector3(42f, 2f, 1f));
        for (var i = 0; i < 195; i++)
        {
            var position = new Vector3((random.NextSingle() * 36f) - 18f, 0.5f, (random.NextSingle() * 36f) - 18f);
            Box(position, new Vector3(0.6f + random.NextSingle(), 1f, 0.6f + random.NextSingle()));
        }

        for (var i = 0; i < 40; i++)
        {
            var obj = new SceneObject("Prop");
            obj.Transform.Position = new Vector3((random.NextSingle() * 36f) - 18f, 2f + (random.NextSingle() * 2f), (random.NextSingle() * 36f) - 18f);
            if (i % 2 == 0)
            {
                obj.AddComponent<SphereCollider>().Radius = 0.35f;
            }
            else
            {
                obj.AddComponent<BoxCollider>().Size = new Vector3(0.7f);
            }

            obj.AddComponent<RigidBody>();
        }

        for (var i = 0; i < 30; i++)
        {
            var obj = new SceneObject("Trigger");
            obj.Transform.Position = new Vector3((random.NextSingle() * 36f) - 18f, 0.5f, (random.NextSingle() * 36f) - 18f);
            var sphere = obj.AddComponent<SphereCollider>();
            sphere.Radius = 1f;
            sphere.IsTrigger = true;
            obj.AddComponent<TriggerCounter>();
        }

        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12f;
            var obj = new SceneObject("Character");
            obj.Transform.Position = new Vector3(MathF.Cos(angle) * 12f, 0.02f, MathF.Sin(angle) * 12f);
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            // Half the height of 1.8 puts the capsule's foot at the object's origin.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            obj.AddComponent<RigidBody>();
            obj.AddComponent<CharacterMotor>();
            obj.AddComponent<Walker>().Phase = angle;
            Characters.Add(obj);
        }
    }

    private static void Box(Vector3 position, Vector3 size)
    {
        var obj = new SceneObject("Static");
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
    }
}

/// <summary>Walks its character in a circle, falling under gravity when off the ground.</summary>
public sealed class Walker : Behaviour
{
    private CharacterMotor? _motor;
    private float _vertical;

    public float Phase { get; set; }

    protected override void OnPhysicsStep()
    {
        _motor ??= GetComponent<CharacterMotor>();
        if (_motor is null)
        {
            return;
        }

        // Fall speed builds up over the steps and is dropped on landing: with a 0.02 s step it
        // reads -0.196, then -0.392.
        _vertical = _motor.IsGrounded ? 0f : _vertical - (9.81f * Time.FixedDeltaTime);
        // Turning 0.5 radians a second at speed 4 gives a circle of radius 4 / 0.5 = 8 where
        // nothing blocks the way.
        var heading = Phase + (Time.GameTime * 0.5f);
        var lateral = new Vector3(-MathF.Sin(heading), 0f, MathF.Cos(heading)) * 4f;
        _motor.Move(lateral + new Vector3(0f, _vertical, 0f), float.MaxValue, false);
    }
}

/// <summary>Counts trigger contacts, so contact delivery is part of the measured step.</summary>
public sealed class TriggerCounter : Behaviour
{
    public int Count { get; private set; }

    protected override void OnTriggerEntered(Collider other) => Count++;

    /// <summary>
    /// A collider that remains inside adds one per staying callback, so Count is callbacks
    /// delivered, not distinct visitors.
    /// </summary>
    protected override void OnTriggerStaying(Collider other) => Count++;
}

