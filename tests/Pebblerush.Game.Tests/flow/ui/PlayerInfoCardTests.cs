/*
 * Checks the request and the texts of GlobalPlayerInfoCardDialog without its 3D character. The
 * constructor gives the card bare text components and a camera, loads it, then records outgoing
 * profile requests in a list. A show message opens the card and causes the request; a reply sent
 * over the bus fills the texts. Replies are handled from Load onward, so some tests send one
 * without showing the card first.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Flow;

public sealed class PlayerInfoCardTests : FlowTest
{
    private readonly GlobalPlayerInfoCardDialog _card;
    /// <summary>
    /// Filled by the bus listener added in the constructor, and stands in for the backend: requests
    /// are recorded but not answered.
    /// </summary>
    private readonly List<GetPlayerCombinedInfoRequestMsg> _requests = [];

    public PlayerInfoCardTests()
    {
        BuildUIManager();
        // Fields are set in the callback because they must be in place before Load.
        _card = BuildDialog<GlobalPlayerInfoCardDialog>(GlobalContainer, d =>
        {
            var view = d.dialogView!.GetComponent<RectTransform>()!;
            d.m_userName = UiTree.Element("Name", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_winningRate = UiTree.Element("Rate", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_matchingCount = UiTree.Element("Matches", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_winningStreakCount = UiTree.Element("Streak", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_ruvRankText = UiTree.Element("RuvRank", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_currentRankText = UiTree.Element("Rank", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_currentRankPoint = UiTree.Element("RankPoint", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_mvpCount = UiTree.Element("Mvp", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_characterCamera = new SceneObject("CardCamera").AddComponent<Camera>();
        });
        _card.Load();
        MessageBus.AddListener<GetPlayerCombinedInfoRequestMsg>(_requests.Add);
    }

    public override void Dispose()
    {
        // This method group makes a new delegate, but delegates with the same target and method
        // compare equal, so the listener added in the constructor is found and removed.
        MessageBus.RemoveListener<GetPlayerCombinedInfoRequestMsg>(_requests.Add);
        base.Dispose();
    }

    /// <summary>
    /// A non-null Error marks the reply as failed. The title data and profile are filled in because
    /// a reply without them is treated as the answer to some other request.
    /// </summary>
    private static GetPlayerCombinedInfoResponseMsg Reply(int battles, int wins, bool success = true) => new()
    {
        LeaderboardTitleData = new LeaderboardTitleData(),
        UserProfileData = new UserProfileData { DisplayName = "Mora" },
        RankStat = new RankStat { BattleCount = battles, WinCount = wins, RuvWinningStreakCount = 6 },
        Error = success ? null : new BackendError(),
    };

    [Fact]
    public void Show_OpensTheCardAndAsksForProfileRankAndSeason()
    {
        MessageBus.Send(new ShowPlayerInfoCardMsg("user-7"));

        Assert.True(_card.isEnter);
        var request = Assert.Single(_requests);
        Assert.Equal("user-7", request.UserId);
        // The card must ask for just what it displays; the flags for build, rank table and
        // currency data stay off.
        Assert.True(request.GetLeaderboardTitleData && request.GetUserProfileData && request.GetRankStat);
        Assert.False(request.GetBuildTitleData || request.GetRankTitleData || request.GetCurrencyInfo);
        // 4096 is 1 << 12, so the camera draws layer 12 alone, the layer the card's character is
        // put on.
        Assert.Equal(4096, _card.m_characterCamera!.CullingMask);
    }

    /// <summary>
    /// No battles must read 0% instead of dividing by zero, and 2 wins of 3 (66.7%) rounds up to
    /// 67%.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "승률 : 0%")]
    [InlineData(4, 3, "승률 : 75%")]
    [InlineData(3, 2, "승률 : 67%")]
    public void Reply_FillsTheTexts(int battles, int wins, string rate)
    {
        MessageBus.Send(new ShowPlayerInfoCardMsg("user-7"));

        MessageBus.Send(Reply(battles, wins));

        Assert.Equal("Mora", _card.m_userName!.Value);
        Assert.Equal(rate, _card.m_winningRate!.Value);
        Assert.Equal("매치 : " + battles, _card.m_matchingCount!.Value);
        Assert.Equal("최다연승 : 6", _card.m_winningStreakCount!.Value);
    }

    // Rows of groups 1, 2 and 3 from 0, 1500 and 3000 points; a score below the first row has no group to name.
    [Theory]
    [InlineData(1520, 0, 4, "2폭탄", "1폭탄", "1520pt", "MVP : 4")]
    [InlineData(3000, 2999, 0, "3폭탄", "2폭탄", "3000pt", "MVP : 0")]
    [InlineData(-1, 1500, 12, "", "2폭탄", "-1pt", "MVP : 12")]
    public void Reply_NamesTheRankGroupsPointsAndMvps(int rankScore, int ruvRankScore, int mvps, string rank, string ruvRank, string points, string mvp)
    {
        // The rank table is handed straight to DataManager before the reply, since the card needs
        // it to turn scores into group names.
        DataManager.Instance.OnGetPlayerCombinedInfoResponseMsg(new GetPlayerCombinedInfoResponseMsg
        {
            RankTitleData = new RankTitleData { RankDatas = [new RankData { Num = 11, Score = 0 }, new RankData { Num = 21, Score = 1500 }, new RankData { Num = 31, Score = 3000 }] },
        });
        var reply = Reply(4, 3);
        (reply.RankStat!.RankScore, reply.RankStat.RuvRankScore, reply.RankStat.MvpCount) = (rankScore, ruvRankScore, mvps);

        // A score belongs to the highest row it reaches, and the bound is inclusive: 2999 stays in
        // the 1500 row, so group 2, while 3000 is group 3. A score of -1 reaches no row and leaves
        // the name empty, but its points are still shown.
        MessageBus.Send(reply);

        Assert.Equal([rank, ruvRank, points, mvp], [_card.m_currentRankText!.Value, _card.m_ruvRankText!.Value, _card.m_currentRankPoint!.Value, _card.m_mvpCount!.Value]);
    }

    [Fact]
    public void FailedOrForeignReply_LeavesThePreviousTexts()
    {
        // Sets a known 75% that the next two replies must not replace.
        MessageBus.Send(Reply(4, 3));

        MessageBus.Send(Reply(10, 1, success: false));
        // This reply has no error, but it lacks title data and profile, so the card has to ignore
        // it without logging an error.
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { RankStat = new RankStat { BattleCount = 9 } });

        Assert.Equal("승률 : 75%", _card.m_winningRate!.Value);
        Logs.AssertNoErrors();
    }
}
