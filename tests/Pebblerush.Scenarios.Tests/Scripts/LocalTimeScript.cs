using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>Runs inside a client sandbox: offers the client's local time as the probe "localTime".</summary>
public sealed class LocalTimeScript : SandboxScript
{
    public const string ProbeName = "localTime";

    protected override void Start(IReadOnlyList<string> arguments) =>
        Probe(ProbeName, static () => LocalClock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
}
