using System.Globalization;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;
using UserManager = Com.Quillhaven.Pebblerush.UserManager;

/// <summary>Rank titles and rank icons of a rank score.</summary>
/// <remarks>
/// A score below the lowest rank row (or before the rank title data arrived) has no row; it reads as the lowest
/// rank, group 0 step 0, rather than failing, so the screens always show a title and an icon.
/// </remarks>
public static partial class Util
{
    /// <summary>The bundle holding the rank icons.</summary>
    public const string RankIconBundle = "ContentResources/GlobalContent";

    private const int TopRankGroup = 5;

    private static readonly string[] s_rankGroupWords = ["비비탄", "총알", "수류탄", "포탄", "핵폭탄"];
    private static readonly string[] s_romanNumerals = ["I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX", "X"];

    /// <summary>The rank title of a score: the group word and the step's numeral, or "틴더윅" alone at the top.</summary>
    public static string GetMyRank(int score)
    {
        var (group, step) = RankOf(score);
        return group < s_rankGroupWords.Length
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", s_rankGroupWords[group], GetRomanNum(step))
            : string.Format(CultureInfo.InvariantCulture, "{0}", "틴더윅");
    }

    /// <summary>The rank icon of a score ("rank_512_n" when big, else "rank_128_n", n = 1 to 6); null when missing.</summary>
    public static Sprite? GetMyRankSprite(int score, bool bigsize)
    {
        var (group, _) = RankOf(score);
        var number = Math.Min(group, TopRankGroup) + 1;
        var name = string.Format(CultureInfo.InvariantCulture, bigsize ? "rank_512_{0}" : "rank_128_{0}", number);
        return GetSpriteOnAssetBundle(RankIconBundle, name);
    }

    /// <summary>"I" to "X" for 0 to 9; the empty string for any other index.</summary>
    public static string GetRomanNum(int num) => num >= 0 && num < s_romanNumerals.Length ? s_romanNumerals[num] : string.Empty;

    /// <summary>True when the score's rank group is above 4, the top rank.</summary>
    public static bool IsTinderwick(int score) => RankOf(score).Group >= TopRankGroup;

    private static (int Group, int Step) RankOf(int score)
    {
        RankData? row = UserManager.Instance.GetRankData(score);
        return row is null ? (0, 0) : (row.RankGroup, row.RankSubStep);
    }
}
