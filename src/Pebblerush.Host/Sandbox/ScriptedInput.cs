using Pebblerush.Engine;

namespace Pebblerush.Host.Sandbox;

/// <summary>
/// Scripted input of one sandboxed client, as a player would give it: keys, the movement axes, taps on UI
/// elements by name and typing into input fields. Key and axis changes take effect at the client's next frame.
/// </summary>
public sealed class ScriptedInput
{
    private readonly ClientSandbox _client;

    internal ScriptedInput(ClientSandbox client) => _client = client;

    public void PressKey(Key key) => _client.SetKey(key.ToString(), true);

    public void ReleaseKey(Key key) => _client.SetKey(key.ToString(), false);

    /// <summary>Sets the "Horizontal" and "Vertical" axes, each in [-1, 1], as arrow keys would.</summary>
    public void MoveAxes(float x, float y)
    {
        _client.SetAxis(Engine.Input.HorizontalAxis, x);
        _client.SetAxis(Engine.Input.VerticalAxis, y);
    }

    /// <summary>Holds the on-screen stick of that name ("Movement", "Skill") at (x, y) from the next frame on; false when the client shows no such stick.</summary>
    public bool HoldStick(string stickName, float x, float y) => _client.SetStick(stickName, x, y, hold: true);

    /// <summary>Lets the on-screen stick go; false when the client shows no such stick.</summary>
    public bool ReleaseStick(string stickName) => _client.SetStick(stickName, 0f, 0f, hold: false);

    /// <summary>Taps the UI element with that name or path; false when it is missing or something else took the tap.</summary>
    public bool Tap(string nameOrPath) => _client.Ui(SandboxPorts.UiVerbs.Press, nameOrPath);

    /// <summary>Types into the input field of that element and submits it; false when it is missing or cannot be focused.</summary>
    public bool Type(string nameOrPath, string text) => _client.Ui(SandboxPorts.UiVerbs.Type, nameOrPath, text);

    /// <summary>Presses the slider of that element at the point for <paramref name="value"/>; false when it is missing or covered.</summary>
    public bool Slide(string nameOrPath, float value) =>
        _client.Ui(SandboxPorts.UiVerbs.Slide, nameOrPath, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>True when an active element with that name or path exists.</summary>
    public bool Exists(string nameOrPath) => Element(nameOrPath).Exists;

    /// <summary>True when the element is active and visible.</summary>
    public bool IsShown(string nameOrPath) => _client.IsShown(nameOrPath);

    /// <summary>The text the element shows, or null when it is missing or shows none.</summary>
    public string? ReadText(string nameOrPath) => Element(nameOrPath).Text;

    private ElementFacts Element(string nameOrPath) => _client.Probe<ElementFacts>(ClientProbes.Element, nameOrPath);
}
