/*
 * Checks the lookups of DataManager over the loaded tables and the way it asks for title data by
 * message and keeps the replies. The constructor builds the starting state in a fixed order: clear
 * the shared bus and bundles, write the table bundles, load them, set up the manager, and only
 * then start recording. Nothing answers a request by itself, so a test sends the reply and then
 * runs frames to let the waiting routine notice it. The lists of requests and spinner changes show
 * what the manager sent meanwhile.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Core.Tables;

/// <summary>A local clock that stands still until moved.</summary>
public sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Settable so a test can step time on by hand; it does not advance by itself.
    /// </summary>
    public DateTimeOffset Now { get; set; } = now;

    /// <summary>
    /// With UTC as the local zone, local time equals Now on any machine.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => Now;
}

[Collection(EngineCollection.Name)]
public sealed class DataManagerTests : GameTest
{
    private readonly TestBundles _bundles;
    private readonly RoutineHost _host;
    private readonly List<GetPlayerCombinedInfoRequestMsg> _requests = [];
    /// <summary>
    /// Holds true for each show and false for each hide, in order, so [true, false] means the
    /// spinner was shown once and then hidden once.
    /// </summary>
    private readonly List<bool> _spinner = [];

    public DataManagerTests()
    {
        // The bus is static, so listeners left by earlier tests must go before the manager and
        // this class add their own. A reset further down would remove those as well.
        MessageBus.Reset();
        AssetBundleManager.Reset();
        _bundles = new TestBundles();
        TableBundles.WriteAll(_bundles);
        _host = new SceneObject("host").AddComponent<RoutineHost>();
        // No frames are run after this, so the load has to complete inside Run for SetUp on the
        // next line to find the tables.
        _host.Run(TableManager.Instance.Load());
        DataManager.Instance.SetUp();
        MessageBus.AddListener<GetPlayerCombinedInfoRequestMsg>(_requests.Add);
        // Listening under the dialog's name keeps messages for other dialogs out of the record.
        MessageBus.AddListener<ShowDialogMsg>("GlobalBufferingDialog", OnShow);
        MessageBus.AddListener<HideDialogMsg>("GlobalBufferingDialog", OnHide);
    }

    public override void Dispose()
    {
        MessageBus.Reset();
        AssetBundleManager.Reset();
        base.Dispose();
        _bundles.Dispose();
    }

    private void OnShow(ShowDialogMsg message) => _spinner.Add(true);

    private void OnHide(HideDialogMsg message) => _spinner.Add(false);

    /// <summary>
    /// Records that are not passed stay null, which is how a partial reply looks. Tests read the
    /// manager straight after this call without running a frame, so the reply has to be handled
    /// inside Send.
    /// </summary>
    private static void Reply(BuildTitleData? build = null, RankTitleData? rank = null, GoldBattleTitleData? gold = null, LeaderboardTitleData? board = null, BackendError? error = null) =>
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { BuildTitleData = build, RankTitleData = rank, GoldBattleTitleData = gold, LeaderboardTitleData = board, Error = error });

    private static BackendError Failure => new() { ErrorType = CustomErrorTypeEnum.PF_PlayFabError, ErrorCode = 1123 };

    [Fact]
    public void SetUp_LinksEveryModeToTheFirstRowOfEachMapId_InIdOrder_SkippingMissingMaps()
    {
        var team = DataManager.Instance.GetGameModeData(GameModeEnum.TeamBattle);

        // The list follows the order of the mode's map ids, not that of the map table, where the
        // Map_2 row comes first. Ids without a row are left out.
        Assert.Equal(["Map_3", "Map_2"], team.MapData_List.Select(static map => map.Id));
        Assert.Empty(team.MapData_List[1].Gimmick_Ids);
        Assert.Same(DataManager.Instance.MapDataAsset!.MapData_List[0], team.MapData_List[1]);
        // The table has more than one row for Map_2. A mode links the first, which has no
        // gimmicks, while GetMapData returns another whose gimmick is "later", so the two ways to
        // reach a map can differ.
        Assert.Equal("later", DataManager.Instance.GetMapData("Map_2").Gimmick_Ids[0]);
    }

    [Fact]
    public void CharacterLookups_ReadTheCharacterRow()
    {
        var ruv = DataManager.Instance.GetCharacterData(CharacterType.Ruv);

        Assert.Same(ruv.HeadSkin_List, DataManager.Instance.GetSkinDataList(CharacterType.Ruv, SkinKindEnum.Head));
        Assert.Same(ruv.BodySkin_List, DataManager.Instance.GetSkinDataList(CharacterType.Ruv, SkinKindEnum.Body));
        // Only head and body have a skin list, so weapon and none give null and callers must check
        // for it. Weapons are read through their own method.
        Assert.Null(DataManager.Instance.GetSkinDataList(CharacterType.Ruv, SkinKindEnum.Weapon));
        Assert.Null(DataManager.Instance.GetSkinDataList(CharacterType.Ruv, SkinKindEnum.None));
        // This overload takes no skin kind and reads from the body skins.
        Assert.Same(ruv.BodySkin_List[0], DataManager.Instance.GetSkinData(CharacterType.Ruv, 0));
        Assert.Same(ruv.Weapon_List, DataManager.Instance.GetWeaponeDataList(CharacterType.Ruv));
    }

    [Fact]
    public void RandomPicks_WithinOneClockTick_PickTheSame_AndStayInTheirLists()
    {
        var clock = new FixedTimeProvider(new DateTimeOffset(2026, 12, 18, 10, 0, 0, TimeSpan.Zero));
        // Random picks depend on the local clock, so with time standing still two calls must give
        // the same map.
        LocalClock.Provider = clock;
        var mode = DataManager.Instance.GetGameModeData(GameModeEnum.GoldBattle);

        var first = DataManager.Instance.GetRandomMapData(mode);
        var second = DataManager.Instance.GetRandomMapData(mode);
        var group = DataManager.Instance.GetRandomGameModeData(GameModeGroupEnum.TeamBattle);

        Assert.Same(first, second);
        Assert.Contains(first, mode.MapData_List);
        Assert.Equal(GameModeGroupEnum.TeamBattle, group.GameModeGroupEnum);
        var seen = new HashSet<string>();
        // Each step is 7919 ticks of 100 nanoseconds, about 0.8 milliseconds, so the loop covers
        // some 32 milliseconds. In that span both maps must turn up, which shows that the pick
        // changes with the clock.
        for (var i = 0; i < 40; i++)
        {
            clock.Now = clock.Now.AddTicks(7919);
            seen.Add(DataManager.Instance.GetRandomMapData(mode).Id);
        }

        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void PartialReply_ReplacesOnlyTheRecordsItCarries()
    {
        var build = new BuildTitleData { BuildVersion = "0.3.4" };
        Reply(build: build, gold: new GoldBattleTitleData());
        var rank = new RankTitleData();

        // The second reply carries rank only. The build and gold records from the first must stay,
        // and the leaderboard stays null since neither reply had it.
        Reply(rank: rank);

        Assert.Same(build, DataManager.Instance.BuildTitleData);
        Assert.Same(rank, DataManager.Instance.RankTitleData);
        Assert.NotNull(DataManager.Instance.GoldBattleTitleData);
        Assert.Null(DataManager.Instance.LeaderboardTitleData);
    }

    [Fact]
    public void ErrorReply_WithRecords_ChangesNothing()
    {
        var build = new BuildTitleData();
        Reply(build: build);

        // An error makes the whole reply void: the new build does not replace the old one, the
        // rank is not taken, and only the error is kept.
        Reply(build: new BuildTitleData(), rank: new RankTitleData(), error: Failure);

        Assert.Same(build, DataManager.Instance.BuildTitleData);
        Assert.Null(DataManager.Instance.RankTitleData);
        Assert.Equal(1123, DataManager.Instance.TitleDataError!.ErrorCode);
    }

    [Fact]
    public void SetUpTitleData_AsksForAllFour_ShowsTheSpinner_AndCompletesOnTheReplyWithRank()
    {
        // A counter and not a flag, so that a completion action run twice would be noticed.
        var done = 0;
        var routine = _host.Run(DataManager.Instance.SetUpTitleData(() => done++));
        RunFrames(2, 0.1);

        // Two frames have passed and there is still one request, so the routine sends once and
        // then only waits.
        var request = Assert.Single(_requests);
        Assert.True(request.GetBuildTitleData && request.GetRankTitleData && request.GetGoldBattleTitleData && request.GetLeaderboardTitleData);
        Assert.False(request.GetRankStat || request.GetCharacterInfo_List || request.GetUserProfileData);
        Assert.False(routine.IsDone);
        Assert.Equal([true], _spinner);

        // Rank alone ends the wait, even though all four records were asked for. Code that runs on
        // completion cannot count on the other three.
        Reply(rank: new RankTitleData());
        RunFrames(1, 0.1);

        Assert.True(routine.IsDone);
        Assert.Equal(1, done);
        Assert.Equal([true, false], _spinner);
    }

    /// <summary>
    /// No frame is run between Run and the assertions, so with a rank record already kept the
    /// action must be called at once.
    /// </summary>
    [Fact]
    public void SetUpTitleData_WithRankKept_CompletesInItsFirstStep()
    {
        Reply(rank: new RankTitleData());
        var done = false;

        var routine = _host.Run(DataManager.Instance.SetUpTitleData(() => done = true));

        Assert.True(done);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Unlike SetUpTitleData, this one does not settle for a kept record. It drops the old one
    /// first, so the caller is sure to get a fresh version, and until the reply comes the build
    /// record counts as not set up.
    /// </summary>
    [Fact]
    public void SetUpBuildTitleData_ForgetsTheOldRecord_AndCompletesOnlyWithANewOne()
    {
        Reply(build: new BuildTitleData { BuildVersion = "old" });
        var done = false;

        var routine = _host.Run(DataManager.Instance.SetUpBuildTitleData(() => done = true));
        RunFrames(1, 0.1);

        Assert.False(done);
        Assert.False(DataManager.Instance.IsSetUpBuildTitleDataComplete);
        Assert.True(Assert.Single(_requests).GetBuildTitleData);
        Assert.False(_requests[0].GetRankTitleData);
        Reply(build: new BuildTitleData { BuildVersion = "new" });
        RunFrames(1, 0.1);
        Assert.True(done);
        Assert.True(routine.IsDone);
        Assert.Equal("new", DataManager.Instance.BuildTitleData!.BuildVersion);
    }

    [Fact]
    public void ErrorReply_EndsTheWait_LogsIt_HidesTheSpinner_AndRunsTheErrorAction()
    {
        var done = false;
        var failed = false;
        var routine = _host.Run(DataManager.Instance.SetUpTitleData(() => done = true, () => failed = true));

        // The error must end the wait on the next frame, run the error action in place of the
        // completion action, and still hide the spinner.
        Reply(error: Failure);
        RunFrames(1, 0.1);

        Assert.True(routine.IsDone);
        Assert.False(done);
        Assert.True(failed);
        Assert.Equal([true, false], _spinner);
        Assert.True(Logs.Contains(LogType.Error, "RankTitleData request failed"));
    }

    /// <summary>
    /// The routine clears the kept error when it starts. Otherwise it would take the old failure
    /// for an answer to its new request and give up at once.
    /// </summary>
    [Fact]
    public void AnEarlierErrorReply_DoesNotEndALaterWait()
    {
        Reply(error: Failure);
        var routine = _host.Run(DataManager.Instance.SetUpBuildTitleData(() => { }));

        RunFrames(3, 0.1);

        Assert.False(routine.IsDone);
        Assert.Null(DataManager.Instance.TitleDataError);
    }

    [Fact]
    public void ReplyThatNeverComes_EndsTheWaitAfterTheTimeLimit()
    {
        var failed = false;
        var routine = _host.Run(DataManager.Instance.SetUpBuildTitleData(() => { }, () => failed = true));

        // Steps of one second: after 59 the routine must still wait, and after 61 it must have
        // given up, which puts the limit at about 60 seconds. The margin on both sides keeps the
        // test from depending on the exact frame.
        RunFrames(59, 1.0);
        Assert.False(routine.IsDone);
        RunFrames(2, 1.0);

        Assert.True(routine.IsDone);
        Assert.True(failed);
        Assert.True(Logs.Contains(LogType.Error, "BuildTitleData request timed out"));
    }

    /// <summary>
    /// The overload without arguments returns at once: it sends the request but neither drops the
    /// kept record nor shows the spinner.
    /// </summary>
    [Fact]
    public void SetUpBuildTitleDataWithoutArguments_OnlySends_AndKeepsTheRecord()
    {
        var build = new BuildTitleData();
        Reply(build: build);

        DataManager.Instance.SetUpBuildTitleData();

        Assert.True(Assert.Single(_requests).GetBuildTitleData);
        Assert.Same(build, DataManager.Instance.BuildTitleData);
        Assert.Empty(_spinner);
    }

    [Fact]
    public void Release_StopsListening()
    {
        // The bus outlives the manager's object, so a listener left behind would go on receiving
        // replies. Destroying the object has to remove it at once, without a frame in between.
        EngineObject.DestroyImmediate(DataManager.Instance.SceneObject);

        Assert.Equal(0, MessageBus.ListenerCount<GetPlayerCombinedInfoResponseMsg>());
    }
}
