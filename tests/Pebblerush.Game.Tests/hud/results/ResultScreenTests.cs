/*
 * Plays the result screen end to end: ToLobby signs in and reaches the lobby, Seat writes the
 * finished match into the static game tables, and loading the Result scene sends the settlement to
 * the in-process backend. Seat has to follow ToLobby, because it needs the user id and the loaded
 * game mode data, and has to come before the scene load that reads the tables. Tests steer the
 * outcome either by injecting backend faults or by a bus listener that edits the reply before the
 * screen uses it. Results are then read from the UI, from the container held by ResultContent and
 * from the staging objects, while RunUntil and RunFor move the time on.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Hud.Results;

/// <summary>
/// The Result root of the built starter content after a match, against the in-process backend: the records are
/// settled, the dialogs play and the lobby button leads back, read and pressed through the UI driver.
/// </summary>
public sealed class ResultScreenTests : StarterContentTest
{
    public ResultScreenTests(BuiltStarterContent content)
        : base(content) => ApplicationEnvironment.IsDevelopmentBuild = true;

    [Theory]
    [InlineData(GameModeEnum.TeamBattle)]
    [InlineData(GameModeEnum.TeamBattle_Football)]
    public void TeamMatch_IsSettledOnce_ShowsTheSettledRecords_AndTheLobbyButtonLeadsBack(GameModeEnum mode)
    {
        var manager = ToLobby(out var userId);
        Seat(mode, userId);
        if (mode == GameModeEnum.TeamBattle_Football)
        {
            // Player 20 is the local player in the team modes, so these goals and assists are the
            // ones expected on the local record further down.
            LastMatchData.FootballStandings[20] = new FootballStanding { Id = 20, Goal = 2, Assist = 1 };
            LastMatchData.FootballStandings[11] = new FootballStanding { Id = 11, Goal = 1, OwnGoal = 1 };
        }

        // The sign-in may already have called backend functions, so only the calls made after this
        // point are counted as settlements.
        var settlementsBefore = World.SentOf(Operations.CallFunction).Count;
        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("m_goLobbyBtn"));

        // The count-ups end a little after the lobby button comes.
        RunFor(1.5);
        Assert.Equal(1, World.SentOf(Operations.CallFunction).Count - settlementsBefore);
        var container = Assert.IsType<TeamBattleResultContainer>(Content().Container);
        var records = container.m_Playerinfos;
        Assert.Equal(6, records.Count);
        // Comparing each neighbouring pair is enough to prove the whole list is in the comparer's
        // order; equal records may stand in either order.
        for (var i = 1; i < records.Count; i++)
        {
            Assert.True(TeamBattleResultContainer.CompareTeamResultInfo(records[i - 1], records[i]) <= 0);
        }

        var local = container.m_LocalPlayerInfo!;
        Assert.NotEqual(0, local.Rating);
        Assert.NotEqual(WinTeamType.None, container.m_WinTeam);
        Assert.Equal(container.m_BlueTeamTotalKillCount.ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.ReadText("m_blueTotalKillText"));
        Assert.Equal(container.m_RedTeamTotalKillCount.ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.ReadText("m_redTotalKillText"));
        Assert.Equal(LastMatchData.MapData!.Id, UiDriver.Find("m_bgImage")!.GetComponent<RawImage>()!.Texture!.Name);
        Assert.Equal(container.m_BlueTeamResultInfo_List[0].Nickname, UiDriver.ReadText("m_blueUsers0/usernames"));
        // Index 2 is the third and last row of the red table, so this also shows that the rows
        // follow the order of the container's list.
        Assert.Equal(container.m_RedTeamResultInfo_List[2].Score + " P", UiDriver.ReadText("m_redUsers2/userscore"));
        var blueImage = UiDriver.Find("m_blueTeamGroup_Result")!.GetComponent<Image>()!.Sprite!.Name;
        // The picture belongs to the blue group, so it tells the match from blue's side: a red win
        // reads as a loss here.
        Assert.Equal(container.m_WinTeam switch { WinTeamType.Blue => "result_win", WinTeamType.Red => "result_lose", _ => "result_draw" }, blueImage);
        var exp = UserManager.Instance.Exp;
        // A loss that would take the total below zero is dropped as a whole, not cut down to reach
        // zero: with 3 points and a change of -10 the total stays 3.
        var gain = exp + local.AddExp < 0 ? 0 : local.AddExp;
        Assert.Equal((exp + gain).ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.ReadText("m_rewardTotalExp"));
        if (mode == GameModeEnum.TeamBattle_Football)
        {
            Assert.Equal((2, 1), (local.Goal, local.Assist));
            // The row is looked up by the local record's place in the sorted blue list, since its
            // rank within the team decides where it is drawn.
            Assert.Equal("(1)", UiDriver.ReadText("m_blueUsers" + container.m_BlueTeamResultInfo_List.IndexOf(local) + "/GoalGroup/userassist"));
        }

        Assert.True(UiDriver.Press("m_goLobbyBtn"));
        RunUntil(() => manager.ShownScenes.FirstOrDefault() == SceneName.Lobby);
        Logs.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SettlementOutOfRetries_AsksToRetry_OkSendsTheSameRecordsAgain_CancelGoesToTheLobby(bool retry)
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.TeamBattle, userId);
        var requests = Record<GetTeamBattleResultRequestMsg>();
        // Four failures use up the backend client's four tries for one settlement, so the fifth
        // call, made after OK is pressed, goes through.
        World.Faults.FailNext(Operations.CallFunction, 4, ServiceErrorCodes.ServiceUnavailable);

        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("CancelBtn"));

        Assert.Equal(ResultContainerBase.RetryText, UiDriver.ReadText("Contents/Title"));
        // The loading circle stays up behind the question, because the settlement is still open.
        Assert.True(UiDriver.IsShown("LoadingCircle"));
        Assert.True(UiDriver.Press(retry ? "OkBtn" : "CancelBtn"));
        if (retry)
        {
            RunUntil(() => UiDriver.IsShown("m_goLobbyBtn"));
            Assert.Equal(2, requests.Count);
            // The retry passes on the very same list object, and the container still holds it, so
            // the records of the second reply land where the dialogs read them.
            Assert.Same(requests[0].PlayerResultInfo_List, requests[1].PlayerResultInfo_List);
            Assert.Same(Content().Container!.m_Playerinfos, requests[1].PlayerResultInfo_List);
            Assert.NotEqual(0, Content().Container!.m_LocalPlayerInfo!.Rating);
            Assert.False(UiDriver.IsShown("LoadingCircle"));
        }
        else
        {
            RunUntil(() => manager.ShownScenes.FirstOrDefault() == SceneName.Lobby);
            // Cancel leaves without another settlement request.
            Assert.Single(requests);
        }
    }

    // The backend gone (every call lost on the way) or hanging (no answer at all) from the moment the result screen
    // opens: the backend client's four tries, 2, 8 and 30 s apart after each failure, fail at once or after their time
    // limit; then the player is asked, and Cancel leads to the lobby, all within a minute of the loss.
    [Theory]
    [InlineData(false, new[] { 0, 2, 10, 40 })]
    [InlineData(true, new[] { 0, 5, 16, 49 })]
    public void BackendLostAtTheResultScreen_AsksWithinAMinute_AndCancelGoesToTheLobby(bool hangs, int[] tries)
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.TeamBattle, userId);
        var settlementsBefore = World.SentOf(Operations.CallFunction).Count;
        if (hangs)
        {
            // Ten delayed calls are more than the four tries, so no try gets an answer; an hour is
            // far beyond the time limit of a call.
            World.Faults.DelayNext(Operations.CallFunction, 10, TimeSpan.FromHours(1));
        }
        else
        {
            World.Faults.LoseNext(Operations.CallFunction, 10);
        }

        // The clock starts before the scene load, so the measured time includes opening the screen
        // and not just the tries.
        var lostAt = Time.RealTimeSinceStartupAsDouble;
        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("CancelBtn"));
        var asked = Time.RealTimeSinceStartupAsDouble - lostAt;
        Assert.Equal(ResultContainerBase.RetryText, UiDriver.ReadText("Contents/Title"));
        Assert.True(UiDriver.Press("CancelBtn"));
        RunUntil(() => manager.ShownScenes.FirstOrDefault() == SceneName.Lobby);

        var sent = World.SentOf(Operations.CallFunction).Skip(settlementsBefore).Select(call => call.RealTime).ToList();
        // Sending times are taken relative to the first try. Calls lost at once leave only the
        // pauses: 2, then 2 + 8 = 10, then 10 + 30 = 40. Hanging calls add a time limit of about 3
        // s before each pause: 3 + 2 = 5, 5 + 3 + 8 = 16 and 16 + 3 + 30 = 49.
        Assert.Equal(tries, sent.Select(time => (int)Math.Round(time - sent[0])));
        // The question can come only once the last try has failed, which is at 40 s for lost
        // calls, or at 49 s plus one more time limit for hanging ones. The upper bound of 55
        // leaves a few seconds for loading the scene and rounding.
        Assert.InRange(asked, tries[^1] + (hangs ? BackendClient.CallTimeLimitSeconds : 0), 55);
        Assert.InRange(Time.RealTimeSinceStartupAsDouble - lostAt, asked, 60);
    }

    [Fact]
    public void SettlementRefused_ShowsTheErrorCode_AndOkGoesToTheLobbyWithoutTheResultDialogs()
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.TeamBattle, userId);
        // Only one call is made to fail. A retry would therefore have succeeded, so the popup
        // shows that a refused request is not tried again.
        World.Faults.FailNext(Operations.CallFunction, 1, ServiceErrorCodes.InvalidRequest);
        var shown = new List<bool>();

        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("OkBtn"));

        Assert.StartsWith("알수없는 애러 발생 ERROR_CODE : ", UiDriver.ReadText("Contents/Title"), StringComparison.Ordinal);
        Assert.EndsWith(" Lobby로 돌아갑니다.", UiDriver.ReadText("Contents/Title"), StringComparison.Ordinal);
        // The gauge group belongs to the team dialog, so its absence shows that the result dialogs
        // did not start.
        Assert.False(UiDriver.IsShown("m_gaugegroup"));
        Assert.True(UiDriver.Press("OkBtn"));
        RunUntil(() => manager.ShownScenes.FirstOrDefault() == SceneName.Lobby);
        Assert.False(UiDriver.IsShown("LoadingCircle"));
    }

    // Blue scores the red side's deaths and red the blue side's: the bars meet at half, then part by the totals.
    [Theory]
    [InlineData(3, 7)]
    [InlineData(0, 0)]
    public void TeamGauge_FillsToHalfThenSettlesOnTheTotals(int blueDeaths, int redDeaths)
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.TeamBattle, userId, blueDeaths, redDeaths);
        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("m_gaugegroup"));
        var dialog = UiDriver.Find(nameof(ResultTeamBattleDialog))!.GetComponent<ResultTeamBattleDialog>()!;
        // Integer division, as the label shows whole points: 3 and 7 deaths give 5 on both sides,
        // and no deaths give 0.
        var half = ((redDeaths + blueDeaths) / 2).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The exact comparison works because 0.5 has an exact float value, but the bars must
        // really rest on it for at least one check, or the wait never ends.
        RunUntil(() => dialog.m_blueGauge_Bar!.FillAmount == 0.5f && dialog.m_redGauge_Bar!.FillAmount == 0.5f);
        Assert.Equal((half, half), (dialog.m_blueGauge_Text_Num!.Value, dialog.m_redGauge_Text_Num!.Value));
        RunUntil(() => dialog.m_firstGaugeEffect_CrossLight!.EmitCount == 1);
        Assert.Equal(3, dialog.m_firstGaugeEffect_CrossLight!.LastEffect!.Value.Kind);
        Assert.Equal(2, dialog.m_firstGaugeEffect_Pop!.LastEffect!.Value.Kind);
        // The closing effect marks the end of the second movement, so the final fill and numbers
        // are read only after it.
        RunUntil(() => dialog.m_endGaugeEffect_CrossLight!.EmitCount == 1);

        var total = blueDeaths + redDeaths;
        // Each bar shows its side's share of the points. With 3 blue and 7 red deaths blue fills
        // to 0.7 and red to 0.3; without any deaths there is nothing to divide by, and both stay
        // at half.
        Assert.Equal(total == 0 ? 0.5f : (float)redDeaths / total, dialog.m_blueGauge_Bar!.FillAmount, 5);
        Assert.Equal(total == 0 ? 0.5f : (float)blueDeaths / total, dialog.m_redGauge_Bar!.FillAmount, 5);
        Assert.Equal(redDeaths.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.m_blueGauge_Text_Num!.Value);
        Assert.Equal(blueDeaths.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.m_redGauge_Text_Num!.Value);

        // The markers stand at the fill edges: the blue bar fills from its left, the red one from its right.
        var width = dialog.m_blueGauge_Bar.RectTransform!.Rect.Width;
        // Positions are measured from the middle of the bar. At 0.7 the blue marker stands 0.2 of
        // the width to the right, and the red one, at 0.5 - 0.3, lands on the same spot, since the
        // two shares add up to one.
        Assert.Equal(width * (dialog.m_blueGauge_Bar.FillAmount - 0.5f), dialog.m_blueGauge_YellowBar!.Transform.LocalPosition.X, 3);
        Assert.Equal(width * (0.5f - dialog.m_redGauge_Bar.FillAmount), dialog.m_redGauge_YellowBar!.Transform.LocalPosition.X, 3);
        // With a width of zero both marker checks above would pass whatever the fill, so the width
        // is checked too.
        Assert.True(width > 0f);
    }

    // The reply's rank-score change is replaced here before the screen reads it, so the count-up's cases can be chosen.
    [Theory]
    [InlineData(-5, 20, true, "")]
    [InlineData(3, -10, false, "3")]
    public void RankScoreCountUp_ShowsARankUpAndNeverGoesBelowZero(int expFromThreshold, int gain, bool rankUp, string finalTotal)
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.TeamBattle, userId);
        // Entry 1 is the second rank, so its score is the border that the rank-up case has to
        // cross.
        var threshold = DataManager.Instance.RankTitleData!.RankDatas[1].Score;
        // In the rank-up case the user starts 5 points under the border and gains 20, ending 15
        // above it. In the other case the start is simply 3 points, and the change of -10 would go
        // below zero.
        UserManager.Instance.Exp = rankUp ? threshold + expFromThreshold : expFromThreshold;
        MessageBus.AddListener<GetTeamBattleResultResponseMsg>(response => response.PlayerResultInfo_List?.Find(static r => r.IsLocal)!.AddExp = gain);
        var before = UserManager.Instance.Exp;

        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("m_rewardGroup"));
        var dialog = UiDriver.Find(nameof(ResultTeamBattleDialog))!.GetComponent<ResultTeamBattleDialog>()!;
        // Taken as soon as the reward group appears, before the count-up can pass the border, to
        // compare with the value at the end.
        var nextBefore = dialog.m_rewardNextExp!.Value;
        var seenAdded = false;
        // The label for the added points may be visible for only part of the count-up, so its
        // state is collected on every check instead of being read once at the end.
        RunUntil(() =>
        {
            seenAdded |= dialog.m_rewardAddExp!.SceneObject.ActiveSelf;
            return UiDriver.IsShown("m_goLobbyBtn");
        });
        RunFor(1.5);

        Assert.Equal(rankUp, dialog.m_rewardRankUpIcon!.ActiveSelf);
        // The dropped loss never brings up the added-points label, just as it leaves the total
        // unchanged.
        Assert.Equal(rankUp, seenAdded);
        Assert.Equal(rankUp ? (before + gain).ToString(System.Globalization.CultureInfo.InvariantCulture) : finalTotal, dialog.m_rewardTotalExp!.Value);
        // The score needed for the next rank changes only when a new rank was reached.
        Assert.Equal(!rankUp, nextBefore == dialog.m_rewardNextExp.Value);
        // The count-up is display only: the user's stored score is the same after the screen has
        // played.
        Assert.Equal(before, UserManager.Instance.Exp);
    }

    // Everyone stakes the fee of the user's rank; the local player (10) ends with 12 coins and player 20 with the rest
    // of the pool. The others die earlier (the local player ranks first) or player 20 survives.
    [Theory]
    [InlineData(true, "Win")]
    [InlineData(false, "Lose")]
    public void GoldBattle_IsSettledOnceWithTheComputedGains_AndStagesTheLocalCharacter(bool othersAllDead, string finalMotion)
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.GoldBattle, userId);
        var stake = UserManager.Instance.GoldBattle_Fee;
        // One coin is worth 10 gold, so the six stakes make a pool of 6 * stake / 10 coins. For a
        // stake of 100 that is 60 coins: 12 for the local player and 48 for player 20, for gains
        // of 120 - 100 = 20 and 480 - 100 = 380, while the other four lose 100 each.
        var coins = new Dictionary<int, int> { [10] = 12, [20] = (6 * stake / 10) - 12, [30] = 0, [40] = 0, [50] = 0, [60] = 0 };
        foreach (var (id, held) in coins)
        {
            GameManagerBase.PlayerInfo_Dic[id].Gold = stake;
            // Player 20 is the only one who can be left alive, and only when othersAllDead is
            // false.
            var dead = id == 10 || othersAllDead || id != 20;
            // The others' death times run from 0.2 to 0.6, far before the local player's 50, so
            // the local player outlasts everyone who died.
            LastMatchData.GoldBattleStandings[id] = new GoldBattleStanding { PlayerID = id, CoinCount = held, IsDead = dead, DeadTimestamp = id == 10 ? 50.0 : id / 100.0 };
        }

        // The ads must be initialised before the screen opens, as the eliminated local player gets
        // an interstitial as soon as the logic is set up.
        Ads.Initialize();
        var replies = Record<GetGoldBattleResultResponseMsg>();
        var settlementsBefore = World.SentOf(Operations.CallFunction).Count;
        manager.Load(SceneName.Result, true);
        // Both conditions are needed: the reply carries the gains, and the first step is where the
        // character is staged. The logic may not exist yet, hence the null check.
        RunUntil(() => replies.Count > 0 && Content().m_logic?.m_currStep == DirectionStep.eStep_1);
        RunFor(1.5);

        Assert.Equal(1, World.SentOf(Operations.CallFunction).Count - settlementsBefore);
        Assert.True(replies[0].IsSuccess);
        var container = Assert.IsType<BattleRoyaleResultContainer>(Content().Container);
        var local = container.m_LocalPlayerInfo!;
        Assert.True(stake > 0);
        Assert.Equal(120 - stake, local.AddGold);
        Assert.Equal((coins[20] * 10) - stake, container.m_Playerinfos.Find(static r => r.InGameID == 20)!.AddGold);
        // The record list is ordered by placing, so the local record comes first only when nobody
        // survived.
        Assert.Equal(othersAllDead, ReferenceEquals(local, container.m_Playerinfos[0]));
        var staging = UiDriver.Find(BattleRoyaleResultLogic.StagingTemplateName)!.GetComponent<BattleRoyaleResultObjectManager>()!;
        Assert.Equal(finalMotion, staging.m_aniTirgger);
        var animators = staging.m_localCharacter!.GetComponentsInChildren<Animator>();
        Assert.NotEmpty(animators);
        // The trigger name alone would not show that the motion plays, so each animator of the
        // character is asked for its current state.
        Assert.All(animators, animator => Assert.True(animator.GetCurrentStateInfo(0).IsName(finalMotion)));
        Assert.Equal(new System.Numerics.Vector3(-5.2f, -2.56f, 0f), staging.m_localCharacter!.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(3f), staging.m_localCharacter.Transform.LocalScale);
        Assert.Contains(Pebblerush.Platform.Ads.AdService.TestInterstitialUnitId, Pebblerush.Platform.Ads.AdService.ShownUnits);

        // The gold battle's own page brings the level panel; its message shows the reply's level-up.
        MessageBus.Send(new ShowReslutCharacterStatMsg());
        Assert.Equal(replies[0].CharacterLevelUpResultInfo!.PrevLv.ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.ReadText("m_characterLv"));
    }

    // Eight seats: the room server seats three blue (the human first) and five red, three rows a table: every red
    // player is settled, three are listed.
    [Fact]
    public void TeamsLargerThanTheTables_ShowAsManyRowsAsExist()
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.TeamBattle, userId, extraSeats: true);

        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("m_goLobbyBtn"));
        RunFor(1.5);

        var container = Assert.IsType<TeamBattleResultContainer>(Content().Container);
        // The container keeps all eight records, whatever the number of rows in the tables.
        Assert.Equal((3, 5), (container.m_BlueTeamResultInfo_List.Count, container.m_RedTeamResultInfo_List.Count));
        Assert.True(UiDriver.IsShown("m_blueUsers2") && UiDriver.IsShown("m_redUsers2"));
        Assert.Equal(container.m_RedTeamResultInfo_List[2].Nickname, UiDriver.ReadText("m_redUsers2/usernames"));
        var staging = UiDriver.Find(TeamBattleResultLogic.StagingTemplateName)!.GetComponent<TeamBattleResultObjectManager>()!;
        // The staging sets up three models, as many as the local player's blue team has.
        Assert.Equal(3, staging.m_objects.Count);
    }

    // The outcome of the reply is chosen here, before the container reads it.
    [Theory]
    [InlineData(TeamBattleResultTypeEnum.PlayerTeamWin, "result_win", true)]
    [InlineData(TeamBattleResultTypeEnum.EnemyTeamWin, "result_lose", false)]
    [InlineData(TeamBattleResultTypeEnum.Draw, "result_draw", false)]
    public void Outcome_ShowsItsSpriteAndMusic_MarksTheMvpOnAWin_AndShowsAnInterstitialUnlessWon(TeamBattleResultTypeEnum outcome, string sprite, bool won)
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.TeamBattle, userId);
        Ads.Initialize();
        // Editing the reply makes the outcome independent of the kills and deaths from Seat, so
        // one set of seats serves all three cases.
        MessageBus.AddListener<GetTeamBattleResultResponseMsg>(response => response.ResultType = outcome);

        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.Exists(TeamBattleResultLogic.StagingTemplateName));
        var staging = UiDriver.Find(TeamBattleResultLogic.StagingTemplateName)!.GetComponent<TeamBattleResultObjectManager>()!;

        // The team's best player steps to the MVP spot, whatever the outcome.
        RunUntil(() => staging.m_objects[0].Transform.LocalPosition == staging.m_mvpPosition);
        RunUntil(() => UiDriver.IsShown("m_goLobbyBtn"));
        RunFor(1.5);

        var dialog = UiDriver.Find(nameof(ResultTeamBattleDialog))!.GetComponent<ResultTeamBattleDialog>()!;
        Assert.Equal(sprite, dialog.m_teamResultImage!.Sprite!.Name);
        // There are only two outcomes for the music and the motions below: a draw is played like a
        // loss, although it has a picture of its own.
        Assert.Equal(won ? SoundType.result_win : SoundType.result_lose, SoundManager.Instance.GetLastBGMID());
        Assert.Equal(won, dialog.m_userNames[0].m_mvpTrans!.SceneObject.ActiveSelf);
        Assert.Equal(!won, Pebblerush.Platform.Ads.AdService.ShownUnits.Contains(Pebblerush.Platform.Ads.AdService.TestInterstitialUnitId));
        Assert.Equal(new System.Numerics.Vector3(-5.2f, -2.56f, 0f), staging.m_localCharacter!.Transform.LocalPosition);
        // By the end the local character stands alone at its final place, and the team mates have
        // been switched off.
        Assert.All(staging.m_notLocalCharacter, static mate => Assert.False(mate.ActiveSelf));
        var motion = won ? "Win" : "Lose";
        Assert.Equal(3, staging.m_objects.Count);
        Assert.All(staging.m_objects, model =>
        {
            // The mates are inactive by now, so the search has to include inactive objects or it
            // would find no animators on them.
            var animators = model.GetComponentsInChildren<Animator>(includeInactive: true);
            Assert.NotEmpty(animators);
            Assert.All(animators, animator => Assert.True(animator.GetCurrentStateInfo(0).IsName(motion)));
        });
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(0, false)]
    public void RewardAdvertisement_IsOfferedOnlyForAGoldGain_AndAddsTheGrantedGold(int gain, bool offered)
    {
        var manager = ToLobby(out var userId);
        Seat(GameModeEnum.TeamBattle, userId);
        Ads.Initialize();
        // The gold of the local record is set before the dialog decides on the offer, so that
        // decision rests on this number alone.
        MessageBus.AddListener<GetTeamBattleResultResponseMsg>(response => response.PlayerResultInfo_List?.Find(static r => r.IsLocal)!.AddGold = gain);
        var claims = Record<WatchAdsResponseMsg>();

        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("m_goLobbyBtn"));
        RunFor(1.5);

        Assert.Equal(offered, UiDriver.IsShown("m_rewardAdBtn"));
        // Without a gold gain there is no button to press, and the case ends here.
        if (!offered)
        {
            return;
        }

        Assert.True(UiDriver.Press("m_rewardAdBtn"));
        // The claim is answered before the loading circle goes away, so both are awaited before
        // the button and the label are read.
        RunUntil(() => claims.Count > 0 && !UiDriver.IsShown("LoadingCircle"));
        Assert.True(claims[0].IsSuccess);
        Assert.False(UiDriver.IsShown("m_rewardAdBtn"));
        // The label shows the match gain and the granted gold as one sum: a gain of 40 and a grant
        // of 10 would read +50.
        Assert.Equal("+" + (gain + claims[0].AddGold).ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.ReadText("m_rewardAddGold"));
    }

    private static AdManager Ads => AdManager.Instance;

    /// <summary>
    /// Looks the screen up anew on each call. It throws when the Result scene is not showing, so it
    /// is called only after a wait has proved the screen is there.
    /// </summary>
    private static ResultContent Content() => UiDriver.Find(nameof(ResultContent))!.GetComponent<ResultContent>()!;

    // One human and five bots (seven with the extra seats), seated as the room server seats them, the human first,
    // the way the roster leaves the tables for the result screen; the service's match has those seats and its length ran.
    private void Seat(GameModeEnum mode, string userId, int? blueDeaths = null, int? redDeaths = null, bool extraSeats = false)
    {
        // The mode data comes first, because the map, the team layout and the seat ids below are
        // taken from it.
        DataManager.Instance.CurGameModeData = DataManager.Instance.GetGameModeData(mode);
        LastMatchData.GameModeData = DataManager.Instance.CurGameModeData;
        LastMatchData.MapData = DataManager.Instance.GetMapData(DataManager.Instance.CurGameModeData.MapData_Id_List[0]);
        var seats = new (CharacterType Type, int Kills, int Deaths)[]
        {
            (CharacterType.Ruv, 3, 5), (CharacterType.Diro, 1, 1), (CharacterType.Indian, 0, 2),
            (CharacterType.Doctor, 4, 1), (CharacterType.Shadow, 2, 2), (CharacterType.Vova, 0, 3),
        };
        if (extraSeats)
        {
            seats = [.. seats, (CharacterType.Topo, 0, 0), (CharacterType.Choi, 0, 0)];
        }

        var teams = GameModes.Of(DataManager.Instance.CurGameModeData)!.Terms.Teams;
        // The backend's own record of the match gets the same mode and number of seats, since the
        // settlement is checked against it.
        PlayedMatch(mode, seats.Length);
        for (var seat = 0; seat < seats.Length; seat++)
        {
            var (listedType, kills, listedDeaths) = seats[seat];
            // The id encodes the place: in the team modes the tens digit is the side, 2 for blue
            // and 1 for red, and the last digit the place on it. In the gold battle each player
            // has a side of their own, giving 10, 20 and on to 60.
            var id = MatchModeTerms.SeatId(teams, seat);
            var local = seat == 0;
            // The local player plays the character every new account owns, so the settlement accepts its equipment.
            var type = local ? CharacterType.Ruv : listedType == CharacterType.Ruv ? CharacterType.Doctor : listedType;
            // One side's deaths may be chosen: the first of its players takes them all.
            var chosen = id / 10 == 2 ? blueDeaths : redDeaths;
            // With blueDeaths at 3, player 20 gets 3 deaths and 21 and 22 get none, so the side's
            // total is exactly 3. A null choice keeps the number listed for the seat, while a
            // chosen 0 really means no deaths.
            var deaths = chosen is { } all ? (id % 10 == 0 ? all : 0) : listedDeaths;
            // Only the human carries a user id and an actor number; the bots have an empty id and
            // 0. The damage figures follow from the counts: 3 kills and 5 deaths give 150 dealt
            // and 200 taken.
            var info = new PlayerInfo
            {
                InGameID = id,
                IsLocal = local,
                UserID = local ? userId : string.Empty,
                ActorNr = local ? 1 : 0,
                Nickname = "P" + id,
                CharacterType = type,
                EquipInfo = new CharacterEquipInfo { CharType = type },
                Gold = 100,
                KillCount = kills,
                DeadCount = deaths,
                AttackAmount = 50 * kills,
                DamagedAmount = 40 * deaths,
            };
            // The dictionary and the list share one object per player, so a later change through
            // the dictionary, such as the stake set by the gold battle test, is seen through both.
            GameManagerBase.PlayerInfo_Dic[id] = info;
            GameManagerBase.PuppetList.Add(info);
        }

        // Seat 0 is the human, and this is again the same object as in the dictionary, not a copy.
        GameManagerBase.LocalPlayerInfo = GameManagerBase.PlayerInfo_Dic[MatchModeTerms.SeatId(teams, 0)];
    }

    /// <summary>
    /// Signs in, names the account and starts the game from its first scene, returning once the
    /// lobby is the first shown scene. The caller gets the user id, which Seat needs to tie the
    /// local player to the account.
    /// </summary>
    private SceneManager ToLobby(out string userId)
    {
        var login = SignIn();
        userId = login.UserID;
        // The account gets its display name before the game starts, and the assert stops the test
        // here if the backend refuses it.
        Assert.True(Ask<UpdateDisplayNameResponseMsg>(new UpdateDisplayNameRequestMsg { DisplayName = "Mora" }).IsSuccess);
        Pebblerush.Realtime.RealtimeNetwork.NickName = string.Empty;
        Scenes.Load(EngineScenes.FirstScene, SceneLoadMode.Single);
        var manager = SceneManager.Instance;
        RunUntil(() => manager.ShownScenes.FirstOrDefault() == SceneName.Lobby);
        return manager;
    }
}
