namespace Com.Quillhaven.Pebblerush;

/// <summary>A kind of reward on the season track.</summary>
public enum RankRewardType : byte
{
    None = 0,
    Gold = 1,
    RandomBox = 2,
    Skin = 3,
}

/// <summary>One step of the season reward track: its rank-score threshold and how it is drawn.</summary>
public class RankRewardData
{
    public int m_RankPoint;
    public List<RankRewardType> m_RewardType = [];

    /// <summary>Main steps stand evenly spaced along the track and carry a rank icon.</summary>
    public bool m_MainReward;

    /// <summary>False hides the step's reward box.</summary>
    public bool m_Visible = true;
}
