/*
 * Covers content files served by key and the asset bundle version kept in the Build title record.
 * Published bytes are written and read through the service on a temporary root; the version is set
 * through the service and read back as a client would see it.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Seed;
using Pebblerush.Testing;

namespace Pebblerush.BackendService.Tests.Service;

public sealed class PublishedContentTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each has its own folder,
    /// removed in Dispose after the harness is gone.
    /// </summary>
    private readonly TempFolder _root = new();

    [Fact]
    public void ReadContent_GivesPublishedBytesOnly()
    {
        using var harness = new ServiceHarness(contentRoot: _root.Path);
        harness.Service.PublishContent("0.0.2/ab/scenes/login", [1, 2, 3]);
        // Placed in the root without being published. The file exists, yet its key must give null
        // like the missing and escaping ones.
        File.WriteAllBytes(_root.Combine("unpublished"), [9]);

        Assert.Equal([1, 2, 3], harness.Service.ReadContent("0.0.2/ab/scenes/login"));
        foreach (var key in new[] { "unpublished", "missing", "../escape", "0.0.2/ab/../../x", "/etc/passwd", "" })
        {
            Assert.Null(harness.Service.ReadContent(key));
        }
    }

    [Fact]
    public void ReadContent_WithoutContentFolder_GivesNothing()
    {
        using var harness = new ServiceHarness();

        Assert.Null(harness.Service.ReadContent("0.0.2/0.0.2.txt"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"Open\":false,\"BuildVersion\":\"9.9.9\",\"AssetBundleVersion\":\"0.0.1\"}")]
    public void SetAssetBundleVersion_ChangesOnlyThatField(string? loaded)
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        if (loaded is not null)
        {
            harness.Service.LoadTitleData(new Dictionary<string, string> { [BuildTitle.Key] = loaded });
        }

        harness.Service.SetAssetBundleVersion("0.0.2");

        var build = WireJson.Read<BuildTitle>(harness.Info(session, new CombinedInfoRequest { TitleDataKeys = [BuildTitle.Key] }).TitleData![BuildTitle.Key])!;
        Assert.Equal("0.0.2", build.AssetBundleVersion);
        // With loaded data, Open stays false and the build version stays 9.9.9; without it, both
        // keep their seeded values.
        Assert.Equal(loaded is null, build.Open);
        Assert.Equal(loaded is null ? SeedData.BuildVersion : "9.9.9", build.BuildVersion);
    }

    public void Dispose() => _root.Dispose();
}
