/*
 * Drives the lobby home's dialogs through button presses, slider moves and bus messages, then
 * reads back panel fields, stored settings and recorded messages. A test usually enters the home,
 * starts recording the messages it cares about, acts, and runs frames of 0.02 s where a reply or
 * an animation has to progress. Recording has to start before the action, because a list only
 * receives what is sent after its listener is added. Singletons such as the option, user and data
 * managers carry the state between a test's setup and the dialogs, so values a dialog reads while
 * it is drawn are set beforehand.
 */
using System.Numerics;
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

/// <summary>The home's dialogs as their templates build them, on the entered home.</summary>
public sealed class LobbyDialogsTests : LobbyHomeTest
{
    /// <summary>
    /// Only the read of Instance matters and its value is discarded. The base constructor has
    /// finished by then, so the content definitions and the player's state are already in place.
    /// </summary>
    public LobbyDialogsTests() => _ = SoundManager.Instance;

    /// <summary>
    /// A null part counts as hidden. A negative check therefore also holds for a field that is not
    /// set, while a positive one needs both the field and an active object.
    /// </summary>
    private static bool Shown(Component? part) => part is not null && part.SceneObject.ActiveSelf;

    [Fact]
    public void GoldBattleRedraw_ShowsTheFeeAndTheGoldMarker_HidesTheTeamSizes()
    {
        EnterHome();
        var panel = Dialog<LobbyModeSelectDialog>();

        // The fee of 300 differs from the 500 in the base class's fee table, so the text checked
        // below can only come from the message.
        MessageBus.Send(new ChangeModeUIMsg(GameModeGroupEnum.GoldBattle, GameModeEnum.GoldBattle, 300));

        Assert.True(Shown(panel.m_needGold));
        Assert.Equal("300", panel.m_needGoldText!.Value);
        Assert.False(Shown(panel.m_team2vs2) || Shown(panel.m_team3vs3));
        Assert.True(Shown(panel.m_goldBattleModeOn) && !Shown(panel.m_goldBattleModeOff));
        Assert.True(Shown(panel.m_teamBattleOff) && Shown(panel.m_footBallModeOff));
        Assert.False(Shown(panel.m_teamBattleOn) || Shown(panel.m_footBallModeOn));
    }

    /// <summary>
    /// The size counts the whole room, split into two teams: 6 lights three against three, 4 lights
    /// two against two, and 2 matches neither indicator.
    /// </summary>
    [Theory]
    [InlineData(6, false, true)]
    [InlineData(4, true, false)]
    [InlineData(2, false, false)]
    public void TeamRedraw_TeamSizeIndicatorsFollowTheRoomSize(int size, bool twoVsTwo, bool threeVsThree)
    {
        GameOptionManager.Instance.TeamMatchRuvPlayer = (byte)size;
        EnterHome();
        var panel = Dialog<LobbyModeSelectDialog>();

        // No fee is passed here, which goes with the gold marker staying hidden below.
        MessageBus.Send(new ChangeModeUIMsg(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle_Football));

        Assert.Equal((twoVsTwo, threeVsThree), (Shown(panel.m_team2vs2), Shown(panel.m_team3vs3)));
        Assert.False(Shown(panel.m_needGold));
        Assert.True(Shown(panel.m_footBallModeOn) && !Shown(panel.m_footBallModeOff));
    }

    [Fact]
    public void TwoVsTwoPressed_SetsBothRoomSizesTo6_ThreeVsThreeOnlyClicks()
    {
        // Starts from the four-player choice, so that the two-against-two control is on show to be
        // pressed and the 6 read afterwards is a real change.
        GameOptionManager.Instance.OnClick_Player_4();
        EnterHome();
        var sounds = Record<PlayButtonSoundMsg>();
        MessageBus.Send(new ChangeModeUIMsg(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle));
        var panel = Dialog<LobbyModeSelectDialog>();

        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.Team2vs2));

        var options = GameOptionManager.Instance;
        Assert.Equal((6, 6), (options.TeamMatchRuvPlayer, options.BattleRoyaleRuvPlayer));
        // The battle royale size must reach the settings store as well as the manager's property,
        // or the choice would be lost with the manager.
        Assert.Equal(6, SettingsStore.GetInt(GameOptionManager.BattleRoyaleRuvPlayerPlayerPrefKey));
        Assert.True(Shown(panel.m_team3vs3) && !Shown(panel.m_team2vs2));
        // Three against three is already the chosen size, so this press leaves the 6 alone and
        // adds only a click, the second of the two counted below.
        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.Team3vs3));
        Assert.Equal(6, options.TeamMatchRuvPlayer);
        Assert.Equal(2, sounds.Count);
    }

    [Fact]
    public void ModePresses_AskTheRoomManager_ThenClick()
    {
        EnterHome();
        var team = Record<OnClickTeamMatchModeMsg>();
        var gold = Record<OnClickBattleRoyaleMsg>();
        var sounds = Record<PlayButtonSoundMsg>();
        // Choosing team battle leaves football and gold battle as unchosen modes, whose buttons
        // are the ones on show, and puts up the team battle marker pressed at the end.
        MessageBus.Send(new ChangeModeUIMsg(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle));

        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.FootballButton));
        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.GoldBattleButton));

        Assert.Equal(GameModeEnum.TeamBattle_Football, Assert.Single(team).modedetail);
        Assert.Equal(GameModeEnum.GoldBattle, Assert.Single(gold).modedetail);
        Assert.Equal(["", ""], sounds.Select(s => s.soundName));

        // The marker of the chosen mode is not wired.
        UiDriver.Press(Content.Lobby.LobbyModeDialogs.TeamBattleMarker);
        // The list still holds just the football request, so pressing the marker sent nothing. The
        // result of that press is ignored because no control has to take it.
        Assert.Single(team);
    }

    [Fact]
    public void PlayInADevelopmentBuild_SendsPlayAtOnce()
    {
        // A development build skips the build record check: the press sends play in the same call,
        // with no request and no frames in between.
        ApplicationEnvironment.IsDevelopmentBuild = true;
        EnterHome();
        var plays = Record<OnClick_PlayMsg>();
        var sounds = Record<PlayButtonSoundMsg>();
        var requests = Record<GetPlayerCombinedInfoRequestMsg>();

        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.PlayButton));

        Assert.Single(plays);
        Assert.Equal("play", Assert.Single(sounds).soundName);
        Assert.Empty(requests);
    }

    /// <summary>
    /// With an open server 0.3.4 passes the version gate, while 0.3.5 raises the update popup. A
    /// closed server is refused even at 0.3.4, through the popup with a cancel button, and its text
    /// writes hour 9 and minute 5 without leading zeros.
    /// </summary>
    [Theory]
    [InlineData(true, "0.3.4", 1, 0, null)]
    [InlineData(true, "0.3.5", 0, 1, "안정적인 서비스 이용을 위해 최신버전으로 업데이트가 필요합니다.")]
    [InlineData(false, "0.3.4", 0, 0, "서버 점검중입니다. \n2019.5.7 9시5분 까지\n 다시 시작하겠습니까?")]
    public void PlayInARelease_FetchesTheBuildRecordAgain_ThenPlaysOrShowsItsGate(bool open, string build, int plays, int okPopups, string? text)
    {
        BuildSceneManager();
        EnterHome();
        var played = Record<OnClick_PlayMsg>();
        var requests = Record<GetPlayerCombinedInfoRequestMsg>();
        var ok = Record<ShowPopup_OkMsg>();
        var okCancel = Record<ShowPopup_OkCalcelMsg>();

        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.PlayButton));
        Assert.True(Single(requests).GetBuildTitleData);
        // No build record is held while the request is out, and passing frames alone do not start
        // play. Only the reply sent below lets the waiting press go on.
        Assert.Null(DataManager.Instance.BuildTitleData);
        RunFrames(3, 0.02);
        Assert.Empty(played);
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            BuildTitleData = new BuildTitleData { Open = open, BuildVersion = build, OpenDateTime = new DateTime(2019, 5, 7, 9, 5, 0, DateTimeKind.Utc) },
        });
        RunFrames(2, 0.02);

        Assert.Equal(plays, played.Count);
        Assert.Equal(okPopups, ok.Count);
        // Joining both popup lists covers the three cases at once: no popup gives null, one gives
        // its text, and two would make SingleOrDefault throw. In the closed case the ok list is
        // empty, so the text has to come from the ok-cancel popup.
        Assert.Equal(text, ok.Select(p => p.titletext).Concat(okCancel.Select(p => p.titletext)).SingleOrDefault());
    }

    [Fact]
    public void PlayWhileTheBuildRecordFails_HidesTheSpinner_OffersAnotherCheck()
    {
        EnterHome();
        // Listens on the buffering dialog's own channel, so the hiding of another dialog cannot
        // satisfy the check.
        var hides = Record<HideDialogMsg>(nameof(GlobalBufferingDialog));
        var ok = Record<ShowPopup_OkMsg>();
        var requests = Record<GetPlayerCombinedInfoRequestMsg>();
        var played = Record<OnClick_PlayMsg>();

        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.PlayButton));
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { Error = new BackendError { ErrorType = CustomErrorTypeEnum.PF_PlayFabError, ErrorCode = 1001 } });
        RunFrames(2, 0.02);

        Assert.NotEmpty(hides);
        // Running the popup's action stands for the player's OK and sends the second request. The
        // good reply that follows then completes the original press, so play is sent once without
        // pressing the button again.
        Single(ok).okAction!();
        Assert.Equal(2, requests.Count);
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { BuildTitleData = new BuildTitleData { Open = true, BuildVersion = "0.3.4" } });
        RunFrames(2, 0.02);
        Assert.Single(played);
    }

    [Fact]
    public void ExplanationPopup_OpensAndCloses()
    {
        EnterHome();
        var panel = Dialog<LobbyModeSelectDialog>();
        Assert.False(panel.m_exPopup!.ActiveSelf);

        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.ExplainButton));
        Assert.True(panel.m_exPopup.ActiveSelf);
        Assert.True(UiDriver.Press(Content.Lobby.LobbyModeDialogs.ExplainExitButton));
        Assert.False(panel.m_exPopup.ActiveSelf);
    }

    [Fact]
    public void MoneyGlide_TurnsBackFromWhereItIs_ReachesTheLobbyMarkerOneSecondAfterTheSecondMessage()
    {
        EnterHome();
        var money = Dialog<LobbyMoneyDialog>();
        var group = money.m_priceGroup!;
        var lobby = money.m_lobbyTrans!.Position;
        MessageBus.Send(new SetGoldMsg(123456));
        Assert.Equal("123456", money.m_goldText!.Value);

        // Starts the glide towards the store marker. After 25 frames, 0.5 s, the group lies
        // between the two markers, which makes the turn below start in mid-way.
        MessageBus.Send(new EnterCharacterChangeMsg());
        RunFrames(25, 0.02);
        var turned = group.Position;
        Assert.NotEqual(lobby, turned);
        Assert.NotEqual(money.m_storeTrans!.Position, turned);

        MessageBus.Send(new OnClick_CharSelectMsg());
        // The way back takes a full second from the second message, however short the distance
        // left: 49 frames are 0.98 s and still moving, two more make 1.02 s and the group rests
        // exactly on the marker.
        RunFrames(49, 0.02);
        Assert.True(money.IsMoving);
        Assert.NotEqual(lobby, group.Position);
        RunFrames(2, 0.02);

        Assert.Equal(lobby, group.Position);
        Assert.False(money.IsMoving);
    }

    [Fact]
    public void Volumes_ShowTheirFigures_AndAreStored()
    {
        EnterHome();
        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.SettingButton));
        var settings = Dialog<LobbySettingDialog>();
        Assert.True(settings.isEnter);
        Assert.Equal("50", settings.m_bgmVolumeText!.Value);

        Assert.True(UiDriver.Slide(Content.Lobby.LobbyHomeDialogs.BgmSlider, 0.42f));
        // A value above the range ends up as 1, so the figure reads 100 and 1 is stored rather
        // than 1.3.
        settings.m_fxSlider!.Value = 1.3f;

        Assert.Equal("42", settings.m_bgmVolumeText.Value);
        Assert.Equal(0.42f, SettingsStore.GetFloat("masterbgm"));
        Assert.Equal("100", settings.m_fxVolumeText!.Value);
        Assert.Equal(1f, SettingsStore.GetFloat("masterfx"));
    }

    /// <summary>
    /// The figure is rounded, not cut off: 0.555 gives 55.5 and shows as 56, where truncation would
    /// show 55.
    /// </summary>
    [Theory]
    [InlineData(0.42f, "42")]
    [InlineData(1f, "100")]
    [InlineData(0f, "0")]
    [InlineData(0.555f, "56")]
    public void VolumeFigure_IsTheVolumeTimes100Whole(float volume, string figure) =>
        Assert.Equal(figure, LobbySettingDialog.VolumeFigure(volume));

    [Theory]
    [InlineData(Content.Lobby.LobbyHomeDialogs.Fps15Button)]
    [InlineData(Content.Lobby.LobbyHomeDialogs.Fps30Button)]
    [InlineData(Content.Lobby.LobbyHomeDialogs.Fps60Button)]
    [InlineData(Content.Lobby.LobbyHomeDialogs.AutoTargetOffButton)]
    [InlineData(Content.Lobby.LobbyHomeDialogs.AutoTargetOnButton)]
    [InlineData(Content.Lobby.LobbyHomeDialogs.SettingExitButton)]
    public void SettingsButton_ClicksOnceAfterItsAction(string button)
    {
        EnterHome();
        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.SettingButton));
        // Recording begins once the settings are open, so the click of the opening press is not
        // counted and exactly one sound is left for the button under test.
        var sounds = Record<PlayButtonSoundMsg>();

        Assert.True(UiDriver.Press(button));

        Assert.Equal([""], sounds.Select(static s => s.soundName));
    }

    [Fact]
    public void Settings_FrameRateAndAutoTarget_AreTintedStoredAndApplied_CamerasBlurWhileOpen()
    {
        var home = EnterHome();
        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.SettingButton));
        var settings = Dialog<LobbySettingDialog>();
        // The same component is read again after the exit press, so the blur is seen both switched
        // on by opening and switched off by closing.
        var blur = home.LobbyCamera!.m_BackGroundcamera!.GetComponent<PostProcessing>()!;
        Assert.True(blur.Enabled);

        // Choosing 60 first gives its label the chosen tint, so the press on 30 has to take that
        // tint away again and not merely add its own.
        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.Fps60Button));
        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.Fps30Button));
        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.AutoTargetOffButton));

        Assert.Equal(30, SettingsStore.GetInt("FramePerSecond"));
        // A count of 2 draws one frame for two screen refreshes, which on a 60 Hz display gives
        // the chosen 30 frames per second.
        Assert.Equal(2, EngineRuntime.VSyncCount);
        Assert.Equal(settings.m_choiceColortext, settings.m_30FPSText!.Color);
        Assert.Equal(settings.m_unchosenColortext, settings.m_60FPSText!.Color);
        Assert.Equal(settings.m_unchosenColorBG, settings.m_15FPSBtn!.GetComponent<Image>()!.Color);
        // The fallback of 1 is returned when the key is missing, so reading 0 proves that the
        // press stored the choice.
        Assert.Equal(0, SettingsStore.GetInt("SkillAutoTargeting", 1));
        Assert.Equal(settings.m_choiceColortext, settings.m_offAutoTargetText!.Color);
        Assert.Equal(settings.m_unchosenColortext, settings.m_onAutoTargetText!.Color);

        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.SettingExitButton));
        Assert.False(settings.isEnter);
        Assert.False(blur.Enabled);
    }

    /// <summary>
    /// The fill is the share of the way between the two ranks: (1500 - 1000) / (2000 - 1000) = 0.5,
    /// while the figures show total points against the next rank's start. A next value of -1 means
    /// there is no higher rank, so the figures use the current rank's start and the bar is full.
    /// </summary>
    [Theory]
    [InlineData(1500, 1000, 2000, "1500/2000", 0.5f)]
    [InlineData(5200, 5000, -1, "5200/5000", 1f)]
    [InlineData(0, 0, 1000, "0/1000", 0f)]
    public void CardRankProgress_AgainstTheNextRank_FullAtTheTop(int exp, int current, int next, string figures, float fill) =>
        Assert.Equal((figures, fill), LobbyPlayerInfoDialog.ExpProgress(exp, current, next));

    [Fact]
    public void TopRankCard_ShowsTheTopTitleAndAFullBar()
    {
        LoadHome();
        UserManager.Instance.Exp = 5200;

        // The card is redrawn by this message, so the points have to be written first. 5200 lies
        // above 5000, the start of the last rank in the base class's table.
        MessageBus.Send(new SetExpMsg());

        var card = Dialog<LobbyPlayerInfoDialog>();
        Assert.Equal("5200/5000", card.m_exp_SliderText!.Value);
        Assert.Equal(1f, card.m_exp_Slider!.FillAmount);
        Assert.Equal("틴더윅", card.m_exp_Text!.Value);
        Assert.Equal("rank_512_6", card.m_rankIcon!.Sprite!.Name);
    }

    [Fact]
    public void CharacterChangeDuringItsEntryAnimation_OnlyTheInvisibleButtonStartsTheStore()
    {
        // Loads without entering, since EnterHome would run 30 frames and the entry animation
        // under test would already be over.
        LoadHome();
        var changes = Record<EnterCharacterChangeMsg>();
        IContent.RequestContentEnter<LobbyContent>();
        var dialog = Dialog<LobbyCharacterChangeDialog>();

        Assert.False(dialog.m_characterChange_Btn!.Interactable);
        UiDriver.Press(Content.Lobby.LobbyHomeDialogs.CharacterChangeButton);
        Assert.Empty(changes);
        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.InvisibleCharacterChangeButton));
        Assert.Single(changes);

        // The press left the home for the store; back home, the button wakes once the fade has ended.
        RunFrames(20, 0.02);
        IContent.RequestContentEnter<LobbyContent>();
        Assert.False(dialog.m_characterChange_Btn.Interactable);
        RunFrames(20, 0.02);
        Assert.True(dialog.m_characterChange_Btn.Interactable);
        Assert.True(UiDriver.Press(Content.Lobby.LobbyHomeDialogs.CharacterChangeButton));
        // One change came from the invisible button during the animation and one from the visible
        // button after it had woken.
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void CharacterChangeEnteredWithoutAnimation_IsPressableAtOnce()
    {
        LoadHome();
        var dialog = Dialog<LobbyCharacterChangeDialog>();

        // Without the animation nothing has to finish first, so the button is checked without
        // running a frame.
        dialog.EnterDialog(false);

        Assert.True(dialog.m_characterChange_Btn!.Interactable);
    }

    [Fact]
    public void ChargeStoreOnA1920WideScreen_ScalesTheBlanks_LaysThePagesOut()
    {
        // The size is set before loading because the blanks are scaled to the screen while the
        // store is laid out. Pages then step by 750: positions are 60, 810 and 1560, scroll
        // offsets are those less the left blank of 60, and the content is 3 x 750 = 2250 wide.
        Screen.SetSize(1920, 1080);
        LoadHome();
        var store = Dialog<LobbyChargeStoreDialog>();

        Assert.Equal([60f, 60f, 60f], store.m_storeData.Select(d => d.LeftBlankSize));
        Assert.Equal([90f, 90f, 90f], store.m_storeData.Select(d => d.RightBlankSize));
        Assert.Equal([60f, 810f, 1560f], store.m_storeData.Select(d => d.Page!.Transform.LocalPosition.X));
        Assert.Equal([0f, 750f, 1500f], store.m_storeData.Select(d => d.ScrollNormalPos));
        Assert.Equal(2250f, store.m_storePageContent!.SizeDelta.X);
    }

    [Fact]
    public void ChargeStoreScroll_LightsThePageNearestTheCentreLine()
    {
        LoadHome();
        var store = Dialog<LobbyChargeStoreDialog>();
        var centres = store.m_storeData.Select(d => d.PageCenter!).ToList();
        centres.Add(new SceneObject("Fourth").Transform);
        // The centres list is a copy, so the fourth page has to be added to the store's own data
        // too. It carries only a centre, which is enough for the distance comparison.
        store.m_storeData.Add(new ChargeStoreData { PageCenter = centres[3] });
        float[] xs = [-700f, -100f, 500f, 1100f];
        for (var i = 0; i < 4; i++)
        {
            centres[i].Position = new Vector3(xs[i], 0f, 0f);
        }

        // The positions are -700, -100, 500 and 1100. The second is closest to 0, so index 1 is
        // chosen, and its quick button alone is compared with the chosen colour.
        store.ChangeScrollRectEvent(Vector2.Zero);

        Assert.Equal(1, store.ChosenIndex);
        var quick = store.m_storeData[1].StoreQuickBtn!;
        Assert.Equal(quick.m_choiceColorBG, quick.m_BG!.Color);
        Assert.Equal(quick.m_unchosenColorBG, store.m_storeData[0].StoreQuickBtn!.m_BG!.Color);
    }

    [Fact]
    public void QuickButtonDuringAQuickScroll_ReplacesIt_RunsItsFullHalfSecond()
    {
        LoadHome();
        var store = Dialog<LobbyChargeStoreDialog>();
        store.EnterDialog(false);

        store.OnClick(2);
        RunFrames(10, 0.02);
        // The second click comes 0.2 s into the first scroll and restarts the clock. After 24
        // frames, 0.48 s, it still runs and at 0.52 s it has ended; on the first scroll's clock it
        // would have stopped after another 0.3 s.
        store.OnClick(0);
        RunFrames(24, 0.02);
        Assert.True(store.IsQuickScrolling);
        RunFrames(2, 0.02);

        Assert.False(store.IsQuickScrolling);
    }

    private static T Single<T>(List<T> list) => Assert.Single(list);
}
