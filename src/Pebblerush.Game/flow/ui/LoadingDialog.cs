/*
 * Switches the boot overlay's panels on and off, fills its progress displays and passes button
 * presses on to the scene manager, the message bus or a connected callback. Init subscribes to the
 * start-up messages and wires the buttons; Release takes the same listeners off again, so a
 * handler added to one belongs in the other too. Direct calls and message handlers end in the same
 * helpers, SetVisible and ShowProgress, which test a reference before touching it. Showing one
 * panel does not hide another, so the caller has to switch off the panel of the previous step.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The controller of the boot overlay: panels switched on and off through the start-up, three progress displays,
/// the nickname entry and the buttons of the gates. The scene manager calls it directly; the start-up contents
/// drive it by message. Not a dialog of the framework: it is never loaded by a content.
/// </summary>
/// <remarks>Every reference is template data and may be absent; every operation skips what is absent.</remarks>
public sealed partial class LoadingDialog : Behaviour
{
    /// <summary>
    /// The value is already multiplied by 100 when it gets here; f0 rounds the decimals away, so 1
    /// of 3 reads (33%).
    /// </summary>
    public const string ProgressFormat = "({0:f0}%)";
    /// <summary>
    /// The numbers are not padded: an hour of 9 and a minute of 5 read 9시5분.
    /// </summary>
    public const string OpenTimeFormat = "{0}.{1}.{2} {3}시{4}분 까지";

    [Serialized]
    public SceneObject? m_loginCheck;

    [Serialized]
    public SceneObject? m_customLogin;

    [Serialized]
    public InputField? m_customIDInputField;

    [Serialized]
    public Button? m_customNIDOkBtn;

    [Serialized]
    public SceneObject? m_versionCheck;

    [Serialized]
    public Text? m_versionCheckText;

    [Serialized]
    public SceneObject? m_needUpdateGroup;

    [Serialized]
    public Button? m_goUpdateBtn;

    [Serialized]
    public SceneObject? m_serverCheck;

    [Serialized]
    public Text? m_serverOpenTime;

    [Serialized]
    public Button? m_serverCheck_ReStartBtn;

    [Serialized]
    public Button? m_serverCheck_OKBtn;

    [Serialized]
    public SceneObject? m_resourceCheck;

    [Serialized]
    public Text? m_resoueceProgressText;

    [Serialized]
    public Image? m_resoueceProgressBar;

    [Serialized]
    public SceneObject? m_patchCheck;

    [Serialized]
    public SceneObject? m_patchDownLoad;

    [Serialized]
    public Text? m_patchDownLoadProgressText;

    [Serialized]
    public Image? m_patchDownLoadProgressBar;

    [Serialized]
    public SceneObject? m_loading;

    [Serialized]
    public Text? m_loadingProgressText;

    [Serialized]
    public Image? m_loadingBar;

    /// <summary>
    /// OnUpdate widens the live entries on each update; dead entries are skipped and an empty list
    /// costs nothing.
    /// </summary>
    [Serialized]
    public List<RectTransform> m_flowImage = [];

    [Serialized]
    public SceneObject? m_nickName;

    [Serialized]
    public InputField? m_nickNameInputField;

    [Serialized]
    public Button? m_nickNameOkBtn;

    [Serialized]
    public SceneObject? m_goTinderwickWorld;

    /// <summary>
    /// Width gained per unit of Time.DeltaTime: a speed of 200 and a delta of 0.02 widen an image
    /// by 4.
    /// </summary>
    public float m_flowSpeed = 1f;

    /// <summary>
    /// Reused from press to press: OnClickLoginBtn overwrites its name, so a listener that keeps
    /// the message will see the name of a later press.
    /// </summary>
    private OnClickLoginBtnMsg? m_onClickLoginBtnMsg;
    /// <summary>
    /// Holds a single receiver: connecting another replaces it. Release leaves it in place.
    /// </summary>
    private Action<string>? m_customLoginCallBack;

    /// <summary>Creates the nickname message, listens to the start-up contents, clears the nickname field and wires the buttons.</summary>
    public void Init()
    {
        m_onClickLoginBtnMsg = new OnClickLoginBtnMsg(string.Empty);
        // The handlers are passed by method name, and Release must name the same message type and
        // method for each, or that subscription outlives the overlay's use.
        MessageBus.AddListener<VisiblePatchCheckMsg>(VisiblePatchCheck);
        MessageBus.AddListener<VisiblePatchDownLoadMsg>(VisiblePatchDownLoad);
        MessageBus.AddListener<SetPatchDownLoadProgressMsg>(SetPatchDownLoadProgress);
        MessageBus.AddListener<SetLoadingProgressMsg>(ShowLoadingProgress);
        MessageBus.AddListener<VisibleLoadingUIMsg>(VisibleLoadingUI);
        MessageBus.AddListener<VisibleNickNameUIMsg>(VisibleNickUIName);
        MessageBus.AddListener<VisibleTinderwickWorldUIMsg>(VisibleTinderwickWorldUI);
        MessageBus.AddListener<SetDefaultNameMsg>(SetDefaultName);
        if (m_nickNameInputField.IsAlive())
        {
            // Text carried by the template would otherwise be sent by a press without typing;
            // SetDefaultNameMsg can fill the field later.
            m_nickNameInputField.Text = string.Empty;
        }

        Wire(true);
    }

    /// <summary>Stops listening and unwires the buttons; safe to repeat.</summary>
    public void Release()
    {
        MessageBus.RemoveListener<VisiblePatchCheckMsg>(VisiblePatchCheck);
        MessageBus.RemoveListener<VisiblePatchDownLoadMsg>(VisiblePatchDownLoad);
        MessageBus.RemoveListener<SetPatchDownLoadProgressMsg>(SetPatchDownLoadProgress);
        MessageBus.RemoveListener<SetLoadingProgressMsg>(ShowLoadingProgress);
        MessageBus.RemoveListener<VisibleLoadingUIMsg>(VisibleLoadingUI);
        MessageBus.RemoveListener<VisibleNickNameUIMsg>(VisibleNickUIName);
        MessageBus.RemoveListener<VisibleTinderwickWorldUIMsg>(VisibleTinderwickWorldUI);
        MessageBus.RemoveListener<SetDefaultNameMsg>(SetDefaultName);
        Wire(false);
    }

    public void VisibleLoginCheck(bool visible) => SetVisible(m_loginCheck, visible);

    public void VisibleResoueceCheck(bool visible) => SetVisible(m_resourceCheck, visible);

    /// <summary>
    /// The counts come straight from the caller here, while those of the patch and loading displays
    /// arrive in messages; ShowProgress treats them alike.
    /// </summary>
    public void ShowResoueceCheckProgress(int current, int totial) => ShowProgress(m_resoueceProgressText, m_resoueceProgressBar, current, totial);

    public void VisibleVersionCheck(bool visible) => SetVisible(m_versionCheck, visible);

    /// <summary>The need-update group on or off; the version-check message the other way.</summary>
    public void VisibleNeedUpdate(bool visible)
    {
        SetVisible(m_needUpdateGroup, visible);
        if (m_versionCheckText.IsAlive())
        {
            // Only the text component is switched, so the version-check panel stays as
            // VisibleVersionCheck last left it.
            m_versionCheckText.Enabled = !visible;
        }
    }

    public void VisibleServerCheck(bool visible) => SetVisible(m_serverCheck, visible);

    /// <summary>Shows the reopening time as plain year, month, day, hour and minute.</summary>
    public void SerServerOpenTime(DateTime opentime)
    {
        if (m_serverOpenTime.IsAlive())
        {
            // The fields are printed as they stand, without time zone conversion, so the caller
            // passes the time in the zone the player should read.
            m_serverOpenTime.Value = string.Format(CultureInfo.InvariantCulture, OpenTimeFormat, opentime.Year, opentime.Month, opentime.Day, opentime.Hour, opentime.Minute);
        }
    }

    public void VisibleCustomLogin(bool visible) => SetVisible(m_customLogin, visible);

    /// <summary>Keeps the callback that receives the custom id.</summary>
    public void ConnectCallBack(Action<string> action) => m_customLoginCallBack = action;

    /// <summary>Hands the custom-id field's displayed text to the connected callback.</summary>
    public void OnClick_CustomLogin()
    {
        // A press does nothing until ConnectCallBack has been called, or when the field or its
        // text component is absent.
        if (m_customLoginCallBack is not null && m_customIDInputField.IsAlive() && m_customIDInputField.TextComponent.IsAlive())
        {
            m_customLoginCallBack(m_customIDInputField.TextComponent.Value);
        }
    }

    /// <summary>Sends the one nickname message again with the field's current text.</summary>
    public void OnClickLoginBtn()
    {
        // Init normally creates the message, but this method is public, so a direct call before
        // Init still needs one.
        m_onClickLoginBtnMsg ??= new OnClickLoginBtnMsg(string.Empty);
        // An empty name is sent like any other; checking it is left to the listeners.
        m_onClickLoginBtnMsg.name = m_nickNameInputField.IsAlive() ? m_nickNameInputField.Text : string.Empty;
        MessageBus.Send(m_onClickLoginBtnMsg);
    }

    public void OnClick_GoUpdate() => SceneManager.Instance.GoStore();

    /// <summary>The share of <paramref name="current"/> in <paramref name="total"/>; 0 when there is nothing to count.</summary>
    public static float Fraction(int current, int total) => total == 0 ? 0f : (float)current / total;

    protected override void OnUpdate()
    {
        // Scaling by the frame's delta keeps the speed the same at different frame rates; it is
        // computed once because the images share it.
        var growth = m_flowSpeed * Time.DeltaTime;
        foreach (var rect in m_flowImage)
        {
            if (rect.IsAlive())
            {
                var size = rect.SizeDelta;
                // The size is a value copy, so a new vector has to be assigned back. The height is
                // kept, and the width has no upper limit here.
                rect.SizeDelta = new System.Numerics.Vector2(size.X + growth, size.Y);
            }
        }
    }

    private static void SetVisible(SceneObject? panel, bool visible)
    {
        if (panel.IsAlive())
        {
            panel.SetActive(visible);
        }
    }

    private static void ShowProgress(Text? text, Image? bar, int current, int total)
    {
        // 3 of 4 gives 0.75: the text reads (75%) and the bar takes 0.75. A total of 0 gives 0
        // instead of a division by zero. The share is not clamped, so callers keep the current
        // count between 0 and the total.
        var fraction = Fraction(current, total);
        if (text.IsAlive())
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, ProgressFormat, fraction * 100f);
        }

        if (bar.IsAlive())
        {
            bar.FillAmount = fraction;
        }
    }

    private static void Listen(Button? button, Action action, bool on)
    {
        if (!button.IsAlive())
        {
            return;
        }

        if (on)
        {
            button.OnClick.AddListener(action);
        }
        else
        {
            // Delegates made from the same method and object compare equal, so the action passed
            // at release matches the one added by Init although it is a new delegate.
            button.OnClick.RemoveListener(action);
        }
    }

    /// <summary>
    /// The one table of buttons and actions for both directions: a row added here is wired by Init
    /// and unwired by Release. A button reference must not be exchanged between the two calls, or
    /// the old button keeps its listener.
    /// </summary>
    private void Wire(bool on)
    {
        Listen(m_nickNameOkBtn, OnClickLoginBtn, on);
        Listen(m_goUpdateBtn, OnClick_GoUpdate, on);
        Listen(m_serverCheck_ReStartBtn, Restart, on);
        Listen(m_serverCheck_OKBtn, Quit, on);
        Listen(m_customNIDOkBtn, OnClick_CustomLogin, on);
        Listen(m_startupErrorRetryBtn, OnClick_StartupErrorRetry, on);
    }

    /// <summary>
    /// The manager is looked up when the button is pressed, not when it is wired, so Init does not
    /// depend on it here.
    /// </summary>
    private static void Restart() => SceneManager.Instance.OnApplicationRestart();

    private static void Quit() => SceneManager.Instance.QuitApplication();

    private void VisiblePatchCheck(VisiblePatchCheckMsg msg) => SetVisible(m_patchCheck, msg.visible);

    private void VisiblePatchDownLoad(VisiblePatchDownLoadMsg msg) => SetVisible(m_patchDownLoad, msg.visible);

    private void SetPatchDownLoadProgress(SetPatchDownLoadProgressMsg msg) => ShowProgress(m_patchDownLoadProgressText, m_patchDownLoadProgressBar, msg.Current, msg.Total);

    private void ShowLoadingProgress(SetLoadingProgressMsg msg) => ShowProgress(m_loadingProgressText, m_loadingBar, msg.Current, msg.Total);

    private void VisibleLoadingUI(VisibleLoadingUIMsg msg) => SetVisible(m_loading, msg.visible);

    private void VisibleNickUIName(VisibleNickNameUIMsg msg) => SetVisible(m_nickName, msg.visible);

    private void VisibleTinderwickWorldUI(VisibleTinderwickWorldUIMsg msg) => SetVisible(m_goTinderwickWorld, msg.visible);

    private void SetDefaultName(SetDefaultNameMsg msg) => SetFieldText(m_nickNameInputField, msg.name);

    /// <summary>The field's text and its displayed text both become <paramref name="text"/>.</summary>
    internal static void SetFieldText(InputField? field, string text)
    {
        if (!field.IsAlive())
        {
            return;
        }

        // Text is what OnClickLoginBtn reads, so a default name can be sent without editing; the
        // displayed text is then set to match. LoginDialog fills its own field through this method
        // too.
        field.Text = text;
        if (field.TextComponent.IsAlive())
        {
            field.TextComponent.Value = text;
        }
    }
}
