using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Characters;

/// <summary>
/// The in-match character templates, one packaged resource per character type ("Ruv" … "Choi", "TutorialRobot"):
/// the root with the character, its rigid body, capsule and movement motor, observed by the root's network view;
/// the "Model" child that the built model goes under; each sub-state on its own child with its own view, so the
/// sub-states' calls of one name reach only their own state; the direction arrow, the shadow, the timed effects,
/// the particle effects the states play, the kick hit box and the skills of its slots.
/// </summary>
public static class CharacterTemplates
{
    public const string ModelChildName = "Model";

    // Every character steers and slides alike: the steering speed decays quicker than a push, and both stop dead
    // below a twentieth of a metre a second.
    public const float SteeringFriction = 8f;
    public const float GroundFriction = 6f;
    public const float SpeedCutOff = 0.05f;

    /// <summary>The character types that have a template, in type order.</summary>
    public static IEnumerable<CharacterType> Types =>
        Enum.GetValues<CharacterType>().Where(static type => type is not CharacterType.None and not CharacterType.End);

    /// <summary>
    /// Adds every template; <paramref name="customise"/> lets tests add parts to each before it is written, and
    /// <paramref name="withSkills"/> false leaves the skill slots to them. <paramref name="ring"/> is the ground
    /// ring each character makes in its team's colour (none without it).
    /// </summary>
    public static void Define(ContentSet content, Action<CharacterType, ObjectNode>? customise = null, bool withSkills = true, Template? ring = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var trail = withSkills ? SkillContent.DefineTrail(content) : null;
        foreach (var type in Types)
        {
            var root = Template(type, trail, ring);
            customise?.Invoke(type, root);
            content.Resources.AddTemplate(type.ToString(), root.Object);
        }
    }

    /// <summary>Run speed per character: the light ones are quicker, the robot and the heavy ones slower.</summary>
    public static float MoveSpeedOf(CharacterType type) => type switch
    {
        CharacterType.Shadow or CharacterType.Wingstar => 4.4f,
        CharacterType.Ruv or CharacterType.Indian or CharacterType.Choi => 4.2f,
        CharacterType.Vova or CharacterType.Topo => 3.8f,
        CharacterType.TutorialRobot => 3f,
        _ => 4f,
    };

    private static ObjectNode Template(CharacterType type, Template? trail, Template? ring)
    {
        var root = ObjectNode.Root(type.ToString()).OnLayer(Arena.LayerContent.CharacterObject);
        var view = root.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Unreliable);
        root.Add<RigidBody>(body =>
        {
            body.Mass = 1f;
            body.IsKinematic = true;
            body.UseGravity = false;
        });
        root.Add<CapsuleCollider>(capsule =>
        {
            capsule.Radius = 0.35f;
            capsule.Height = 1.6f;
            capsule.Center = new Vector3(0f, 0.8f, 0f);
        });
        root.Add<CharacterMotor>();
        root.Child(ModelChildName).With<ModelColorFlicker>();
        DirArrow(root);
        var shadow = root.Child("Shadow").At(new Vector3(0f, 0.02f, 0f)).Add<PlayerShadow>();
        var effects = root.Child("Effects");
        var slide = Vfx(effects, "VFX_Slide");
        effects.Child("Slide").Add<SlideEffect>(effect => effect.VFX_Slide = slide);
        var noDamage = Vfx(effects, "Vfx_NoDamage");
        var doubleDamage = Vfx(effects, "Vfx_DoubleDamage");
        var speedUp = Vfx(effects, "Vfx_SpeedUp");
        var heal = Vfx(effects, "Vfx_Heal");
        var staminaFull = Vfx(effects, "Vfx_StaminaFull");
        var chargingUp = Vfx(effects, "Vfx_ChargingUp");
        effects.Add<CharacterEffector>(effector =>
        {
            effector.Vfx_NoDamage = noDamage;
            effector.Vfx_DoubleDamage = doubleDamage;
            effector.Vfx_SpeedUp = speedUp;
            effector.Vfx_Heal = heal;
            effector.Vfx_StaminaFull = staminaFull;
            effector.Vfx_ChargingUp = chargingUp;
        });
        var kick = root.Child("Kick").At(new Vector3(0f, 0.6f, 0.4f)).Add<PushAffector>();
        State<BasicMoveState>(root, "MoveState", (node, move) =>
        {
            move.Vfx_Run = Vfx(node, "Vfx_Run");
            move.VFX_LeftStep = Vfx(node, "VFX_LeftStep");
            move.VFX_RightStep = Vfx(node, "VFX_RightStep");
        });
        State<JumpState>(root, "JumpState", (_, jump) =>
        {
            jump.JumpForce = new Vector3(0f, JumpSpeedOf(type), 0f);
            jump.AirUpMoveForce = 1f;
            jump.AirDownMoveForce = 1f;
            jump.AfterRunAndStartJumpForceFactor = 1f;
        });
        State<DamagedState>(root, "DamagedState", (node, damaged) =>
        {
            damaged.Stun_Duration = 0.5f;
            damaged.KnockedDown_Duration = 1.2f;
            damaged.Vfx_Damaged = Vfx(node, "Vfx_Damaged");
            damaged.Vfx_StiffDamaged = Vfx(node, "Vfx_StiffDamaged");
        });
        State<KnockedOutState>(root, "KnockedOutState", (node, knockedOut) => knockedOut.VFX_BlownAway = Vfx(node, "VFX_BlownAway"));
        var deadRed = Vfx(root, "Dead_Vfx_Red");
        var deadBlue = Vfx(root, "Dead_Vfx_Blue");
        var revivalRed = Vfx(root, "Revival_Vfx_Red");
        var revivalBlue = Vfx(root, "Revival_Vfx_Blue");
        State<GrabForState>(root, "GrabForState", static (node, grab) =>
        {
            // The carried prop sits overhead, clear of the body's capsule, which would otherwise keep pushing the
            // character out of it; the kick guides stand at the feet, the harder kicks pitched up more.
            grab.GrabPoint_Tr = node.Child("GrabPivot").Child("GrabPoint").At(new Vector3(0f, 2.1f, 0.2f)).Transform;
            grab.Throw_0_Guide = node.Child("Throw_0_Guide").At(new Vector3(0f, 0.3f, 0.8f), new Vector3(-10f, 0f, 0f)).Transform;
            grab.Throw_1_Guide = node.Child("Throw_1_Guide").At(new Vector3(0f, 0.3f, 0.8f), new Vector3(-20f, 0f, 0f)).Transform;
            grab.Throw_2_Guide = node.Child("Throw_2_Guide").At(new Vector3(0f, 0.3f, 0.8f), new Vector3(-30f, 0f, 0f)).Transform;
            grab.Throw_Air_Guide = node.Child("Throw_Air_Guide").At(new Vector3(0f, 0.5f, 0.8f), new Vector3(15f, 0f, 0f)).Transform;
        });
        var character = root.Add<PlayerManager>(pm =>
        {
            pm.MoveSpeed = MoveSpeedOf(type);
            pm.PlatformMoveSpeed = pm.MoveSpeed * 0.75f;
            pm.OneGaugeTime = Com.Quillhaven.Pebblerush.Define.OneGaugeTime;
            pm._manualfriction = SteeringFriction;
            pm._manualSpeedThreshold = SpeedCutOff;
            pm._friction = GroundFriction;
            pm._velocityThreshold = SpeedCutOff;
            pm.Dead_Duration = type == CharacterType.TutorialRobot ? 2f : 3f;
            pm.IsHideOnDead = false;
            pm.DeadSfxName = string.Empty;
            pm.Shadow = shadow;
            pm.KickAffector = kick;
            pm.Dead_Vfx_Red = deadRed;
            pm.Dead_Vfx_Blue = deadBlue;
            pm.Revival_Vfx_Red = revivalRed;
            pm.Revival_Vfx_Blue = revivalBlue;
            pm.TestJumpSkillTimming = JumpState.JumpStateEnum.None;
            pm.CircularMark_Pref = ring;
        });
        view.ObservedComponents.Add(character);
        if (trail is not null)
        {
            SkillContent.Define(type, root, character, trail);
        }

        return root;
    }

    /// <summary>Take-off speed per character: the heavy ones jump lower.</summary>
    public static float JumpSpeedOf(CharacterType type) => type switch
    {
        CharacterType.Vova or CharacterType.Topo or CharacterType.TutorialRobot => 5.5f,
        _ => 6.5f,
    };

    private static void State<T>(ObjectNode root, string name, Action<ObjectNode, T>? configure = null)
        where T : Component, new()
    {
        var node = root.Child(name);
        node.Add<NetworkView>(v => v.Synchronization = ViewSynchronization.Off);
        node.Add<T>(state => configure?.Invoke(node, state));
    }

    /// <summary>
    /// The arrow under a character (or vehicle): the three team markers and the arrows of charge levels 0-2, all
    /// hidden until the arrow is set up for its owner.
    /// </summary>
    public static PlayerDirArrow DirArrow(ObjectNode parent)
    {
        var node = parent.Child("DirArrow").At(new Vector3(0f, 0.05f, 0f));
        SceneObject Part(string name) => node.Child(name).Inactive().Object;
        var none = Part("None");
        var red = Part("Red");
        var blue = Part("Blue");
        var arrow0 = Part("Arrow_0");
        var arrow1 = Part("Arrow_1");
        var arrow2 = Part("Arrow_2");
        return node.Add<PlayerDirArrow>(arrow =>
        {
            arrow.None_GO = none;
            arrow.Red_GO = red;
            arrow.Blue_GO = blue;
            arrow.Arrow_0_GO = arrow0;
            arrow.Arrow_1_GO = arrow1;
            arrow.Arrow_2_GO = arrow2;
        });
    }

    /// <summary>A particle effect on its own child, stopped until a state plays it.</summary>
    internal static ParticleSystem Vfx(ObjectNode parent, string name) => parent.Child(name).Add<ParticleSystem>(static vfx => vfx.PlayOnAwake = false);
}
