/*
 * Checks what a season card shows for a record: season label, period, ranks, score gauge, match
 * count and win rate. The constructor sends the rank thresholds and the current season over the
 * message bus and then builds a card from bare text and image parts. Each test fills that card
 * through one of the two forms of SetRecordData, one taking a RankStat and one taking ready-made
 * values, and reads the parts back.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Rank;

/// <summary>A season card with every part, against ranks at 0, 1200, 1800 and a top rank at 4000, in season 9 (March 2019).</summary>
public sealed class UIRankSeasonRecordTests : GameTest
{
    private readonly UIRankSeasonRecord _card;

    public UIRankSeasonRecordTests()
    {
        // Accessed before the message goes out, so that the instance exists by the time the rank
        // and season data are sent.
        _ = DataManager.Instance;
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            RankTitleData = new RankTitleData
            {
                RankDatas = [new RankData { Num = 11, Score = 0 }, new RankData { Num = 21, Score = 1200 }, new RankData { Num = 22, Score = 1800 }, new RankData { Num = 51, Score = 4000 }],
            },
            LeaderboardTitleData = new LeaderboardTitleData { Version = 9, StartDateTime = new DateTime(2019, 3, 5), EndDateTime = new DateTime(2019, 4, 4) },
        });
        var root = new SceneObject("Card");
        _card = root.AddComponent<UIRankSeasonRecord>();
        _card.m_seasonText = Text(root);
        _card.m_seasonStartDate = Text(root);
        _card.m_seasonEndDate = Text(root);
        _card.m_rankText = Text(root);
        _card.m_ruvRankText = Text(root);
        _card.m_rankPoint = Text(root);
        _card.m_matchingCount = Text(root);
        _card.m_winningRate = Text(root);
        _card.m_mvpCount = Text(root);
        _card.m_winningStreakCount = Text(root);
        var gauge = new SceneObject("Gauge");
        gauge.Transform.SetParent(root.Transform);
        // The gauge image sits on the group object itself, so switching the group off hides the
        // gauge with it.
        _card.m_rankPointGaugeGroup = gauge;
        _card.m_rankPointGauge = gauge.AddComponent<Image>();
    }

    private static Text Text(SceneObject parent)
    {
        var child = new SceneObject("Text");
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<Text>();
    }

    /// <summary>
    /// The gauge shows progress within the current rank: 1500 lies between 1200 and 1800, so it is
    /// 300 / 600 = 0.5. A score equal to a threshold already belongs to that rank and starts at 0.
    /// Above the top rank there is no next threshold, so the fill stays at 1 and the figures use
    /// 4000.
    /// </summary>
    [Theory]
    [InlineData(1500, 0.5f, "1500/1800")]
    [InlineData(5000, 1f, "5000/4000")]
    [InlineData(1200, 0f, "1200/1800")]
    public void CurrentSeason_GaugeAndFiguresAgainstTheNextRank_OrTheTopRank(int score, float fill, string figures)
    {
        _card.SetRecordData(new RankStat { LeaderboardVersion = 9, RankScore = score }, true);

        Assert.True(_card.m_rankPointGaugeGroup!.ActiveSelf);
        Assert.Equal(fill, _card.m_rankPointGauge!.FillAmount, 4);
        Assert.Equal(figures, _card.m_rankPoint!.Value);
    }

    /// <summary>
    /// Version 8 is shown as S2, six lower. The period is that of the current season 9 moved back
    /// by one month per season, here one, with the days kept. The best score of 4100 passes the top
    /// threshold of 4000, so the best rank shows the top rank's name.
    /// </summary>
    [Fact]
    public void PastSeason_NoGauge_TheScoreAlone_TheSeasonShiftedBySix_ThePeriodMovedByMonths()
    {
        _card.SetRecordData(new RankStat { LeaderboardVersion = 8, RankScore = 1500, RuvRankScore = 4100 }, false);

        Assert.False(_card.m_rankPointGaugeGroup!.ActiveSelf);
        Assert.Equal("1500", _card.m_rankPoint!.Value);
        Assert.Equal("S2", _card.m_seasonText!.Value);
        Assert.Equal("2019.02.05 부터", _card.m_seasonStartDate!.Value);
        Assert.Equal("2019.03.04 까지", _card.m_seasonEndDate!.Value);
        Assert.Equal("틴더윅", _card.m_ruvRankText!.Value);
    }

    /// <summary>
    /// One win in three is 33.3 percent and shows as 33%. Exactly half already takes the upper
    /// colour. No battles must give 0% rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10, 7, "70%", true)]
    [InlineData(4, 2, "50%", true)]
    [InlineData(3, 1, "33%", false)]
    [InlineData(0, 0, "0%", false)]
    public void WinRate_WithoutDecimals_InTheUpperColourFromHalf(int battles, int wins, string text, bool upper)
    {
        _card.SetRecordData(new RankStat { LeaderboardVersion = 9, BattleCount = battles, WinCount = wins }, false);

        Assert.Equal(text, _card.m_winningRate!.Value);
        Assert.Equal(upper ? _card.m_winningRateHalfUpColor : _card.m_winningRateHalfDownColor, _card.m_winningRate.Color);
        Assert.Equal(battles.ToString(System.Globalization.CultureInfo.InvariantCulture), _card.m_matchingCount!.Value);
    }

    /// <summary>
    /// The two forms label the season differently: the record form shows version 9 as S3, the value
    /// form as S9. The first call also switches the gauge on, and the last check shows that the
    /// value form leaves it on even with false as its final argument.
    /// </summary>
    [Fact]
    public void TextForm_ShowsTheRawVersionAndLabelledFigures()
    {
        var record = new RankStat { LeaderboardVersion = 9, RankScore = 1500, BattleCount = 10, WinCount = 7, MvpCount = 2, RuvWinningStreakCount = 4 };
        _card.SetRecordData(record, true);
        Assert.Equal("S3", _card.m_seasonText!.Value);

        _card.SetRecordData(9, null, "2폭탄", 1500, 10, UIRankSeasonRecord.WinRate(record), 2, 4, false);

        Assert.Equal(
            ["S9", "2폭탄", "1500pt", "매치 : 10", "승률 : 70%", "MVP : 2", "최다연승 : 4"],
            [_card.m_seasonText.Value, _card.m_rankText!.Value, _card.m_rankPoint!.Value, _card.m_matchingCount!.Value, _card.m_winningRate!.Value, _card.m_mvpCount!.Value, _card.m_winningStreakCount!.Value]);
        Assert.True(_card.m_rankPointGaugeGroup!.ActiveSelf);
    }
}
