/*
 * Shows one player's place in the ranking. Init connects the info button, and SetRankData then
 * fills the row from plain values; it can be called again to reuse the row for another player.
 * Each widget is checked for null before it is written, so a row lacking some of them still fills
 * the rest.
 */
using System.Globalization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>One row of the ranking page: position, name, rank name and icon, rank score.</summary>
public sealed class UIRankUser : Behaviour
{
    [Serialized] public Text? m_rankingNum;
    [Serialized] public Image? m_userIcon;
    [Serialized] public Text? m_userName;
    [Serialized] public Image? m_rankImage;
    [Serialized] public Text? m_rankName;
    [Serialized] public Text? m_rankPoint;
    [Serialized] public Button? m_rankerInfoBtn;

    /// <summary>The row's player, kept for an info page the row does not open yet.</summary>
    public string? m_userId;

    /// <summary>
    /// Adds a listener on each call, so call it once per row and not on every refill.
    /// </summary>
    public void Init() => m_rankerInfoBtn?.OnClick.AddListener(OnClick_RankerInfo);

    public void SetRankData(string? userid, int ranking, Sprite? usericon, string? rankername, Sprite? ranksprite, string rankname, int rankpoint)
    {
        m_userId = userid;
        if (m_rankingNum is not null)
        {
            m_rankingNum.Value = ranking.ToString(CultureInfo.InvariantCulture);
        }

        if (m_userName is not null)
        {
            // A missing name is written as empty text, which also clears the previous player's
            // name on a reused row.
            m_userName.Value = rankername ?? string.Empty;
        }

        if (m_rankName is not null)
        {
            m_rankName.Value = rankname;
        }

        if (m_rankPoint is not null)
        {
            m_rankPoint.Value = rankpoint.ToString(CultureInfo.InvariantCulture);
        }

        if (m_rankImage is not null)
        {
            // The sprite is looked up from rankpoint, so icon and displayed score come from the
            // same number.
            m_rankImage.Sprite = Util.GetMyRankSprite(rankpoint, false);
        }
    }

    public void OnClick_RankerInfo()
    {
    }
}
