/*
 * Checks that a world publishes the bundle patch from the build output as backend content and
 * names its version in the title data. One test compares the published list and its entries with
 * the files on disk, one covers the setups that must stay unpatched, and one downloads the list
 * over real HTTP. The static helpers sign in and call the backend directly, without a realtime
 * client. The first test needs the patch to be present in the build output, because it reads the
 * expected bytes from there.
 */
using System.Text.Json;
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Content.Patch;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.World;

/// <summary>The bundle patch of the host's own build output, as the worlds publish it.</summary>
public sealed class PatchPublishingTests : IDisposable
{
    private static readonly string ListKey = PatchList.KeyOf(BundlePatch.Version);

    private readonly TempFolder _folder = new();

    [Fact]
    public void World_PublishesTheBuildPatchAndNamesItsVersion()
    {
        // PatchSource is left at its default here, and the published list must equal the one under
        // the build output.
        using var world = new SharedWorld(new WorldOptions { ContentRoot = _folder.Combine("content") });

        var list = world.Backend.ReadContent(ListKey);

        Assert.Equal(File.ReadAllBytes(Path.Combine(WorldOptions.BuildOutput, BundlePatch.FolderName, ListKey)), list);
        // Entries end with ';' and have fields split by ':', the second being the key. An entry
        // "x:contents\y:z;" thus gives "contents/y", and the empty piece after the last ';' is
        // dropped.
        var keys = System.Text.Encoding.UTF8.GetString(list!).Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(entry => entry.Split(':')[1].Replace('\\', '/')).ToList();
        Assert.Contains(BundlePatch.KeyOf("contents/globalcontent"), keys);
        Assert.All(keys, key => Assert.NotNull(world.Backend.ReadContent(key)));
        Assert.Equal(BundlePatch.Version, BundleVersionOf(world.Backend));
    }

    [Fact]
    public void WorldWithoutPatchSourceOrContentFolder_StaysUnpatched()
    {
        // Either lack is enough to stay unpatched: this world has a content folder but no source,
        // the next has default options and no content folder. Both then report version "0.0.0".
        using var unpatched = new SharedWorld(new WorldOptions { ContentRoot = _folder.Combine("content"), PatchSource = null });
        using var noContent = new SharedWorld(new WorldOptions());

        Assert.Null(unpatched.Backend.ReadContent(ListKey));
        Assert.Equal("0.0.0", BundleVersionOf(unpatched.Backend));
        Assert.Equal("0.0.0", BundleVersionOf(noContent.Backend));
    }

    [Fact]
    public async Task Served_PatchIsDownloadedOverHttpFromTheAddressTheServiceGives()
    {
        // Port 0 lets the system pick a free port, so the address has to be read from the running
        // service.
        using var services = new ServedServices(
            new BackendServiceOptions { Clock = new ClockSourceTime(new VirtualClock(), WorldOptions.DefaultStartTime), ContentRoot = _folder.Combine("content") },
            port: 0,
            seed: 1,
            manualMode: true,
            patchSource: WorldOptions.BuildOutput);
        var session = SignIn(services.Backend);

        var url = Call<ContentDownloadUrlResult>(services.Backend, session, Operations.GetContentDownloadUrl, new ContentDownloadUrlRequest { Key = ListKey }).Url;
        using var http = new HttpClient();

        Assert.StartsWith(services.Http.ContentAddress, url, StringComparison.Ordinal);
        Assert.Equal(services.Backend.ReadContent(ListKey), await http.GetByteArrayAsync(url));
        // The slash is escaped because the client would otherwise resolve the ".." itself and ask
        // for another path. The name must reach the server as written and be answered with 404.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(services.Http.ContentAddress + "..%2Fbackend.db")).StatusCode);
        Assert.Equal(BundlePatch.Version, BundleVersionOf(services.Backend));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reads the version as a game client would, from the title data of a signed-in player, and
    /// signs in anew on each call.
    /// </summary>
    private static string BundleVersionOf(BackendServer backend)
    {
        var info = Call<CombinedInfoResult>(backend, SignIn(backend), Operations.GetCombinedInfo, new CombinedInfoRequest { TitleDataKeys = [BuildTitle.Key] });
        return WireJson.Read<BuildTitle>(info.TitleData![BuildTitle.Key])!.AssetBundleVersion;
    }

    /// <summary>
    /// The device id is the same 32 letters each time, so repeated sign-ins on one backend come
    /// from one device.
    /// </summary>
    private static string SignIn(BackendServer backend)
    {
        var text = backend.Handle(1, Operations.DeviceSignIn, null, WireJson.Write(new DeviceSignInRequest { DeviceId = new string('d', 32), CreateAccount = true, TitleId = "Pebblerush" }), out _);
        return WireJson.Read<ReplyEnvelope>(text)!.Session!;
    }

    /// <summary>
    /// Checks for an error first, so a refused call fails with that error and not with a missing
    /// Data value.
    /// </summary>
    private static T Call<T>(BackendServer backend, string session, string operation, object body)
    {
        var reply = WireJson.Read<ReplyEnvelope>(backend.Handle(2, operation, session, WireJson.Write(body), out _))!;
        Assert.Null(reply.Error);
        return reply.Data!.Value.Deserialize<T>(WireJson.Options)!;
    }
}
