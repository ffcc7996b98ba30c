using System.Collections;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Assets;

/// <summary>Writes small bundles into the persistent bundle folder of a test's own folders.</summary>
public sealed class TestBundles : IDisposable
{
    private readonly AssetFolders _folders = new();

    public string BundleFolder => _folders.BundleFolder;

    /// <summary>Writes a bundle holding these assets.</summary>
    public void Write(string bundle, params (string Name, object Asset)[] assets)
    {
        var writer = new BundleWriter(bundle);
        foreach (var (name, asset) in assets)
        {
            writer.Add(name, asset);
        }

        writer.WriteTo(BundleFolder);
    }

    /// <summary>Writes a bundle holding one engine scene with one root object.</summary>
    public void WriteScene(string bundle, string sceneName, string rootName)
    {
        var writer = new BundleWriter(bundle);
        writer.AddScene(sceneName, AuthoringObjects.Create(rootName));
        writer.WriteTo(BundleFolder);
    }

    public void Dispose() => _folders.Dispose();
}

/// <summary>A behaviour to run routines on.</summary>
public sealed class RoutineHost : Behaviour
{
    public Routine Run(IEnumerator routine) => StartRoutine(routine);
}
