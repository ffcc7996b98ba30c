using System.Numerics;
using Com.Quillhaven.Pebblerush;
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

    // Ruv: three cores fanned out from three anchors.
    private static void Shot(ObjectNode node)
    {
        var fan = new[] { -20f, 0f, 20f };
        var anchors = new Transform?[fan.Length];
        var pools = new GameObjectPool?[fan.Length];
        for (var i = 0; i < fan.Length; i++)
        {
            anchors[i] = node.Child("ShotPoint_" + i).At(new Vector3(0f, 1f, 0.6f), new Vector3(0f, fan[i], 0f)).Transform;
            pools[i] = ShotPool(node, "Pool_" + i, speed: 12f, duration: 0.6f, configure: null);
        }

        node.Add<ShotSkill>(skill =>
        {
            skill.Start_AnimTriggerStr = "Shot";
            skill.DirAndPosTrs = anchors;
            skill.ProjectilePools = pools;
            skill.Duration = 0.8f;
            skill.UseDirection = true;
            skill.RotationSpeed = 4f;
            skill.HideWeaponA = true;
            skill.FX_Shoot = Vfx(node, "FX_Shoot").Transform;
        });
    }

    /// <summary>A pool of thrown cores, each on its own view with a kinematic body, a model and a confirming damage box.</summary>
    private static GameObjectPool ShotPool(ObjectNode skill, string name, float speed, float duration, Action<ShotThrowCore>? configure)
    {
        var pool = skill.Child(name);
        for (var i = 0; i < CoresPerPool; i++)
        {
            var core = pool.Child("ShotThrowCore_" + i);
            core.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
            core.Add<RigidBody>(body =>
            {
                body.IsKinematic = true;
                body.UseGravity = false;
            });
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
}
