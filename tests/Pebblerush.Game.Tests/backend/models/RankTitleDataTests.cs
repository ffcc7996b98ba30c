/*
 * Checks how a score finds its rank row and how a row's number splits in two.
 */
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Backend.Models;

public sealed class RankTitleDataTests
{
    /// <summary>
    /// The gap between 100 and 300 lets 299 show that a score stays on the lower row.
    /// </summary>
    private readonly RankTitleData _ranks = new()
    {
        RankDatas = [new RankData { Num = 10, Score = 0 }, new RankData { Num = 11, Score = 100 }, new RankData { Num = 23, Score = 300 }],
    };

    [Theory]
    [InlineData(99, 10)]
    [InlineData(100, 11)]
    [InlineData(299, 11)]
    [InlineData(1000, 23)]
    public void GetRankData_GivesTheHighestRowNotAboveTheScore(int score, int expectedNum)
    {
        Assert.Equal(expectedNum, _ranks.GetRankData(score)?.Num);
    }

    [Fact]
    public void GetRankData_BelowEveryRowIsNull()
    {
        // The lowest row starts at 0, so -1 has no row; an empty table gives null too.
        Assert.Null(_ranks.GetRankData(-1));
        Assert.Null(new RankTitleData().GetRankData(50));
    }

    [Fact]
    public void RankData_SplitsItsNumberIntoGroupAndStep()
    {
        var rank = new RankData { Num = 23 };

        Assert.Equal((2, 3), (rank.RankGroup, rank.RankSubStep));
    }
}
