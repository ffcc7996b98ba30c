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

    private static AnimatorState Find(AnimatorLayer layer, string name) => layer.States.Find(s => s.Name == name)!;

    private static void Event(AnimatorState state, float time, string parameter, string function = EventFunction) =>
        state.Events.Add(new AnimationEvent { Time = time, FunctionName = function, StringParameter = parameter });
}
