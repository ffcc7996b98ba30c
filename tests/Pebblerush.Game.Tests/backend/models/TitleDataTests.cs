/*
 * Checks the values title data derives from its own fields: the next rank for a score, season
 * dates counted from the stored version, and whether an entry is on the board. Each test builds
 * its objects in memory.
 */
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Backend.Models;

public sealed class TitleDataTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(99, 100)]
    [InlineData(100, 300)]
    public void GetNextRankData_IsTheFirstRankNotReached(int score, int nextScore)
    {
        var ranks = new RankTitleData { RankDatas = [new RankData { Score = 0 }, new RankData { Score = 100 }, new RankData { Score = 300 }] };

        Assert.Equal(nextScore, ranks.GetNextRankData(score)!.Score);
        // A score equal to the highest threshold leaves no rank to reach, so the lookup gives
        // null.
        Assert.Null(ranks.GetNextRankData(300));
    }

    [Theory]
    [InlineData(2026, 3, 31, 4, 2026, 2, 28)]
    [InlineData(2028, 3, 31, 4, 2028, 2, 29)]
    [InlineData(2026, 3, 31, 2, 2025, 12, 31)]
    [InlineData(2026, 3, 31, 6, 2026, 4, 30)]
    public void SeasonDates_MoveByWholeCalendarMonths(int year, int month, int day, int version, int y, int m, int d)
    {
        var end = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
        var board = new LeaderboardTitleData { Version = 5, EndDateTime = end, StartDateTime = end.AddMonths(-1) };

        Assert.Equal(new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc), board.GetEndDateTime(version));
        // The start is stored already clamped: 31 March 2026 less a month is 28 February, so
        // version 4 starts on 28 January, not the 31st.
        Assert.Equal(end.AddMonths(-1).AddMonths(version - 5), board.GetStartDateTime(version));
    }

    [Fact]
    public void SeasonDates_BeforeTheyAreComputed_DoNotThrow()
    {
        var board = new LeaderboardTitleData { Version = 7 };

        // Version 3 is four months before version 7, which DateTime can't represent here, so the
        // result stays at the minimum.
        Assert.Equal(DateTime.MinValue, board.GetEndDateTime(3));
        Assert.Equal(DateTime.MinValue.AddMonths(2), board.GetStartDateTime(9));
        Assert.Equal(DateTime.MaxValue, new LeaderboardTitleData { EndDateTime = DateTime.MaxValue }.GetEndDateTime(1));
    }

    [Fact]
    public void LeaderboardEntry_IsOnTheBoardFromPositionZero()
    {
        Assert.True(new LeaderboardEntry { Position = 0 }.IsEnterLeaderboard);
        Assert.False(new LeaderboardEntry { Position = -1 }.IsEnterLeaderboard);
    }
}
