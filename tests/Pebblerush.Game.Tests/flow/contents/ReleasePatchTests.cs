/*
 * Runs a full patch against the in-process backend instead of a faked message reply. The
 * constructor builds a small content set, writes its patch to a build folder and publishes it to
 * the server together with the version. The test then signs in, installs the packaged version and
 * loads the patch twice, comparing the placed files with the built ones and counting the address
 * requests.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Content;
using Pebblerush.Content.Patch;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>A release-build patch against the in-process service with the content build's patch published, as the host publishes it.</summary>
public sealed class ReleasePatchTests : BackendClientTest
{
    /// <summary>
    /// The bundles expected in the patch, in the lower-case form used for their paths. The sound
    /// table is in the content set too but is not among them.
    /// </summary>
    private static readonly string[] PatchedBundles = ["contents/patchcontent", "scenes/lobby", "scenes/login"];

    private readonly TempFolder _folder;

    public ReleasePatchTests()
        : this(new TempFolder())
    {
    }

    /// <summary>
    /// The base constructor needs a path inside the temp folder before any field can be set, so the
    /// public constructor creates the folder and passes it through here.
    /// </summary>
    private ReleasePatchTests(TempFolder folder)
        : base(folder.Combine("content"))
    {
        _folder = folder;
        ApplicationEnvironment.PersistentDataPath = _folder.Combine("persistent");
        WebDownload.AllowFolder(_folder.Combine("content"));
        var content = new ContentSet();
        content.Add("Scenes/Login", "Login", new TextAsset("Login", "login root"));
        content.Add("Scenes/Lobby", "Lobby", new TextAsset("Lobby", "lobby root"));
        content.Add("Contents/PatchContent", "PatchContent", new TextAsset("PatchContent", "patch"));
        content.Add("Tables/SoundTable", "SoundTable", new TextAsset("SoundTable", "not patched"));
        BundlePatch.WriteTo(content, _folder.Combine("build"));
        // Publishing must succeed here, or the test would have no newer version to patch to.
        Assert.True(BundlePatch.Publish(_folder.Combine("build"), World.Server.PublishContent, World.Server.SetAssetBundleVersion));
    }

    private string Bundles => _folder.Combine("persistent", BundleArchive.FolderName);

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void SeededInstall_DownloadsEveryPatchFileAndStoresTheVersion_ThenPatchesNoMore()
    {
        SignIn();
        Install(ContentSet.PackagedVersion);

        Assert.True(LoadPatch());

        foreach (var bundle in PatchedBundles)
        {
            Assert.Equal(File.ReadAllBytes(_folder.Combine("build", BundlePatch.FolderName, BundlePatch.KeyOf(bundle))), File.ReadAllBytes(Path.Combine(Bundles, bundle)));
        }

        Assert.False(File.Exists(Path.Combine(Bundles, "tables", "soundtable")));
        Assert.Equal(BundlePatch.Version, SettingsStore.GetString("BundleVersion"));
        // One address per bundle plus one for the list: 3 + 1 = 4.
        Assert.Equal(PatchedBundles.Length + 1, World.SentOf(Operations.GetContentDownloadUrl).Count);

        Assert.True(LoadPatch());

        // The first run stored the server's version, so the second finds nothing newer and the
        // count stays at 4.
        Assert.Equal(PatchedBundles.Length + 1, World.SentOf(Operations.GetContentDownloadUrl).Count);
    }

    private static void Install(string installed)
    {
        var obj = new SceneObject("SceneManager");
        obj.SetActive(false);
        obj.AddComponent<SceneManager>()._InitSingletonObj = true;
        obj.SetActive(true);
        SceneManager.Instance.SaveBundleVersion(installed);
        // The title data comes from the service here and arrives some frames later, so the version
        // can only be checked once the wait is over.
        DataManager.Instance.SetUpBuildTitleData();
        RunUntil(() => DataManager.Instance.IsSetUpBuildTitleDataComplete);
        Assert.Equal(BundlePatch.Version, DataManager.Instance.BuildTitleData!.AssetBundleVersion);
    }

    /// <summary>
    /// Each call loads a fresh PatchContent with its own flag, so the second run cannot pass on the
    /// first one's result.
    /// </summary>
    private static bool LoadPatch()
    {
        var loaded = false;
        new SceneObject("PatchContent").AddComponent<PatchContent>().Load(_ => loaded = true);
        RunUntil(() => loaded, limit: 30);
        return loaded;
    }
}
