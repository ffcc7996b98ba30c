/*
 * Turns popup messages into visible popups and recycles them. Loading fetches two templates, puts
 * one hidden popup of each kind in its pool, and only then starts listening. A show request takes
 * a pooled popup or creates another, activates it and passes it a return action; the popup calls
 * that action when its hide has ended, which deactivates it and puts it back. The two panels are
 * simply switched on and off and use no pool.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Owns the message popups, each shown one its own instance taken from a pool, and the test-information and
/// please-wait panels. Everything is requested by messages without a channel.
/// </summary>
public sealed class GlobalPopupDialog : IDialog
{
    public const string OkCancelTemplateName = "Popup_OkCancel";
    public const string InputTemplateName = "Popup_Input";

    [Serialized]
    public SceneObject? m_testInfoPopup;

    [Serialized]
    public Button? m_testInfoPopup_CloseBtn;

    [Serialized]
    public SceneObject? m_pleaseWaitPopup;

    [Serialized]
    public Button? m_pleaseWait_CloseBtn;

    /// <summary>
    /// Holds only popups not on screen; one being shown belongs to its own show and hide cycle
    /// until PopOkCancelObject takes it back.
    /// </summary>
    private Common.ObjectPool<Popup_OkCancel> m_okCancelPool = new();
    private Common.ObjectPool<Popup_Input> m_inputPool = new();
    private Template? m_okCancelObj;
    private Template? m_inputObj;
    /// <summary>
    /// Only ever goes up, so the test panel opens by message at most once for this dialog instance.
    /// </summary>
    private int m_testinfoShowCount;

    /// <summary>Hidden two-button popups ready for reuse.</summary>
    public int OkCancelPoolCount => m_okCancelPool.Count;

    /// <summary>Hidden input popups ready for reuse.</summary>
    public int InputPoolCount => m_inputPool.Count;

    protected override void OnLoad()
    {
        // A missing template is logged by the bundle loader; popups of that kind are then refused one by one.
        m_okCancelObj = null;
        m_inputObj = null;
        var loader = AssetBundleLoader.Instance;
        // Must come before the first Create call below, which reads the field this callback sets;
        // an asset of another type becomes null here.
        loader.Load<Template>(GlobalContent.ResourceBundle, OkCancelTemplateName, asset => m_okCancelObj = asset as Template);
        loader.Load<Template>(GlobalContent.ResourceBundle, InputTemplateName, asset => m_inputObj = asset as Template);

        m_okCancelPool = new Common.ObjectPool<Popup_OkCancel>();
        m_inputPool = new Common.ObjectPool<Popup_Input>();
        // Warms the pool with one popup, so the first message can reuse it; null means creation
        // failed and the pool stays empty.
        var okCancel = CreateOkCancelPopup();
        if (okCancel is not null)
        {
            m_okCancelPool.PoolObject(okCancel);
        }

        var input = CreateInputPopup();
        if (input is not null)
        {
            m_inputPool.PoolObject(input);
        }

        PreparePanel(m_testInfoPopup, m_testInfoPopup_CloseBtn, CloseTestPopup);
        PreparePanel(m_pleaseWaitPopup, m_pleaseWait_CloseBtn, CloseWaitPopup);
        // Listening starts last, when the templates, pools and panels that the handlers use have
        // been set up.
        MessageBus.AddListener<ShowPopup_OkMsg>(ShowPopup_Ok);
        MessageBus.AddListener<ShowPopup_OkCalcelMsg>(ShowPopup_OkCalcel);
        MessageBus.AddListener<ShowPopup_InputMsg>(ShowPopup_Input);
        MessageBus.AddListener<VisibleTestInfoPopupMsg>(VisibleTestInfoPopup);
        MessageBus.AddListener<VisibleWaitPopupMsg>(VisibleWaitPopup);
    }

    protected override void OnUnload()
    {
        // Removal works with a fresh delegate because delegates on the same object and method
        // compare equal; keep this list matched to the one in OnLoad.
        MessageBus.RemoveListener<ShowPopup_OkMsg>(ShowPopup_Ok);
        MessageBus.RemoveListener<ShowPopup_OkCalcelMsg>(ShowPopup_OkCalcel);
        MessageBus.RemoveListener<ShowPopup_InputMsg>(ShowPopup_Input);
        MessageBus.RemoveListener<VisibleTestInfoPopupMsg>(VisibleTestInfoPopup);
        MessageBus.RemoveListener<VisibleWaitPopupMsg>(VisibleWaitPopup);
    }

    private static void PreparePanel(SceneObject? panel, Button? closeButton, Action close)
    {
        panel?.SetActive(false);
        closeButton?.OnClick.AddListener(close);
    }

    private void ShowPopup_Ok(ShowPopup_OkMsg msg)
    {
        // A second message arriving while one popup is open gets another instance, so neither text
        // nor actions are overwritten.
        var popup = m_okCancelPool.GetObject() ?? CreateOkCancelPopup();
        if (popup is null)
        {
            return;
        }

        // Activated before Show, since Show starts the popup's routine and an inactive popup's
        // routines are stopped.
        popup.SceneObject.SetActive(true);
        popup.Show(msg.titletext, msg.okAction, PopOkCancelObject);
    }

    private void ShowPopup_OkCalcel(ShowPopup_OkCalcelMsg msg)
    {
        var popup = m_okCancelPool.GetObject() ?? CreateOkCancelPopup();
        if (popup is null)
        {
            return;
        }

        popup.SceneObject.SetActive(true);
        // This overload puts the OK button back at its template position and shows Cancel again,
        // which matters because the same pooled popup may last have served an OK-only message.
        popup.Show(msg.titletext, msg.okAction, msg.cancelAction, PopOkCancelObject);
    }

    private void ShowPopup_Input(ShowPopup_InputMsg msg)
    {
        var popup = m_inputPool.GetObject() ?? CreateInputPopup();
        if (popup is null)
        {
            return;
        }

        popup.SceneObject.SetActive(true);
        popup.Show(msg.titletext, msg.defaultstr, msg.placeholder, msg.okAction, msg.cancelAction, PopObject);
    }

    /// <summary>
    /// Runs as the last step of the popup's hide routine. Deactivating comes first, so whatever
    /// enters the pool is already hidden.
    /// </summary>
    private void PopOkCancelObject(Popup_OkCancel popup)
    {
        popup.SceneObject.SetActive(false);
        m_okCancelPool.PoolObject(popup);
    }

    private void PopObject(Popup_Input popup)
    {
        popup.SceneObject.SetActive(false);
        m_inputPool.PoolObject(popup);
    }

    private Popup_OkCancel? CreateOkCancelPopup() => Create<Popup_OkCancel>(m_okCancelObj, OkCancelTemplateName);

    private Popup_Input? CreateInputPopup() => Create<Popup_Input>(m_inputObj, InputTemplateName);

    /// <summary>A new hidden, initialised popup of <paramref name="template"/>, or null (logged) when it cannot be made.</summary>
    private T? Create<T>(Template? template, string templateName)
        where T : PopupBase<T>
    {
        if (template is null)
        {
            Log.Error(SceneObject.Name + ": no " + templateName + " template; the popup is not shown.");
            return null;
        }

        var obj = template.Instantiate(Transform);
        var popup = obj?.GetComponent<T>();
        if (popup is null)
        {
            Log.Error(templateName + " has no " + typeof(T).Name + ".");
            return null;
        }

        // Once per instance, not per showing: Init adds button listeners, so a second call would
        // run each press twice. It also records the OK button's position before any Show moves it.
        popup.Init();
        popup.SceneObject.SetActive(false);
        return popup;
    }

    private void VisibleTestInfoPopup(VisibleTestInfoPopupMsg msg)
    {
        // The first show request raises the count from 0 to 1 and opens the panel; later ones stop
        // here, even after it was closed. Hide requests pass through and leave the count alone.
        if (msg.visible && m_testinfoShowCount > 0)
        {
            return;
        }

        if (msg.visible)
        {
            m_testinfoShowCount++;
        }

        m_testInfoPopup?.SetActive(msg.visible);
    }

    private void CloseTestPopup() => m_testInfoPopup?.SetActive(false);

    /// <summary>
    /// Has no count, so unlike the test panel it can be opened again after each close.
    /// </summary>
    private void VisibleWaitPopup(VisibleWaitPopupMsg msg) => m_pleaseWaitPopup?.SetActive(msg.visible);

    private void CloseWaitPopup() => m_pleaseWaitPopup?.SetActive(false);
}
