using Pebblerush.Engine.Tests.Serialization;

namespace Pebblerush.Engine.Tests;

/// <summary>The sample bundle of the bundle tests, and closing every open bundle between the writing and the reading half of a test.</summary>
internal static class BundleArchiveTestAccess
{
    /// <summary>Writes "Tables/Sample" 0.0.5 (a table with <paramref name="tags"/>, a picture, a template, a text and a scene) and returns its file.</summary>
    public static string WriteSample(string folder, params string[] tags)
    {
        var writer = new BundleWriter("Tables/Sample", "0.0.5");
        writer.Add("SampleTable", new SampleTable { Tags = [.. tags] });
        writer.Add("Star", new Picture { Name = "Star" });
        writer.AddTemplate("Hero", AuthoringObjects.Create("Hero"));
        writer.Add("Notes", new TextAsset("Notes", "hello"));
        writer.AddScene("Arena", AuthoringObjects.Create("Floor"));
        var path = writer.WriteTo(folder);
        AssetAddresses.Reset();
        return path;
    }

    public static void CloseAll()
    {
        foreach (var bundle in BundleArchive.OpenArchives.ToArray())
        {
            bundle.Unload(false);
        }
    }
}
