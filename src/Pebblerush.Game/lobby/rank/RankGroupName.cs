using System.Globalization;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The short rank name of the leaderboard rows and the season record list: the rank group followed by 폭탄.</summary>
/// <remarks>
/// A score below the rank table's lowest threshold (a board's -1 marks "no value") has no rank row; it reads as the
/// lowest group, as the rank titles do, instead of failing the whole page.
/// </remarks>
public static class RankGroupName
{
    public static string Of(int score)
    {
        var group = UserManager.Instance.GetRankData(score)?.RankGroup ?? 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}폭탄", group);
    }
}
