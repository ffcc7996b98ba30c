using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The home's player card: nickname, rank title and icon, rank score against the next rank, a character picture.</summary>
public sealed class LobbyPlayerInfoDialog : IDialog
{
    [Serialized] public Text? m_nickName_Text;
    [Serialized] public Text? m_exp_Text;
    [Serialized] public Image? m_exp_Slider;
    [Serialized] public Text? m_exp_SliderText;
    [Serialized] public Image? m_characterIcon;
    [Serialized] public Image? m_rankIcon;
    [Serialized] public List<Sprite> m_characterSprite = [];

    /// <summary>The rank figures and fill for a score: below the top rank against the next rank, at the top against the current one, full.</summary>
    public static (string Figures, float Fill) ExpProgress(int exp, int currentBaseExp, int nextTargetExp) =>
        nextTargetExp < 0
            ? (Figures(exp, currentBaseExp), 1f)
            : (Figures(exp, nextTargetExp), (float)(exp - currentBaseExp) / (nextTargetExp - currentBaseExp));

    /// <summary>Redraws the rank part from the user state.</summary>
    public void SetExp()
    {
        var user = UserManager.Instance;
        var (figures, fill) = ExpProgress(user.Exp, user.CurrentBaseExp, user.NextTargetExp);
        if (m_exp_SliderText is not null)
        {
            m_exp_SliderText.Value = figures;
        }

        if (m_exp_Text is not null)
        {
            m_exp_Text.Value = Util.GetMyRank(user.Exp);
        }

        if (m_exp_Slider is not null)
        {
            m_exp_Slider.FillAmount = fill;
        }

        if (m_rankIcon is not null)
        {
            m_rankIcon.Sprite = Util.GetMyRankSprite(user.Exp, true);
        }
    }

    protected override void OnLoad()
    {
        MessageBus.AddListener<SetNickNameMsg>(SetNickName);
        MessageBus.AddListener<SetExpMsg>(OnSetExp);
        if (m_nickName_Text is not null)
        {
            m_nickName_Text.Value = string.Empty;
        }

        if (m_exp_Text is not null)
        {
            m_exp_Text.Value = "0 PT";
        }

        if (m_exp_Slider is not null)
        {
            m_exp_Slider.FillAmount = 0f;
        }
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<SetNickNameMsg>(SetNickName);
        MessageBus.RemoveListener<SetExpMsg>(OnSetExp);
    }

    // The picture is a local whim, not shared with anyone: a plain local draw.
    protected override void OnEnter()
    {
        if (m_characterSprite.Count > 0 && m_characterIcon is not null)
        {
            m_characterIcon.Sprite = m_characterSprite[Random.Shared.Next(m_characterSprite.Count)];
        }
    }

    private static string Figures(int exp, int target) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", exp, target);

    private void SetNickName(SetNickNameMsg msg)
    {
        if (m_nickName_Text is not null)
        {
            m_nickName_Text.Value = msg.nickName;
        }
    }

    private void OnSetExp(SetExpMsg msg) => SetExp();
}
