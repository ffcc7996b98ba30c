/*
 * Tests the scripted player against a real client in a sandbox. A test queues steps through
 * Driver.Script, then lets the driver run, and the script moves through its steps in order until
 * it is done or carries a failure text. The constructor starts ProbeScreen inside the sandbox,
 * which builds a button, a name field and a stick and answers named probes. Tests and screen share
 * no objects: what the screen saw comes back through bus messages, log lines and probe records.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Host.Tests.Driving;

public sealed class ClientScriptTests : OneClientTest
{
    public ClientScriptTests()
        : base(typeof(ProbeScreen))
    {
        Client.Start<ProbeScreen>();
    }

    [Fact]
    public void Script_TapsTypesAndWaitsLikeAPlayer()
    {
        var script = Driver.Script(Client)
            .WaitForShown("Btn_Go")
            .Tap("Btn_Go")
            .WaitForBusMessage(nameof(ProbeMessage))
            .WaitForLog("go pressed")
            .Type("Input_Name", "pebble")
            .WaitForLog("name pebble")
            .PressKey(Key.Space)
            .MoveAxes(1f, -0.5f)
            .HoldStick("Movement", 0f, 1f)
            .WaitForProbe<ScreenFacts>(ProbeScreen.ProbeName, static screen => screen.InputSeen);

        // Stopping on a failure as well as on completion ends a broken script at once instead of
        // after 5 s, and the message then names the step it stood on.
        Assert.True(Driver.RunUntil(() => script.IsDone || script.Failure is not null, 5), script.CurrentStep);
        Assert.Null(script.Failure);
        // One tap must press the button once; a press counted twice would give 2 here.
        Assert.Equal(1, Client.BusCount(nameof(ProbeMessage)));
    }

    [Fact]
    public void Tap_OnAMissingElement_FailsTheScript()
    {
        // The tap fails within the 0.1 s run, so the log wait behind it is not reached.
        // Driver.ScriptFailure gives the same text with the client's name, "player", in front.
        var script = Driver.Script(Client).Tap("Btn_Missing").WaitForLog("never");

        Driver.Run(0.1);

        Assert.Equal("could not tap Btn_Missing", script.Failure);
        Assert.Equal("player: could not tap Btn_Missing", Driver.ScriptFailure);
    }

    [Fact]
    public void HoldStick_WithoutThatStick_FailsTheScript()
    {
        // The screen's stick answers to the name Movement, although its scene object is called
        // Stick, so a search for Skill finds nothing.
        var script = Driver.Script(Client).HoldStick("Skill", 1f, 0f);

        Driver.Run(0.1);

        Assert.Equal("no stick Skill", script.Failure);
    }

    [Fact]
    public void HoldStick_AfterItsStickWasReplaced_HoldsTheNewOne()
    {
        Assert.True(Client.Input.HoldStick("Movement", 0f, 1f));
        Client.Call(typeof(ProbeScreen).FullName!, nameof(ProbeScreen.ReplaceStick));
        Driver.Run(0.1);

        // The second hold points right where the first pointed up, so HeldRight can come only from
        // this call reaching the new stick.
        Assert.True(Client.Input.HoldStick("Movement", 1f, 0f));
        Driver.Run(0.1);

        Assert.True(Client.Probe<StickFacts>(ProbeScreen.StickProbeName).HeldRight);
    }

    [Theory]
    [InlineData("Btn_Go")]
    [InlineData("Canvas/Btn_Go")]
    [InlineData("Btn_Missing")]
    [InlineData("")]
    public void IsShown_AnswersAsTheElementProbe(string name)
    {
        Driver.Run(0.1);

        // The expected value is the element probe's own answer, not a constant: the two lookups
        // must agree on a bare name, a path, a missing name and an empty one.
        Assert.Equal(Client.Probe<ElementFacts>(ClientProbes.Element, name).Shown, Client.Input.IsShown(name));
    }

    [Fact]
    public void Wait_FailsAfterItsTimeLimit()
    {
        var script = Driver.Script(Client).WaitForScene("Lobby", timeoutSeconds: 1);

        // With a limit of 1 s the wait is still open at 0.5 s and over its limit at 1.1 s.
        Driver.Run(0.5);
        Assert.Null(script.Failure);
        Driver.Run(0.6);

        Assert.Equal("wait for scene Lobby timed out after 1 s", script.Failure);
    }

    [Fact]
    public void Wait_HoldsForItsWorldTime()
    {
        var script = Driver.Script(Client).Wait(0.5).PressKey(Key.Space);

        // At 0.4 s the wait of 0.5 s is still running; at 0.6 s it has ended and the key press
        // behind it has gone through too.
        Driver.Run(0.4);
        Assert.False(script.IsDone);
        Driver.Run(0.2);

        Assert.True(script.IsDone);
    }
}

/// <summary>Sent inside the sandbox when the probe's button is pressed.</summary>
public sealed class ProbeMessage : BusMessage
{
}

/// <summary>What <see cref="ProbeScreen"/> saw of the input.</summary>
/// <param name="InputSeen">True while the space key, both axes and the movement stick are held as the script sets them.</param>
public sealed record ScreenFacts(bool InputSeen);

/// <param name="HeldRight">True while the movement stick a search finds now is held to the right.</param>
public sealed record StickFacts(bool HeldRight);

/// <summary>Runs inside the sandbox: a screen with a button and a name field, and a reader of the input.</summary>
public sealed class ProbeScreen : SandboxScript
{
    public const string ProbeName = "screen";
    public const string StickProbeName = "stick";

    /// <summary>Destroys the movement stick and makes another of that name.</summary>
    public static void ReplaceStick()
    {
        // Without a stick there is nothing to destroy, and the new one is added all the same.
        if (VirtualJoystick.Find("Movement") is { } stick)
        {
            EngineObject.Destroy(stick.SceneObject);
        }

        new SceneObject("Stick 2").AddComponent<VirtualJoystick>();
    }

    protected override void Start(IReadOnlyList<string> arguments)
    {
        var canvas = UiTree.Canvas();
        // A press leaves two traces, a bus message and a log line, so the script's bus wait and
        // log wait are tested by the same tap.
        UiTree.Button("Btn_Go", canvas, new Vector2(200f, 80f), new Vector2(0f, 200f), () =>
        {
            MessageBus.Send(new ProbeMessage());
            Log.Info("go pressed");
        });
        var field = UiTree.Image("Input_Name", canvas, new Vector2(300f, 60f), new Vector2(0f, -200f)).SceneObject.AddComponent<InputField>();
        // The text is logged at the end of the edit, so a wait for "name pebble" proves that the
        // typing step entered the whole name and also finished the edit.
        field.OnEndEdit.AddListener(text => Log.Info("name " + text));
        new SceneObject("Stick").AddComponent<VirtualJoystick>();
        // All the inputs are joined in one condition, so it turns true only while they are held
        // together: each script step must leave the earlier ones held. The exact comparisons work
        // because 1 and -0.5 have exact float values.
        Probe(ProbeName, static () => new ScreenFacts(
            Input.GetKey(Key.Space) && Input.GetAxis(Input.HorizontalAxis) == 1f && Input.GetAxis(Input.VerticalAxis) == -0.5f
            && VirtualJoystick.Find("Movement") is { IsPressed: true, Vertical: 1f }));
        // The search is inside the lambda, so the answer concerns the stick found at that time and
        // not the one that existed when the screen started.
        Probe(StickProbeName, static () => new StickFacts(VirtualJoystick.Find("Movement") is { IsPressed: true, Horizontal: 1f }));
    }
}
