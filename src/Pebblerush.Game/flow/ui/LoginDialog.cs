using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The nickname entry as a screen dialog; the start-up uses the boot overlay's nickname panel instead.</summary>
public sealed class LoginDialog : IDialog
{
    [Serialized]
    public InputField? m_nameInputField;

    [Serialized]
    public Button? m_okBtn;

    /// <summary>Sends a new nickname message with the field's text.</summary>
    public void OnClickLoginBtn() => MessageBus.Send(new OnClickLoginBtnMsg(m_nameInputField.IsAlive() ? m_nameInputField.Text : string.Empty));

    protected override void OnLoad()
    {
        MessageBus.AddListener<SetDefaultNameMsg>(SetDefaultName);
        if (m_nameInputField.IsAlive())
        {
            m_nameInputField.Text = string.Empty;
        }

        if (m_okBtn.IsAlive())
        {
            m_okBtn.OnClick.AddListener(OnClickLoginBtn);
        }
    }

    protected override void OnUnload() => MessageBus.RemoveListener<SetDefaultNameMsg>(SetDefaultName);

    private void SetDefaultName(SetDefaultNameMsg msg) => LoadingDialog.SetFieldText(m_nameInputField, msg.name);
}
