using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The quick button of one charge store page: glides the scroll to its page and lights up while it is chosen.</summary>
public sealed class UIChargeStoreQuickBtn : Behaviour
{
    [Serialized] public Button? m_button;
    [Serialized] public Image? m_BG;
    public Color m_choiceColorBG = new(1f, 0.8f, 0.2f, 1f);
    public Color m_unchosenColorBG = new(0.3f, 0.3f, 0.3f, 1f);
    [Serialized] public Text? m_text;
    public Color m_choiceColortext = new(0f, 0f, 0f, 1f);
    public Color m_unchosenColortext = new(1f, 1f, 1f, 1f);
    [Serialized] public SceneObject? m_newIcon;
    public int m_buttonID;

    private Action<int>? m_callBackAction;

    /// <summary>Keeps <paramref name="action"/> and, when there is a button, makes a press call it with <paramref name="btnid"/>.</summary>
    public void ConnectCallBack(int btnid, Action<int> action)
    {
        m_callBackAction = action;
        if (m_button is null)
        {
            return;
        }

        m_buttonID = btnid;
        m_button.OnClick.AddListener(() => m_callBackAction?.Invoke(m_buttonID));
    }

    /// <summary>Tints the background and the label as chosen or not.</summary>
    public void SetChoiceUI(bool choice)
    {
        if (m_BG is not null)
        {
            m_BG.Color = choice ? m_choiceColorBG : m_unchosenColorBG;
        }

        if (m_text is not null)
        {
            m_text.Color = choice ? m_choiceColortext : m_unchosenColortext;
        }
    }

    public void VisibleNewIcon(bool visible) => m_newIcon?.SetActive(visible);
}
