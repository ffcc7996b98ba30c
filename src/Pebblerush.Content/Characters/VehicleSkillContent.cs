/*
 * Builds the vehicle's three skill objects and stores them in the slots of its VehicleCore. Define
 * makes one child per slot; Bombs serves slots 0 and 2 with different triggers and durations, and
 * Leap serves slot 1. The trigger strings given to the skills have to match names in States, and
 * each bomb skill's duration equals the length of its state there. Within each builder the parts
 * come first and the skill component last, since it refers to them.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Characters;

/// <summary>
/// The robot vehicle's three skills: a pair of bombs (slot 0), the leap (slot 1) and a longer volley (slot 2). Each
/// bomb skill has its own pool of bombs under it, every bomb on a view of its own with a streamed pose, a body,
/// a sensor and a blast. Fewer than 80 views in all, as every template below a participant.
/// </summary>
public static class VehicleSkillContent
{
    /// <summary>Bombs in each bomb skill's pool.</summary>
    public const int BombsPerPool = 6;

    /// <summary>The vehicle animation's skill states: trigger names, lengths and their events.</summary>
    public static IReadOnlyList<(string Name, float Length, (float Time, string Event)[] Events)> States { get; } =
    [
        ("RobotBomb", 0.8f, [(0.2f, "Shoot_L"), (0.4f, "Shoot_R")]),
        ("RobotBombVolley", 1.6f, [(0.2f, "Shoot_L"), (0.4f, "Shoot_R"), (0.6f, "Shoot_L"), (0.8f, "Shoot_R"), (1f, "Shoot_L"), (1.2f, "Shoot_R")]),
        ("RobotLeap", 0.3f, [(0.2f, "Leap")]),
        ("RobotLeap_Air", 0.5f, []),
        ("RobotLeap_Land", 0.8f, [(0.02f, "Attack"), (0.7f, "End")]),
    ];

    /// <summary>Adds the skill objects below <paramref name="root"/> and puts them into the vehicle's slots.</summary>
    public static void Define(ObjectNode root, VehicleCore vehicle)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(vehicle);
        var skills = root.Child("Skills");
        // RobotBomb has one Shoot_L and one Shoot_R event in its 0.8 s, so this slot throws a
        // pair.
        vehicle.Skill_0 = Bombs(skills.Child("Skill_0"), "RobotBomb", duration: 0.8f);
        vehicle.Skill_1 = Leap(skills.Child("Skill_1"));
        // The same builder with the longer state: six shoot events, three for each side, the last
        // at 1.2 s of 1.6 s.
        vehicle.Skill_2 = Bombs(skills.Child("Skill_2"), "RobotBombVolley", duration: 1.6f);
    }

    /// <summary>
    /// The landing blow is a single sphere of radius 2.2 centred at z 0.5, so it reaches from z
    /// -1.7 to 2.7 and also covers what is behind the vehicle.
    /// </summary>
    private static SceneObject Leap(ObjectNode node)
    {
        node.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        var blow = node.Child("AttackAffector").At(new Vector3(0f, 0.5f, 0.5f));
        blow.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        blow.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 2.2f;
        });
        blow.Add<HPAffector>(hp =>
        {
            hp.Damage = 2;
            hp.Grade = 1;
            hp.Interval = 1f;
        });
        var group = blow.Add<AffectorContainer>();
        node.Add<RobotLeapAttackSkill>(skill =>
        {
            skill.AttackAffectorContainer = group;
            skill.Vfx_Attack = node.Child("Vfx_Attack").Add<ParticleSystem>();
            // One trigger for each of the three leap states: take-off, air and landing. Renaming a
            // state means changing it here too.
            skill.Start_AnimTriggerStr = "RobotLeap";
            skill.Air_AnimTriggerStr = "RobotLeap_Air";
            skill.Land_AnimTriggerStr = "RobotLeap_Land";
            skill.LeapForce = new Vector3(0f, 9f, 3f);
            skill.Force = 0.3f;
            skill.DownForce = 12f;
            skill.DownInterval = 0.6f;
            skill.m_shakePower = new Vector2(0.6f, 0.6f);
            skill.m_shakeTime = 0.4f;
            skill.CameraAngle = 60f;
            skill.CameraDistance = 40f;
            skill.CameraTweenDuration = 0.2f;
            skill.CameraResetDuration = 0.2f;
        });
        return node.Object;
    }

    /// <summary>
    /// Builds a bomb skill with its own pool, so the two bomb slots never draw on each other's
    /// bombs.
    /// </summary>
    private static SceneObject Bombs(ObjectNode node, string trigger, float duration)
    {
        node.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        // The two aims mirror each other across x, 1.8 apart, with the same -30 degree pitch, so
        // left and right throws start alike.
        var left = node.Child("Left_Aim").At(new Vector3(-0.9f, 2f, 0.4f), new Vector3(-30f, 0f, 0f)).Transform;
        var right = node.Child("Right_Aim").At(new Vector3(0.9f, 2f, 0.4f), new Vector3(-30f, 0f, 0f)).Transform;
        var pool = node.Child("BombPool");
        // Six bombs match the six shoot events of one full volley; a longer volley would need a
        // larger pool. The index keeps the names unique within the pool.
        for (var i = 0; i < BombsPerPool; i++)
        {
            Bomb(pool.Child("RobotBomb_" + i));
        }

        // Added once the bombs are its children; no list of them is passed, and the skill below
        // isn't given the pool in a field either.
        pool.Add<GameObjectPool>();
        node.Add<RobotBombSkill>(skill =>
        {
            skill.Duration = duration;
            skill.Start_AnimTriggerStr = trigger;
            skill.Left_Aim_Tr = left;
            skill.Right_Aim_Tr = right;
            skill.RotationOffset = Vector3.Zero;
            skill.Power = 9f;
            skill.TorqueDir = Vector3.UnitX;
            skill.Torque = 2f;
            skill.VFX_BombSmoke_L = node.Child("VFX_BombSmoke_L").Add<ParticleSystem>();
            skill.VFX_BombSmoke_R = node.Child("VFX_BombSmoke_R").Add<ParticleSystem>();
        });
        return node.Object;
    }

    /// <summary>
    /// Builds one bomb with nested spheres of growing radius: a solid body of 0.3, a trigger sensor
    /// of 0.6 and a blast of 2. The sensor therefore meets a target before the body touches it.
    /// </summary>
    private static void Bomb(ObjectNode bomb)
    {
        var view = bomb.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Unreliable);
        var sync = bomb.Add<TransformSync>();
        // The view streams the components it observes, so without this entry the bomb's pose would
        // not be sent.
        view.ObservedComponents.Add(sync);
        bomb.Add<RigidBody>(body =>
        {
            body.Mass = 1f;
            // Held still while pooled: gravity is already on but acts only once the body stops
            // being kinematic.
            body.IsKinematic = true;
            body.UseGravity = true;
        });
        bomb.Add<SphereCollider>(sphere => sphere.Radius = 0.3f);
        // The mesh has a child of its own, so it can be hidden without switching off the body, the
        // blast or the effects.
        var model = bomb.Child("Model");
        model.Add<MeshRenderer>();
        var sensor = bomb.Child("Detect");
        sensor.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 0.6f;
        });
        var detector = sensor.Add<ColliderDetector>();
        var blast = bomb.Child("Blast");
        // The blast has its own view apart from the bomb's; it streams nothing, as its pose
        // follows from its parent.
        blast.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        blast.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 2f;
        });
        blast.Add<HPAffector>(hp =>
        {
            hp.Damage = 2;
            hp.Grade = 1;
            hp.Interval = 1f;
        });
        blast.Add<AffectorContainer>();
        // Comes last because it takes the model, the detector and both effects as references.
        bomb.Add<RobotBomb>(b =>
        {
            b.Seconds = 3f;
            b.Model_GO = model.Object;
            b.VFX_Smoke = bomb.Child("VFX_Smoke").Add<ParticleSystem>();
            b.Vfx_Explosion = bomb.Child("Vfx_Explosion").Add<ParticleSystem>();
            b.Detect_Col = detector;
        });
    }
}
