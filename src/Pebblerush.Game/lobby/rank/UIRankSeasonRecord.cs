/*
 * Fills a season card in one of two ways. The RankStat overload derives everything from raw
 * statistics: it looks up rank title, sprite and gauge bounds by score, computes the win rate
 * through WinRate, and takes the season period from the leaderboard title data. The longer
 * overload writes only texts, from values the caller has already worked out. Both write into the
 * same widgets and hold no state of their own, so a later call simply overwrites the texts it
 * covers.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

using static Com.Quillhaven.Pebblerush.UI.TextPart;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// One season's card: season and period, rank title and icon, best title, rank score (with the gauge towards the
/// next rank for the current season), matches, win rate, MVPs and winning streak. Every part is optional.
/// </summary>
public sealed class UIRankSeasonRecord : Behaviour
{
    /// <summary>Season numbers of the ranking page count from this leaderboard version.</summary>
    public const int FirstSeasonVersion = 6;

    [Serialized] public Text? m_seasonText;
    [Serialized] public Text? m_seasonStartDate;
    [Serialized] public Text? m_seasonEndDate;
    [Serialized] public Image? m_rankIcon;
    [Serialized] public Text? m_rankText;
    [Serialized] public Text? m_ruvRankText;
    [Serialized] public SceneObject? m_rankPointGaugeGroup;
    [Serialized] public Image? m_rankPointGauge;
    [Serialized] public Text? m_rankPoint;
    [Serialized] public Text? m_matchingCount;
    [Serialized] public Text? m_winningRate;
    [Serialized] public Color m_winningRateHalfDownColor = new(0.6f, 0.6f, 0.6f, 1f);
    [Serialized] public Color m_winningRateHalfUpColor = new(1f, 0.45f, 0.2f, 1f);
    [Serialized] public Text? m_mvpCount;
    [Serialized] public Text? m_winningStreakCount;

    /// <summary>The win rate in percent, 0 without battles.</summary>
    public static float WinRate(RankStat data)
    {
        // The cast to float comes before the division, which would otherwise drop the fraction: 3
        // wins in 8 battles give 37.5, not 0. The zero check keeps an empty season from dividing
        // by zero.
        ArgumentNullException.ThrowIfNull(data);
        return data.BattleCount == 0 ? 0f : (float)data.WinCount / data.BattleCount * 100f;
    }

    /// <summary>The full card of the ranking page; the current season's card carries the gauge.</summary>
    public void SetRecordData(RankStat data, bool IsCurrentSeasonData)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The version is turned into a season number by subtraction, so version 8 reads "S2" and
        // version 6 reads "S0".
        Set(m_seasonText, Format("S{0}", data.LeaderboardVersion - FirstSeasonVersion));
        if (m_rankIcon is not null)
        {
            m_rankIcon.Sprite = Util.GetMyRankSprite(data.RankScore, true);
        }

        Set(m_rankText, Util.GetMyRank(data.RankScore));
        Set(m_ruvRankText, Util.GetMyRank(data.RuvRankScore));
        // Past seasons hide the gauge group, which is why the gauge fill is left untouched for
        // them below.
        m_rankPointGaugeGroup?.SetActive(IsCurrentSeasonData);
        // The current-season branch needs both widgets, since it sets gauge and label as a pair;
        // with either one absent the plain score is written instead.
        if (IsCurrentSeasonData && m_rankPointGauge is not null && m_rankPoint is not null)
        {
            var user = UserManager.Instance;
            var current = user.GetRankData(data.RankScore);
            var next = user.GetNextRankData(data.RankScore);
            if (next is not null)
            {
                // The gauge measures progress inside the current rank, not from zero. With a rank
                // starting at 1000, the next at 1200 and a score of 1050, the fill is 50 / 200 =
                // 0.25 and the label reads "1050/1200". A score without a rank entry counts from
                // 0.
                var from = current?.Score ?? 0;
                m_rankPointGauge.FillAmount = (float)(data.RankScore - from) / (next.Score - from);
                m_rankPoint.Value = Format("{0}/{1}", data.RankScore, next.Score);
            }
            else
            {
                // No next rank means the top is reached: the gauge is full and the label compares
                // the score with the threshold of the rank already held.
                m_rankPointGauge.FillAmount = 1f;
                m_rankPoint.Value = Format("{0}/{1}", data.RankScore, current?.Score ?? 0);
            }
        }
        else
        {
            Set(m_rankPoint, Format("{0}", data.RankScore));
        }

        Set(m_matchingCount, Format("{0}", data.BattleCount));
        var rate = WinRate(data);
        if (m_winningRate is not null)
        {
            m_winningRate.Value = Format("{0}%", rate.ToString("F0", CultureInfo.InvariantCulture));
            // The colour is chosen from the unrounded rate, and exactly 50 counts as the upper
            // half.
            m_winningRate.Color = rate >= 50f ? m_winningRateHalfUpColor : m_winningRateHalfDownColor;
        }

        Set(m_mvpCount, Format("{0}", data.MvpCount));
        Set(m_winningStreakCount, Format("{0}", data.WinningStreakCount));
        var board = DataManager.Instance.LeaderboardTitleData;
        // Without title data the period texts keep what they showed before.
        if (board is not null)
        {
            SetSeasonPeriod(board.GetStartDateTime(data.LeaderboardVersion), board.GetEndDateTime(data.LeaderboardVersion));
        }
    }

    /// <summary>The text form of the season record list; icon, gauge, period and colour stay as they are.</summary>
    public void SetRecordData(int season, Sprite? rankicon, string ranktext, int rankpoint, int matchcount, float winningrate, int mvpcount, int winningstreakcount, bool IsCurrentSeasonData)
    {
        // Here the season is already a display number, so FirstSeasonVersion is not subtracted,
        // and the win rate must arrive as a percentage: 62.4 is shown as 62%, while 0.624 would be
        // shown as 1%.
        Set(m_seasonText, Format("S{0}", season));
        Set(m_rankText, ranktext);
        Set(m_rankPoint, Format("{0}pt", rankpoint));
        Set(m_matchingCount, Format("매치 : {0}", matchcount));
        Set(m_winningRate, Format("승률 : {0}%", winningrate.ToString("F0", CultureInfo.InvariantCulture)));
        Set(m_mvpCount, Format("MVP : {0}", mvpcount));
        Set(m_winningStreakCount, Format("최다연승 : {0}", winningstreakcount));
    }

    public void SetSeasonPeriod(DateTime StartDateTime, DateTime EndDateTime)
    {
        Set(m_seasonStartDate, Period("{0}.{1}.{2} 부터", StartDateTime));
        Set(m_seasonEndDate, Period("{0}.{1}.{2} 까지", EndDateTime));
    }

    /// <summary>
    /// Month and day are padded to two digits, so month 3 and day 7 become "03" and "07".
    /// </summary>
    private static string Period(string format, DateTime date) =>
        Format(format, date.Year, date.Month.ToString("D2", CultureInfo.InvariantCulture), date.Day.ToString("D2", CultureInfo.InvariantCulture));

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
