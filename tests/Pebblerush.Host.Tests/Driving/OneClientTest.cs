using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Driving;

/// <summary>A driver of a new world with one sandboxed client, "player", that loads the assemblies of the given script types.</summary>
public abstract class OneClientTest : IDisposable
{
    private readonly TempFolder _folder = new();

    protected OneClientTest(params Type[] scripts)
    {
        Client = Driver.AddClient(new SandboxOptions
        {
            Name = "player",
            PersistentDataPath = _folder.Combine("player"),
            DataPath = _folder.Combine("data"),
            ScriptAssemblies = [typeof(UiTree).Assembly.Location, .. scripts.Select(type => type.Assembly.Location).Distinct()],
        });
    }

    protected Driver Driver { get; } = new(new WorldOptions());

    protected ClientSandbox Client { get; }

    public void Dispose()
    {
        Driver.Dispose();
        _folder.Dispose();
    }
}
