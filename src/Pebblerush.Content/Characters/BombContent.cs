using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Characters;

/// <summary>
/// Doctor's bombs and the skills that throw them: a pool of three bombs below each skill, every bomb with its own
/// view, a drawn "Model", a solid body on the "Dice" layer (copies of one bomb never bump each other in a shared
/// world, the layer ignoring itself where a test needs it), a one-step blast box with its own view and its effects;
/// simple bombs leave a burning residue, dice bombs carry a die, an alarm and a growth curve.
/// </summary>
public static class BombContent
{
    public const int PoolSize = 3;

    /// <summary>What a thrown bomb takes for ground.</summary>
    public const int GroundMask = (1 << LayerContent.Floor) | (1 << LayerContent.StaticCollisionObject) | (1 << LayerContent.ItemBox) | (1 << LayerContent.DynamicObject);

    public const float BombRadius = 0.2f;

    /// <summary>The simple-bomb skill of a slot; its bomb explodes on ground contact or after its life.</summary>
    public static void Bomb(ObjectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var (hand, dir) = Hand(node);
        var pool = node.Child("BombPool").With<GameObjectPool>();
        for (var i = 0; i < PoolSize; i++)
        {
            SimpleBombBody(pool.Child("SimpleBomb_" + i));
        }

        var pitcher = node.Add<Pitcher>();
        node.Add<BombSkill>(skill =>
        {
            skill.Start_AnimTriggerStr = "BombThrow";
            skill.Duration = 0.7f;
            skill.IsBasicAttack = true;
            Throw(skill, pitcher, hand, dir, power: 6f);
        });
    }

    /// <summary>The dice-bomb skill of a slot; the fuse is 1 s plus half a second per pip.</summary>
    public static void BombDice(ObjectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var (hand, dir) = Hand(node);
        var pool = node.Child("BombPool").With<GameObjectPool>();
        for (var i = 0; i < PoolSize; i++)
        {
            DiceBombBody(pool.Child("DiceBomb_" + i));
        }

        var pitcher = node.Add<Pitcher>();
        node.Add<BombDiceSkill>(skill =>
        {
            skill.Start_AnimTriggerStr = "DiceThrow";
            skill.Duration = 0.8f;
            skill.BaseSeconds = 1f;
            skill.AddSeconds = 0.5f;
            Throw(skill, pitcher, hand, dir, power: 7f);
        });
    }

    /// <summary>A dice bomb body on <paramref name="node"/>: the layer's own bomb, or a throw's.</summary>
    public static DiceBomb DiceBombBody(ObjectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);

        // A die-shaped body: it slides and tumbles to rest where a ball would roll on for its whole fuse.
        Body(node);
        node.Add<BoxCollider>(box => box.Size = new Vector3(BombRadius * 2f, BombRadius * 2f, BombRadius * 2f));
        var model = node.Child("Model");
        var die = model.Child("Die");
        die.Add<MeshRenderer>();
        model.Add<GameObjActiveChanger>(changer => changer.GameObjects = [die.Object]);
        model.Add<DiceModel>(dice => dice.DiceTr = die.Object.Transform);
        Blast(node, radius: 2f, damage: 3);
        var explosion = Vfx(node, "Vfx_Explosion");
        var alarm = Vfx(node, "Vfx_Alarm");
        return node.Add<DiceBomb>(bomb =>
        {
            bomb.Vfx_Explosion = explosion;
            bomb.Vfx_Alarm = alarm;
            bomb.SFX_Name = "doctor_skill_2";
            bomb.m_alarmDuration = 1f;
            bomb.UseScaleCurve = true;
            bomb.ScaleCurve = Curve.Linear(0f, 0.6f, 1f, 1f);
            bomb.ScaleCurveDuration = 0.4f;
        });
    }

    private static void SimpleBombBody(ObjectNode node)
    {
        Body(node);
        node.Add<SphereCollider>(sphere => sphere.Radius = BombRadius);
        var model = node.Child("Model");
        model.Add<MeshRenderer>();
        Blast(node, radius: 1.6f, damage: 2);
        var explosion = Vfx(node, "Vfx_Explosion");
        var residue = node.Child("Residue");
        var fire = residue.Child("Fire");
        fire.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        fire.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 1.2f;
        });
        fire.Add<HPAffector>(box =>
        {
            box.Damage = 1;
            box.Grade = 0;
            box.Interval = 1f;
        });
        fire.Add<AffectorContainer>();
        var flames = Vfx(residue, "Vfx");
        residue.Add<Residue>(r => r.Vfx = flames);
        node.Add<SimpleBomb>(bomb =>
        {
            bomb.m_explosionTriggerMask = GroundMask;
            bomb.m_triggerHitRange = BombRadius + 0.15f;
            bomb.m_bombObject = model.Object;
            bomb.Vfx_Explosion = explosion;
            bomb.Vfx_revisionExplosionPos = new Vector3(0f, 0.2f, 0f);
            bomb.SFX_Name = "doctor_skill_1";
        });
    }

    /// <summary>The networked loose body every bomb has (its collider added after); kinematic and still until thrown.</summary>
    private static void Body(ObjectNode node)
    {
        node.OnLayer(LayerContent.Dice);
        node.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Unreliable);
        node.Add<RigidBody>(body =>
        {
            body.Mass = 1f;
            body.IsKinematic = true;
            body.UseGravity = true;
        });
        node.Add<PhysicalThing>();
    }

    private static void Blast(ObjectNode node, float radius, int damage)
    {
        var blast = node.Child("Blast");
        blast.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        blast.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = radius;
        });
        blast.Add<HPAffector>(box =>
        {
            box.Damage = damage;
            box.Grade = 1;
            box.Interval = 1f;
        });
        blast.Add<AffectorContainer>();
    }

    private static (Transform Hand, Transform Dir) Hand(ObjectNode node)
    {
        var hand = node.Child("Hand").At(new Vector3(0.25f, 1.2f, 0.7f));
        var dir = node.Child("ThrowDir");
        dir.Object.Transform.LocalRotation = Rotations.Euler(-35f, 0f, 0f);
        return (hand.Object.Transform, dir.Object.Transform);
    }

    private static void Throw<TBomb>(BombThrowSkill<TBomb> skill, Pitcher pitcher, Transform hand, Transform dir, float power)
        where TBomb : BombBody
    {
        skill.DicePitcher = pitcher;
        skill.Pos = hand;
        skill.Dir = dir;
        skill.Power = power;
        skill.TorqueDir = Vector3.UnitX;
        skill.Torque = 0.3f;
    }

    private static ParticleSystem Vfx(ObjectNode node, string name) => node.Child(name).Add<ParticleSystem>(p => p.PlayOnAwake = false);
}
