using System.Globalization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>A matching-progress widget: players found of the room size, with the cancel button while it is not full.</summary>
public sealed class LobbyMatching : Behaviour
{
    public SceneObject? m_MatchingCancelBtn;
    public Text? Matching_PlayerCount_Label;

    public void OnShow_Start()
    {
        ResultWidgets.SetText(Matching_PlayerCount_Label, string.Empty);
        m_MatchingCancelBtn?.SetActive(false);
    }

    public void RecvPlayerCount(int curr, int max)
    {
        ResultWidgets.SetText(Matching_PlayerCount_Label, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", curr, max));
        m_MatchingCancelBtn?.SetActive(curr < max);
    }
}
