/*
 * Builds the object trees for projectile skills at content-definition time; nothing here runs
 * during flight. Each shot method picks launch points, yaw angles and a builder such as Axe, and
 * CoreShot calls that builder once per pooled core. The builders share helpers for body, hit box,
 * detector and trail, then add the component that drives the core and hand it the parts just made.
 * Children therefore come before the component that refers to them. Laying is the exception: it
 * prepares one bomb and uses no pool.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Characters;

/// <summary>
/// The shots of cores that fly by themselves: Indian's bouncing axe and hurricane, Wingstar's straight and electric
/// yo-yos, Bubbling's three staying yo-yos; and Doctor's laid dice bomb. Each shot is the shot skill with one pool
/// per launch anchor.
/// </summary>
public static partial class SkillContent
{
    /// <summary>
    /// Counted per axe core, not per skill: with two anchors the skill holds 2 × CoresPerPool × 4
    /// bounce particles, so raising it multiplies quickly.
    /// </summary>
    private const int BouncePoolSize = 4;
    private const int ElectricLineCount = 12;

    // Indian: two axes a little apart, bouncing back from walls.
    private static void AxeShot(ObjectNode node)
    {
        // Both anchors share this point, so the yaw alone separates the axes: 20 degrees between
        // them leaves them about 1.7 m apart after 5 m of straight flight.
        var at = new Vector3(0f, 1f, 0.6f);
        CoreShot(node, [at, at], [-10f, 10f], 0.7f, Axe);
    }

    // Indian: three hurricanes fanned out along the ground.
    private static void HurricaneShot(ObjectNode node)
    {
        var at = new Vector3(0f, 0.5f, 0.8f);
        CoreShot(node, [at, at, at], [-20f, 0f, 20f], 0.7f, Hurricane);
    }

    // Wingstar: a yo-yo out and back.
    private static void StraightYoyoShot(ObjectNode node) => CoreShot(node, [new Vector3(0f, 1f, 0.6f)], [0f], 0.7f, StraightYoyo);

    // Wingstar: a yo-yo that chains lightning from the first enemy it touches.
    private static void ElectricYoyoShot(ObjectNode node) => CoreShot(node, [new Vector3(0f, 1f, 0.6f)], [0f], 0.7f, ElectricYoyo);

    // Bubbling: three yo-yos fanned out, bouncing along the ground.
    private static void StayingYoyoShot(ObjectNode node)
    {
        // The outer yo-yos leave 50 degrees apart, against 40 for the hurricanes. The three yaws
        // must stay matched in number with the three positions.
        var at = new Vector3(0f, 1f, 0.6f);
        CoreShot(node, [at, at, at], [-25f, 0f, 25f], 0.7f, StayingYoyo);
    }

    // Doctor: a dice bomb laid at the feet, set off by its fuse or by the action button.
    private static void Laying(ObjectNode node)
    {
        // Raised by the bomb's own radius, so a ball centred here just touches the node's zero
        // height instead of sinking into it.
        var target = node.Child("TargetTr").At(new Vector3(0f, BombContent.BombRadius, 0.8f));
        // One bomb object made in advance and held by the skill. Its body is built on the same
        // node that LaidDiceBomb is then added to, so both are found on one object.
        var bomb = node.Child("LaidDiceBomb");
        BombContent.DiceBombBody(bomb);
        var hold = bomb.Add<LaidDiceBomb>();
        node.Add<LayingSkill>(skill =>
        {
            skill.Start_AnimTriggerStr = "Laying";
            skill.Button_AnimTriggerStr = "Laying_Button";
            skill.BaseSeconds = 2f;
            skill.AddSeconds = 0.5f;
            skill.TargetTr = target.Transform;
            skill.DiceBomb = hold;
        });
    }

    /// <summary>A shot skill firing one core of a pool from each anchor (local position and yaw).</summary>
    private static void CoreShot(ObjectNode node, Vector3[] at, float[] yaw, float duration, Action<ObjectNode> core)
    {
        // Index i ties together a position, a yaw, an anchor and a pool. Both arrays are sized by
        // the positions: a shorter yaw array throws an index error, and surplus yaws are ignored.
        var anchors = new Transform?[at.Length];
        var pools = new GameObjectPool?[at.Length];
        for (var i = 0; i < at.Length; i++)
        {
            anchors[i] = node.Child("ShotPoint_" + i).At(at[i], new Vector3(0f, yaw[i], 0f)).Transform;
            var pool = node.Child("Pool_" + i);
            for (var n = 0; n < CoresPerPool; n++)
            {
                // The builder runs afresh for each child, so no two cores share a collider, view
                // or effect. Three anchors give 3 × CoresPerPool complete cores.
                core(pool.Child("Core_" + n));
            }

            pools[i] = pool.Add<GameObjectPool>();
        }

        node.Add<ShotSkill>(skill =>
        {
            skill.Start_AnimTriggerStr = "Shot";
            skill.DirAndPosTrs = anchors;
            skill.ProjectilePools = pools;
            skill.Duration = duration;
            skill.UseDirection = true;
            skill.RotationSpeed = 4f;
            // A single launch effect serves the whole skill, however many anchors fire.
            skill.FX_Shoot = Vfx(node, "FX_Shoot").Transform;
        });
    }

    /// <summary>A pooled core's own parts: its view, a kinematic body it is moved by, a drawn "Model" and its switch.</summary>
    private static GameObjActiveChanger MovingCoreBody(ObjectNode core, ViewSynchronization sync = ViewSynchronization.Off)
    {
        // With the default Off the view streams nothing. A caller that passes another mode must
        // also add the component to be observed, as Axe does at its end.
        core.Add<NetworkView>(v => v.Synchronization = sync);
        core.Add<RigidBody>(body =>
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        });
        var model = core.Child("Model");
        model.Add<MeshRenderer>();
        // Only the drawn child is listed, so switching it hides the model while the core's own
        // object and its other children stay as they are.
        return core.Add<GameObjActiveChanger>(c => c.GameObjects = [model.Object]);
    }

    /// <summary>A core's damage box on its own view; <paramref name="interval"/> is its re-hit time per victim.</summary>
    private static HPAffector CoreHitBox(ObjectNode core, Vector3 at, float radius, int damage, int grade, float interval, bool confirm)
    {
        // The box needs its own child because a remote call reaches only the components on its
        // view's object; on the core it would share the core's view. The affector is returned so
        // that a caller can set more on it, as Axe does with IsOneShot.
        var box = core.Child("Affector").At(at);
        box.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        box.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = radius;
        });
        var hp = box.Add<HPAffector>(h =>
        {
            h.Damage = damage;
            h.Grade = grade;
            h.Interval = interval;
            h.EnableNetAffectCheck = confirm;
        });
        box.Add<AffectorContainer>();
        return hp;
    }

    private static TrailRenderer CoreTrail(ObjectNode core) => core.Child("Trail").Add<TrailRenderer>(t =>
    {
        // The trail's length follows from speed: 0.3 s at the straight yo-yo's 12 m/s is about 3.6
        // m, narrowing from 0.2 to nothing at the tail.
        t.Time = 0.3f;
        t.StartWidth = 0.2f;
        t.EndWidth = 0f;
    });

    private static ColliderDetector Detector(ObjectNode core, string name, Vector3 at, float radius)
    {
        // Carries no view and no affector: it only reports contacts to whichever core component is
        // given the returned detector.
        var node = core.Child(name).At(at);
        node.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = radius;
        });
        return node.Add<ColliderDetector>();
    }

    private static void Axe(ObjectNode core)
    {
        // The only core here whose view streams; the rest keep the default Off.
        var changer = MovingCoreBody(core, ViewSynchronization.Unreliable);

        // The body that pushes reach: a strong one knocks the flying axe down.
        core.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 0.4f;
        });
        var receiver = core.Add<ForceReceivableBody>(body =>
        {
            body.Grade = 1;
            body.UseGravity = false;
            body.UseRotateWhenForced = false;
        });
        CoreHitBox(core, Vector3.Zero, 0.45f, damage: 2, grade: 1, interval: 1f, confirm: true).IsOneShot = true;
        var bounces = core.Child("BouncePool");
        for (var i = 0; i < BouncePoolSize; i++)
        {
            bounces.Child("Bounce_" + i).Add<ParticleSystem>(p => p.PlayOnAwake = false);
        }

        var bouncePool = bounces.Add<StaticGameObjectPool>();
        // The decoy has a layer and a solid collider of its own, unlike the trigger spheres on the
        // axe. It starts kinematic, so its gravity setting has no effect until that is switched
        // off.
        var decoy = core.Child("FakeModel").OnLayer(LayerContent.FakeObject);
        decoy.Add<RigidBody>(body =>
        {
            body.Mass = 0.5f;
            body.IsKinematic = true;
            body.UseGravity = true;
        });
        decoy.Add<SphereCollider>(sphere => sphere.Radius = 0.25f);
        decoy.Add<MeshRenderer>();
        var fake = decoy.Add<FakeModel>(f => f.Duration = 1f);
        var trailNode = core.Child("VFX_Trail");
        trailNode.Child("Particle").Add<ParticleSystem>();
        var trail = trailNode.Add<ParticleInstance>();
        var axe = core.Add<IndianFlyingAxeCore>(c =>
        {
            c.AxeObjActiveChanger = changer;
            c.m_bounceParticlePool = bouncePool;
            c.m_bounceParticleDuration = 1f;
            c.Speed = 11f;
            c.Duration = 1.4f;
            c.FakeModel = fake;
            c.FakeModelSpeed = 3f;
            c.ForceReceivableBody = receiver;
            c.VFX_Trail = trail;
            c.SFX_Hit = "hok_2_end";
        });
        // Receiver and axe refer to each other, so the receiver is made first and this listener is
        // attached once the axe exists. The method is bound by name; nameof keeps it in step with
        // a rename.
        receiver.OnOnlyForcedAttackEvent.Listeners.Add(new AuthoredListener { Target = axe, Method = nameof(IndianFlyingAxeCore.OnForced) });
        // The view was added by MovingCoreBody, which is why it can be assumed present. Without
        // this entry the unreliable stream would carry nothing of the axe.
        core.Object.GetComponent<NetworkView>()!.ObservedComponents.Add(axe);
    }

    private static void Hurricane(ObjectNode core)
    {
        var changer = MovingCoreBody(core);

        // The whirlwind stands on the ground: its boxes reach up from there, and it blows what it hits over.
        CoreHitBox(core, new Vector3(0f, 0.8f, 0f), 0.9f, damage: 1, grade: 1, interval: 0.5f, confirm: false);
        // Much narrower than the damage sphere at the same height: damage spans -0.1 to 1.7 m
        // above the core's origin, the detector only 0.5 to 1.1 m, so low obstacles pass beneath
        // it.
        var detector = Detector(core, "ObstacleDetector", new Vector3(0f, 0.8f, 0f), 0.3f);
        core.Add<HurricaneCore>(c =>
        {
            c.AxeObjActiveChanger = changer;
            c.Speed = 6f;
            c.Duration = 1.5f;
            c.BodyColliderRadius = 0.4f;
            c.BodyColliderRadiusCheckOffset = 0.05f;
            c.ObstacleColliderDetector = detector;
        });
    }

    private static void StraightYoyo(ObjectNode core)
    {
        var changer = MovingCoreBody(core);
        // The yo-yo can cross the same victim going out and coming back; the second pass hurts
        // only if 0.6 s have gone by since the first hit.
        CoreHitBox(core, Vector3.Zero, 0.45f, damage: 1, grade: 0, interval: 0.6f, confirm: false);
        var trail = CoreTrail(core);
        core.Add<StraightLineYoyoCore>(c =>
        {
            c.ModelActiveChanger = changer;
            c.Trail = trail;
            c.Speed = 12f;
            c.Distance = 5f;
            c.Tension = 40f;
            c.StopDuration = 0.2f;
            c.ReturnSpeed = 14f;
            c.Duration = 2.5f;
            c.SFX_Return = "wing_2_end";
        });
    }

    private static void ElectricYoyo(ObjectNode core)
    {
        var changer = MovingCoreBody(core);
        var detector = Detector(core, "EnemyDetector", Vector3.Zero, 0.45f);
        // Damage and push sit on separate children with separate views, so a remote call to one
        // cannot reach the other. Neither child gets a collider, unlike CoreHitBox; the core
        // receives both by reference, and touch is noticed by the detector.
        var strike = core.Child("HPAffector");
        strike.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        var hp = strike.Add<HPAffector>(h =>
        {
            h.Damage = 2;
            h.Grade = 1;
            h.EnableNetAffectCheck = true;
        });
        var shove = core.Child("PushAffector");
        shove.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        var push = shove.Add<PushAffector>(p =>
        {
            p.Grade = 1;
            p.Force = new Vector3(0f, 2f, 4f);
            p.Torque = 2f;
        });
        var lines = new List<ElectricLine>();
        var linesNode = core.Child("ElectricLines");
        // All lines are made up front and handed over as one list. The electric variable is
        // declared inside the loop, so each line's setup captures its own and not the last one
        // made.
        for (var i = 0; i < ElectricLineCount; i++)
        {
            var lineNode = linesNode.Child("ElectricLine_" + i);
            var electricNode = lineNode.Child("Electric");
            electricNode.Add<LineRenderer>();
            var electric = electricNode.Add<Electric>();
            lines.Add(lineNode.Add<ElectricLine>(l =>
            {
                l.Duration = 0.5f;
                l.Electric_List = [electric];
            }));
        }

        var explosion = Vfx(core, "Vfx_Explosion");
        var trail = CoreTrail(core);
        core.Add<ElectricYoyoCore>(c =>
        {
            c.ModelActiveChanger = changer;
            c.Trail = trail;
            c.Speed = 10f;
            c.Duration = 5f;
            c.Radius = 4f;
            c.AffectDelay = 1f;
            c.EnemyColliderDetector = detector;
            c.HPAffector = hp;
            c.PushAffector = push;
            c.ElectricLine_List = lines;
            c.Vfx_Explosion = explosion;
            c.SFX_Explosion = "wing_3";
            c.SFX_Electric = "wing_3_thunder";
        });
    }

    private static void StayingYoyo(ObjectNode core)
    {
        var changer = MovingCoreBody(core);
        CoreHitBox(core, Vector3.Zero, 0.4f, damage: 1, grade: 0, interval: 0.8f, confirm: false);
        var trail = CoreTrail(core);
        core.Add<StayingYoyoCore>(c =>
        {
            c.ModelActiveChanger = changer;
            c.Trail = trail;
            c.Speed = 6f;
            // Negative means downwards. The body from MovingCoreBody is kinematic with gravity off
            // and does not fall by itself, so the fall has to come from this core. The 0.4 m hit
            // sphere reaches 0.15 m beyond the Radius set below.
            c.Gravity = -15f;
            c.Radius = 0.25f;
            c.YDamp = 0.6f;
            c.Duration = 2.5f;
        });
    }
}
