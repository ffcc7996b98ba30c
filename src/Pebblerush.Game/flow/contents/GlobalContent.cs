using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// The content every screen flow relies on: it owns the global dialogs (popups, fade, spinner, input lock) and
/// offers the requests for them. Each request only sends a message, so it does nothing where the global dialogs
/// are not loaded.
/// </summary>
public sealed class GlobalContent : IContent
{
    public const string ResourceBundle = "ContentResources/GlobalContent";
    public const string TouchSetupName = "TouchSetup";

    // Every fade request fills and sends this one object; listeners copy what they need.
    private static readonly DoFadeMsg m_fadeMsg = new();

    /// <summary>Fades the screen: <paramref name="visible"/> true reveals it, false covers it.</summary>
    public static void DoFade(bool visible, float duration)
    {
        m_fadeMsg.duration = duration;
        m_fadeMsg.visible = visible;
        MessageBus.Send(m_fadeMsg);
    }

    /// <summary>Shows or hides the busy spinner; not counted, one hide hides it.</summary>
    public static void VisibleBufferingUI(bool visible)
    {
        if (visible)
        {
            IDialog.RequestDialogEnter<GlobalBufferingDialog>(false);
        }
        else
        {
            IDialog.RequestDialogExit<GlobalBufferingDialog>(false);
        }
    }

    /// <summary>Locks or unlocks input with the full-screen lock.</summary>
    public static void SetButtonLock(bool btnlock)
    {
        if (btnlock)
        {
            IDialog.RequestDialogEnter<GlobalButtonLockDialog>(false);
        }
        else
        {
            IDialog.RequestDialogExit<GlobalButtonLockDialog>(false);
        }
    }

    /// <summary>Shows a one-button popup.</summary>
    public static void ShowPopup_Ok(string titletext, Action? okAction) =>
        MessageBus.Send(new ShowPopup_OkMsg(titletext, okAction));

    /// <summary>Shows a two-button popup.</summary>
    public static void ShowPopup_OkCancel(string titletext, Action? okAction, Action? cancelAction) =>
        MessageBus.Send(new ShowPopup_OkCalcelMsg(titletext, okAction, cancelAction));

    /// <summary>Shows a text-input popup; OK receives the entry.</summary>
    public static void ShowPopup_Input(string titletext, string defaultstr, string placeholder, Action<string>? okAction, Action? cancelAction) =>
        MessageBus.Send(new ShowPopup_InputMsg(titletext, defaultstr, placeholder, okAction, cancelAction));

    protected override void OnLoadStart()
    {
        AssetBundleLoader.Instance.Load<Template>(ResourceBundle, TouchSetupName, asset =>
        {
            if (asset is Template setup)
            {
                setup.Instantiate(Transform);
            }
        });
        SetLoadComplete();
    }

    protected override void OnEnter()
    {
        IDialog.RequestDialogEnter<GlobalPopupDialog>(false);
        IDialog.RequestDialogEnter<GlobalFadeDialog>(false);
    }

    protected override void OnExit()
    {
        IDialog.RequestDialogExit<GlobalPopupDialog>(false);
        IDialog.RequestDialogExit<GlobalBufferingDialog>(false);
        IDialog.RequestDialogExit<GlobalButtonLockDialog>(false);
        IDialog.RequestDialogExit<GlobalFadeDialog>(false);
    }
}
