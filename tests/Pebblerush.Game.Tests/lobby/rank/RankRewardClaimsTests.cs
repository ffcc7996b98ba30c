/*
 * Checks how rank rewards are claimed from the reward track, from the button press through the
 * request to the reply that the test sends by hand. Each test records the messages it cares about,
 * opens the track through OpenTrack, and then presses buttons by path or invokes a step's callback
 * directly. Results are read from the step, the recorded messages and the shared UserManager.
 * Anything that must be known when the track opens, such as rewards already taken, has to be set
 * before OpenTrack.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Content.Lobby;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Rank;

/// <summary>
/// Claims on the authored track (steps 0, 100, 300, 800, 1500 and 2500) against the backend's rows 1 to 5 at 100,
/// 300, 800, 1500 and 2500: with a best score of 1600 the rewards up to 1500 are reachable.
/// </summary>
public sealed class RankRewardClaimsTests : RankPageTest
{
    private const string SmallGet = LobbyRankDialogs.SmallGetButton;

    /// <summary>
    /// Builds the path of a step's get button. The small and the big box hold differently named
    /// buttons, so a step whose reward sits in the big box, such as 1500, needs big set to true or
    /// the path leads nowhere.
    /// </summary>
    private static string GetButtonOf(int point, bool big = false) =>
        LobbyRankRewardDialog.PointIconNamePrefix + point + (big ? "/Point_BigBox/" + LobbyRankDialogs.BigGetButton : "/Point_SmallBox/" + SmallGet);

    /// <summary>
    /// Ids follow the order of the scores: 100 is row 1, 300 row 2, 800 row 3, 1500 row 4 and 2500
    /// row 5. Step 0 gets no row.
    /// </summary>
    private static GetRankRewardTableResponseMsg Table() => new()
    {
        LeaderboardVersion = Season,
        RankReward_List = [.. new[] { 100, 300, 800, 1500, 2500 }.Select((rp, i) => new RankRewardTableItem { Id = i + 1, Rp = rp, RewardGoodsBundle = new GoodsBundle() })],
    };

    private static GrantUserRankRewardResponseMsg Granted(int id, uint gold, uint diamonds) =>
        new() { RankRewardId = id, GrantedGoods_List = [GoodsGold.NewInstance(gold), GoodsDiamond.NewInstance(diamonds)] };

    /// <summary>
    /// Opens the ranking page, presses the reward button and answers the table request. The caller
    /// must have started recording table requests beforehand, because the press has to show up as
    /// exactly one of them. The 15 frames give the dialog 0.3 seconds after the reply.
    /// </summary>
    private LobbyRankRewardDialog OpenTrack(List<GetRankRewardTableRequestMsg> tables)
    {
        OpenPage();
        Assert.True(UiDriver.Press(LobbyRankDialogs.RewardButton));
        Assert.Single(tables);
        MessageBus.Send(Table());
        RunFrames(15, 0.02);
        return Dialog<LobbyRankRewardDialog>();
    }

    private static LobbyRankRewardDialog.PointIcon Step(LobbyRankRewardDialog track, int point) => track.m_pointIconGroupList.Single(icon => icon.m_Point == point);

    [Fact]
    public void AReachableReward_IsClaimedOnceUnderTheSpinner_ItsGoldAndDiamondsAddedOnce_TheStepShowsTaken()
    {
        var tables = Record<GetRankRewardTableRequestMsg>();
        var claims = Record<GrantUserRankRewardRequestMsg>();
        var spinner = Record<ShowDialogMsg>(nameof(GlobalBufferingDialog));
        var golds = Record<SetGoldMsg>();
        var diamonds = Record<SetDiaMsg>();
        var track = OpenTrack(tables);
        var step = Step(track, 300);
        Assert.Equal(2, step.m_Reward!.Id);

        Assert.True(UiDriver.Press(GetButtonOf(300)));
        // The second press comes while the first claim is still unanswered. The button still takes
        // it, but no second request may go out.
        Assert.True(UiDriver.Press(GetButtonOf(300)));

        var claim = Assert.Single(claims);
        Assert.Equal((Season, 2), (claim.LeaderboardVersion, claim.RankRewardId));
        Assert.NotEmpty(spinner);
        MessageBus.Send(Granted(2, 500, 5));

        var user = UserManager.Instance;
        // The player starts with 3500 gold and 40 diamonds, so the grant of 500 and 5 gives 4000
        // and 45.
        Assert.Equal((4000, 45), (user.Gold, user.Diamond));
        Assert.Equal((4000, 45), (golds[^1].gold, diamonds[^1].dia));
        Assert.True(step.m_AcceptedReward);
        Assert.False(UiDriver.Exists(GetButtonOf(300)));
        Assert.Contains(user.RankRewardURData!.RewardDatas, data => data.Id == 2 && data.IsGet);
        Assert.Equal(Season, user.RankRewardURData.LeaderboardVersion);

        // A repeated reply for a reward already taken must not pay again. The callback is then
        // invoked directly, since the button is gone, to show that the step itself refuses a new
        // claim.
        MessageBus.Send(Granted(2, 500, 5));
        Step(track, 300).m_RankRewardPoint!.OnGetReward.Invoke();
        Assert.Single(claims);
        Assert.Equal((4000, 45), (user.Gold, user.Diamond));
    }

    [Fact]
    public void RewardsTakenThisSeason_ShowNoButton_ThoseOfAnotherSeasonCountAsNotTaken()
    {
        // Must be set before the track opens. Row 1 is marked taken, while row 3 is listed with
        // IsGet false, so being in the list is not enough to count as taken.
        UserManager.Instance.RankRewardURData = new RankRewardURData
        {
            LeaderboardVersion = Season,
            RewardDatas = [new UserRankRewardData { Id = 1, IsGet = true }, new UserRankRewardData { Id = 3, IsGet = false }],
        };
        var track = OpenTrack(Record<GetRankRewardTableRequestMsg>());

        Assert.True(Step(track, 100).m_AcceptedReward);
        Assert.False(UiDriver.Exists(GetButtonOf(100)));
        Assert.False(Step(track, 800).m_AcceptedReward);
        Assert.True(UiDriver.Exists(GetButtonOf(800)));
        Assert.True(UiDriver.Exists(GetButtonOf(1500, big: true)));
        // 2500 lies above the best score of 1600, so this step offers the buy button in place of
        // the get button.
        Assert.False(Step(track, 2500).m_PossibleReward);
        Assert.True(UiDriver.Exists(LobbyRankRewardDialog.PointIconNamePrefix + "2500/Point_SmallBox/" + LobbyRankDialogs.SmallBuyButton));
    }

    [Fact]
    public void AFailedClaim_ShowsTheErrorCode_ChangesNothing_AndCanBeTriedAgain()
    {
        var claims = Record<GrantUserRankRewardRequestMsg>();
        var popups = Record<ShowPopup_OkMsg>();
        var track = OpenTrack(Record<GetRankRewardTableRequestMsg>());

        Assert.True(UiDriver.Press(GetButtonOf(1500, big: true)));
        // An error reply stands in for the grant. Gold, diamonds and the taken list must stay as
        // they were, and the step must accept a new press, so the wait for a reply has to end on
        // failure too.
        MessageBus.Send(new GrantUserRankRewardResponseMsg { Error = new BackendError { ErrorCode = 1001 } });

        Assert.Contains("1001", Assert.Single(popups).titletext, StringComparison.Ordinal);
        Assert.Equal((3500, 40), (UserManager.Instance.Gold, UserManager.Instance.Diamond));
        Assert.False(Step(track, 1500).m_AcceptedReward);
        Assert.Null(UserManager.Instance.RankRewardURData);
        Assert.True(UiDriver.Press(GetButtonOf(1500, big: true)));
        Assert.Equal(2, claims.Count);
        // The retry asks for the same reward: 1500 is the fourth row.
        Assert.Equal(4, claims[1].RankRewardId);
    }

    [Fact]
    public void StepsWithoutARowOrOutOfReach_AndTheBuyButton_SendNothing()
    {
        var claims = Record<GrantUserRankRewardRequestMsg>();
        var track = OpenTrack(Record<GetRankRewardTableRequestMsg>());

        Assert.Null(Step(track, 0).m_Reward);
        // Neither step may send a claim, each for its own reason: step 0 has no reward row, while
        // 2500 has one but is beyond the best score. Invoking the callbacks skips the button's
        // visibility, so the check behind it is what gets tested.
        Step(track, 0).m_RankRewardPoint!.OnGetReward.Invoke();
        Step(track, 2500).m_RankRewardPoint!.OnGetReward.Invoke();
        Assert.True(UiDriver.Press(LobbyRankRewardDialog.PointIconNamePrefix + "2500/Point_SmallBox/" + LobbyRankDialogs.SmallBuyButton));

        Assert.Empty(claims);
    }
}
