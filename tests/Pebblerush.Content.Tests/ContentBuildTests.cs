/*
 * Runs the content build into a temporary folder and checks what it leaves on disk, plus its
 * argument check and the naming of table bundles. The listing file links one build to the next: it
 * records what was written, and a rebuild uses it to decide what to remove. Each test has its own
 * folder, so no listing carries over between tests.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests;

[Collection(EngineCollection.Name)]
public sealed class ContentBuildTests : EngineTest
{
    private readonly TempFolder _temp = new();

    public override void Dispose()
    {
        base.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Build_WritesBundlesWithManifestsResourcesAndAListing()
    {
        var result = Program.Build(_temp.Path);

        Assert.Empty(result.Problems);
        Assert.Contains("StreamingAssets/AssetBundle/proof/pipeline", result.Files);
        Assert.Contains("StreamingAssets/AssetBundle/proof/pipeline.manifest", result.Files);
        Assert.Contains("Resources/Proof/About.asset", result.Files);
        Assert.All(result.Files, file => Assert.True(File.Exists(Path.Combine(_temp.Path, file)), file));
        // The listing must match the result line by line, order included.
        Assert.Equal(result.Files, File.ReadAllLines(Path.Combine(_temp.Path, ContentSet.ListingFileName)));
    }

    [Fact]
    public void Rebuild_RemovesWhatTheLastBuildWroteAndThisOneDoesNot()
    {
        Program.Build(_temp.Path);
        var stale = Path.Combine(_temp.Path, "StreamingAssets", "AssetBundle", "old", "bundle");
        var foreign = Path.Combine(_temp.Path, "StreamingAssets", "readme.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "old");
        File.WriteAllText(foreign, "not ours");
        // The old bundle is listed and must go; the readme is not listed and must stay. The last
        // line points outside the folder, and the rebuild has to get through it without throwing.
        File.AppendAllLines(Path.Combine(_temp.Path, ContentSet.ListingFileName), ["StreamingAssets/AssetBundle/old/bundle", "../../outside"]);

        Program.Build(_temp.Path);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(foreign));
    }

    [Fact]
    public void SameContent_BuildsByteForByteTheSame()
    {
        Program.Build(_temp.Path);
        var bundle = Path.Combine(_temp.Path, "StreamingAssets", "AssetBundle", "proof", "pipeline");
        // The bytes are read before the second build writes to the same path; otherwise the file
        // would be compared with itself.
        var first = File.ReadAllBytes(bundle);

        Program.Build(_temp.Path);

        Assert.Equal(first, File.ReadAllBytes(bundle));
    }

    /// <summary>
    /// The cases are no arguments at all, a missing folder, an unknown command with the right
    /// number of arguments, and one argument too many. Empty entries are removed, so the first line
    /// gives an empty array and not one empty string.
    /// </summary>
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
        // The bundle is asked for in mixed case although its name is stored in lower case, and the
        // lookup must find the same one; the asset inside keeps its casing.
        Assert.Equal("SoundTable", Assert.Single(content.Bundle("Tables/SoundTable").Manifest.Assets).Name);
    }
}
