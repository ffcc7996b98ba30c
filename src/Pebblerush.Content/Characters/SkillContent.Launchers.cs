using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Characters;

/// <summary>
/// The skills that launch pooled cores: each pool is a child of the skill with its cores pre-placed, every core on
/// a view of its own (the same id on every client), so a launch names its cores by id.
/// </summary>
public static partial class SkillContent
{
    /// <summary>Cores in each pool: bounds the launches of one skill in flight at once.</summary>
    public const int CoresPerPool = 3;

    // Vova: two cores thrown side by side; a confirmed hit opens the dash to the target.
    private static void HitAndDash(ObjectNode node)
    {
        var blow = HitBox(node, "Affector_0", new Vector3(0f, 0.8f, 0.9f), 1f, damage: 2, grade: 1);
        var vfx0 = Vfx(node, "Vfx_0");
        var launchers = new[] { new Vector3(-0.4f, 1f, 0.6f), new Vector3(0.4f, 1f, 0.6f) };
        var anchors = new Transform?[launchers.Length];
        var pools = new GameObjectPool?[launchers.Length];
        var skill = node.Add<HitAndDashAttackSkill>();
        for (var i = 0; i < launchers.Length; i++)
        {
            anchors[i] = node.Child("ShotPoint_" + i).At(launchers[i]).Transform;
            pools[i] = ShotPool(node, "Pool_" + i, speed: 14f, duration: 0.5f, core => core.HitObject.Listeners.Add(new AuthoredListener { Target = skill, Method = nameof(HitAndDashAttackSkill.HitAffector) }));
        }

        skill.Start_AnimTriggerStr = "HitAndDash";
        skill.Dash_AnimTriggerStr = "HitAndDash_Dash";
        skill.DashHit_AnimTriggerStr = "HitAndDash_Hit";
        skill.Duration = 1.5f;
        skill.DashDuration = 0.8f;
        skill.SecondAttackTimer = 1f;
        skill.StopDashRange = 2.2f;
        skill.DashSpeed = 0.25f;
        skill.DirAndPosTrs = anchors;
        skill.ProjectilePools = pools;
        skill.ContainerList = [blow];
        skill.VfxList = [vfx0];
        skill.FX_Shoot = Vfx(node, "FX_Shoot").SceneObject;
    }

    // Ruv: three straight projectiles fanned out from three anchors.
    private static void Shot(ObjectNode node) =>
        ShotSkill(node, [-20f, 0f, 20f], (pool, name) => ProjectilePool(pool, name, speed: 12f, duration: 0.6f), skill =>
        {
            skill.HideWeaponA = true;
            skill.UseDirection = true;
        });

    // Bubbling's basic shot: one straight projectile.
    private static void SingleShot(ObjectNode node) =>
        ShotSkill(node, [0f], (pool, name) => ProjectilePool(pool, name, speed: 10f, duration: 0.7f), skill => skill.Duration = 0.7f);

    // Bubbling's homing shot: three projectiles fanned out, each turning toward the first enemy it finds.
    private static void HomingShot(ObjectNode node) =>
        ShotSkill(node, [-30f, 0f, 30f], HomingPool, skill => skill.UseDirection = true);

    /// <summary>A shot skill with one anchor and one pool per fan angle (degrees of yaw).</summary>
    private static void ShotSkill(ObjectNode node, float[] fan, Func<ObjectNode, string, GameObjectPool> pool, Action<ShotSkill> tune)
    {
        var anchors = new Transform?[fan.Length];
        var pools = new GameObjectPool?[fan.Length];
        for (var i = 0; i < fan.Length; i++)
        {
            anchors[i] = node.Child("ShotPoint_" + i).At(new Vector3(0f, 1f, 0.6f), new Vector3(0f, fan[i], 0f)).Transform;
            pools[i] = pool(node, "Pool_" + i);
        }

        var fx = Vfx(node, "FX_Shoot").Transform;
        node.Add<ShotSkill>(skill =>
        {
            skill.Start_AnimTriggerStr = "Shot";
            skill.DirAndPosTrs = anchors;
            skill.ProjectilePools = pools;
            skill.Duration = 0.8f;
            skill.RotationSpeed = 4f;
            skill.FX_Shoot = fx;
            tune(skill);
        });
    }

    /// <summary>A pool of thrown cores, each moved by every client from the launch pose.</summary>
    private static GameObjectPool ShotPool(ObjectNode skill, string name, float speed, float duration, Action<ShotThrowCore>? configure)
    {
        var pool = skill.Child(name);
        for (var i = 0; i < CoresPerPool; i++)
        {
            var (core, changer, damage) = CoreBody(pool.Child("ShotThrowCore_" + i), ViewSynchronization.Off);
            var trailNode = core.Child("VFX_Trail");
            trailNode.Child("Particle").Add<ParticleSystem>();
            var trail = trailNode.Add<ParticleInstance>();
            core.Add<ShotThrowCore>(c =>
            {
                c.ModelActiveChanger = changer;
                c.Speed = speed;
                c.Duration = duration;
                c.HPAffector = damage;
                c.VFX_Trail = trail;
                c.VFX_Hit = Vfx(core, "VFX_Hit");
                configure?.Invoke(c);
            });
        }

        return pool.Add<GameObjectPool>();
    }

    /// <summary>
    /// A pool of straight projectiles: only the owner moves one, its pose streamed to the other copies. Its own
    /// trigger sphere, its first collider, is what pushes find.
    /// </summary>
    private static GameObjectPool ProjectilePool(ObjectNode skill, string name, float speed, float duration)
    {
        var pool = skill.Child(name);
        for (var i = 0; i < CoresPerPool; i++)
        {
            var (core, changer, _) = CoreBody(pool.Child("ProjectileCore_" + i), ViewSynchronization.Unreliable, pushRadius: 0.3f);
            core.Add<TransformSync>();
            var projectile = core.Add<ProjectileCore>(c =>
            {
                c.ProjectileObjActiveChanger = changer;
                c.Speed = speed;
                c.Duration = duration;
                c.FakeDuration = 0.2f;
            });
            core.Object.GetComponent<NetworkView>()!.ObservedComponents.Add(projectile);
        }

        return pool.Add<GameObjectPool>();
    }

    /// <summary>
    /// A pool of homing projectiles: every client moves one, the owner's pose stream corrects the copies. A graded
    /// push on its own trigger sphere cancels it; a wide detector finds its target, a small one obstacles.
    /// </summary>
    private static GameObjectPool HomingPool(ObjectNode skill, string name)
    {
        var pool = skill.Child(name);
        for (var i = 0; i < CoresPerPool; i++)
        {
            var (core, changer, _) = CoreBody(pool.Child("HomingProjectileCore_" + i), ViewSynchronization.Unreliable, pushRadius: 0.3f);
            var body = core.Add<ForceReceivableBody>(b =>
            {
                b.Grade = 1;
                b.UseGravity = false;
                b.UseRotateWhenForced = false;
            });
            var enemy = Detector(core, "EnemyColliderDetector", 3.5f);
            var obstacle = Detector(core, "ObstacleColliderDetector", 0.25f);
            var fake = FakeBody(core);
            var homing = core.Add<HomingProjectileCore>(c =>
            {
                c.ProjectileObjActiveChanger = changer;
                c.MoveSpeed = 8f;
                c.RotSpeed = 5f;
                c.Duration = 1.4f;
                c.TargetOffset = new Vector3(0f, 0.8f, 0f);
                c.FakeModel = fake;
                c.VFX_Hit = Vfx(core, "VFX_Hit");
                c.EnemyColliderDetector = enemy;
                c.ObstacleColliderDetector = obstacle;
            });
            body.OnOnlyForcedAttackEvent.Listeners.Add(new AuthoredListener { Target = homing, Method = nameof(HomingProjectileCore.OnForced) });
            core.Object.GetComponent<NetworkView>()!.ObservedComponents.Add(homing);
        }

        return pool.Add<GameObjectPool>();
    }

    /// <summary>
    /// What every pooled core has: its own view, a kinematic body (its colliders move with it and meet what they
    /// touch), a model with its switch and a damage box on its own view that confirms its hits; with
    /// <paramref name="pushRadius"/> also a trigger sphere of its own, ahead of every child's collider.
    /// </summary>
    private static (ObjectNode Core, GameObjActiveChanger Changer, HPAffector Damage) CoreBody(ObjectNode core, ViewSynchronization sync, float pushRadius = 0f)
    {
        core.Add<NetworkView>(v => v.Synchronization = sync);
        core.Add<RigidBody>(body =>
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        });
        if (pushRadius > 0f)
        {
            core.Add<SphereCollider>(sphere =>
            {
                sphere.IsTrigger = true;
                sphere.Radius = pushRadius;
            });
        }

        var model = core.Child("Model");
        model.Add<MeshRenderer>();
        var changer = core.Add<GameObjActiveChanger>(c => c.GameObjects = [model.Object]);
        var box = core.Child("Affector").At(Vector3.Zero);
        box.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        box.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 0.35f;
        });
        var damage = box.Add<HPAffector>(hp =>
        {
            hp.Damage = 1;
            hp.Grade = 0;
            hp.Interval = 1f;
            hp.IsOneShot = true;
            hp.EnableNetAffectCheck = true;
        });
        box.Add<AffectorContainer>();
        return (core, changer, damage);
    }

    private static ColliderDetector Detector(ObjectNode core, string name, float radius)
    {
        var node = core.Child(name);
        node.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = radius;
        });
        return node.Add<ColliderDetector>();
    }

    // The loose copy that falls when the projectile is knocked out of the air: its own body, on the layer of
    // loose copies, hidden until shown.
    private static FakeModel FakeBody(ObjectNode core)
    {
        var node = core.Child("FakeModel").OnLayer(LayerContent.FakeObject);
        node.Add<RigidBody>(body =>
        {
            body.IsKinematic = true;
            body.UseGravity = true;
        });
        node.Add<SphereCollider>(sphere => sphere.Radius = 0.2f);
        node.Child("Model").Add<MeshRenderer>();
        return node.Add<FakeModel>(f => f.Duration = 1f);
    }
}
