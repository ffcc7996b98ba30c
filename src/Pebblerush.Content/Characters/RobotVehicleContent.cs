using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Content.Core;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Characters;

/// <summary>
/// The robot vehicle a map places: body, pick-up point, locomotion, ram, turret, arrow, shadow, range marker,
/// effects, the model with its animator, and the robot's three skills. Its views stream two things apart: the root's
/// view the pose (owner to copies always), the aim's view the turret's aim (only while each side sees it ridden),
/// so a side that disagrees on the ride can never misread the pose. The move state has a view of its own because
/// a remote call reaches only the components on its view's object.
/// </summary>
public static class RobotVehicleContent
{
    /// <summary>The vehicle's hit points while ridden.</summary>
    public const int HitPoints = 10;

    /// <summary>Run speed in metres per second.</summary>
    public const float RunSpeed = 6f;

    /// <summary>Seconds from the boarding animation's start to its "End_GetOn" event.</summary>
    public const float GetOnTime = 0.7f;

    // The vehicle's own states (trigger and state names alike), their lengths and whether they loop.
    private static readonly (string Name, float Length, bool Loop)[] s_states =
    [
        ("Idle", 1f, true), ("Run", 0.6f, true), ("Ready", 1f, true), ("GetOn", 0.8f, false), ("GetOff", 0.6f, false),
        ("Damaged", 0.5f, false), ("Dead", 1f, true),
    ];

    /// <summary>Builds the robot on <paramref name="root"/>; its views are left without ids for the map to number.</summary>
    public static VehicleCore Define(ObjectNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.OnLayer(LayerContent.DynamicObject);
        var sync = root.Add<TransformSync>();
        root.Add<NetworkView>(view => view.ObservedComponents.Add(sync));
        root.Add<CharacterController>(controller =>
        {
            controller.Radius = 0.8f;
            controller.Height = 2.2f;
            controller.Center = new Vector3(0f, 1.1f, 0f);
        });
        root.Add<CharacterAnimatorController>();
        root.Add<ModelColorFlicker>();
        root.Add<ForceReceivableBody>(body =>
        {
            body.UseGravity = true;
            body.FrictionFactor = 5f;
            body.Threshold = 0.05f;
            body.AirDragFactor = 0.5f;
            body.FreezeRotY = true;
        });
        var core = root.Add<VehicleCore>(vehicle => vehicle.RuvHP = HitPoints);

        var pickUp = root.Child("PickUp");
        pickUp.Add<NetworkView>(view => view.Synchronization = ViewSynchronization.Off);
        var capsule = pickUp.Add<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1.2f;
            c.Height = 2.6f;
            c.Center = new Vector3(0f, 1.1f, 0f);
        });
        pickUp.Add<PickUpRequester>(requester =>
        {
            requester.m_collider = capsule;
            requester.VehicleCore = core;
            requester.VFX_Catch = CharacterTemplates.Vfx(pickUp, "VFX_Catch");
            requester.OnPickUpCall.Listeners.Add(new AuthoredListener { Target = core, Method = nameof(VehicleCore.GetOn) });
        });

        var move = root.Child("Move");
        move.Add<NetworkView>(view => view.Synchronization = ViewSynchronization.Off);
        move.Add<VehicleMoveState>(state =>
        {
            state.MoveSpeed = RunSpeed;
            state.Vfx_Run = CharacterTemplates.Vfx(move, "Vfx_Run");
        });

        // The ram: it knocks back what the running robot touches, along its facing and a little up. It sits clear
        // in front of the body, which would otherwise push itself.
        var ram = root.Child("Kick").At(new Vector3(0f, 1f, 1.6f));
        ram.Add<NetworkView>(view => view.Synchronization = ViewSynchronization.Off);
        ram.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 0.7f;
        });
        ram.Add<PushAffector>(push =>
        {
            push.Force = new Vector3(0f, 3f, 8f);
            push.Grade = 1;
            push.Interval = 0.5f;
        });

        Model(root.Child("Model"));
        var turret = root.Child("Turret").At(new Vector3(0f, 2.2f, 0f));
        turret.Child("Gun").With<MeshFilter>().With<MeshRenderer>();
        CharacterTemplates.DirArrow(root);
        var aim = root.Child("Aim");
        aim.Add<NetworkView>(view => view.ObservedComponents.Add(core));
        var shadow = root.Child("Shadow").At(new Vector3(0f, 0.02f, 0f)).Add<PlayerShadow>();
        var range = root.Child("Range").At(new Vector3(0f, 0.03f, 0f), scale: new Vector3(3f, 1f, 3f));
        range.Add<MeshFilter>();
        range.Add<MeshRenderer>();
        var center = root.Child("Center").At(new Vector3(0f, 1.4f, 0f));
        core.Turret_Tr = turret.Transform;
        core.playerShadow = shadow;
        core.Range_GO = range.Object;
        core.Center = center.Transform;
        core.VFX_Damaged = CharacterTemplates.Vfx(root, "VFX_Damaged");
        core.VFX_Dead = CharacterTemplates.Vfx(root, "VFX_Dead");
        VehicleSkillContent.Define(root, core);
        return core;
    }

    /// <summary>The robot's animator: its own states and the skills' states, each entered by its trigger.</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController { Name = "Robot" };
        var layer = new AnimatorLayer { DefaultState = "Idle" };
        foreach (var (name, length, loop) in s_states)
        {
            controller.AddParameter(name, AnimatorParameterKind.Trigger);
            layer.AddState(name, length, loop);
            CharacterAnimatorContent.EnteredByTrigger(controller, layer, name);
        }

        foreach (var (name, length, events) in VehicleSkillContent.States)
        {
            controller.AddParameter(name, AnimatorParameterKind.Trigger);
            var state = layer.AddState(name, length, loop: false);
            foreach (var (time, eventName) in events)
            {
                CharacterAnimatorContent.Event(state, time, eventName);
            }

            CharacterAnimatorContent.EnteredByTrigger(controller, layer, name);
        }

        CharacterAnimatorContent.Event(layer.States.Find(static s => s.Name == "GetOn")!, GetOnTime, "End_GetOn");
        foreach (var (from, to) in new[] { ("GetOn", "Idle"), ("GetOff", "Ready"), ("Damaged", "Idle") })
        {
            layer.Transitions.Add(new AnimatorTransition { From = from, To = to, HasExitTime = true, ExitTime = 1f });
        }

        controller.Layers.Add(layer);
        return controller;
    }

    // The model: the animated body first (its events reach the vehicle through the listener added there), then the head.
    private static void Model(ObjectNode model)
    {
        var material = new Material("Toon") { Name = "Robot" };
        var body = model.Child("Robot_Body");
        body.Add<Animator>(animator => animator.Controller = Controller());
        var skinned = body.Add<SkinnedMeshRenderer>(renderer => renderer.SharedMaterial = material);
        var head = model.Child("Robot_Head").At(new Vector3(0f, 2f, 0f));
        head.Add<MeshFilter>();
        var plain = head.Add<MeshRenderer>(renderer => renderer.SharedMaterial = material);
        model.Add<VisualModel>(visual =>
        {
            visual.m_skinnedMeshRenderers = [skinned];
            visual.m_meshRenderers = [plain];
        });
    }
}
