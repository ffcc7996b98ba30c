/*
 * Checks which animator states may cut each other, on a bare model without a character. NewModel
 * pairs an animator with an event log on one object; a test then sets triggers, runs frames of a
 * sixtieth of a second and compares the current state and the events received. Skills must outlast
 * jump phases but give way to hits, while movement states give way at once.
 */
using Pebblerush.Content.Core;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class CharacterAnimatorContentTests : EngineTest
{
    private const double Step = 1.0 / 60.0;

    // The character controller with every trigger the characters use.
    private static (Animator Animator, EventLog Log) NewModel()
    {
        // The three trigger sets are joined so that jump phases, hits and skills all meet in one
        // controller, as the tests need.
        var controller = CharacterAnimatorContent.Controller(
            "Test", CharacterTableContent.StateTriggers.Concat(CharacterTableContent.Triggers).Concat(CharacterAnimatorContent.SkillTriggers));
        var model = new SceneObject("Model");
        var log = model.AddComponent<EventLog>();
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, log);
    }

    private static string StateOf(Animator animator) => animator.GetCurrentStateInfo(0).Name;

    [Theory]
    [InlineData("Land")]
    [InlineData("Air_Down")]
    public void AJumpPhaseSetDuringASkillInTheAir_LetsTheSkillPlayToItsEnd_ThenTakesOver(string phase)
    {
        var (animator, log) = NewModel();
        animator.SetTrigger("Air_Up");
        RunFrames(2, Step);
        animator.SetTrigger("Forward");
        // Six frames are a tenth of a second, so the phase below is set while the skill is still
        // playing.
        RunFrames(6, Step);

        // The jump lands (or starts to fall) while the attack swings: its hit box must close and the skill must end.
        animator.SetTrigger(phase);
        // Three frames on, the skill must still hold the state; the 60 frames after that are one
        // second, time for it to end and for the waiting phase to take over.
        RunFrames(3, Step);
        Assert.Equal("Forward", StateOf(animator));
        RunFrames(60, Step);

        Assert.Contains("Affector_End", log.Received);
        Assert.Contains("End", log.Received);
        // Land is passed through and ends in Idle, whereas Air_Down lasts, so the model is still
        // in it.
        Assert.Equal(phase == "Land" ? "Idle" : phase, StateOf(animator));
        if (phase == "Land")
        {
            Assert.Contains("JumpEnd", log.Received);
        }
    }

    [Theory]
    [InlineData("Air_Up", "Air_Down")]
    [InlineData("Air_Down", "Land")]
    [InlineData("Run", "Land")]
    public void AJumpPhase_CutsAMovementStateAtOnce(string from, string phase)
    {
        var (animator, _) = NewModel();
        animator.SetTrigger(from);
        RunFrames(2, Step);

        animator.SetTrigger(phase);
        // One frame has to be enough here, in contrast to the skill, which delays the same
        // triggers.
        RunFrames(1, Step);

        Assert.Equal(phase, StateOf(animator));
    }

    [Fact]
    public void AHit_StillCutsASkillAtOnce()
    {
        var (animator, log) = NewModel();
        animator.SetTrigger("Forward");
        RunFrames(3, Step);

        animator.SetTrigger("BlownAway");
        RunFrames(1, Step);

        Assert.Equal("BlownAway", StateOf(animator));
        // Another 40 frames, about two thirds of a second, give a late End event the chance to
        // show up; a skill that was cut must not send it.
        RunFrames(40, Step);
        Assert.DoesNotContain("End", log.Received);
    }

    /// <summary>Receives the model's animation events as the character's listener does.</summary>
    private sealed class EventLog : Behaviour
    {
        public List<string> Received { get; } = [];

        public void OnAnimEvent(string text) => Received.Add(text);
    }
}
