using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Platform.Device;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The start-up routine against the in-process service, with a packaged bundle folder of its own.</summary>
public sealed class StartupTests : BackendClientTest
{
    private readonly TempFolder _persistent = new();
    private readonly TempFolder _streaming = new();

    public StartupTests()
    {
        ApplicationEnvironment.PersistentDataPath = _persistent.Path;
        ApplicationEnvironment.StreamingAssetsPath = _streaming.Path;
        Package("AssetBundle/tables/soundtable", "sound");
        Package("AssetBundle/tables/soundtable.manifest", "sidecar");
        Package("AssetBundle/props/metal_box", "box");
        Package("AssetBundle/scenes/lobby", "lobby");
    }

    private string Bundles => Path.Combine(_persistent.Path, "AssetBundle");

    public override void Dispose()
    {
        base.Dispose();
        _persistent.Dispose();
        _streaming.Dispose();
    }

    [Fact]
    public void FirstReleaseStart_SignsInSeedsBundlesSkippingMetaAndManifest_ThenStoresPackagedVersion()
    {
        var manager = Start();

        Assert.Equal(StartupGate.Pass, manager.StoppedAt);
        Assert.Equal("sound", File.ReadAllText(Path.Combine(Bundles, "tables", "soundtable")));
        Assert.Equal("lobby", File.ReadAllText(Path.Combine(Bundles, "scenes", "lobby")));
        Assert.False(File.Exists(Path.Combine(Bundles, "tables", "soundtable.manifest")));
        Assert.False(File.Exists(Path.Combine(Bundles, "props", "metal_box")));
        Assert.Equal("0.0.1", SettingsStore.GetString("BundleVersion"));
        Assert.Equal("0.0.1", manager.BundleVersion);
    }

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
        Directory.CreateDirectory(Path.Combine(Bundles, "scenes", "lobby"));

        var manager = Start();

        Assert.True(manager._InitSingletonObj);
        Assert.False(manager.LastSeedingComplete);
        Assert.Equal("sound", File.ReadAllText(Path.Combine(Bundles, "tables", "soundtable")));
        Assert.False(SettingsStore.HasKey("BundleVersion"));
    }

    [Theory]
    [InlineData(false, "0.3.4", StartupGate.ServiceClosed)]
    [InlineData(true, "0.3.5", StartupGate.NeedUpdate)]
    [InlineData(true, "0.4", StartupGate.NeedUpdate)]
    public void ReleaseGates_StopBeforeSeeding(bool open, string buildVersion, StartupGate gate)
    {
        World.Server.LoadTitleData(new Dictionary<string, string>
        {
            ["Build"] = "{\"Open\":" + (open ? "true" : "false") + ",\"OpenTimestamp\":\"2020-03-05T09:07:00Z\",\"BuildVersion\":\""
                + buildVersion + "\",\"AssetBundleVersion\":\"0.0.0\",\"CatalogVersion\":\"2\",\"CloudScriptRevision\":226}",
        });

        var manager = Start(untilDone: false);
        RunUntil(() => manager.StoppedAt != StartupGate.Pass);
        RunFrames(20, FrameSeconds);

        Assert.Equal(gate, manager.StoppedAt);
        Assert.False(manager._InitSingletonObj);
        Assert.False(Directory.Exists(Bundles));
        Assert.False(SettingsStore.HasKey("BundleVersion"));
    }

    [Fact]
    public void DevelopmentBuild_SeedsEveryStart_ChecksNoGate_KeepsVersion()
    {
        ApplicationEnvironment.IsDevelopmentBuild = true;
        SettingsStore.SetString("BundleVersion", "0.0.7");
        World.Server.LoadTitleData(new Dictionary<string, string> { ["Build"] = "{\"Open\":false,\"BuildVersion\":\"9.9.9\"}" });

        var manager = Start();

        Assert.Equal(StartupGate.Pass, manager.StoppedAt);
        Assert.Equal("sound", File.ReadAllText(Path.Combine(Bundles, "tables", "soundtable")));
        Assert.Equal("0.0.7", SettingsStore.GetString("BundleVersion"));
        Assert.Empty(World.SentOf(Operations.GetCombinedInfo));
    }

    [Fact]
    public void FailedSignIn_ShowsPopupAndWaits_RetryFromPopupGoesOn()
    {
        var popups = Record<ShowPopup_OkMsg>();
        World.Faults.FailNext(Operations.DeviceSignIn, 1, 1132);

        var manager = Start(untilDone: false);
        RunUntil(() => popups.Count > 0);
        RunFrames(20, FrameSeconds);

        Assert.StartsWith("알수없는 애러 ERROR_TYPE : ", popups[0].titletext, StringComparison.Ordinal);
        Assert.False(manager._InitSingletonObj);
        Assert.Empty(World.SentOf(Operations.GetCombinedInfo));

        popups[0].okAction!();
        RunUntil(() => manager._InitSingletonObj);
        Assert.Equal("0.0.1", SettingsStore.GetString("BundleVersion"));
    }

    [Fact]
    public void Restart_IsLoggedAsInformationNotError()
    {
        var manager = Start();

        manager.OnApplicationRestart();

        Assert.Equal(1, DeviceServices.RestartRequestCount);
        Assert.Contains(Logs.Lines, l => l.Type == LogType.Log && l.Text.StartsWith("alarm_manager set time ", StringComparison.Ordinal));
        Logs.AssertNoErrors();
    }

    private SceneManager Start(bool untilDone = true)
    {
        var manager = new SceneObject("SceneManager").AddComponent<SceneManager>();
        if (untilDone)
        {
            RunUntil(() => manager._InitSingletonObj);
        }

        return manager;
    }

    private void Package(string relative, string text)
    {
        var file = Path.Combine(_streaming.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
