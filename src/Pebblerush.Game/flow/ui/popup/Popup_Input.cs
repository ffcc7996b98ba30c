using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>A message box with a one-line text input, OK (receiving the entry) and Cancel.</summary>
public sealed class Popup_Input : PopupBase<Popup_Input>
{
    [Serialized]
    public InputField? m_inputField;

    [Serialized]
    public Text? m_inputplaceholder;

    [Serialized]
    public Text? m_inputText;

    private string m_inputstr = string.Empty;
    private Action<string>? m_okAction;
    private Action? m_cancelAction;

    /// <summary>Once after the popup is made: binds the input field and the buttons, collects the graphics.</summary>
    public override void Init()
    {
        m_inputField?.OnValueChanged.AddListener(OnChange_InputField);
        BindButtonsAndGraphics();
    }

    /// <summary>Shows the popup with <paramref name="defaultstr"/> as the entry (empty when null).</summary>
    public void Show(string titletext, string? defaultstr, string placeholder, Action<string>? okAction, Action? cancelAction, Action<Popup_Input>? endHideAction)
    {
        if (m_inputplaceholder is not null)
        {
            m_inputplaceholder.Value = placeholder;
        }

        var entry = string.IsNullOrEmpty(defaultstr) ? string.Empty : defaultstr;
        m_inputField?.SetTextWithoutNotify(entry);
        if (m_inputText is not null)
        {
            m_inputText.Value = entry;
        }

        m_inputstr = entry;
        m_okAction = okAction;
        m_cancelAction = cancelAction;
        m_okBtn?.SceneObject.SetActive(true);
        m_cancelBtn?.SceneObject.SetActive(true);
        BeginShow(titletext, endHideAction);
    }

    public override void OnClick_OkBtn()
    {
        m_okAction?.Invoke(m_inputstr);
        Hide();
    }

    public override void OnClick_cancelBtn()
    {
        m_cancelAction?.Invoke();
        Hide();
    }

    /// <summary>Mirrors the typed text and keeps it as the entry.</summary>
    public void OnChange_InputField(string text)
    {
        if (m_inputText is not null)
        {
            m_inputText.Value = text;
        }

        m_inputstr = text;
    }

    protected override void ForgetActions()
    {
        m_okAction = null;
        m_cancelAction = null;
    }
}
