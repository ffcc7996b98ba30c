using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Driving;

public sealed class ClientScriptTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Driver _driver = new(new WorldOptions());
    private readonly ClientSandbox _client;

    public ClientScriptTests()
    {
        _client = _driver.AddClient(new SandboxOptions
        {
            Name = "player",
            PersistentDataPath = _folder.Combine("player"),
            DataPath = _folder.Combine("data"),
            ScriptAssemblies = [typeof(UiTree).Assembly.Location, typeof(ProbeScreen).Assembly.Location],
        });
        _client.Call(typeof(ProbeScreen).FullName!, nameof(ProbeScreen.Build));
    }

    [Fact]
    public void Script_TapsTypesAndWaitsLikeAPlayer()
    {
        var script = _driver.Script(_client)
            .WaitForShown("Btn_Go")
            .Tap("Btn_Go")
            .WaitForBusMessage(nameof(ProbeMessage))
            .WaitForLog("go pressed")
            .Type("Input_Name", "pebble")
            .WaitForLog("name pebble")
            .PressKey(Key.Space)
            .MoveAxes(1f, -0.5f)
            .HoldStick("Movement", 0f, 1f)
            .WaitUntil("input seen", client => client.Call(typeof(ProbeScreen).FullName!, nameof(ProbeScreen.InputSeen)) == "true");

        Assert.True(_driver.RunUntil(() => script.IsDone || script.Failure is not null, 5), script.CurrentStep);
        Assert.Null(script.Failure);
        Assert.Equal(1, _client.BusCount(nameof(ProbeMessage)));
    }

    [Fact]
    public void Tap_OnAMissingElement_FailsTheScript()
    {
        var script = _driver.Script(_client).Tap("Btn_Missing").WaitForLog("never");

        _driver.Run(0.1);

        Assert.Equal("could not tap Btn_Missing", script.Failure);
        Assert.Equal("player: could not tap Btn_Missing", _driver.ScriptFailure);
    }

    [Fact]
    public void HoldStick_WithoutThatStick_FailsTheScript()
    {
        var script = _driver.Script(_client).HoldStick("Skill", 1f, 0f);

        _driver.Run(0.1);

        Assert.Equal("no stick Skill", script.Failure);
    }

    [Fact]
    public void Wait_FailsAfterItsTimeLimit()
    {
        var script = _driver.Script(_client).WaitForScene("Lobby", timeoutSeconds: 1);

        _driver.Run(0.5);
        Assert.Null(script.Failure);
        _driver.Run(0.6);

        Assert.Equal("wait for scene Lobby timed out after 1 s", script.Failure);
    }

    [Fact]
    public void Wait_HoldsForItsWorldTime()
    {
        var script = _driver.Script(_client).Wait(0.5).PressKey(Key.Space);

        _driver.Run(0.4);
        Assert.False(script.IsDone);
        _driver.Run(0.2);

        Assert.True(script.IsDone);
    }

    public void Dispose()
    {
        _driver.Dispose();
        _folder.Dispose();
    }
}

/// <summary>Sent inside the sandbox when the probe's button is pressed.</summary>
public sealed class ProbeMessage : BusMessage
{
}

/// <summary>Runs inside the sandbox: a screen with a button and a name field, and a reader of the input.</summary>
public static class ProbeScreen
{
    public static void Build()
    {
        var canvas = UiTree.Canvas();
        UiTree.Button("Btn_Go", canvas, new Vector2(200f, 80f), new Vector2(0f, 200f), () =>
        {
            MessageBus.Send(new ProbeMessage());
            Log.Info("go pressed");
        });
        var field = UiTree.Image("Input_Name", canvas, new Vector2(300f, 60f), new Vector2(0f, -200f)).SceneObject.AddComponent<InputField>();
        field.OnEndEdit.AddListener(text => Log.Info("name " + text));
        new SceneObject("Stick").AddComponent<VirtualJoystick>();
    }

    public static bool InputSeen() =>
        Input.GetKey(Key.Space) && Input.GetAxis(Input.HorizontalAxis) == 1f && Input.GetAxis(Input.VerticalAxis) == -0.5f
        && VirtualJoystick.Find("Movement") is { IsPressed: true, Vertical: 1f };
}
