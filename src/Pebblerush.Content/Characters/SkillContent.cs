/*
 * Builds the skill objects below a character template and stores them in the slots of its
 * PlayerManager. Define asks SlotsOf which kinds the character type has; Slot turns each kind into
 * a named child with a network view and hands that child to the builder for the kind. A builder
 * makes its hit boxes and any decoy first, because the skill component added afterwards takes
 * references to such parts. DefineTrail has to run before Define, which needs the trail template
 * it returns. No state is kept between calls: type, character and trail travel together in a
 * SkillUser.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Characters;

/// <summary>
/// The skills of the character templates: each skill on its own object under the template's "Skills" child, with
/// its own network view, its tuning values, its hit-box groups (each a damage box with its own view, switched as
/// one) and its effects.
/// </summary>
public static partial class SkillContent
{
    /// <summary>
    /// Define creates this child even for a type without skills. Slot objects sit directly below
    /// it, for example Skills/Skill_0 or Skills/JumpSkill_0.
    /// </summary>
    public const string SkillsChildName = "Skills";

    /// <summary>The packaged resource of the weapon trail that swings leave behind.</summary>
    public const string TrailResourcePath = "Character/WeaponTrail";

    /// <summary>The kinds of skill a slot can hold.</summary>
    public enum SkillKind
    {
        Forward,
        Dash,
        MixDash,
        /// <summary>
        /// A dash set by time and speed: its builder gives DashDuration and DashSpeed, where Dash
        /// and MixDash are given a RuvDistance and an ease-out curve.
        /// </summary>
        DashTimeBase,
        Moving,
        MovingGather,
        /// <summary>
        /// The one kind whose builder takes the whole SkillUser, because its decoy copies the look
        /// of the character that uses it.
        /// </summary>
        ShadowDash,
        Dig,
        Leap,
        Bomb,
        BombDice,
        HitAndDash,
        Shot,
        /// <summary>
        /// Goes through the same ShotSkill helper as Shot, with a single anchor at 0 degrees
        /// instead of three at -20, 0 and 20.
        /// </summary>
        SingleShot,
        /// <summary>
        /// Fans its three anchors at -30, 0 and 30 degrees and fills its pools with homing cores
        /// rather than straight ones.
        /// </summary>
        HomingShot,
        Axe,
        Hurricane,
        StraightYoyo,
        ElectricYoyo,
        StayingYoyo,
        Laying,
    }

    /// <summary>A slot's skill.</summary>
    public readonly record struct SlotSkill(SkillKind Kind);

    /// <summary>The skills of slots 0, 1, 2 and the jump slot (none where the character has no such skill).</summary>
    public static (SlotSkill? S0, SlotSkill? S1, SlotSkill? S2, SlotSkill? Jump) SlotsOf(CharacterType type) => type switch
    {
        CharacterType.Ruv => (new(SkillKind.Forward), new(SkillKind.Dash), new(SkillKind.Shot), new(SkillKind.Forward)),
        CharacterType.Diro => (new(SkillKind.Moving), new(SkillKind.DashTimeBase), new(SkillKind.Leap), null),
        CharacterType.Indian => (new(SkillKind.Forward), new(SkillKind.Axe), new(SkillKind.Hurricane), null),
        CharacterType.Doctor => (new(SkillKind.Bomb), new(SkillKind.BombDice), new(SkillKind.Laying), null),
        CharacterType.Shadow => (new(SkillKind.Forward), new(SkillKind.MixDash), new(SkillKind.ShadowDash), null),
        CharacterType.Wingstar => (new(SkillKind.Forward), new(SkillKind.StraightYoyo), new(SkillKind.ElectricYoyo), null),
        CharacterType.Bubbling => (new(SkillKind.SingleShot), new(SkillKind.StayingYoyo), new(SkillKind.HomingShot), null),
        CharacterType.Vova => (new(SkillKind.Forward), new(SkillKind.HitAndDash), new(SkillKind.MixDash), null),
        CharacterType.Topo => (new(SkillKind.Forward), new(SkillKind.MovingGather), new(SkillKind.Dig), null),
        CharacterType.Choi => (new(SkillKind.Moving), new(SkillKind.Dash), new(SkillKind.Leap), new(SkillKind.Dash)),
        CharacterType.TutorialRobot => (new(SkillKind.Forward), null, null, null),
        _ => (null, null, null, null),
    };

    /// <summary>Adds the weapon trail resource that the skills name; returns it.</summary>
    public static Template DefineTrail(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var trail = ObjectNode.Root("WeaponTrail");
        // The trail tapers to a point, since its width runs from 0.3 at the start to 0 at the end.
        trail.Add<TrailRenderer>(t =>
        {
            t.Time = 0.3f;
            t.StartWidth = 0.3f;
            t.EndWidth = 0f;
        });
        // Registered under the public path and also returned, so the caller can pass the result on
        // to Define without looking the resource up again.
        return content.Resources.AddTemplate(TrailResourcePath, trail.Object);
    }

    /// <summary>Adds the skill objects of <paramref name="type"/> and puts them into the character's slots.</summary>
    public static void Define(CharacterType type, ObjectNode root, PlayerManager character, Template trail)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(character);
        // Every slot object goes below this one child, so the four names used below must stay
        // distinct.
        var skills = root.Child(SkillsChildName);
        // A type that SlotsOf doesn't list yields four nulls; the slots are then assigned null and
        // the Skills child stays empty.
        var (s0, s1, s2, jump) = SlotsOf(type);
        var user = new SkillUser(type, character, trail);
        // Each call builds its own object, even when two slots share a kind: Ruv has Forward in
        // slot 0 and in the jump slot, which gives two separate nodes with separate views and hit
        // boxes.
        character.Skill_0 = Slot(skills, "Skill_0", s0, user);
        character.Skill_1 = Slot(skills, "Skill_1", s1, user);
        character.Skill_2 = Slot(skills, "Skill_2", s2, user);
        character.JumpSkill_0 = Slot(skills, "JumpSkill_0", jump, user);
    }

    // Whose skills a slot builds: the character type, its character component and the shared weapon trail.
    private sealed record SkillUser(CharacterType Type, PlayerManager Character, Template Trail);

    // The decoy's look, hidden until it is first thrown: its own body and, once the user's model is built, the
    // decoration of the user's body painted onto it.
    private static SceneObject Decoy(ObjectNode decoy, SkillUser user)
    {
        // The child takes its name from FakeModel's own constant, so the two stay in step if that
        // name changes. It starts inactive, and it is the object returned, so switching it on
        // shows the whole decoy.
        var model = decoy.Child(FakeModel.ModelChildName).Inactive();
        model.Add<MeshFilter>();
        model.Add<MeshRenderer>();
        // The paint surface is a child of the model, so it is hidden and shown along with it and
        // needs no switch of its own.
        var paint = model.Child("Paint");
        paint.Add<MeshFilter>();
        paint.Add<MeshRenderer>();
        // The painter ties three things together: the surface to paint, the body paint key looked
        // up from the user's type, and the character component whose look is copied. This is why
        // type and character both have to reach this method.
        model.Add<CharacterModelPainter>(painter =>
        {
            painter.m_paintTarget = paint.Object;
            painter.m_paintKey = Core.CharacterTableContent.BodyPaintKey(user.Type);
            painter.m_charCore = user.Character;
        });
        return model.Object;
    }

    /// <summary>
    /// Builds one slot: an empty slot gives null and adds nothing to the tree, any other gives the
    /// new child after the builder for its kind has filled it.
    /// </summary>
    private static SceneObject? Slot(ObjectNode skills, string name, SlotSkill? skill, SkillUser user)
    {
        var trail = user.Trail;
        // Leaves before the child is created, so an empty slot costs neither an object nor a
        // network view.
        if (skill is not { } s)
        {
            return null;
        }

        var node = skills.Child(name);
        // Each skill object gets its own view whatever its kind, so the builders must not add a
        // second one to the node. Synchronization is off: the view streams no state.
        node.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        // There is no default case. A new SkillKind needs a case here as well as an entry in
        // SlotsOf; without the case the slot would hold an object with a view but no skill
        // component.
        switch (s.Kind)
        {
            case SkillKind.Forward:
                Forward(node, trail);
                break;
            case SkillKind.Dash:
                Dash(node);
                break;
            case SkillKind.MixDash:
                MixDash(node);
                break;
            case SkillKind.DashTimeBase:
                DashTimeBase(node);
                break;
            case SkillKind.Moving:
                Moving(node, trail);
                break;
            case SkillKind.MovingGather:
                MovingGather(node, trail);
                break;
            case SkillKind.ShadowDash:
                ShadowDash(node, user);
                break;
            case SkillKind.Dig:
                Dig(node);
                break;
            case SkillKind.Leap:
                Leap(node);
                break;
            case SkillKind.Bomb:
                BombContent.Bomb(node);
                break;
            case SkillKind.BombDice:
                BombContent.BombDice(node);
                break;
            case SkillKind.HitAndDash:
                HitAndDash(node);
                break;
            case SkillKind.Shot:
                Shot(node);
                break;
            case SkillKind.SingleShot:
                SingleShot(node);
                break;
            case SkillKind.HomingShot:
                HomingShot(node);
                break;
            case SkillKind.Axe:
                AxeShot(node);
                break;
            case SkillKind.Hurricane:
                HurricaneShot(node);
                break;
            case SkillKind.StraightYoyo:
                StraightYoyoShot(node);
                break;
            case SkillKind.ElectricYoyo:
                ElectricYoyoShot(node);
                break;
            case SkillKind.StayingYoyo:
                StayingYoyoShot(node);
                break;
            case SkillKind.Laying:
                Laying(node);
                break;
        }

        return node.Object;
    }

    /// <summary>
    /// A single light hit in front of the character. The sphere has radius 0.8 and its centre at z
    /// 0.9, so it spans z from 0.1 to 1.7 and starts just ahead of the origin.
    /// </summary>
    private static void Forward(ObjectNode node, Template trail)
    {
        var box = HitBox(node, "Affector", new Vector3(0f, 0.8f, 0.9f), 0.8f, damage: 1, grade: 0);
        node.Add<ForwardAttackSkill>(skill =>
        {
            skill.AffectorContainer = box;
            skill.Vfx_Attack = Vfx(node, "Vfx_Attack");
            skill.Start_AnimTriggerStr = "Forward";
            skill.Duration = 0.35f;
            skill.StepForce = 3f;
            skill.Trail_Pref = trail;
        });
    }

    /// <summary>
    /// A dash with two damage groups: a weaker one close to the body for the rush and a stronger,
    /// wider one further out for the blow. The distance curve is given 0.5 s of the 0.8 s skill,
    /// which leaves 0.3 s after it.
    /// </summary>
    private static void Dash(ObjectNode node)
    {
        var dash = HitBox(node, "DashAffector", new Vector3(0f, 0.8f, 0.6f), 0.7f, damage: 1, grade: 1);
        var attack = HitBox(node, "AttackAffector", new Vector3(0f, 0.8f, 0.9f), 0.9f, damage: 2, grade: 1);
        node.Add<DashAttackSkill>(skill =>
        {
            skill.DashAffectorContainer = dash;
            skill.AttackAffectorContainer = attack;
            skill.Vfx_Attack = Vfx(node, "Vfx_Attack");
            skill.Start_AnimTriggerStr = "Dash";
            skill.Duration = 0.8f;
            skill.RuvDistance = 5f;
            skill.DistanceCurveDuration = 0.5f;
            skill.DistanceCurve = EaseOut();
        });
    }

    /// <summary>
    /// Two hits in one dash, held in lists instead of named fields.
    /// </summary>
    private static void MixDash(ObjectNode node)
    {
        var first = HitBox(node, "Affector_0", new Vector3(0f, 0.8f, 0.6f), 0.7f, damage: 1, grade: 0);
        var second = HitBox(node, "Affector_1", new Vector3(0f, 0.8f, 1f), 1f, damage: 2, grade: 1);
        var vfx0 = Vfx(node, "Vfx_0");
        var vfx1 = Vfx(node, "Vfx_1");
        node.Add<MixDashAttackSkill>(skill =>
        {
            skill.Start_AnimTriggerStr = "MixDash";
            skill.Duration = 0.9f;
            skill.RuvDistance = 6f;
            skill.DistanceCurveDuration = 0.6f;
            skill.DistanceCurve = EaseOut();
            // Both lists use the same order: index 0 is the light box with Vfx_0, index 1 the
            // heavy box with Vfx_1. Reordering one list means reordering the other.
            skill.ContainerList = [first, second];
            skill.VfxList = [vfx0, vfx1];
        });
    }

    /// <summary>
    /// The dash phases add up to 0.1 s delay, 0.8 s dash and 0.45 s attack, 1.35 s in all, which
    /// fits inside the 2 s Duration. Keep the sum below Duration when tuning them.
    /// </summary>
    private static void DashTimeBase(ObjectNode node)
    {
        var dash = HitBox(node, "DashAffector", new Vector3(0f, 0.8f, 0.6f), 0.7f, damage: 1, grade: 1);
        var attack = HitBox(node, "AttackAffector", new Vector3(0f, 0.8f, 1f), 1f, damage: 2, grade: 1);
        node.Add<DashAttackTimeBaseSkill>(skill =>
        {
            skill.Dash_AnimTriggerStr = "DashTimeBase";
            skill.FinalAttack_AnimTriggerStr = "FinalAttack";
            skill.Duration = 2f;
            skill.DashAffectorContainer = dash;
            skill.Vfx_Dash = Vfx(node, "Vfx_Dash");
            skill.AttackAffectorContainer = attack;
            skill.Vfx_Attack = Vfx(node, "Vfx_Attack");
            skill.DashDelay = 0.1f;
            skill.DashDuration = 0.8f;
            skill.DashSpeed = 450f;
            skill.RotationSpeed = 4f;
            // Falls in a straight line from 1 at time 0 to 0.6 at time 1, so it stands at 0.8
            // halfway.
            skill.DistanceCurve = Curve.Linear(0f, 1f, 1f, 0.6f);
            skill.AttackDuration = 0.45f;
        });
    }

    private static void Moving(ObjectNode node, Template trail)
    {
        // The returned group is not kept, and no container field of the skill is set here; the box
        // is tied to the skill only by being a child of its node.
        HitBox(node, "Affector", new Vector3(0f, 0.8f, 0.7f), 0.9f, damage: 1, grade: 0);
        node.Add<MovingAttackSkill>(skill =>
        {
            skill.Vfx_Attack = Vfx(node, "Vfx_Attack");
            skill.Start_AnimTriggerStr = "MovingAttack";
            skill.Duration = 1.2f;
            skill.MoveSpeed = 3f;
            skill.RotSpeed = 3f;
            skill.Trail_Pref = trail;
        });
    }

    private static void MovingGather(ObjectNode node, Template trail)
    {
        // As in Moving, the box is only attached as a child and its group is not handed to the
        // skill.
        HitBox(node, "Affector", new Vector3(0f, 0.8f, 0.7f), 0.9f, damage: 1, grade: 0);
        // The gather sphere shares its centre with the hit box but has radius 1 against 0.9, so it
        // encloses the box and reaches 0.1 further on every side.
        var area = node.Child("GatherArea").At(new Vector3(0f, 0.8f, 0.7f));
        area.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 1f;
        });
        // Each layer number becomes one bit and the bits are joined, so both character layers are
        // targets. Layers 3 and 5, for instance, would give 8 + 32 = 40. Passing the plain layer
        // numbers would select the wrong layers.
        var sender = area.Add<HitObjectSender>(s => s.m_targetMask = (1 << LayerContent.CharacterObject) | (1 << LayerContent.AnotherCharacter));
        // MoveDuration covers 1 s of the 1.6 s skill, which leaves 0.6 s after the movement.
        node.Add<MovingGatherAttackSkill>(skill =>
        {
            skill.Vfx_Attack = Vfx(node, "Vfx_Attack");
            skill.Start_AnimTriggerStr = "MovingGather";
            skill.End_AnimTriggerStr = "Gather_End";
            skill.Duration = 1.6f;
            skill.MoveDuration = 1f;
            skill.MoveSpeed = 3.2f;
            skill.RotSpeed = 3f;
            skill.objectSender = sender;
            skill.Trail_Pref = trail;
        });
    }

    /// <summary>
    /// A dash that leaves a decoy behind. The decoy is assembled from the inside out: its look, the
    /// switch that lists the look, the FakeModel that holds the switch, and last the skill that
    /// holds the FakeModel.
    /// </summary>
    private static void ShadowDash(ObjectNode node, SkillUser user)
    {
        var blow = HitBox(node, "AttackAffector", new Vector3(0f, 0.8f, 0.9f), 1f, damage: 3, grade: 1);
        var rush = HitBox(node, "DashAffector", new Vector3(0f, 0.8f, 0.3f), 0.6f, damage: 1, grade: 0);
        var decoy = node.Child("FakeModel").OnLayer(LayerContent.FakeObject);
        // Gravity is set from the start but has no effect while the body is kinematic; the decoy
        // can fall only once that flag is cleared.
        decoy.Add<RigidBody>(body =>
        {
            body.Mass = 1f;
            body.IsKinematic = true;
            body.UseGravity = true;
        });
        decoy.Add<CapsuleCollider>(capsule =>
        {
            capsule.Radius = 0.3f;
            capsule.Height = 1.4f;
        });
        // Has to come before the switch below, which takes this object as the one it turns on and
        // off.
        var look = Decoy(decoy, user);
        var shown = decoy.Add<GameObjActiveChanger>(changer => changer.GameObjects = [look]);
        var fake = decoy.Add<FakeModel>(f =>
        {
            f.Duration = 1.2f;
            f.ActiveChangeableObjects = shown;
        });
        // Separate from the decoy's own switch: this one sits on the skill node, is passed as
        // HideGameObjActiveChanger and gets no objects listed here.
        var changer = node.Add<GameObjActiveChanger>();
        node.Add<ShadowDashAttackSkill>(skill =>
        {
            skill.FakeModel = fake;
            skill.FakeModelUpSpeed = 6f;
            skill.FakeModelRotSpeed = 8f;
            skill.HideGameObjActiveChanger = changer;
            skill.AffectorContainer = blow;
            skill.Dash_AffectorContainer = rush;
            skill.Vfx_Start = Vfx(node, "Vfx_Start");
            skill.Vfx_Dash = Vfx(node, "Vfx_Dash");
            skill.Vfx_Show = Vfx(node, "Vfx_Show");
            skill.Vfx_Attack = Vfx(node, "Vfx_Attack");
            skill.Vfx_Cat = Vfx(node, "Vfx_Cat");
            skill.Start_AnimTriggerStr = "ShadowDash";
            skill.Attack_AnimTriggerStr = "ShadowAttack";
            skill.RuvDistance = 7f;
            skill.Speed = 18f;
            skill.CheckDistance = 0.3f;
            skill.DashWait = 0.15f;
            skill.AttackWait = 0.1f;
        });
    }

    /// <summary>
    /// Both spheres are centred on the skill's own axis, so they reach equally far in front and
    /// behind. The attack sphere has twice the radius of the dig sphere, 1.4 against 0.7. Digging
    /// for 1.5 s and attacking for 0.6 s takes 2.1 s of the 3 s Duration.
    /// </summary>
    private static void Dig(ObjectNode node)
    {
        var dig = HitBox(node, "DigAffector", new Vector3(0f, 0.3f, 0f), 0.7f, damage: 1, grade: 0);
        var attack = HitBox(node, "AttackAffector", new Vector3(0f, 0.6f, 0f), 1.4f, damage: 2, grade: 1);
        node.Add<DigSkill>(skill =>
        {
            skill.Dig_AnimTriggerStr = "Dig";
            skill.Attack_AnimTriggerStr = "DigAttack";
            skill.Duration = 3f;
            skill.DigAffectorContainer = dig;
            skill.Vfx_Dig = Vfx(node, "Vfx_Dig");
            skill.DigDuration = 1.5f;
            skill.DigSpeed = 300f;
            skill.RotationSpeed = 4f;
            skill.AttackAffectorContainer = attack;
            skill.Vfx_Attack = Vfx(node, "Vfx_Attack");
            skill.AttackDuration = 0.6f;
        });
    }

    /// <summary>
    /// A jump with one wide hit for the landing. The two leap forces differ in direction along z:
    /// LeapForce has 1.5 there, BackLeapForce has -4 with less lift, 5 against 7.
    /// </summary>
    private static void Leap(ObjectNode node)
    {
        var land = HitBox(node, "AttackAffector", new Vector3(0f, 0.5f, 0.3f), 1.8f, damage: 2, grade: 1);
        node.Add<LeapAttackSkill>(skill =>
        {
            skill.AttackAffectorContainer = land;
            skill.VFX_Leap = Vfx(node, "VFX_Leap");
            skill.VFX_LandAttack = Vfx(node, "VFX_LandAttack");
            skill.NoDamageDuration = 1.2f;
            skill.LeapForce = new Vector3(0f, 7f, 1.5f);
            skill.AfterRunAndStartJumpForceFactor = 1f;
            skill.AirRollYThreshold = 1f;
            skill.AirUpMoveForce = 1f;
            skill.AirDownMoveForce = 1f;
            skill.BackLeapForce = new Vector3(0f, 5f, -4f);
            skill.CameraShakePower = new Vector2(0.5f, 0.5f);
            skill.CameraShakeTime = 0.4f;
        });
    }

    /// <summary>A damage box on its own view and object, off until its skill switches its group on.</summary>
    private static AffectorContainer HitBox(ObjectNode skill, string name, Vector3 at, float radius, int damage, int grade)
    {
        // The position is local to the skill object, so the box moves and turns with the
        // character.
        var node = skill.Child(name).At(at);
        node.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        node.Add<SphereCollider>(sphere =>
        {
            // A trigger reports overlaps without pushing anything, so the box can pass through its
            // victims.
            sphere.IsTrigger = true;
            sphere.Radius = radius;
        });
        node.Add<HPAffector>(box =>
        {
            box.Damage = damage;
            box.Grade = grade;

            // One hit per victim per swing.
            box.Interval = 1f;
        });
        // The container sits on the same object as the damage box, and it is what callers keep: a
        // skill addresses its box through this group.
        return node.Add<AffectorContainer>();
    }

    /// <summary>
    /// Creates the named child and its particle system in one step. Several builders call it while
    /// their skill is being configured, so the effect still ends up below the skill node.
    /// </summary>
    private static ParticleSystem Vfx(ObjectNode skill, string name) => skill.Child(name).Add<ParticleSystem>();

    /// <summary>
    /// Keys are time, value, incoming slope and outgoing slope. Starting at slope 2 and ending flat
    /// gives 2t - t², so half the time already covers 0.75 of the way and the rest slows to a stop.
    /// </summary>
    private static Curve EaseOut() => new(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 1f, 0f, 0f));
}
