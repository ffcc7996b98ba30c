/*
 * Checks the bundle patch from build to publish: which bundles it carries, the list that names
 * them, how an installed version reads that list, and the order in which files are handed on. A
 * build writes the packaged bundles and, beside them, a patch folder with copies under a newer
 * version plus the list. PatchList.Parse turns the list into download keys, and
 * BundlePatch.Publish passes files and version to callbacks that the nested Published class
 * records.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Content.Patch;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Patch;

[Collection(EngineCollection.Name)]
public sealed class BundlePatchTests : EngineTest
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Build_WritesAListWhoseKeysAreThePackagedScenesAndContents()
    {
        var result = Program.Build(_folder.Path);
        Assert.Empty(result.Problems);
        var packaged = Path.Combine(_folder.Path, "StreamingAssets", BundleArchive.FolderName);
        // The expected names come from the build's own file list:
        // "StreamingAssets/AssetBundle/scenes/lobby" becomes "scenes/lobby". Manifests and other
        // bundles, such as tables, drop out, and the ordinal sort gives the order the list must
        // have.
        var expected = result.Files
            .Where(file => file.StartsWith("StreamingAssets/AssetBundle/", StringComparison.Ordinal) && !file.EndsWith(".manifest", StringComparison.Ordinal))
            .Select(file => file["StreamingAssets/AssetBundle/".Length..])
            .Where(name => name.StartsWith("scenes/", StringComparison.Ordinal) || name.StartsWith("contents/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Contains("contents/globalcontent", expected);

        // Parsed as a game that still has the packaged version, for which the patch is newer and
        // its entries apply.
        var list = PatchList.Parse(File.ReadAllText(PatchFile(PatchList.KeyOf(BundlePatch.Version))), ContentSet.PackagedVersion);

        Assert.Empty(list.DeleteKeys);
        // A key is the version, "/ab/" and the bundle name, so "0.0.2/ab/scenes/lobby" is cut to
        // "scenes/lobby" before comparing.
        Assert.Equal(expected, list.DownloadKeys.Select(key => key[(BundlePatch.Version + "/ab/").Length..]));
        Assert.All(list.DownloadKeys, key =>
        {
            var name = key[(BundlePatch.Version + "/ab/").Length..];
            // The download must land on the very path where the engine looks for that bundle, or
            // the patched copy would not be read.
            Assert.Equal(BundleArchive.PathOf(name), PatchList.LocalPathOf(key));
            Assert.Contains("Patch/" + key, result.Files);
            var patched = BundleArchive.Open(PatchFile(key))!;
            var original = BundleArchive.Open(Path.Combine(packaged, name))!;
            // Patched and packaged copies must differ in version yet hold the same asset and scene
            // names.
            Assert.Equal(BundlePatch.Version, patched.Version);
            Assert.Equal(ContentSet.PackagedVersion, original.Version);
            Assert.Equal(original.GetAssetNames(), patched.GetAssetNames());
            Assert.Equal(original.GetSceneNames(), patched.GetSceneNames());
        });
        Assert.Contains("Patch/" + PatchList.KeyOf(BundlePatch.Version), result.Files);
    }

    /// <summary>
    /// Covers an installed version equal to the patch and one above it: 0.1.0 is newer than 0.0.2,
    /// so neither has anything to download.
    /// </summary>
    [Theory]
    [InlineData(BundlePatch.Version)]
    [InlineData("0.1.0")]
    public void InstalledPatchOrNewer_ListNamesNothing(string installed)
    {
        Program.Build(_folder.Path);

        var list = PatchList.Parse(File.ReadAllText(PatchFile(PatchList.KeyOf(BundlePatch.Version))), installed);

        Assert.Empty(list.DownloadKeys);
    }

    [Fact]
    public void Patch_CarriesOnlyScenesAndContentsAndDoesNotChangeThePackagedBundles()
    {
        var content = new ContentSet();
        content.Bundle("Scenes/Lobby");
        content.Bundle("Contents/PatchContent");
        content.Bundle("Tables/SoundTable");
        // Begins with "Scenes" but lies in another folder, so the filter has to match up to the
        // slash.
        content.Bundle("ScenesExtra/Other");

        // The names come back in lower case and sorted, although the lobby bundle was added first.
        Assert.Equal(["contents/patchcontent", "scenes/lobby"], BundlePatch.BundlesOf(content).Select(bundle => bundle.Name));
        // Each entry ends with a semicolon, the last one included, and its path uses backslashes
        // where keys use slashes.
        Assert.Equal("Add:0.0.2\\ab\\contents\\patchcontent;Add:0.0.2\\ab\\scenes\\lobby;", BundlePatch.ListOf(BundlePatch.BundlesOf(content).Select(bundle => bundle.Name)));
        Assert.All(content.Bundles, bundle => Assert.Equal(ContentSet.PackagedVersion, bundle.Version));
    }

    [Fact]
    public void Publish_PublishesEveryPatchFileUnderItsKey_ThenTheListThenTheVersion()
    {
        var result = Program.Build(_folder.Path);
        var published = new Published();

        Assert.True(published.From(_folder.Path));

        var patchFiles = result.Files.Where(file => file.StartsWith(BundlePatch.FolderName + "/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(patchFiles);
        Assert.Equal(patchFiles.Count, published.Files.Count);
        // The key is the file's path without the folder name and the slash after it, hence the
        // length plus one.
        Assert.All(patchFiles, file =>
            Assert.Equal(File.ReadAllBytes(_folder.Combine(file)), published.Files[file[(BundlePatch.FolderName.Length + 1)..]]));
        // The last two calls must be the list and then the version; a version announced earlier
        // would point to files not yet published.
        Assert.Equal([PatchList.KeyOf(BundlePatch.Version), "version " + BundlePatch.Version], published.Order[^2..]);
    }

    [Fact]
    public void Publish_WithoutPatch_ChangesNothing()
    {
        Program.Build(_folder.Path);
        var published = new Published();

        // This folder exists but holds no patch, so Publish must return false without calling
        // either callback.
        Assert.False(published.From(_folder.Combine("StreamingAssets")));
        Assert.Empty(published.Order);
    }

    [Fact]
    public void PatchOfNoBundles_PublishesAnEmptyList()
    {
        var content = new ContentSet();
        content.Bundle("Tables/SoundTable");
        BundlePatch.WriteTo(content, _folder.Path);
        var published = new Published();

        Assert.True(published.From(_folder.Path));

        // With no scene or content bundle the list is still written, with zero bytes, so
        // publishing succeeds with just the list and the version.
        Assert.Empty(published.Files[PatchList.KeyOf(BundlePatch.Version)]);
        Assert.Equal([PatchList.KeyOf(BundlePatch.Version), "version " + BundlePatch.Version], published.Order);
    }

    private string PatchFile(string key) => Path.Combine(_folder.Path, BundlePatch.FolderName, key);

    /// <summary>What a publish hands on: the files by key, and every call in order (the version as "version V").</summary>
    private sealed class Published
    {
        public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

        public List<string> Order { get; } = [];

        public bool From(string dataFolder) => BundlePatch.Publish(
            dataFolder,
            (key, bytes) =>
            {
                // Add throws on a key that is already there, so publishing one file twice fails
                // the test.
                Files.Add(key, bytes);
                Order.Add(key);
            },
            version => Order.Add("version " + version));
    }
}
