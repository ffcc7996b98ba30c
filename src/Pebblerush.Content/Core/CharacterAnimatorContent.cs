using Pebblerush.Engine;

namespace Pebblerush.Content.Core;

/// <summary>
/// The character animator controllers: one state per trigger of the art contract, each entered from any state by
/// its trigger, with the timed events the character's states act on: the jump takes off on "Jump" and ends on
/// "JumpEnd", the run places its steps.
/// </summary>
public static class CharacterAnimatorContent
{
    public const string EventFunction = "OnAnimEvent";
    public const string FaceFunction = "OnFaceChange";

    /// <summary>Seconds from the jump state's start to its take-off event.</summary>
    public const float TakeOffTime = 0.12f;

    /// <summary>Seconds from the landing state's start to the jump's end event.</summary>
    public const float JumpEndTime = 0.15f;

    // State name, length in seconds, looping; a state named after each trigger.
    private static readonly (string Name, float Length, bool Loop)[] s_states =
    [
        ("Idle", 1f, true), ("Run", 0.6f, true), ("Skid", 0.3f, false), ("Jump", 0.2f, false), ("Air_Up", 0.5f, true),
        ("Air_Down", 0.5f, true), ("Land", 0.3f, false), ("BlownAway", 0.5f, true), ("Roll", 0.5f, true), ("Down", 1f, true),
        ("Up", 1f, false), ("Stiff", 0.2f, false), ("Damaged", 0.5f, false), ("KnockedDown", 1.2f, false), ("Dead", 1f, true),
        ("Ready", 1f, true), ("Struggle", 1f, true), ("Fall", 1f, false), ("Throw", 0.5f, false), ("Kick_Soft", 0.4f, false),
        ("Kick_Hard", 0.5f, false), ("Kick_Air", 0.4f, false), ("GrabFor_Try", 0.5f, false), ("Win", 1.5f, true), ("Lose", 1.5f, true),
    ];

    // The skills' states: their triggers have the states' names, and their events drive the skills' phases.
    private static readonly (string Name, float Length, bool Loop, (float Time, string Event)[] Events)[] s_skillStates =
    [
        ("Forward", 0.6f, false, [(0f, "Show"), (0.05f, "Show_Trail"), (0.12f, "Affector_Start"), (0.12f, "Vfx_Attack"), (0.3f, "Affector_End"), (0.32f, "Hide_Trail"), (0.5f, "Hide"), (0.55f, "End")]),
        ("Dash", 0.8f, false, [(0.05f, "Dash_Start"), (0.5f, "Attack_Start"), (0.7f, "Attack_End")]),
        ("MixDash", 0.9f, false, [(0.05f, "Affector_Start_0"), (0.05f, "Vfx_0"), (0.45f, "Affector_End_0"), (0.45f, "Affector_Start_1"), (0.45f, "Vfx_1"), (0.8f, "Affector_End_1")]),
        ("DashTimeBase", 0.3f, false, [(0.1f, "Dash_Vfx"), (0.1f, "Dash_Start")]),
        ("FinalAttack", 0.45f, false, [(0.02f, "Attack_Vfx"), (0.05f, "Attack_Start"), (0.3f, "Attack_End"), (0.4f, "Attack_Vfx_End")]),
        ("MovingAttack", 0.4f, true, [(0.02f, "Affector_Start"), (0.02f, "Vfx_Attack"), (0.02f, "Show_Trail"), (0.35f, "Hide_Trail"), (0.38f, "Affector_End")]),
        ("MovingGather", 1f, false, [(0.1f, "Affector_Start"), (0.1f, "Vfx_Attack")]),
        ("Gather_End", 0.5f, false, [(0.45f, "End")]),
        ("ShadowDash", 0.5f, false, [(0.2f, "Dash_Start")]),
        ("ShadowAttack", 0.6f, false, [(0f, "Show"), (0.05f, "Vfx_Attack"), (0.05f, "Attack_Start"), (0.25f, "Attack_End"), (0.3f, "Skip"), (0.5f, "Hide"), (0.55f, "End")]),
        ("Dig", 0.4f, false, [(0.15f, "Vfx_Dig"), (0.25f, "Dig_Start")]),
        ("DigAttack", 0.6f, false, [(0f, "Vfx_Attack"), (0.05f, "Attack_Start"), (0.3f, "Attack_End")]),
        ("Leap", 0.3f, false, [(0.15f, "Leap")]),
        ("Leap_AirUp", 0.5f, true, []),
        ("Leap_AirRoll", 0.3f, false, [(0.25f, "AirDown")]),
        ("LandAttack", 0.5f, false, [(0f, "VFX_LandAttack"), (0.02f, "Attack"), (0.45f, "End")]),
        ("BackRoll", 0.5f, true, []),
        ("Leap_Land", 0.3f, false, [(0.25f, "End")]),
        ("BombThrow", 0.7f, false, [(0.25f, "Use"), (0.65f, "End")]),
        ("DiceThrow", 0.8f, false, [(0.3f, "Use"), (0.75f, "End")]),
        ("HitAndDash", 0.5f, false, [(0.15f, "Shoot")]),
        ("HitAndDash_Dash", 0.3f, true, []),
        ("HitAndDash_Hit", 0.6f, false, [(0.05f, "Affector_Start_0"), (0.05f, "Vfx_0"), (0.3f, "Affector_End_0"), (0.55f, "End")]),
        ("Shot", 0.6f, false, [(0.2f, "Shoot"), (0.55f, "End")]),
        ("Laying", 0.6f, false, [(0.3f, "Lay")]),
        ("Laying_Button", 0.4f, false, [(0.2f, "Button")]),
    ];

    // The jump's later phases. A skill used in the air plays its animation through them: a landing that cut it short
    // would lose the skill's end, leaving the skill and its hit box working. Once the skill's animation has played
    // through, a phase set meanwhile takes over, so a skill that ends in the air still lands.
    private static readonly HashSet<string> s_jumpPhases = new(StringComparer.Ordinal) { "Air_Up", "Air_Down", "Land" };

    /// <summary>The skills' triggers, one per skill state.</summary>
    public static IEnumerable<string> SkillTriggers => s_skillStates.Select(static state => state.Name);

    /// <summary>A controller with every trigger of <paramref name="triggers"/>, the grab bool and the knock-out speed float.</summary>
    public static AnimatorController Controller(string name, IEnumerable<string> triggers)
    {
        var controller = new AnimatorController { Name = name };
        foreach (var trigger in triggers)
        {
            controller.AddParameter(trigger, AnimatorParameterKind.Trigger);
        }

        controller.AddParameter("IsGrabUp", AnimatorParameterKind.Bool).AddParameter("KnockedOutSpeedFactor", AnimatorParameterKind.Float);
        var layer = new AnimatorLayer { DefaultState = "Idle" };
        foreach (var (stateName, length, loop) in s_states)
        {
            layer.AddState(stateName, length, loop);
            if (s_jumpPhases.Contains(stateName))
            {
                EnteredAsJumpPhase(controller, layer, stateName);
            }
            else
            {
                EnteredByTrigger(controller, layer, stateName);
            }
        }

        foreach (var (stateName, length, loop, events) in s_skillStates)
        {
            var state = layer.AddState(stateName, length, loop);
            foreach (var (time, eventName) in events)
            {
                Event(state, time, eventName);
            }

            EnteredByTrigger(controller, layer, stateName);
        }

        var run = Find(layer, "Run");
        Event(run, 0f, "L_Step_Down");
        Event(run, 0.15f, "L_Step_Up");
        Event(run, 0.3f, "R_Step_Down");
        Event(run, 0.45f, "R_Step_Up");
        Event(Find(layer, "Jump"), TakeOffTime, "Jump");
        Event(Find(layer, "Land"), JumpEndTime, "JumpEnd");
        // The grab lifts its prop and stows weapon A; the throw and the kicks let go and bring the weapon back.
        var grab = Find(layer, "GrabFor_Try");
        Event(grab, 0f, "Inactive_WeaponA");
        Event(grab, 0.45f, "Grab_Up_End");
        foreach (var release in new[] { "Throw", "Kick_Soft", "Kick_Hard", "Kick_Air" })
        {
            var state = Find(layer, release);
            Event(state, state.Length * 0.8f, "Throw_End");
            Event(state, state.Length * 0.9f, "Active_WeaponA");
        }

        Event(Find(layer, "Damaged"), 0f, "Damaged_Eyes", FaceFunction);
        Event(Find(layer, "Damaged"), 0f, "Damaged_Mouth", FaceFunction);
        Event(Find(layer, "Win"), 0f, "Smile_Eyes", FaceFunction);
        Event(Find(layer, "Win"), 0f, "Smile_Mouth", FaceFunction);
        foreach (var (from, to) in new[] { ("Land", "Idle"), ("Skid", "Idle"), ("Up", "Idle"), ("Damaged", "Idle"), ("Stiff", "Idle") })
        {
            layer.Transitions.Add(new AnimatorTransition { From = from, To = to, HasExitTime = true, ExitTime = 1f });
        }

        controller.Layers.Add(layer);
        return controller;
    }

    // A state with a trigger of its name is entered from any state, itself included, when the trigger is set.
    internal static void EnteredByTrigger(AnimatorController controller, AnimatorLayer layer, string stateName)
    {
        if (controller.Parameters.Exists(p => p.Name == stateName))
        {
            layer.Transitions.Add(new AnimatorTransition
            {
                To = stateName,
                CanTransitionToSelf = true,
                Conditions = [new AnimatorCondition { Parameter = stateName, Mode = AnimatorConditionMode.If }],
            });
        }
    }

    // A jump phase is entered by its trigger from a movement state at once, from a skill's state at the end of its animation.
    private static void EnteredAsJumpPhase(AnimatorController controller, AnimatorLayer layer, string stateName)
    {
        if (!controller.Parameters.Exists(p => p.Name == stateName))
        {
            return;
        }

        var sources = s_states.Select(static state => (state.Name, AtEnd: false)).Concat(s_skillStates.Select(static state => (state.Name, AtEnd: true)));
        foreach (var (from, atEnd) in sources)
        {
            layer.Transitions.Add(new AnimatorTransition
            {
                From = from,
                To = stateName,
                HasExitTime = atEnd,
                ExitTime = 1f,
                Conditions = [new AnimatorCondition { Parameter = stateName, Mode = AnimatorConditionMode.If }],
            });
        }
    }

    private static AnimatorState Find(AnimatorLayer layer, string name) => layer.States.Find(s => s.Name == name)!;

    internal static void Event(AnimatorState state, float time, string parameter, string function = EventFunction) =>
        state.Events.Add(new AnimationEvent { Time = time, FunctionName = function, StringParameter = parameter });
}
