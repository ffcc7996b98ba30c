/*
 * Runs the scene manager's start-up routine from sign-in through the release gates to the copying
 * of packaged bundles into the persistent folder. The constructor points the application at three
 * temporary folders and fills the streaming one with small text files in place of bundles. Tests
 * set the stored version or the build record, call Start and then inspect the copied files, the
 * stored version, the panels and the gate at which the routine stopped.
 */
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Content;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Game.Tests.Core.Tables;
using Pebblerush.Platform.Device;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The start-up routine against the in-process service, with a packaged bundle folder of its own.</summary>
public sealed partial class StartupTests : BackendClientTest
{
    private readonly TempFolder _persistent = new();
    private readonly TempFolder _streaming = new();
    private readonly TempFolder _data = new();

    public StartupTests()
    {
        ApplicationEnvironment.PersistentDataPath = _persistent.Path;
        ApplicationEnvironment.StreamingAssetsPath = _streaming.Path;
        ApplicationEnvironment.DataPath = _data.Path;
        DeviceServices.Reset();
        // The start-up panels come from the packaged resources, so they must be in the data folder
        // before a test calls Start.
        var overlay = new ContentSet();
        BootOverlay.Define(overlay);
        overlay.Resources.WriteTo(_data.Path);
        Package("AssetBundle/tables/soundtable", "sound");
        Package("AssetBundle/tables/soundtable.manifest", "sidecar");
        Package("AssetBundle/props/metal_box", "box");
        Package("AssetBundle/scenes/lobby", "lobby");
    }

    /// <summary>
    /// Nothing in the constructor creates this folder, so its absence after a start proves that no
    /// seeding took place.
    /// </summary>
    private string Bundles => Path.Combine(_persistent.Path, "AssetBundle");

    public override void Dispose()
    {
        base.Dispose();
        _persistent.Dispose();
        _streaming.Dispose();
        _data.Dispose();
        DeviceServices.Reset();
    }

    [Fact]
    public void FirstReleaseStart_SignsInSeedsBundlesSkippingMetaAndManifest_ThenStoresPackagedVersion()
    {
        var manager = Start();

        Assert.Equal(StartupGate.Pass, manager.StoppedAt);
        Assert.Equal("sound", File.ReadAllText(Path.Combine(Bundles, "tables", "soundtable")));
        Assert.Equal("lobby", File.ReadAllText(Path.Combine(Bundles, "scenes", "lobby")));
        Assert.False(File.Exists(Path.Combine(Bundles, "tables", "soundtable.manifest")));
        // The expected result leaves out metal_box, whose name contains "meta", along with the
        // .manifest sidecar.
        Assert.False(File.Exists(Path.Combine(Bundles, "props", "metal_box")));
        Assert.Equal("0.0.1", SettingsStore.GetString("BundleVersion"));
        Assert.Equal("0.0.1", manager.BundleVersion);
    }

    /// <summary>
    /// The packaged version is 0.0.1, so the cases cover an equal and a newer installation. Both
    /// keep their stored version.
    /// </summary>
    [Theory]
    [InlineData("0.0.1")]
    [InlineData("0.2.0")]
    public void InstalledBundlesNotOlderThanPackaged_AreNotSeeded(string installed)
    {
        SettingsStore.SetString("BundleVersion", installed);

        var manager = Start();

        Assert.True(manager._InitSingletonObj);
        Assert.False(Directory.Exists(Bundles));
        Assert.Equal(installed, SettingsStore.GetString("BundleVersion"));
    }

    [Fact]
    public void FailedCopy_IsNotRecordedAsSeeded()
    {
        // A directory standing where the lobby file should go makes that one copy fail. The sound
        // table is still copied and start-up still finishes, but no version is stored, so the next
        // start does not take the bundles for installed.
        Directory.CreateDirectory(Path.Combine(Bundles, "scenes", "lobby"));

        var manager = Start();

        Assert.True(manager._InitSingletonObj);
        Assert.False(manager.LastSeedingComplete);
        Assert.Equal("sound", File.ReadAllText(Path.Combine(Bundles, "tables", "soundtable")));
        Assert.False(SettingsStore.HasKey("BundleVersion"));
    }

    /// <summary>
    /// The first case is stopped by the closed service. The others are open but ask for a newer
    /// application, once with the two-part version "0.4".
    /// </summary>
    [Theory]
    [InlineData(false, "0.3.4", StartupGate.ServiceClosed)]
    [InlineData(true, "0.3.5", StartupGate.NeedUpdate)]
    [InlineData(true, "0.4", StartupGate.NeedUpdate)]
    public void ReleaseGates_StopBeforeSeeding_WithTheirPanel_AndLoadNoScene(bool open, string buildVersion, StartupGate gate)
    {
        LoadBuild(open, buildVersion);

        // A stopped routine never sets _InitSingletonObj, so waiting for it would not end. The
        // start scene is Main so that passing a gate by mistake would show up in nowScene.
        var manager = Start(untilDone: false, startScene: SceneName.Main);
        RunUntil(() => manager.StoppedAt != StartupGate.Pass);
        RunFrames(20, FrameSeconds);

        Assert.Equal(gate, manager.StoppedAt);
        Assert.False(manager._InitSingletonObj);
        Assert.Equal(SceneName.None, manager.nowScene);
        Assert.False(Directory.Exists(Bundles));
        Assert.False(SettingsStore.HasKey("BundleVersion"));
        Assert.Equal(gate == StartupGate.ServiceClosed, IsOn(manager, "ServerCheck"));
        Assert.Equal(gate == StartupGate.NeedUpdate, IsOn(manager, "NeedUpdateGroup"));
        Assert.Equal(gate == StartupGate.NeedUpdate, IsOn(manager, "VersionCheck"));
        Assert.False(IsOn(manager, "LoginCheck"));
        if (gate == StartupGate.ServiceClosed)
        {
            Assert.Equal("2020.3.5 9시7분 까지", UiDriver.ReadText("ServerOpenTime"));
        }
        else
        {
            Assert.False(UiDriver.IsShown("VersionCheckText"));
        }
    }

    [Fact]
    public void DevelopmentBuild_SeedsEveryStart_ChecksNoGate_KeepsVersion()
    {
        ApplicationEnvironment.IsDevelopmentBuild = true;
        // 0.0.7 is newer than the packaged 0.0.1 and would prevent seeding in a release build.
        // Here the files are copied anyway and the stored version stays as it is.
        SettingsStore.SetString("BundleVersion", "0.0.7");
        World.Server.LoadTitleData(new Dictionary<string, string> { ["Build"] = "{\"Open\":false,\"BuildVersion\":\"9.9.9\"}" });

        var manager = Start();

        Assert.Equal(StartupGate.Pass, manager.StoppedAt);
        Assert.Equal("sound", File.ReadAllText(Path.Combine(Bundles, "tables", "soundtable")));
        Assert.Equal("0.0.7", SettingsStore.GetString("BundleVersion"));
        Assert.Empty(World.SentOf(Operations.GetCombinedInfo));
    }

    [Fact]
    public void Restart_IsLoggedAsInformationNotError()
    {
        var manager = Start();
        // Fixing the clock makes the logged text predictable: the milliseconds 1797000000123 with
        // "1000" appended as digits, not added.
        LocalClock.Provider = new FixedTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_797_000_000_123));

        manager.OnApplicationRestart();

        Assert.Equal(1, DeviceServices.RestartRequestCount);
        Assert.Contains(Logs.Lines, l => l.Type == LogType.Log && l.Text == "alarm_manager set time 17970000001231000");
        Logs.AssertNoErrors();
    }

    private SceneManager Start(bool untilDone = true, SceneName startScene = SceneName.None)
    {
        var obj = new SceneObject("SceneManager");
        // The object stays inactive until startScene is set, because activating it begins the
        // start-up routine, which reads that field.
        obj.SetActive(false);
        var manager = obj.AddComponent<SceneManager>();
        manager.startScene = startScene;
        obj.SetActive(true);
        if (untilDone)
        {
            RunUntil(() => manager._InitSingletonObj);
        }

        return manager;
    }

    /// <summary>
    /// Writes one packaged file below the streaming folder. Creating a directory that already
    /// exists does nothing, so several files can share one, as the two in tables do.
    /// </summary>
    private void Package(string relative, string text)
    {
        var file = Path.Combine(_streaming.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
