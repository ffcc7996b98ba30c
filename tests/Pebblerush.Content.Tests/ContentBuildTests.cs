using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests;

[Collection(EngineCollection.Name)]
public sealed class ContentBuildTests : EngineTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblerush-content-tests", Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Build_WritesBundlesWithManifestsResourcesAndAListing()
    {
        var result = Program.Build(_folder);

        Assert.Empty(result.Problems);
        Assert.Contains("StreamingAssets/AssetBundle/proof/pipeline", result.Files);
        Assert.Contains("StreamingAssets/AssetBundle/proof/pipeline.manifest", result.Files);
        Assert.Contains("Resources/Proof/About.asset", result.Files);
        Assert.All(result.Files, file => Assert.True(File.Exists(Path.Combine(_folder, file)), file));
        Assert.Equal(result.Files, File.ReadAllLines(Path.Combine(_folder, ContentSet.ListingFileName)));
    }

    [Fact]
    public void Rebuild_RemovesWhatTheLastBuildWroteAndThisOneDoesNot()
    {
        Program.Build(_folder);
        var stale = Path.Combine(_folder, "StreamingAssets", "AssetBundle", "old", "bundle");
        var foreign = Path.Combine(_folder, "StreamingAssets", "readme.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "old");
        File.WriteAllText(foreign, "not ours");
        File.AppendAllLines(Path.Combine(_folder, ContentSet.ListingFileName), ["StreamingAssets/AssetBundle/old/bundle", "../../outside"]);

        Program.Build(_folder);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(foreign));
    }

    [Fact]
    public void SameContent_BuildsByteForByteTheSame()
    {
        Program.Build(_folder);
        var bundle = Path.Combine(_folder, "StreamingAssets", "AssetBundle", "proof", "pipeline");
        var first = File.ReadAllBytes(bundle);

        Program.Build(_folder);

        Assert.Equal(first, File.ReadAllBytes(bundle));
    }

    [Theory]
    [InlineData("")]
    [InlineData("build")]
    [InlineData("publish x")]
    [InlineData("build a b")]
    public void WrongArguments_ExitWithUsage(string line)
    {
        Assert.Equal(2, Program.Main(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Table_GoesToTheBundleOfItsName()
    {
        var content = new ContentSet();

        content.AddTable("SoundTable", new Pebblerush.Content.Proof.ProofTable());

        Assert.Equal(["tables/soundtable"], content.Bundles.Select(bundle => bundle.Name));
        Assert.Equal("SoundTable", Assert.Single(content.Bundle("Tables/SoundTable").Manifest.Assets).Name);
    }
}
