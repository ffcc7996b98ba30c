/*
 * Checks the lobby's home screen from loading to leaving: what it fills in and shows, which
 * messages the stored game mode sends, how the ranking page hides and restores dialogs, and when
 * the back key asks to quit. LoadHome covers the state right after loading, while EnterHome goes
 * on until the home dialogs are shown. The tests then steer the screen through MessageBus or key
 * presses, run frames for the transitions, and read the dialogs' isEnter flags or the recorded
 * messages.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Home;

public sealed class LobbyContentTests : LobbyHomeTest
{
    [Fact]
    public void Load_FillsTheMoneyAndCard_PutsTheRigAtTheReadyPoseAtOnce_ShowsTheMoneyPanel()
    {
        var home = LoadHome();

        var rig = home.LobbyCamera!;
        // The test runs no frames of its own after loading, so the rig must already stand here and
        // not be on its way.
        Assert.Equal(ReadyPos, rig.Transform.Position);
        Assert.Equal(55f, rig.m_BackGroundcamera!.FieldOfView);
        Assert.Equal(55f, rig.m_characterCam!.FieldOfView);
        var money = Dialog<LobbyMoneyDialog>();
        Assert.True(money.isEnter);
        Assert.Equal("3500", money.m_goldText!.Value);
        Assert.Equal("40", money.m_diaText!.Value);
        var card = Dialog<LobbyPlayerInfoDialog>();
        Assert.Equal("Pebble", card.m_nickName_Text!.Value);
        Assert.Equal("1500/2000", card.m_exp_SliderText!.Value);
        // The bar is not 1500 / 2000, which would be 0.75, so it does not start from zero. A lower
        // bound of 1000 gives (1500 - 1000) / (2000 - 1000) = 0.5.
        Assert.Equal(0.5f, card.m_exp_Slider!.FillAmount);
        // The card is filled while still hidden; entering the content is what shows it.
        Assert.False(card.isEnter);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Enter_ShowsTheFourHomeDialogs_ExitHidesThem()
    {
        EnterHome();

        Assert.True(Dialog<LobbyPlayerInfoDialog>().isEnter);
        Assert.True(Dialog<LobbySubMenuDialog>().isEnter);
        Assert.True(Dialog<LobbyCharacterChangeDialog>().isEnter);
        Assert.True(Dialog<LobbyModeSelectDialog>().isEnter);
        Assert.False(Dialog<LobbySettingDialog>().isEnter);

        IContent.RequestContentExit<LobbyContent>();
        RunFrames(20, 0.02);

        Assert.False(Dialog<LobbyModeSelectDialog>().isEnter);
        Assert.False(Dialog<LobbyCharacterChangeDialog>().isEnter);
        // The money panel came with loading, not with entering, so leaving the home does not hide
        // it.
        Assert.True(Dialog<LobbyMoneyDialog>().isEnter);
    }

    /// <summary>
    /// The gold battle redraws with its fee and hides the party options; the team battle redraws
    /// with fee 0 and shows them. The tutorial sends none of these messages, which the null stands
    /// for.
    /// </summary>
    [Theory]
    [InlineData(GameModeGroupEnum.GoldBattle, GameModeEnum.GoldBattle, 1, 500, false)]
    [InlineData(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle_Football, 1, 0, true)]
    [InlineData(GameModeGroupEnum.Tutorial, GameModeEnum.Tutorial, 0, 0, null)]
    public void StoredMode_SendsItsRedrawAndShowsOrHidesThePartyOptions(GameModeGroupEnum group, GameModeEnum mode, int redraws, int fee, bool? optionsShown)
    {
        // The mode must be set and the recorders registered before loading, since loading is what
        // sends the messages.
        GameOptionManager.Instance.GameModeGroupEnum = group;
        GameOptionManager.Instance.GameModeEnum = mode;
        var changes = Record<ChangeModeUIMsg>();
        var shows = Record<ShowDialogMsg>(nameof(LobbyMyRoom_SelectOptionDialog));
        var hides = Record<HideDialogMsg>(nameof(LobbyMyRoom_SelectOptionDialog));

        LoadHome();

        Assert.Equal(redraws, changes.Count);
        if (redraws > 0)
        {
            Assert.Equal((group, mode, fee), (changes[0].mode, changes[0].ditailmode, changes[0].goldFee));
        }

        // A null optionsShown equals neither true nor false, so both counts are then expected to
        // be 0.
        Assert.Equal(optionsShown == true ? 1 : 0, shows.Count);
        Assert.Equal(optionsShown == false ? 1 : 0, hides.Count);
    }

    [Fact]
    public void RankingPage_HidesWhatIsShown_AsksForTheTotalBoard_ClosingRestoresExactlyThose()
    {
        var requests = Record<GetLeaderboardTotalInfoRequestMsg>();
        var spinner = Record<ShowDialogMsg>(nameof(GlobalBufferingDialog));
        var home = EnterHome();

        MessageBus.Send(new ShowRankingDialogMsg(true));
        RunFrames(20, 0.02);

        Assert.True(home.m_isRankingPage);
        // The six are the four home dialogs, the money panel and the party options. This list is
        // what closing the page restores.
        Assert.Equal(6, home.m_EnteredDialog.Count);
        Assert.All(home._uiLoader!.dialogList, dialog => Assert.False(dialog.isEnter));
        var request = Assert.Single(requests);
        // The request carries the player's own score, the same 1500 the card shows.
        Assert.Equal((LeaderboardTypeEnum.Total, 1500), (request.LeaderboardType, request.LocalUserRankScore));
        Assert.Single(spinner);

        MessageBus.Send(new ShowRankingDialogMsg(false));
        RunFrames(20, 0.02);

        // The list must be empty after closing, or dialogs from this visit could be shown again
        // after the next one.
        Assert.Empty(home.m_EnteredDialog);
        Assert.True(Dialog<LobbyMoneyDialog>().isEnter);
        Assert.True(Dialog<LobbySubMenuDialog>().isEnter);
        Assert.True(Dialog<LobbyCharacterChangeDialog>().isEnter);
        Assert.True(Dialog<LobbyMyRoom_SelectOptionDialog>().isEnter);
        Assert.False(Dialog<LobbySettingDialog>().isEnter);
        Assert.False(Dialog<LobbyMyRoom_MatchingDialog>().isEnter);

        // A dialog closed between two visits stays closed after the second.
        Dialog<LobbySubMenuDialog>().ExitDialog(false);
        MessageBus.Send(new ShowRankingDialogMsg(true));
        RunFrames(20, 0.02);
        MessageBus.Send(new ShowRankingDialogMsg(false));
        RunFrames(20, 0.02);

        Assert.False(Dialog<LobbySubMenuDialog>().isEnter);
        Assert.True(Dialog<LobbyModeSelectDialog>().isEnter);
    }

    [Fact]
    public void BackKeyTwice_OneQuitQuestion_OkQuits()
    {
        BuildSceneManager();
        var popups = Record<ShowPopup_OkCalcelMsg>();
        EnterHome();

        PressBack();
        // The first question is still unanswered, so the second press must not add another.
        PressBack();

        var popup = Assert.Single(popups);
        Assert.Equal("종료하시겠습니까?", popup.titletext);
        popup.okAction!();
        Assert.True(EngineRuntime.IsQuitting);
    }

    [Fact]
    public void BackKeyAfterCancel_AsksAgain_ButNotWhileTheStoreOrTheRankingPageIsOpen()
    {
        var popups = Record<ShowPopup_OkCalcelMsg>();
        EnterHome();
        PressBack();
        // Cancelling is what lets the back key ask again; without it the next press would be
        // ignored.
        popups[0].cancelAction!();
        PressBack();
        Assert.Equal(2, popups.Count);
        // The second question is cancelled too, so an open popup cannot be the reason why the
        // presses below stay silent.
        popups[1].cancelAction!();

        MessageBus.Send(new ShowRankingDialogMsg(true));
        PressBack();
        MessageBus.Send(new ShowRankingDialogMsg(false));
        // Opening the store leaves the home content, as the last check confirms, so the back key
        // no longer reaches the quit question.
        MessageBus.Send(new EnterCharacterChangeMsg());
        PressBack();

        Assert.Equal(2, popups.Count);
        Assert.False(ContentsLoader.Instance.IsActiveContent<LobbyContent>());
    }

    /// <summary>
    /// Press and release each get a frame of their own, so that two calls in a row count as two
    /// separate presses and not as one held key.
    /// </summary>
    private static void PressBack()
    {
        Input.PressKey(Key.Escape);
        RunFrames(1, 0.02);
        Input.ReleaseKey(Key.Escape);
        RunFrames(1, 0.02);
    }
}
