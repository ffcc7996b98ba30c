using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Flow;

public sealed class PlayerInfoCardTests : FlowTest
{
    private readonly GlobalPlayerInfoCardDialog _card;
    private readonly List<GetPlayerCombinedInfoRequestMsg> _requests = [];

    public PlayerInfoCardTests()
    {
        BuildUIManager();
        _card = BuildDialog<GlobalPlayerInfoCardDialog>(GlobalContainer, d =>
        {
            var view = d.dialogView!.GetComponent<RectTransform>()!;
            d.m_userName = UiTree.Element("Name", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_winningRate = UiTree.Element("Rate", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_matchingCount = UiTree.Element("Matches", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_winningStreakCount = UiTree.Element("Streak", view, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            d.m_characterCamera = new SceneObject("CardCamera").AddComponent<Camera>();
        });
        _card.Load();
        MessageBus.AddListener<GetPlayerCombinedInfoRequestMsg>(_requests.Add);
    }

    public override void Dispose()
    {
        MessageBus.RemoveListener<GetPlayerCombinedInfoRequestMsg>(_requests.Add);
        base.Dispose();
    }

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
        Assert.True(request.GetLeaderboardTitleData && request.GetUserProfileData && request.GetRankStat);
        Assert.False(request.GetBuildTitleData || request.GetRankTitleData || request.GetCurrencyInfo);
        Assert.Equal(4096, _card.m_characterCamera!.CullingMask);
    }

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

    [Fact]
    public void FailedOrForeignReply_LeavesThePreviousTexts()
    {
        MessageBus.Send(Reply(4, 3));

        MessageBus.Send(Reply(10, 1, success: false));
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { RankStat = new RankStat { BattleCount = 9 } });

        Assert.Equal("승률 : 75%", _card.m_winningRate!.Value);
        Logs.AssertNoErrors();
    }
}
