/*
 * Exercises the ranking page from its opening to its closing: leaderboard rows, tabs, scroll
 * thumb, season cards and the way to the reward track. Pressing the rank button only sends a
 * request; the page opens when a leaderboard reply arrives, so tests answer with a board message
 * before they look at it. Later replies redraw the same page, whereas the season cards are built
 * on entry and cleared on exit. Animated steps are followed by frames of 0.02 s.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Content.Lobby;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Rank;

public sealed class LobbyRankMainDialogTests : RankPageTest
{
    [Fact]
    public void RankingButton_AsksForTheTotalBoard_TheReplyOpensThePageWithItsRowsAndTheOwnRow()
    {
        var requests = Record<GetLeaderboardTotalInfoRequestMsg>();
        var blurs = Record<VisibleBackGroundCamBlurMsg>();

        var page = OpenPage();

        var request = Assert.Single(requests);
        // The score sent with the request is the 1500 points the base class gave the player.
        Assert.Equal((LeaderboardTypeEnum.Total, Season, 1500), (request.LeaderboardType, request.LeaderboardVersion, request.LocalUserRankScore));
        Assert.True(page.isEnter);
        Assert.True(blurs[^1].visible);
        var rows = ShownRows(page);
        Assert.Equal(5, rows.Count);
        Assert.Equal(["1", "P0", "3000"], [rows[0].m_rankingNum!.Value, rows[0].m_userName!.Value, rows[0].m_rankPoint!.Value]);
        // Rows run downwards, 70 units apart.
        Assert.Equal(rows[0].Transform.LocalPosition.Y - 70f, rows[1].Transform.LocalPosition.Y, 3);
        Assert.Equal(["5", "Pebble", "1폭탄"], [page.m_myRankData!.m_rankingNum!.Value, page.m_myRankData.m_userName!.Value, page.m_myRankData.m_rankName!.Value]);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void ThreeEntriesAfterTen_HideRowsFourToTen_ReuseTheViews_AndSizeTheListForThree()
    {
        var page = OpenPage(Board(null, Entries(10)));
        // A snapshot of the row views. Comparing it with the live list after the shorter board
        // shows that the same objects are kept and only hidden.
        var views = page.m_rankerSlotUI.ToList();
        var origin = page.m_contentOriginScale.Y;

        MessageBus.Send(Board(null, Entries(3)));

        Assert.Equal(views, page.m_rankerSlotUI);
        Assert.Equal(3, ShownRows(page).Count);
        Assert.All(page.m_rankerSlotUI.Skip(3), row => Assert.False(row.SceneObject.ActiveSelf));
        // The list height is the original height plus 70 x (rows - 1): three rows add 140, and an
        // empty board takes away 70.
        Assert.Equal(origin + 140f, page.m_rankerContent!.Size.Y, 3);

        MessageBus.Send(Board(null));

        Assert.Empty(ShownRows(page));
        Assert.Equal(origin - 70f, page.m_rankerContent.Size.Y, 3);
    }

    [Fact]
    public void RankNames_FollowTheRankGroup_AnUnrankedOwnEntryReadsAsTheLowest_UnrankedEntriesGetNoRow()
    {
        // Replaces the base class's rank table before the page opens. The 1520 points of the top
        // entry now pass the 1500 threshold of rank 21, so the name shows group 2.
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            RankTitleData = new RankTitleData { RankDatas = [new RankData { Num = 11, Score = 0 }, new RankData { Num = 21, Score = 1500 }] },
        });

        // Positions count from zero and are shown plus one, so 0 reads as 1 and the unranked -1
        // reads as 0. A score of -1 drops a listed entry, but the own row is still filled.
        var page = OpenPage(Board(Entry(-1, "Pebble", -1), Entry(0, "Top", 1520), Entry(1, "Nobody", -1)));

        var row = Assert.Single(ShownRows(page));
        Assert.Equal(["1", "2폭탄", "1520"], [row.m_rankingNum!.Value, row.m_rankName!.Value, row.m_rankPoint!.Value]);
        Assert.Equal(["0", "0폭탄", "-1"], [page.m_myRankData!.m_rankingNum!.Value, page.m_myRankData.m_rankName!.Value, page.m_myRankData.m_rankPoint!.Value]);
    }

    [Fact]
    public void ReplyWithoutALocalEntry_KeepsTheOwnRow_AFailedReplyChangesNothingButOpens()
    {
        var page = OpenPage();
        MessageBus.Send(Board(null, Entries(2)));
        Assert.Equal("Pebble", page.m_myRankData!.m_userName!.Value);

        // Closing first makes the reopening visible. The failed reply brings no board, so the two
        // rows and the own row from before must still be there.
        page.ExitDialog(false);
        MessageBus.Send(new GetLeaderboardTotalInfoResponseMsg { Error = new BackendError { ErrorCode = 1123 } });

        Assert.True(page.isEnter);
        Assert.Equal(2, ShownRows(page).Count);
        Assert.Equal("Pebble", page.m_myRankData.m_userName.Value);
    }

    [Fact]
    public void Tabs_AskForTheirBoard_AndShowWhichIsSelected_EntryShowsTheTotalBoardAgain()
    {
        var page = OpenPage();
        // Recording starts after the page has opened, which keeps the total board's request out of
        // the list.
        var requests = Record<GetLeaderboardTotalInfoRequestMsg>();

        Assert.True(UiDriver.Press(LobbyRankDialogs.FriendTab));

        Assert.Equal(LeaderboardTypeEnum.Friend, Assert.Single(requests).LeaderboardType);
        // Two null sprites would also count as the same, so the comparison below means something
        // only once this one is known to be set.
        Assert.NotNull(page.m_BtnClickSprite);
        Assert.Same(page.m_BtnClickSprite, Tab(page.m_friendRanking_Btn));
        Assert.Same(page.m_BtnNotClickSprite, Tab(page.m_totalRanking_Btn));
        page.ExitDialog(false);
        // The friend tab was selected when the page closed; entering again has to reset the
        // selection to the total board.
        page.EnterDialog(false);
        Assert.Same(page.m_BtnClickSprite, Tab(page.m_totalRanking_Btn));
        Assert.Same(page.m_BtnNotClickSprite, Tab(page.m_friendRanking_Btn));
    }

    [Fact]
    public void Thumb_LightsOnlyStrictlyBetweenTheEnds_AndHasFadedOutAfterTheLastMove()
    {
        var page = OpenPage(Board(null, Entries(20)));
        var thumb = page.m_rankerScrollber!;
        // The resting place is taken before any scrolling, as the thumb's travel is measured from
        // it.
        var rest = page.m_scrollOriginPos;

        // 1 and 0 are the two ends of the scroll range. Neither lights the thumb, but reaching 0
        // still moves it down by its full travel.
        page.OnValueChange_ScrollRect(new Vector2(0f, 1f));
        page.OnValueChange_ScrollRect(new Vector2(0f, 0f));
        Assert.Equal(0f, thumb.Color.A);
        Assert.Equal(rest.Y - page.m_scrollbarMoveRect, thumb.Transform.LocalPosition.Y, 3);
        // With no travel at all the position check above would pass without the thumb having
        // moved.
        Assert.True(page.m_scrollbarMoveRect > 0f);

        page.OnValueChange_ScrollRect(new Vector2(0f, 0.5f));
        Assert.Equal(1f, thumb.Color.A);
        // Counted from the last move, the thumb is still fully lit at 0.08 s, partly faded at 0.3
        // s and gone by 0.62 s.
        RunFrames(4, 0.02);
        Assert.True(thumb.Color.A >= 1f);
        RunFrames(11, 0.02);
        Assert.InRange(thumb.Color.A, 0.01f, 0.99f);
        RunFrames(16, 0.02);
        Assert.Equal(0f, thumb.Color.A);
        Assert.False(page.m_movedScroll);
    }

    [Fact]
    public void SeasonCards_NewestFirstInFocus_WithTheGaugeOnTheCurrentSeason_TheSameOrderOnASecondVisit()
    {
        var page = OpenPage();

        Assert.Equal(["9", "8", "7"], page.m_seasonRecordClones.Select(card => card.Name));
        var current = page.m_seasonRecordClones[0].GetComponent<UIRankSeasonRecord>()!;
        Assert.Equal("S3", current.m_seasonText!.Value);
        Assert.True(current.m_rankPointGaugeGroup!.ActiveSelf);
        Assert.False(page.m_seasonRecordClones[1].GetComponent<UIRankSeasonRecord>()!.m_rankPointGaugeGroup!.ActiveSelf);
        // The newest card is not just first in the list but also the one the slide has in focus.
        Assert.Same(current.GetComponent<RectTransform>(), page.m_accordionSlide!.m_currentFocusContent);

        Assert.True(UiDriver.Press(LobbyRankDialogs.BackButton));
        RunFrames(20, 0.02);
        Assert.False(page.isEnter);
        Assert.Empty(page.m_seasonRecordClones);
        Assert.True(UiDriver.Press(LobbyHomeDialogs.RankButton));
        // The button press alone does not bring the page back; this reply opens it again.
        MessageBus.Send(Board(null));
        RunFrames(20, 0.02);

        Assert.Equal(["9", "8", "7"], page.m_seasonRecordClones.Select(card => card.Name));
        // The slide keeps its own list of cards beside the page's clones. Checking both shows that
        // nothing from the first visit is left in either.
        Assert.Equal(["9", "8", "7"], page.m_accordionSlide.m_contents.Select(card => card.SceneObject.Name));
    }

    [Fact]
    public void SeasonButtons_StepTheCards_NoRecordShowsTheNotice()
    {
        var page = OpenPage();
        var strip = page.m_accordionSlide!;

        Assert.True(UiDriver.Press(LobbyRankDialogs.NextSeasonButton));
        RunFrames(15, 0.02);
        Assert.Equal("8", strip.m_currentFocusContent!.SceneObject.Name);
        Assert.True(UiDriver.Press(LobbyRankDialogs.PrevSeasonButton));
        RunFrames(15, 0.02);
        Assert.Equal("9", strip.m_currentFocusContent!.SceneObject.Name);
        Assert.False(page.m_needRankGamePlayPopUp!.ActiveSelf);

        // The cards are built on entry, so the emptied archive shows only after leaving and
        // entering again.
        UserManager.Instance.RankStatArchive = [];
        page.ExitDialog(false);
        page.EnterDialog(false);

        Assert.True(page.m_needRankGamePlayPopUp.ActiveSelf);
        Assert.Empty(page.m_seasonRecordClones);
    }

    [Fact]
    public void RewardButton_SwapsToTheTrackWithoutAnimation_ItsBackButtonReturns_PreviewSaysComingSoon()
    {
        var page = OpenPage();
        var popups = Record<ShowPopup_OkMsg>();

        Assert.True(UiDriver.Press(LobbyRankDialogs.PreviewButton));
        Assert.Equal("준비중 입니다.", Assert.Single(popups).titletext);

        Assert.True(UiDriver.Press(LobbyRankDialogs.RewardButton));
        // No frames run between the press and these checks, so both dialogs must have switched
        // within the press itself.
        Assert.False(page.isEnter);
        Assert.True(Dialog<LobbyRankRewardDialog>().isEnter);

        Assert.True(UiDriver.Press(LobbyRankDialogs.RewardBackButton));
        Assert.True(page.isEnter);
        Assert.False(Dialog<LobbyRankRewardDialog>().isEnter);
        // Returning counts as an entry, so the three season cards have to be there again.
        Assert.Equal(3, page.m_seasonRecordClones.Count);
    }

    [Fact]
    public void BackButton_ClosesThePage_AndRestoresTheHome()
    {
        // Enters the home directly because the content object is needed to see that its ranking
        // flag is cleared on the way back.
        var home = EnterHome();
        Assert.True(UiDriver.Press(LobbyHomeDialogs.RankButton));
        MessageBus.Send(Board(null, Entries(3)));
        RunFrames(20, 0.02);

        Assert.True(UiDriver.Press(LobbyRankDialogs.BackButton));
        RunFrames(20, 0.02);

        Assert.False(Page.isEnter);
        Assert.False(home.m_isRankingPage);
        Assert.True(Dialog<LobbySubMenuDialog>().isEnter);
    }

    [Fact]
    public void AFingerDraggedLeftOverTheCards_BringsTheLastSeasonIntoFocus_ThroughTheDragRelay()
    {
        LoadContent<GlobalContent>();
        IContent.RequestContentEnter<GlobalContent>();

        // With the start-up over, its spinner and cover are gone.
        GlobalContent.VisibleBufferingUI(false);
        // The cover has to go because it could otherwise receive the touch in place of the season
        // cards.
        IDialog.RequestDialogExit<GlobalFadeDialog>(false);
        var page = OpenPage();
        var start = UiDriver.ScreenCenter(LobbyRankDialogs.SeasonTouchArea);

        Input.BeginTouch(0, start);
        RunFrames(1, 0.02);
        // Eight moves of 30 add up to 240 to the left, with a frame after each so that the drag is
        // processed as movement and not as one jump.
        for (var i = 1; i <= 8; i++)
        {
            Input.MoveTouch(0, start - new Vector2(30f * i, 0f));
            RunFrames(1, 0.02);
        }

        Input.EndTouch(0);
        // 60 frames, 1.2 s, let the slide settle. The focus has moved on by one card, from 9 to 8,
        // which then rests at x = 0.
        RunFrames(60, 0.02);

        Assert.Equal("8", page.m_accordionSlide!.m_currentFocusContent!.SceneObject.Name);
        Assert.Equal(0f, page.m_accordionSlide.m_currentFocusContent.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// The selected state of a tab is read from its sprite, so the button's target graphic has to
    /// be an Image; any other kind makes the read fail.
    /// </summary>
    private static Sprite? Tab(Button? tab) => (tab!.TargetGraphic as Image)!.Sprite;
}
