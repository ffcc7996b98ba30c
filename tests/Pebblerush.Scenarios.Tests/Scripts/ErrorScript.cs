using Pebblerush.Engine;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>Runs inside a client sandbox: logs one error, the kind that makes the game send its crash report.</summary>
public sealed class ErrorScript : SandboxScript
{
    protected override void Start(IReadOnlyList<string> arguments) => Log.Error("token probe: an error to report");
}
