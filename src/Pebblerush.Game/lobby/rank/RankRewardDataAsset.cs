using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The season reward track's steps, in rising threshold order, beginning and ending with a main step. The steps'
/// thresholds meet the backend's reward rows, which is how a step knows what it grants.
/// </summary>
public class RankRewardDataAsset : DataAsset
{
    public List<RankRewardData> m_RankRewardData = [];

    public List<RankRewardData> GetRankRewardData() => m_RankRewardData;
}
