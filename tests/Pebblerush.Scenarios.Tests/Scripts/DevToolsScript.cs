using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Testing.Scenarios;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>What one client's developer tools see of its match.</summary>
/// <param name="Development">The client runs a development build.</param>
/// <param name="Speeds">Each character's move speed, in the match manager's table order.</param>
/// <param name="Walking">The locomotion speed of each character this client decides for.</param>
/// <param name="Camera">The camera rig's angle, distance and field of view; empty without a rig.</param>
/// <param name="LagActors">The actor numbers of the lag records, in the table's order.</param>
/// <param name="LagLabels">The lag window's labels as the latest GUI pass drew them.</param>
public sealed record DevToolsFacts(bool Development, float[] Speeds, float[] Walking, float[] Camera, int[] LagActors, string[] LagLabels);

/// <summary>
/// Runs inside a game client in a match: reports the characters' speeds, the camera and the lag window, and acts
/// through the debug console the client was given at start-up or, for events a console never sends, the debugger.
/// </summary>
public sealed class DevToolsScript : SandboxScript
{
    public const string ProbeName = "devtools";

    /// <summary>The console writes the local speed, then sends it to the room.</summary>
    public static void ConsoleSendSpeed(string[] speed)
    {
        ArgumentNullException.ThrowIfNull(speed);
        OptionsConsole.Get(nameof(DebugConsoleOptions.CharacterMoveSpeed)).SetValue(Number(speed[0]));
        OptionsConsole.Get(nameof(DebugConsoleOptions.CharacterSendEventChangeMoveSpeed)).Invoke();
    }

    public static void RaiseSpeed(string[] speed)
    {
        ArgumentNullException.ThrowIfNull(speed);
        PUNDebugger.Instance.ChangeCharacterMoveSpeed(Number(speed[0]));
    }

    /// <summary>Angle, distance and field of view.</summary>
    public static void RaiseCamera(string[] camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        PUNDebugger.Instance.ChangeGameCamera(Number(camera[0]), Number(camera[1]), Number(camera[2]));
    }

    public static void ShowLagWindow() => OptionsConsole.Get(nameof(DebugConsoleOptions.ShowPhotonPlayerStatsGui)).Invoke();

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    protected override void Start(IReadOnlyList<string> arguments) => Probe(ProbeName, static () =>
    {
        var characters = GameManagerBase._BaseInstance?.CharCoreDic.Values.Where(static c => c.IsAlive()).ToList() ?? [];
        var rig = GameCamera.instance;
        return new DevToolsFacts(
            Logger.isDebugBuild,
            [.. characters.Select(static c => c.MoveSpeed)],
            [.. characters.Where(static c => c.IsMine).Select(static c => c.BasicMoveState?.MoveSpeed ?? -1f)],
            rig.IsAlive() ? [rig.angle, rig.distance, rig.Camera?.FieldOfView ?? -1f] : [],
            [.. PhotonPlayerStatsGui.PlayerStatsTable.Keys],
            [.. DebugGui.Elements.Where(static e => e.WindowId == 300 && e.Kind == GuiElementKind.Label).Select(static e => e.Text)]);
    });
}
