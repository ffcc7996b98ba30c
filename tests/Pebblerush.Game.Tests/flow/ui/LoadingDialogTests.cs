/*
 * Runs LoadingDialog on a hand-built panel tree, driving it by bus messages, direct calls and
 * simulated typing and presses, and then reads panels, texts and device counters. Build wires the
 * fields but leaves Init to the test, because Init connects the message listeners and clears the
 * nickname, and Release disconnects the listeners again. DeviceServices is static state shared
 * between tests, so it is reset before and after each one. The last test covers LoginDialog, which
 * goes through the UI manager's Load and Unload instead.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Device;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The boot overlay's controller on a live panel tree of its own canvas.</summary>
public sealed class LoadingDialogTests : FlowTest
{
    private readonly Canvas _canvas;

    public LoadingDialogTests()
    {
        // Restart counts and opened addresses are static, so values left by an earlier test would
        // break the exact counts asserted below.
        DeviceServices.Reset();
        _canvas = UiTree.Canvas("LoadingContent");
    }

    public override void Dispose()
    {
        DeviceServices.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The text is rounded to a whole percent while the bar keeps the exact fraction: 2 of 3 reads
    /// 67% but fills 0.6667. A total of 0 must give 0% and an empty bar, not the result of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "(60%)", 0.6f)]
    [InlineData(1, 3, "(33%)", 1f / 3f)]
    [InlineData(2, 3, "(67%)", 2f / 3f)]
    [InlineData(0, 0, "(0%)", 0f)]
    [InlineData(4, 4, "(100%)", 1f)]
    public void EveryProgressDisplay_ShowsRoundedPercentAndFillsTheBar(int current, int total, string text, float fill)
    {
        var dialog = Build();
        dialog.Init();

        // The loading and patch displays are fed over the bus, which needs Init to have run; the
        // resource display is fed by a direct call. All three must format the same way.
        MessageBus.Send(new SetLoadingProgressMsg { Current = current, Total = total });
        MessageBus.Send(new SetPatchDownLoadProgressMsg { Current = current, Total = total });
        dialog.ShowResoueceCheckProgress(current, total);

        Assert.Equal(text, dialog.m_loadingProgressText!.Value);
        Assert.Equal(fill, dialog.m_loadingBar!.FillAmount, 5);
        Assert.Equal(text, dialog.m_patchDownLoadProgressText!.Value);
        Assert.Equal(fill, dialog.m_patchDownLoadProgressBar!.FillAmount, 5);
        Assert.Equal(text, dialog.m_resoueceProgressText!.Value);
        Assert.Equal(fill, dialog.m_resoueceProgressBar!.FillAmount, 5);
    }

    [Fact]
    public void ReopeningTime_ShowsPlainNumbersWithoutLeadingZeros()
    {
        var dialog = Build();

        // Month 3, day 5, hour 9 and minute 7 are single digits, so padding in any of these parts
        // would change the text.
        dialog.SerServerOpenTime(new DateTime(2020, 3, 5, 9, 7, 0, DateTimeKind.Utc));

        Assert.Equal("2020.3.5 9시7분 까지", dialog.m_serverOpenTime!.Value);
    }

    [Fact]
    public void NicknameOkPressedTwice_SendsTheSameMessageEachTimeWithTheCurrentText()
    {
        var dialog = Build();
        dialog.Init();
        // Build leaves the panel inactive, so it is opened before the driver types and presses in
        // it.
        MessageBus.Send(new VisibleNickNameUIMsg { visible = true });
        var sent = new List<(OnClickLoginBtnMsg Msg, string Name)>();
        // The name is copied on arrival because the dialog reuses one message object. Reading
        // Msg.name after both presses would give "abcde" twice.
        MessageBus.AddListener<OnClickLoginBtnMsg>(msg => sent.Add((msg, msg.name)));

        Assert.True(UiDriver.Type("NickNameInputField", "abc"));
        Assert.True(UiDriver.Press("NickNameOkBtn"));
        // Typing appends to the field, so "de" after "abc" makes the second name "abcde".
        Assert.True(UiDriver.Type("NickNameInputField", "de"));
        Assert.True(UiDriver.Press("NickNameOkBtn"));

        Assert.Equal(["abc", "abcde"], sent.Select(s => s.Name));
        Assert.Same(sent[0].Msg, sent[1].Msg);
    }

    [Theory]
    [InlineData("PatchCheck")]
    [InlineData("PatchDownLoad")]
    [InlineData("Loading")]
    [InlineData("NickName")]
    [InlineData("GoTinderwickWorld")]
    public void PanelMessages_SwitchTheirPanel_UntilReleased(string panel)
    {
        var dialog = Build();
        // The path relies on the object names given in Build, so renaming a panel there breaks
        // this lookup.
        var obj = _canvas.Transform.Find("LoadingDialog/" + panel)!.SceneObject;
        dialog.Init();

        SendVisible(panel, true);
        Assert.True(obj.ActiveSelf);
        SendVisible(panel, false);
        Assert.False(obj.ActiveSelf);

        // After Release the show message must have no effect, so the panel stays off from the
        // previous step. The listener count checks that the default-name subscription is gone as
        // well.
        dialog.Release();
        SendVisible(panel, true);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(0, MessageBus.ListenerCount<SetDefaultNameMsg>());
    }

    [Fact]
    public void DirectSwitches_TurnTheirPanels_NeedUpdateHidesTheVersionMessage()
    {
        // Init is left out on purpose of the setup: these switches are direct calls and work
        // without bus listeners.
        var dialog = Build();

        dialog.VisibleLoginCheck(true);
        dialog.VisibleVersionCheck(true);
        dialog.VisibleServerCheck(true);
        dialog.VisibleResoueceCheck(true);
        dialog.VisibleCustomLogin(true);
        dialog.VisibleNeedUpdate(true);

        Assert.All([dialog.m_loginCheck, dialog.m_versionCheck, dialog.m_serverCheck, dialog.m_resourceCheck, dialog.m_customLogin, dialog.m_needUpdateGroup], p => Assert.True(p!.ActiveSelf));
        // The update prompt disables just the text component. The version panel around it stays
        // active, as the check above shows, and the text returns when the prompt is hidden.
        Assert.False(dialog.m_versionCheckText!.Enabled);
        dialog.VisibleNeedUpdate(false);
        Assert.True(dialog.m_versionCheckText.Enabled);
        Assert.False(dialog.m_needUpdateGroup!.ActiveSelf);
    }

    [Fact]
    public void DefaultName_FillsTheFieldAndItsDisplayedText_InitClearsIt()
    {
        var dialog = Build();
        // A leftover value is put in before Init, so the empty field afterwards shows that Init
        // cleared it.
        dialog.m_nickNameInputField!.Text = "old";
        dialog.Init();
        Assert.Equal(string.Empty, dialog.m_nickNameInputField.Text);

        MessageBus.Send(new SetDefaultNameMsg("Pebble"));

        Assert.Equal("Pebble", dialog.m_nickNameInputField.Text);
        // The visible text component is checked separately from the field's value, since the name
        // has to reach both.
        Assert.Equal("Pebble", dialog.m_nickNameInputField.TextComponent!.Value);
    }

    [Fact]
    public void GateButtons_OpenTheStore_Restart_AndQuit()
    {
        var dialog = Build();
        dialog.Init();
        // The maintenance panel starts inactive, so it is shown before its restart button is
        // pressed.
        dialog.VisibleServerCheck(true);

        Assert.True(UiDriver.Press("ServerCheckReStartBtn"));
        Assert.Equal(1, DeviceServices.RestartRequestCount);

        dialog.VisibleNeedUpdate(true);
        // One press on the update button has two effects: it opens the store page and then asks
        // the engine to quit.
        Assert.True(UiDriver.Press("GoUpdateBtn"));
        Assert.Equal([DeviceServices.StorePageAddress], DeviceServices.OpenedAddresses);
        Assert.True(EngineRuntime.IsQuitting);
    }

    [Fact]
    public void MaintenanceOk_Quits()
    {
        var dialog = Build();
        dialog.Init();
        dialog.VisibleServerCheck(true);

        Assert.True(UiDriver.Press("ServerCheckOKBtn"));

        Assert.True(EngineRuntime.IsQuitting);
        // Both maintenance buttons sit on the same panel; the zero count shows that OK did not
        // also trigger the restart handler.
        Assert.Equal(0, DeviceServices.RestartRequestCount);
    }

    [Fact]
    public void StartupError_ShowsText_RetryHidesAndRunsOnce()
    {
        var dialog = Build();
        dialog.Init();
        var retries = 0;

        dialog.ShowStartupError("failed", () => retries++);
        Assert.True(dialog.m_startupError!.ActiveSelf);
        Assert.Equal("failed", UiDriver.ReadText("StartupErrorText"));
        Assert.True(UiDriver.Press("StartupErrorRetryBtn"));
        // The panel is already hidden, so the handler is called directly to get past the UI. The
        // count must stay at 1, which means the retry action is used up by the first press.
        dialog.OnClick_StartupErrorRetry();

        Assert.Equal(1, retries);
        Assert.False(dialog.m_startupError.ActiveSelf);
    }

    [Fact]
    public void CustomLogin_HandsTheDisplayedIdToTheConnectedCallback()
    {
        var dialog = Build();
        dialog.Init();
        dialog.VisibleCustomLogin(true);
        var ids = new List<string>();
        // No callback is connected yet. The press must still reach the button, and it must neither
        // throw nor add an id that is delivered later.
        Assert.True(UiDriver.Press("CustomIDOkBtn"));

        // Connecting after Init is enough, because the handler looks for the callback at the time
        // of the press.
        dialog.ConnectCallBack(ids.Add);
        UiDriver.Type("CustomIDInputField", "dev-7");
        Assert.True(UiDriver.Press("CustomIDOkBtn"));

        Assert.Equal(["dev-7"], ids);
    }

    [Fact]
    public void FlowImages_GrowInWidthBySpeedTimesFrameTime_WhileActive()
    {
        var dialog = Build();
        var flow = UiTree.Element("Flow", dialog, new Vector2(10f, 20f));
        dialog.m_flowImage.Add(flow);
        dialog.m_flowSpeed = 4f;

        RunFrames(5, 0.1);
        // Width grows by 4 units per second: 10 + 4 × 0.1 × 5 = 12. Height is left alone.
        Assert.Equal(12f, flow.SizeDelta.X, 3);
        Assert.Equal(20f, flow.SizeDelta.Y);

        // With the dialog object inactive its per-frame update stops, so another 0.5 s leaves the
        // width at 12.
        dialog.SceneObject.SetActive(false);
        RunFrames(5, 0.1);
        Assert.Equal(12f, flow.SizeDelta.X, 3);
    }

    /// <summary>
    /// False uses a bare component with no fields assigned; true uses the full tree without the
    /// maintenance panel. Both go through the same calls, and a missing reference has to be skipped
    /// without an error in the log.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MissingPanels_AreSkipped(bool onlyMaintenanceMissing)
    {
        var dialog = onlyMaintenanceMissing ? Build(withMaintenance: false) : _canvas.SceneObject.AddComponent<LoadingDialog>();
        // A null entry in the image list has to be passed over during the frame updates too.
        dialog.m_flowImage.Add(null!);
        dialog.Init();

        dialog.VisibleServerCheck(true);
        dialog.SerServerOpenTime(new DateTime(2020, 3, 5, 9, 7, 0, DateTimeKind.Utc));
        dialog.VisibleLoginCheck(true);
        dialog.VisibleVersionCheck(true);
        dialog.VisibleNeedUpdate(true);
        dialog.VisibleResoueceCheck(true);
        dialog.ShowResoueceCheckProgress(1, 2);
        dialog.VisibleCustomLogin(true);
        dialog.OnClick_CustomLogin();
        dialog.ShowStartupError("failed", () => { });
        MessageBus.Send(new SetDefaultNameMsg("x"));
        MessageBus.Send(new SetLoadingProgressMsg { Current = 1, Total = 2 });
        MessageBus.Send(new VisibleLoadingUIMsg { visible = true });
        RunFrames(2, 0.1);
        var sent = new List<string>();
        MessageBus.AddListener<OnClickLoginBtnMsg>(msg => sent.Add(msg.name));
        // Even with no nickname field the press still sends one message, so the login step is not
        // blocked by a missing input.
        dialog.OnClickLoginBtn();
        dialog.Release();

        Assert.Single(sent);
        Logs.AssertNoErrors();
        // The bare dialog has nothing to inspect. With the tree present, the neighbouring panels
        // must still work: 1 of 2 reads 50%.
        if (onlyMaintenanceMissing)
        {
            Assert.True(dialog.m_loginCheck!.ActiveSelf);
            Assert.Equal("(50%)", dialog.m_loadingProgressText!.Value);
        }
    }

    /// <summary>
    /// Unlike LoadingDialog, this dialog creates a fresh message for each press, so a receiver may
    /// keep the objects. Load clears the field and subscribes to the default name, and Unload drops
    /// that subscription.
    /// </summary>
    [Fact]
    public void LoginDialog_ClearsOnLoad_TakesTheDefaultName_AndSendsANewMessagePerPress()
    {
        BuildUIManager();
        // Captured from the configure callback so the test can read the field after the dialog is
        // built.
        InputField? field = null;
        var dialog = BuildDialog<LoginDialog>(ScreenContainer, d =>
        {
            field = Field("NameField", d.dialogView!.Transform.GetComponent<RectTransform>()!, Vector2.Zero);
            // Set before Load, so the empty text checked later comes from Load and not from a new
            // field.
            field.Text = "stale";
            d.m_nameInputField = field;
            d.m_okBtn = UiTree.Button("OkBtn", d.dialogView.Transform, new Vector2(100f, 50f), new Vector2(0f, -100f));
        });
        var sent = new List<OnClickLoginBtnMsg>();
        MessageBus.AddListener<OnClickLoginBtnMsg>(sent.Add);
        dialog.Load();
        Assert.Equal(string.Empty, field!.Text);

        MessageBus.Send(new SetDefaultNameMsg("Pebble"));
        dialog.OnClickLoginBtn();
        dialog.OnClickLoginBtn();

        Assert.Equal("Pebble", field.TextComponent!.Value);
        Assert.Equal(["Pebble", "Pebble"], sent.Select(m => m.name));
        Assert.NotSame(sent[0], sent[1]);
        dialog.Unload();
        Assert.Equal(0, MessageBus.ListenerCount<SetDefaultNameMsg>());
    }

    private static void SendVisible(string panel, bool visible)
    {
        // Names without their own arm fall through to the world message. A new panel therefore
        // needs its own arm, or its test would send the wrong message. The variable has the base
        // type, so delivery depends on the bus routing by the runtime type.
        BusMessage msg = panel switch
        {
            "PatchCheck" => new VisiblePatchCheckMsg { visible = visible },
            "PatchDownLoad" => new VisiblePatchDownLoadMsg { visible = visible },
            "Loading" => new VisibleLoadingUIMsg { visible = visible },
            "NickName" => new VisibleNickNameUIMsg { visible = visible },
            _ => new VisibleTinderwickWorldUIMsg { visible = visible },
        };
        MessageBus.Send(msg);
    }

    /// <summary>
    /// Panels start inactive, so an active panel in a test was switched on by the dialog and not by
    /// this setup.
    /// </summary>
    private static SceneObject Panel(Component parent, string name)
    {
        var panel = UiTree.Element(name, parent, new Vector2(1920f, 1080f)).SceneObject;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The x offset keeps two buttons on one panel apart: at -150 and 150, with a width of 200,
    /// there is a gap of 100 between them.
    /// </summary>
    private static Button Button(SceneObject panel, string name, float x = 0f) =>
        UiTree.Button(name, panel.Transform, new Vector2(200f, 80f), new Vector2(x, -200f));

    /// <summary>
    /// The text component is a child of the field and has to be linked by hand; tests read it to
    /// see what the player would see.
    /// </summary>
    private static InputField Field(string name, Component parent, Vector2 position)
    {
        var field = UiTree.Image(name, parent, new Vector2(500f, 70f), position).SceneObject.AddComponent<InputField>();
        field.TextComponent = UiTree.Text("Text", field, string.Empty);
        return field;
    }

    /// <summary>
    /// Wires the dialog by hand in place of a prefab and returns it before Init. Object names
    /// matter here: UiDriver finds buttons, fields and texts by them, and the panel test finds its
    /// panels by path.
    /// </summary>
    private LoadingDialog Build(bool withMaintenance = true)
    {
        var root = UiTree.Element("LoadingDialog", _canvas, new Vector2(1920f, 1080f));
        var dialog = root.SceneObject.AddComponent<LoadingDialog>();
        dialog.m_loginCheck = Panel(root, "LoginCheck");
        dialog.m_customLogin = Panel(root, "CustomLogin");
        dialog.m_customIDInputField = Field("CustomIDInputField", dialog.m_customLogin.Transform, new Vector2(0f, 100f));
        dialog.m_customNIDOkBtn = Button(dialog.m_customLogin, "CustomIDOkBtn");
        dialog.m_versionCheck = Panel(root, "VersionCheck");
        dialog.m_versionCheckText = UiTree.Text("VersionCheckText", dialog.m_versionCheck.Transform, "checking");
        dialog.m_needUpdateGroup = Panel(root, "NeedUpdateGroup");
        dialog.m_goUpdateBtn = Button(dialog.m_needUpdateGroup, "GoUpdateBtn");
        // Skipping this block leaves the panel, its time text and both buttons null together.
        if (withMaintenance)
        {
            dialog.m_serverCheck = Panel(root, "ServerCheck");
            dialog.m_serverOpenTime = UiTree.Text("ServerOpenTime", dialog.m_serverCheck.Transform, string.Empty);
            dialog.m_serverCheck_ReStartBtn = Button(dialog.m_serverCheck, "ServerCheckReStartBtn", -150f);
            dialog.m_serverCheck_OKBtn = Button(dialog.m_serverCheck, "ServerCheckOKBtn", 150f);
        }

        dialog.m_resourceCheck = Panel(root, "ResourceCheck");
        dialog.m_resoueceProgressText = UiTree.Text("ResoueceProgressText", dialog.m_resourceCheck.Transform, string.Empty);
        dialog.m_resoueceProgressBar = UiTree.Image("ResoueceProgressBar", dialog.m_resourceCheck.Transform, new Vector2(800f, 30f));
        dialog.m_patchCheck = Panel(root, "PatchCheck");
        dialog.m_patchDownLoad = Panel(root, "PatchDownLoad");
        dialog.m_patchDownLoadProgressText = UiTree.Text("PatchDownLoadProgressText", dialog.m_patchDownLoad.Transform, string.Empty);
        dialog.m_patchDownLoadProgressBar = UiTree.Image("PatchDownLoadProgressBar", dialog.m_patchDownLoad.Transform, new Vector2(800f, 30f));
        dialog.m_loading = Panel(root, "Loading");
        dialog.m_loadingProgressText = UiTree.Text("LoadingProgressText", dialog.m_loading.Transform, string.Empty);
        dialog.m_loadingBar = UiTree.Image("LoadingBar", dialog.m_loading.Transform, new Vector2(800f, 30f));
        dialog.m_nickName = Panel(root, "NickName");
        dialog.m_nickNameInputField = Field("NickNameInputField", dialog.m_nickName.Transform, new Vector2(0f, 100f));
        dialog.m_nickNameOkBtn = Button(dialog.m_nickName, "NickNameOkBtn");
        dialog.m_goTinderwickWorld = Panel(root, "GoTinderwickWorld");
        dialog.m_startupError = Panel(root, "StartupError");
        dialog.m_startupErrorText = UiTree.Text("StartupErrorText", dialog.m_startupError.Transform, string.Empty);
        dialog.m_startupErrorRetryBtn = Button(dialog.m_startupError, "StartupErrorRetryBtn");
        return dialog;
    }
}
