/*
 * Runs the start-up frame by frame to a chosen point, then reads the boot overlay's panels by name
 * and presses its buttons through UiDriver. World plays the service: a test queues faults or loads
 * build data before calling Start, then counts the requests that arrived. The waits poll state on
 * the scene manager, such as _InitSingletonObj for a finished start or StoppedAt for a gate that
 * held it. The last test skips start-up and inspects the packaged overlay template itself.
 */
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Platform.Device;
using Pebblerush.Platform.Messaging;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The start-up driving the built boot overlay, and its failures shown and retried there.</summary>
public sealed partial class StartupTests
{
    /// <summary>
    /// Despite its name, this code is also used to fail the combined-info request, not just the
    /// sign-in.
    /// </summary>
    private const int SignInFailure = 1132;

    [Fact]
    public void ReleaseStart_ShowsSignInThenSeedingWithProgress_AndLeavesEveryPanelOff()
    {
        // Start must return before start-up is done, because the panels are sampled inside the
        // polled condition below.
        var manager = Start(untilDone: false);
        var seen = new List<string>();
        RunUntil(() =>
        {
            foreach (var panel in ActivePanels(manager))
            {
                // Drops only immediate repeats. A panel that stays on for many polls is listed
                // once, but one that comes back after another is listed again, so the exact
                // two-entry list also rules out a return to LoginCheck.
                if (seen.Count == 0 || seen[^1] != panel)
                {
                    seen.Add(panel);
                }
            }

            return manager._InitSingletonObj;
        });

        Assert.Equal(["LoginCheck", "ResourceCheck"], seen);
        Assert.Empty(ActivePanels(manager));
        Assert.True(manager.LoadingDialog!.SceneObject.ActiveSelf);
        // The panel is off by now, but its widgets keep the last progress they were given: a fill
        // of 0.75, written as "(75%)".
        Assert.Equal("(75%)", manager.LoadingDialog.m_resoueceProgressText!.Value);
        Assert.Equal(0.75f, manager.LoadingDialog.m_resoueceProgressBar!.FillAmount, 5);
    }

    [Fact]
    public void MaintenancePanel_RestartButton_RestartsThroughThePlatform()
    {
        // A closed build makes start-up stop at a gate. Waiting for StoppedAt to leave Pass
        // ensures that the panel's button is there to press.
        LoadBuild(open: false, "0.3.4");
        var manager = Start(untilDone: false);
        RunUntil(() => manager.StoppedAt != StartupGate.Pass);

        Assert.True(UiDriver.Press("ServerCheckReStartBtn"));

        Assert.Equal(1, DeviceServices.RestartRequestCount);
    }

    [Fact]
    public void NeedUpdateButton_OpensTheStorePage()
    {
        // The build is open, which rules out the maintenance stop and leaves the build version as
        // the reason for stopping.
        LoadBuild(open: true, "0.3.5");
        var manager = Start(untilDone: false);
        RunUntil(() => manager.StoppedAt != StartupGate.Pass);

        Assert.True(UiDriver.Press("GoUpdateBtn"));

        Assert.Equal([DeviceServices.StorePageAddress], DeviceServices.OpenedAddresses);
    }

    [Fact]
    public void NicknamePanel_OfTheBuiltOverlay_SendsTheTypedName_AndEndLoadingRemovesIt()
    {
        var manager = Start();
        var names = new List<string>();
        MessageBus.AddListener<OnClickLoginBtnMsg>(msg => names.Add(msg.name));
        MessageBus.Send(new VisibleNickNameUIMsg { visible = true });

        Assert.True(UiDriver.Type("NickNameInputField", "Pebble"));
        Assert.True(UiDriver.Press("NickNameOkBtn"));
        Assert.Equal(["Pebble"], names);

        // Removal is checked one frame after EndLoading. The listener count must also drop to
        // zero, or a later nickname message would still reach the removed dialog.
        manager.EndLoading();
        RunFrames(1, FrameSeconds);
        Assert.False(UiDriver.Exists("LoadingContent"));
        Assert.Null(manager.LoadingDialog);
        Assert.Equal(0, MessageBus.ListenerCount<VisibleNickNameUIMsg>());
    }

    [Fact]
    public void FailedSignIn_ShowsTheStartupErrorOnTheOverlay_RetrySignsInAndGoesOn()
    {
        // Just one sign-in is set to fail, so the one sent by the retry button gets through.
        World.Faults.FailNext(Operations.DeviceSignIn, 1, SignInFailure);

        var manager = Start(untilDone: false);
        RunUntil(() => IsOn(manager, "StartupError"));
        // Twenty further frames give start-up the chance to go on by itself. That no combined-info
        // request was sent by then shows that it waits for the button.
        RunFrames(20, FrameSeconds);

        Assert.StartsWith("알수없는 애러 ERROR_TYPE : ", UiDriver.ReadText("StartupErrorText"), StringComparison.Ordinal);
        Assert.False(manager._InitSingletonObj);
        Assert.Empty(World.SentOf(Operations.GetCombinedInfo));

        Assert.True(UiDriver.Press("StartupErrorRetryBtn"));
        RunUntil(() => manager._InitSingletonObj);
        Assert.False(IsOn(manager, "StartupError"));
        Assert.Equal("0.0.1", SettingsStore.GetString("BundleVersion"));
    }

    [Theory]
    [InlineData(Operations.DeviceSignIn)]
    [InlineData(Operations.GetCombinedInfo)]
    public void FailedStartupRequest_WithoutOverlay_IsAskedAgainAfterAFewRealSeconds(string operation)
    {
        // With this data path start-up ends up without an overlay, as the null LoadingDialog below
        // confirms. There is no retry button then, so the request has to be repeated by time
        // alone.
        ApplicationEnvironment.DataPath = _persistent.Path;
        World.Faults.FailNext(operation, 1, SignInFailure);

        var manager = Start(untilDone: false);
        var seconds = RunUntil(() => manager._InitSingletonObj);

        Assert.Null(manager.LoadingDialog);
        // RunUntil returns the seconds it took. The lower bound proves that the retry waited
        // instead of being sent at once.
        Assert.True(seconds >= SceneManager.StartupRetrySeconds);
        Assert.Contains(Logs.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("Start-up request failed: 알수없는 애러", StringComparison.Ordinal));
    }

    [Fact]
    public void FailedBuildTitleData_ShowsTheStartupError_RetryAsksAgainAndPassesTheGates()
    {
        // Sign-in succeeds here and the request after it fails. The count of requests stays at one
        // until the button is pressed and ends at two, the failed one and its repeat.
        World.Faults.FailNext(Operations.GetCombinedInfo, 1, SignInFailure);

        var manager = Start(untilDone: false);
        RunUntil(() => IsOn(manager, "StartupError"));
        RunFrames(20, FrameSeconds);
        Assert.False(manager._InitSingletonObj);
        Assert.Single(World.SentOf(Operations.GetCombinedInfo));

        Assert.True(UiDriver.Press("StartupErrorRetryBtn"));
        RunUntil(() => manager._InitSingletonObj);
        Assert.Equal(2, World.SentOf(Operations.GetCombinedInfo).Count);
        Assert.Equal(StartupGate.Pass, manager.StoppedAt);
    }

    [Fact]
    public void PackagedOverlay_HasEveryPanelNamedAndWired_AllOff_OnACanvasOfItsOwn()
    {
        // The dialog's own object is switched off in the template, so the search has to include
        // inactive objects to find it.
        var overlay = PackagedResources.Load<Template>(SceneManager.LoadingResourcePath)!.Instantiate()!;
        var dialog = overlay.GetComponentInChildren<LoadingDialog>(includeInactive: true)!;

        Assert.Equal("LoadingContent", overlay.Name);
        Assert.Equal(BootOverlay.SortingOrder, overlay.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal("LoadingDialog", dialog.SceneObject.Name);
        Assert.False(dialog.SceneObject.ActiveSelf);
        // Reflection picks up public fields by prefix and type, so a newly added m_ widget is
        // checked without a change here. IsAlive is asked as well because a reference can be set
        // and yet point to a destroyed object.
        foreach (var field in typeof(LoadingDialog).GetFields().Where(f => f.Name.StartsWith("m_", StringComparison.Ordinal) && f.FieldType.IsAssignableTo(typeof(EngineObject))))
        {
            Assert.True(field.GetValue(dialog) is EngineObject value && value.IsAlive(), field.Name + " is not set");
        }

        string[] panels = ["LoginCheck", "CustomLogin", "VersionCheck", "NeedUpdateGroup", "ServerCheck", "ResourceCheck", "PatchCheck", "PatchDownLoad", "Loading", "NickName", "GoTinderwickWorld", "StartupError"];
        // These names are looked up as paths below the dialog, so renaming a panel in the template
        // makes Find come back empty and the test fail.
        Assert.All(panels, name => Assert.False(dialog.Transform.Find(name)!.SceneObject.ActiveSelf, name));
        Assert.Equal("NickNameInputField", dialog.m_nickNameInputField!.SceneObject.Name);
        // The parent's name is compared too, which proves that the field is wired to the button
        // inside the ServerCheck panel.
        Assert.Equal("ServerCheck/ServerCheckOKBtn", dialog.m_serverCheck_OKBtn!.Transform.Parent!.SceneObject.Name + "/" + dialog.m_serverCheck_OKBtn.SceneObject.Name);
        // A collection is not an EngineObject, so the field loop above passes over m_flowImage and
        // its one entry is checked separately.
        Assert.Single(dialog.m_flowImage);
    }

    /// <summary>
    /// Reads the panel's own switch, not whether its parents are on. The overlay must exist and the
    /// panel name must match, otherwise this throws instead of returning false.
    /// </summary>
    private static bool IsOn(SceneManager manager, string panel) =>
        manager.LoadingDialog!.Transform.Find(panel)!.SceneObject.ActiveSelf;

    /// <summary>
    /// Lists the direct children that are switched on, in child order. Background and FlowImage are
    /// left out so that they don't count as start-up panels.
    /// </summary>
    private static List<string> ActivePanels(SceneManager manager)
    {
        var active = new List<string>();
        var dialog = manager.LoadingDialog!.Transform;
        for (var i = 0; i < dialog.ChildCount; i++)
        {
            var child = dialog.GetChild(i);
            if (child.SceneObject.ActiveSelf && child.SceneObject.Name is not ("Background" or "FlowImage"))
            {
                active.Add(child.SceneObject.Name);
            }
        }

        return active;
    }

    /// <summary>
    /// Replaces the service's title data with a single Build entry in which only Open and
    /// BuildVersion vary. For example, (false, "0.3.4") yields "Open":false and
    /// "BuildVersion":"0.3.4". Call it before Start, so that the data is in place when start-up
    /// asks for it.
    /// </summary>
    private void LoadBuild(bool open, string buildVersion) => World.Server.LoadTitleData(new Dictionary<string, string>
    {
        ["Build"] = "{\"Open\":" + (open ? "true" : "false") + ",\"OpenTimestamp\":\"2020-03-05T09:07:00Z\",\"BuildVersion\":\""
            + buildVersion + "\",\"AssetBundleVersion\":\"0.0.0\",\"CatalogVersion\":\"2\",\"CloudScriptRevision\":226}",
    });
}
