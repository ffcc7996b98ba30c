using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Host.Tests.Driving;

/// <summary>A scenario run with one sandboxed client, "player", that loads the assemblies of the given script types.</summary>
public abstract class OneClientTest : IDisposable
{
    protected OneClientTest(params Type[] scripts)
    {
        Run = new ScenarioRun(scripts: scripts.Select(static type => type.Assembly));
        Client = Run.AddClient("player");
    }

    protected ScenarioRun Run { get; }

    protected Driver Driver => Run.Driver;

    protected ClientSandbox Client { get; }

    public void Dispose() => Run.Dispose();
}
