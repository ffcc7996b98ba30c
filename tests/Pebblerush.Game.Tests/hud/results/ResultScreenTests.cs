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
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Hud.Results;

/// <summary>
/// The Result root of the built starter content after a match, against the in-process backend: the records are
/// settled, the dialogs play and the lobby button leads back, read and pressed through the UI driver.
/// </summary>
public sealed class ResultScreenTests : BackendClientTest, IClassFixture<BuiltStarterContent>
{
    private readonly TempFolder _persistent = new();

    public ResultScreenTests(BuiltStarterContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        ApplicationEnvironment.IsDevelopmentBuild = true;
        ApplicationEnvironment.DataPath = content.Folder;
        ApplicationEnvironment.StreamingAssetsPath = Path.Combine(content.Folder, "StreamingAssets");
        ApplicationEnvironment.PersistentDataPath = _persistent.Path;
        AssetBundleManager.Reset();
    }

    public override void Dispose()
    {
        AssetBundleManager.Reset();
        base.Dispose();
        _persistent.Dispose();
    }

    [Theory]
    [InlineData(GameModeEnum.TeamBattle)]
    [InlineData(GameModeEnum.TeamBattle_Football)]
    public void TeamMatch_IsSettledOnce_ShowsTheSettledRecords_AndTheLobbyButtonLeadsBack(GameModeEnum mode)
    {
        var manager = ToLobby(out var userId);
        Seat(mode, userId);
        if (mode == GameModeEnum.TeamBattle_Football)
        {
            LastMatchData.FootballStandings[21] = new FootballStanding { Id = 21, Goal = 2, Assist = 1 };
            LastMatchData.FootballStandings[12] = new FootballStanding { Id = 12, Goal = 1, OwnGoal = 1 };
        }

        var settlementsBefore = World.SentOf(Operations.CallFunction).Count;
        manager.Load(SceneName.Result, true);
        RunUntil(() => UiDriver.IsShown("m_goLobbyBtn"));

        // The count-ups end a little after the lobby button comes.
        RunFor(1.5);
        Assert.Equal(1, World.SentOf(Operations.CallFunction).Count - settlementsBefore);
        var container = Assert.IsType<TeamBattleResultContainer>(Content().Container);
        var records = container.m_Playerinfos;
        Assert.Equal(6, records.Count);
        for (var i = 1; i < records.Count; i++)
        {
            Assert.True(TeamBattleResultContainer.CompareTeamResultInfo(records[i - 1], records[i]) <= 0);
        }

        var local = container.m_LocalPlayerInfo!;
        Assert.NotEqual(0, local.Rating);
        Assert.NotEqual(WinTeamType.None, container.m_WinTeam);
        Assert.Equal(container.m_BlueTeamTotalKillCount.ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.ReadText("m_blueTotalKillText"));
        Assert.Equal(container.m_RedTeamTotalKillCount.ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.ReadText("m_redTotalKillText"));
        Assert.Equal(container.m_BlueTeamResultInfo_List[0].Nickname, UiDriver.ReadText("m_blueUsers0/usernames"));
        Assert.Equal(container.m_RedTeamResultInfo_List[2].Score + " P", UiDriver.ReadText("m_redUsers2/userscore"));
        var blueImage = UiDriver.Find("m_blueTeamGroup_Result")!.GetComponent<Image>()!.Sprite!.Name;
        Assert.Equal(container.m_WinTeam switch { WinTeamType.Blue => "result_win", WinTeamType.Red => "result_lose", _ => "result_draw" }, blueImage);
        var exp = UserManager.Instance.Exp;
        var gain = exp + local.AddExp < 0 ? 0 : local.AddExp;
        Assert.Equal((exp + gain).ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.ReadText("m_rewardTotalExp"));
        if (mode == GameModeEnum.TeamBattle_Football)
        {
            Assert.Equal((2, 1), (local.Goal, local.Assist));
            Assert.Equal("(1)", UiDriver.ReadText("m_blueUsers" + container.m_BlueTeamResultInfo_List.IndexOf(local) + "/GoalGroup/userassist"));
        }

        Assert.True(UiDriver.Press("m_goLobbyBtn"));
        RunUntil(() => manager.ShownScenes.FirstOrDefault() == SceneName.Lobby);
        Logs.AssertNoErrors();
    }

    private static ResultContent Content() => UiDriver.Find(nameof(ResultContent))!.GetComponent<ResultContent>()!;

    // One human (blue 1) and five bots, the way the roster leaves the tables for the result screen.
    private static void Seat(GameModeEnum mode, string userId)
    {
        DataManager.Instance.CurGameModeData = DataManager.Instance.GetGameModeData(mode);
        LastMatchData.GameModeData = DataManager.Instance.CurGameModeData;
        LastMatchData.MapData = DataManager.Instance.GetMapData(DataManager.Instance.CurGameModeData.MapData_Id_List[0]);
        var seats = new (int Id, CharacterType Type, int Kills, int Deaths)[]
        {
            (21, CharacterType.Ruv, 3, 5), (22, CharacterType.Diro, 1, 1), (23, CharacterType.Indian, 0, 2),
            (11, CharacterType.Doctor, 4, 1), (12, CharacterType.Shadow, 2, 2), (13, CharacterType.Vova, 0, 3),
        };
        foreach (var (id, type, kills, deaths) in seats)
        {
            var info = new PlayerInfo
            {
                InGameID = id,
                IsLocal = id == 21,
                UserID = id == 21 ? userId : string.Empty,
                ActorNr = id == 21 ? 1 : 0,
                Nickname = "P" + id,
                CharacterType = type,
                EquipInfo = new CharacterEquipInfo { CharType = type },
                Gold = 100,
                KillCount = kills,
                DeadCount = deaths,
                AttackAmount = 50 * kills,
                DamagedAmount = 40 * deaths,
            };
            GameManagerBase.PlayerInfo_Dic[id] = info;
            GameManagerBase.PuppetList.Add(info);
        }

        GameManagerBase.LocalPlayerInfo = GameManagerBase.PlayerInfo_Dic[21];
    }

    private SceneManager ToLobby(out string userId)
    {
        var login = SignIn();
        userId = login.UserID;
        Assert.True(Ask<UpdateDisplayNameResponseMsg>(new UpdateDisplayNameRequestMsg { DisplayName = "Mora" }).IsSuccess);
        Pebblerush.Realtime.RealtimeNetwork.NickName = string.Empty;
        Scenes.Load(EngineScenes.FirstScene, SceneLoadMode.Single);
        var manager = SceneManager.Instance;
        RunUntil(() => manager.ShownScenes.FirstOrDefault() == SceneName.Lobby);
        return manager;
    }
}
