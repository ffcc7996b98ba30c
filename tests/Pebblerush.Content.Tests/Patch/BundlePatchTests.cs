using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.BackendService.Service;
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
        var expected = result.Files
            .Where(file => file.StartsWith("StreamingAssets/AssetBundle/", StringComparison.Ordinal) && !file.EndsWith(".manifest", StringComparison.Ordinal))
            .Select(file => file["StreamingAssets/AssetBundle/".Length..])
            .Where(name => name.StartsWith("scenes/", StringComparison.Ordinal) || name.StartsWith("contents/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Contains("contents/globalcontent", expected);

        var list = PatchList.Parse(File.ReadAllText(PatchFile(PatchList.KeyOf(BundlePatch.Version))), ContentSet.PackagedVersion);

        Assert.Empty(list.DeleteKeys);
        Assert.Equal(expected, list.DownloadKeys.Select(key => key[(BundlePatch.Version + "/ab/").Length..]));
        Assert.All(list.DownloadKeys, key =>
        {
            var name = key[(BundlePatch.Version + "/ab/").Length..];
            Assert.Equal(BundleArchive.PathOf(name), PatchList.LocalPathOf(key));
            Assert.Contains("Patch/" + key, result.Files);
            var patched = BundleArchive.Open(PatchFile(key))!;
            var original = BundleArchive.Open(Path.Combine(packaged, name))!;
            Assert.Equal(BundlePatch.Version, patched.Version);
            Assert.Equal(ContentSet.PackagedVersion, original.Version);
            Assert.Equal(original.GetAssetNames(), patched.GetAssetNames());
            Assert.Equal(original.GetSceneNames(), patched.GetSceneNames());
        });
        Assert.Contains("Patch/" + PatchList.KeyOf(BundlePatch.Version), result.Files);
    }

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
        content.Bundle("ScenesExtra/Other");

        Assert.Equal(["contents/patchcontent", "scenes/lobby"], BundlePatch.BundlesOf(content).Select(bundle => bundle.Name));
        Assert.Equal("Add:0.0.2\\ab\\contents\\patchcontent;Add:0.0.2\\ab\\scenes\\lobby;", BundlePatch.ListOf(BundlePatch.BundlesOf(content).Select(bundle => bundle.Name)));
        Assert.All(content.Bundles, bundle => Assert.Equal(ContentSet.PackagedVersion, bundle.Version));
    }

    [Fact]
    public void Publish_PublishesEveryPatchFileUnderItsKey()
    {
        var result = Program.Build(_folder.Path);
        using var backend = Backend(_folder.Combine("content"));

        Assert.True(BundlePatch.Publish(backend, _folder.Path));

        var patchFiles = result.Files.Where(file => file.StartsWith(BundlePatch.FolderName + "/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(patchFiles);
        Assert.All(patchFiles, file =>
            Assert.Equal(File.ReadAllBytes(_folder.Combine(file)), backend.ReadContent(file[(BundlePatch.FolderName.Length + 1)..])));
    }

    [Fact]
    public void Publish_WithoutPatchOrContentFolder_ChangesNothing()
    {
        Program.Build(_folder.Path);
        using var noContent = Backend(null);
        using var backend = Backend(_folder.Combine("content"));

        Assert.False(BundlePatch.Publish(noContent, _folder.Path));
        Assert.False(BundlePatch.Publish(backend, _folder.Combine("StreamingAssets")));
        Assert.Null(backend.ReadContent(PatchList.KeyOf(BundlePatch.Version)));
    }

    [Fact]
    public void PatchOfNoBundles_PublishesAnEmptyList()
    {
        var content = new ContentSet();
        content.Bundle("Tables/SoundTable");
        BundlePatch.WriteTo(content, _folder.Path);
        using var backend = Backend(_folder.Combine("content"));

        Assert.True(BundlePatch.Publish(backend, _folder.Path));

        Assert.Empty(backend.ReadContent(PatchList.KeyOf(BundlePatch.Version))!);
    }

    private static BackendServer Backend(string? contentRoot) =>
        new(new BackendServiceOptions { Clock = new ClockSourceTime(new VirtualClock(), DateTimeOffset.UnixEpoch), ContentRoot = contentRoot });

    private string PatchFile(string key) => Path.Combine(_folder.Path, BundlePatch.FolderName, key);
}
