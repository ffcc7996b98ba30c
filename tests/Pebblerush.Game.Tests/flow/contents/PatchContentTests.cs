/*
 * Runs PatchContent through whole patches, with the message bus taking the place of the address
 * service and a temp folder that of the file server. A patch test calls Install to fix the local
 * and server versions, Publish to fill the server folder, and LoadPatch to start the load and step
 * the frames. Address requests reach Answer, which records them and replies, while progress and
 * popups collect in lists. The assertions compare those records with the files under the bundle
 * folder and with the stored version. The last two tests call PatchContent's static path helpers
 * directly.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The patch content against a stand-in address service that serves files from a content folder.</summary>
public sealed class PatchContentTests : FlowTest
{
    private readonly TempFolder _persistent = new();
    private readonly TempFolder _server = new();
    private readonly List<GetContentDownloadUrlRequestMsg> _requests = [];
    private readonly List<(int Current, int Total)> _progress = [];
    private readonly List<ShowPopup_OkMsg> _popups = [];
    /// <summary>
    /// Answer replies to these keys with an error even when the file is published, so a refused
    /// address can be tested apart from a missing file.
    /// </summary>
    private readonly HashSet<string> _failingKeys = [];
    private bool _loaded;

    public PatchContentTests()
    {
        ApplicationEnvironment.PersistentDataPath = _persistent.Path;
        // Answer hands out file addresses into this folder, so the downloader has to accept it
        // before the first request.
        WebDownload.AllowFolder(_server.Path);
        // The listeners must be in place before a test sends anything: without Answer a request
        // gets no reply, and earlier progress or popups would go unrecorded.
        MessageBus.AddListener<GetContentDownloadUrlRequestMsg>(Answer);
        MessageBus.AddListener<SetPatchDownLoadProgressMsg>(m => _progress.Add((m.Current, m.Total)));
        MessageBus.AddListener<ShowPopup_OkMsg>(_popups.Add);
    }

    private string Bundles => Path.Combine(_persistent.Path, "AssetBundle");

    public override void Dispose()
    {
        // The base teardown runs first, while both folders still exist; they are deleted only
        // afterwards.
        base.Dispose();
        _persistent.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Two separate reasons to skip the patch: equal versions in a release build, and a development
    /// build even though the server is at 0.0.9 and the install at 0.0.5.
    /// </summary>
    [Theory]
    [InlineData(false, "0.0.5")]
    [InlineData(true, "0.0.9")]
    public void SameVersionOrDevelopmentBuild_CompletesWithoutRequest(bool development, string server)
    {
        ApplicationEnvironment.IsDevelopmentBuild = development;
        Install("0.0.5", server);

        LoadPatch();

        Assert.True(_loaded);
        Assert.Empty(_requests);
        Assert.Equal("0.0.5", SceneManager.Instance.BundleVersion);
    }

    [Fact]
    public void NewerFiles_ArePlacedAndVersionStored_OlderAndDeletedSkipped()
    {
        Install("0.0.4", "0.0.6");
        // With 0.0.4 installed, the 0.0.5 and 0.0.6 entries are newer and download, the 0.0.4
        // entry is not, and the Del entry is never requested. That leaves three files, and the
        // closing semicolon adds only an empty entry.
        Publish("0.0.6/0.0.6.txt", "Add:0.0.5\\ab\\scenes\\lobby;Add:0.0.4\\ab\\old;Del:0.0.6\\ab\\gone;Add:0.0.6\\ab\\tables\\a;Add:0.0.6\\ab\\tables\\b;");
        Publish("0.0.5/ab/scenes/lobby", "lobby");
        Publish("0.0.6/ab/tables/a", "a");
        Publish("0.0.6/ab/tables/b", "b");

        LoadPatch();

        Assert.True(_loaded);
        // The list is fetched first, then the files in list order. The lobby key keeps its own
        // version 0.0.5, although the patch goes to 0.0.6.
        Assert.Equal(["0.0.6/0.0.6.txt", "0.0.5/ab/scenes/lobby", "0.0.6/ab/tables/a", "0.0.6/ab/tables/b"], _requests.Select(r => r.Key));
        Assert.All(_requests, r => Assert.False(r.ThruCDN));
        Assert.Equal(_requests.Count, _requests.Distinct().Count());
        Assert.Equal("lobby", File.ReadAllText(Path.Combine(Bundles, "scenes", "lobby")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(Bundles, "tables", "b")));
        Assert.False(File.Exists(Path.Combine(Bundles, "old")));
        // Progress opens at zero and moves once per file. The total of 3 leaves out the list
        // itself and the skipped entries.
        Assert.Equal([(0, 3), (1, 3), (2, 3), (3, 3)], _progress);
        // Files carry this suffix until they are put in place, so one left behind would mean an
        // unfinished move.
        Assert.Empty(Directory.GetFiles(Bundles, "*" + PatchContent.StagingSuffix, SearchOption.AllDirectories));
        // The version in memory and the one in the settings must move together, because the
        // settings value is what outlives the session.
        Assert.Equal("0.0.6", SceneManager.Instance.BundleVersion);
        Assert.Equal("0.0.6", SettingsStore.GetString("BundleVersion"));
        Assert.Empty(_popups);
    }

    [Fact]
    public void TwoEntriesForOneLocalFile_PatchCompletesWithTheLastWritten()
    {
        Install("0.0.4", "0.0.6");
        // The local path drops the first two segments, so 0.0.5/ab/tables/a and 0.0.6/cd/tables/a
        // both end at tables/a, and the later entry has to win without failing the patch.
        Publish("0.0.6/0.0.6.txt", "Add:0.0.5\\ab\\tables\\a;Add:0.0.6\\cd\\tables\\a;");
        Publish("0.0.5/ab/tables/a", "a of 0.0.5");
        Publish("0.0.6/cd/tables/a", "a of 0.0.6");

        LoadPatch();

        Assert.True(_loaded);
        Assert.Empty(_popups);
        Assert.Equal("a of 0.0.6", File.ReadAllText(Path.Combine(Bundles, "tables", "a")));
        Assert.Empty(Directory.GetFiles(Bundles, "*" + PatchContent.StagingSuffix, SearchOption.AllDirectories));
        Assert.Equal("0.0.6", SettingsStore.GetString("BundleVersion"));
    }

    [Fact]
    public void ListOfOnlyEmptyEntries_StoresNewVersion()
    {
        Install("0.0.4", "0.0.5");
        // Splitting this text gives nothing but empty entries. The list is then the single
        // request, and having no files to fetch still counts as a finished patch.
        Publish("0.0.5/0.0.5.txt", ";;");

        LoadPatch();

        Assert.True(_loaded);
        Assert.Single(_requests);
        Assert.Equal("0.0.5", SettingsStore.GetString("BundleVersion"));
    }

    [Fact]
    public void FailedFileDownload_LeavesOldFilesAndVersion_ThenRetrySucceeds()
    {
        Install("0.0.4", "0.0.5");
        Directory.CreateDirectory(Path.Combine(Bundles, "tables"));
        File.WriteAllText(Path.Combine(Bundles, "tables", "a"), "old a");
        // Only a is published at first, so its download works and the one for b fails. The new a
        // must then not replace the old one, since a patch is placed as a whole or not at all.
        Publish("0.0.5/0.0.5.txt", "Add:0.0.5\\ab\\tables\\a;Add:0.0.5\\ab\\tables\\b");
        Publish("0.0.5/ab/tables/a", "new a");

        LoadPatch();

        Assert.False(_loaded);
        Assert.Equal(PatchContent.PatchFailedText, Assert.Single(_popups).titletext);
        Assert.Equal("old a", File.ReadAllText(Path.Combine(Bundles, "tables", "a")));
        Assert.False(File.Exists(Path.Combine(Bundles, "tables", "b")));
        Assert.Empty(Directory.GetFiles(Bundles, "*" + PatchContent.StagingSuffix, SearchOption.AllDirectories));
        Assert.Equal("0.0.4", SceneManager.Instance.BundleVersion);
        Assert.Equal("0.0.4", SettingsStore.GetString("BundleVersion"));
        // The last step would tell the player that the patch is done, so it must not be reported
        // when b is missing.
        Assert.DoesNotContain((2, 2), _progress);

        Publish("0.0.5/ab/tables/b", "new b");
        // The popup's action restarts the patch on the same content, so the test only steps frames
        // and does not call LoadPatch again.
        _popups[0].okAction!();
        RunFrames(20, 0.02);

        Assert.True(_loaded);
        Assert.Equal("new a", File.ReadAllText(Path.Combine(Bundles, "tables", "a")));
        Assert.Equal("new b", File.ReadAllText(Path.Combine(Bundles, "tables", "b")));
        Assert.Equal("0.0.5", SettingsStore.GetString("BundleVersion"));
    }

    [Fact]
    public void FailedListDownload_StoresNothingAndOffersRetry()
    {
        // Nothing is published, so Answer still gives an address for the list and the failure
        // comes from the download itself.
        Install("0.0.4", "0.0.5");

        LoadPatch();

        Assert.False(_loaded);
        Assert.Single(_popups);
        Assert.Single(_requests);
        Assert.Equal("0.0.4", SettingsStore.GetString("BundleVersion"));
    }

    [Fact]
    public void AddressAnsweredWithError_FailsInsteadOfWaitingForever()
    {
        Install("0.0.4", "0.0.5");
        Publish("0.0.5/0.0.5.txt", "Add:0.0.5\\ab\\a;Add:0.0.5\\ab\\b");
        Publish("0.0.5/ab/a", "a");
        Publish("0.0.5/ab/b", "b");
        // The file for a exists, so only the error reply can stop the patch.
        _failingKeys.Add("0.0.5/ab/a");

        LoadPatch();

        Assert.False(_loaded);
        Assert.Single(_popups);
        // The run ends at the refused key: b is published but never asked for.
        Assert.Equal(["0.0.5/0.0.5.txt", "0.0.5/ab/a"], _requests.Select(r => r.Key));
        // A missing bundle folder and an empty one both pass. The existence check comes first
        // because listing a missing folder throws.
        Assert.False(Directory.Exists(Bundles) && Directory.EnumerateFileSystemEntries(Bundles).Any());
        Assert.Equal("0.0.4", SettingsStore.GetString("BundleVersion"));
    }

    /// <summary>
    /// The result runs up to and including the last slash, so a//lobby gives a// with both slashes
    /// kept. A name without a slash gives an empty string, and so does a path that already ends in
    /// one.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("lobby", "")]
    [InlineData("AssetBundle/scenes/", "")]
    [InlineData("AssetBundle/scenes/lobby", "AssetBundle/scenes/")]
    [InlineData("/data/AssetBundle/lobby", "/data/AssetBundle/")]
    [InlineData("/lobby", "/")]
    [InlineData("a//lobby", "a//")]
    public void BundleFullPathToDirectoryPath_IsEverySegmentButTheLastWithItsSlash(string fullpath, string folder)
    {
        Assert.Equal(folder, PatchContent.GetBundleFullPathToDirectoryPath(fullpath));
    }

    [Fact]
    public void CheckDirectory_CreatesAMissingFolder_AndLeavesAnEmptyPathOrAnExistingFolder()
    {
        // The closing slash gives the path the same form that GetBundleFullPathToDirectoryPath
        // returns.
        var folder = Path.Combine(Bundles, "map", "image") + "/";
        File.WriteAllText(Path.Combine(_persistent.Path, "kept"), "x");

        PatchContent.CheckDirectory(folder);
        PatchContent.CheckDirectory(folder);
        // An empty path must be ignored without throwing; the listing below shows that nothing but
        // AssetBundle was added beside the kept file.
        PatchContent.CheckDirectory(string.Empty);

        Assert.True(Directory.Exists(folder));
        Assert.Equal(["AssetBundle", "kept"], Directory.EnumerateFileSystemEntries(_persistent.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Puts the game in the state just before a patch: a scene manager holding the local version
    /// and title data naming the server version. The object stays inactive while the component is
    /// added, so _InitSingletonObj is already set when it is activated.
    /// </summary>
    private void Install(string local, string server)
    {
        var obj = new SceneObject("SceneManager");
        obj.SetActive(false);
        obj.AddComponent<SceneManager>()._InitSingletonObj = true;
        obj.SetActive(true);
        SceneManager.Instance.SaveBundleVersion(local);
        // Read only for its effect: the data manager has to exist before the title data message is
        // sent, or that message would find no receiver.
        _ = DataManager.Instance;
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { BuildTitleData = new BuildTitleData { Open = true, AssetBundleVersion = server } });
    }

    /// <summary>
    /// Keys use forward slashes and become subfolders of the server folder. Publishing a key again
    /// overwrites its text.
    /// </summary>
    private void Publish(string key, string text)
    {
        var file = Path.Combine(_server.Path, key);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Replies inside the send of the request itself. A key that was never published still gets an
    /// address, so that case fails later, in the download.
    /// </summary>
    private void Answer(GetContentDownloadUrlRequestMsg request)
    {
        _requests.Add(request);
        var response = _failingKeys.Contains(request.Key)
            ? new GetContentDownloadUrlResponseMsg { Error = new BackendError { ErrorCode = 1199 } }
            : new GetContentDownloadUrlResponseMsg { URL = new Uri(Path.Combine(_server.Path, request.Key)).AbsoluteUri };
        MessageBus.Send(response);
    }

    /// <summary>
    /// Twenty frames of 0.02 seconds give the load 0.4 seconds. _loaded stays false when the patch
    /// fails, because the callback is then not called.
    /// </summary>
    private void LoadPatch()
    {
        var content = new SceneObject("PatchContent").AddComponent<PatchContent>();
        content.Load(_ => _loaded = true);
        RunFrames(20, 0.02);
    }
}
