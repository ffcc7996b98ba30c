using Pebblerush.Content;
using Pebblerush.Content.Flow;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The UI framework's starter content written as bundles into a test's own persistent bundle folder.</summary>
public sealed class FlowBundles : IDisposable
{
    private readonly AssetFolders _folders = new();

    public FlowBundles(Action<ContentSet>? extra = null)
    {
        var content = new ContentSet();
        FlowContent.Define(content);
        extra?.Invoke(content);
        foreach (var bundle in content.Bundles)
        {
            bundle.WriteTo(_folders.BundleFolder);
        }
    }

    public void Dispose() => _folders.Dispose();
}
