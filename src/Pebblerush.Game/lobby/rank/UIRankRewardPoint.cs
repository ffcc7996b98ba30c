using System.Globalization;
using Pebblerush.Engine;

using static Com.Quillhaven.Pebblerush.UI.TextPart;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// One step icon of the season reward track: the rank numeral and threshold of a main step (or the threshold of
/// another), and a reward box, big on the step in focus and small on the others, with its get and buy buttons.
/// </summary>
/// <remarks>The box operations address the big box while <see cref="m_isBigBox"/> is set, else the small one.</remarks>
public sealed class UIRankRewardPoint : Behaviour
{
    [Serialized] public Image? m_rankIcon;
    [Serialized] public Color m_rewardLabelBGBlackColor = new(0.1f, 0.1f, 0.1f, 1f);
    [Serialized] public Color m_rewardLabelBGPinkColor = new(1f, 0.5f, 0.7f, 1f);
    [Serialized] public SceneObject? m_smallRewardBoxGroup;
    [Serialized] public Image? m_smallRewardItemLabelBG;
    [Serialized] public Text? m_smallRewardItemLabel;
    [Serialized] public Image? m_smallRewarIitemIcon;
    [Serialized] public Button? m_smallRewardGetButton;
    [Serialized] public Button? m_smallRewardDiaBuyButton;
    [Serialized] public Text? m_smallRewardDiaPrice;
    [Serialized] public SceneObject? m_bigRewardBoxGroup;
    [Serialized] public Image? m_bigRewardItemLabelBG;
    [Serialized] public Text? m_bigRewardItemLabel;
    [Serialized] public Image? m_bigRewarIitemIcon;
    [Serialized] public Button? m_bigRewardGetButton;
    [Serialized] public SceneObject? m_mainRewardGroup;
    [Serialized] public Text? m_mainRewardRankRomanNum;
    [Serialized] public Text? m_mainRewardRankPoint;
    [Serialized] public SceneObject? m_subRewardGroup;
    [Serialized] public Text? m_subRewardRankPoint;

    public bool m_isBigBox;
    public bool m_isMainReward;

    /// <summary>Raised when either box's get button is pressed.</summary>
    public UiEvent OnGetReward { get; } = new();

    public void ShowMainReward(bool ismain)
    {
        m_isMainReward = ismain;
        m_mainRewardGroup?.SetActive(ismain);
        m_rankIcon?.SceneObject.SetActive(ismain);
        m_subRewardGroup?.SetActive(!ismain);
    }

    public void SetRankPoint(int ranknum)
    {
        var figure = ranknum.ToString(CultureInfo.InvariantCulture);
        if (!m_isMainReward)
        {
            Set(m_subRewardRankPoint, figure);
            return;
        }

        var step = UserManager.Instance.GetRankData(ranknum)?.RankSubStep ?? 0;
        Set(m_mainRewardRankRomanNum, Util.IsTinderwick(ranknum) ? "★" : Util.GetRomanNum(step));
        Set(m_mainRewardRankPoint, figure);
        SetRankIcon(Util.GetMyRankSprite(ranknum, false));
    }

    public void SetRankIcon(Sprite? sprite)
    {
        if (m_rankIcon is not null)
        {
            m_rankIcon.Sprite = sprite;
        }
    }

    public void ChangeLabelColorBoxGroup(bool isblack)
    {
        var label = m_isBigBox ? m_bigRewardItemLabelBG : m_smallRewardItemLabelBG;
        if (label is not null)
        {
            label.Color = isblack ? m_rewardLabelBGBlackColor : m_rewardLabelBGPinkColor;
        }
    }

    public void SetItemLabel(string label) => Set(m_isBigBox ? m_bigRewardItemLabel : m_smallRewardItemLabel, label);

    public void SetItemImage(Sprite? sprite)
    {
        var icon = m_isBigBox ? m_bigRewarIitemIcon : m_smallRewarIitemIcon;
        if (icon is not null)
        {
            icon.Sprite = sprite;
        }
    }

    public void SetRewardDiaPrice(int price) => Set(m_smallRewardDiaPrice, price.ToString(CultureInfo.InvariantCulture));

    public void SetNoneButton()
    {
        Show(m_bigRewardGetButton, false);
        Show(m_smallRewardGetButton, false);
        Show(m_smallRewardDiaBuyButton, false);
    }

    public void ShowRewardGetButton()
    {
        if (m_isBigBox)
        {
            Show(m_bigRewardGetButton, true);
            return;
        }

        Show(m_smallRewardGetButton, true);
        Show(m_smallRewardDiaBuyButton, false);
    }

    public void ShowRewardDiaBuyButton()
    {
        if (m_isBigBox)
        {
            return;
        }

        Show(m_smallRewardGetButton, false);
        Show(m_smallRewardDiaBuyButton, true);
    }

    /// <summary>Chooses the box the other operations address and shows it alone.</summary>
    public void SetRewardBoxGroup(bool isbigBox)
    {
        m_isBigBox = isbigBox;
        m_bigRewardBoxGroup?.SetActive(isbigBox);
        m_smallRewardBoxGroup?.SetActive(!isbigBox);
    }

    /// <summary>Shows the addressed box, or hides both.</summary>
    public void VisibleRewardBoxGroup(bool visible)
    {
        m_bigRewardBoxGroup?.SetActive(visible && m_isBigBox);
        m_smallRewardBoxGroup?.SetActive(visible && !m_isBigBox);
    }

    /// <summary>Wires both get buttons to <see cref="OnGetReward"/>; once per icon.</summary>
    public void Init()
    {
        m_smallRewardGetButton?.OnClick.AddListener(OnGetReward.Invoke);
        m_bigRewardGetButton?.OnClick.AddListener(OnGetReward.Invoke);
    }

    private static void Show(Button? button, bool visible) => button?.SceneObject.SetActive(visible);
}
