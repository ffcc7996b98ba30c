using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Tinderwick.Backend.BackendModels;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;

namespace Tinderwick.Backend;

/// <summary>Match settlement: each client reports its view of a team, football or gold battle; the server settles it.</summary>
public static partial class DataBackend
{
    private static readonly BackendRequestSlot<GetTeamBattleResultRequestMsg> getTeamBattleResultReqMsg = new(OnGetTeamBattleResultRequestMsg);
    private static readonly BackendRequestSlot<GetGoldBattleResultRequestMsg> getGoldBattleResultReqMsg = new(OnGetGoldBattleResultRequestMsg);

    public static void OnGetTeamBattleResultRequestMsg(GetTeamBattleResultRequestMsg msg) => getTeamBattleResultReqMsg.Begin<GetTeamBattleResultResponseMsg>(msg, StartGetTeamBattleResult);

    private static void StartGetTeamBattleResult(GetTeamBattleResultRequestMsg msg)
    {
        if (GameModes.Current is not { Rule: TeamMatchRule rule } current)
        {
            // Nothing would ever answer a settlement of another mode: answer it now, so the slot does not stay taken.
            var mode = DataManager.isAlive ? DataManager.Instance.CurGameModeData?.GameModeEnum ?? GameModeEnum.None : GameModeEnum.None;
            Log.Warning("DataBackend: no team settlement for game mode " + mode);
            getTeamBattleResultReqMsg.Send(new GetTeamBattleResultResponseMsg { Error = BackendErrorUtil.GenerateCustomError(CustomErrorTypeEnum.None) });
            return;
        }

        Backend.ExecuteFunction(current.SettlementFunction!, rule.SettlementArguments(current.Name, msg.PlayerResultInfo_List ?? []), OnGetTeamBattleResultResult, OnGetTeamBattleResultError);
    }

    public static void OnGetGoldBattleResultRequestMsg(GetGoldBattleResultRequestMsg msg) => getGoldBattleResultReqMsg.Begin<GetGoldBattleResultResponseMsg>(msg, StartGetGoldBattleResult);

    // The gold result screen asks for it: a mode of that screen settles by its own rule, any other as the gold battle.
    private static void StartGetGoldBattleResult(GetGoldBattleResultRequestMsg msg)
    {
        var mode = GameModes.Current is { Rule: GoldBattleRule } current ? current : GameModes.GoldBattle;
        Backend.ExecuteFunction(mode.SettlementFunction!, mode.Rule!.SettlementArguments(mode.Name, msg.PlayerResultInfo_List ?? []), OnGetGoldBattleResultResult, OnGetGoldBattleResultError);
    }

    private static void OnGetTeamBattleResultResult(FunctionCallResult result)
    {
        var players = getTeamBattleResultReqMsg.Pending?.PlayerResultInfo_List;
        getTeamBattleResultReqMsg.SucceedFunction<GetTeamBattleResultResponseMsg, TeamBattleResultRaw>(result, (response, settled) =>
        {
            var read = settled ?? throw new InvalidOperationException("\"processTeamBattleResult\" returned nothing");
            var levelUp = ToLevelUp(read.LvUpResult);
            ApplyTeamBattleResult(players ?? [], read);
            response.ResultType = (TeamBattleResultTypeEnum)read.ResultTypeNum;
            response.PlayerResultInfo_List = players;
            response.CharacterLevelUpResultInfo = levelUp;
        });
    }

    /// <summary>
    /// Writes a team result into the match's records: each record takes the score and rating of the first server
    /// statistic of its in-match id (a record the server left out keeps its own), the local one the rank-score and gold gains.
    /// </summary>
    public static void ApplyTeamBattleResult(List<PlayerResultInfo> players, TeamBattleResultRaw read)
    {
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(read);
        foreach (var player in players)
        {
            if (read.Statistics?.Find(statistic => statistic != null && statistic.PuppetId == player.InGameID) is { } statistic)
            {
                player.Score = statistic.Score;
                player.Rating = statistic.Rating;
            }

            if (player.IsLocal)
            {
                player.AddExp = read.AddRankScore;
                player.AddGold = read.AddGold;
            }
        }
    }

    private static void OnGetGoldBattleResultResult(FunctionCallResult result)
    {
        var players = getGoldBattleResultReqMsg.Pending?.PlayerResultInfo_List;
        getGoldBattleResultReqMsg.SucceedFunction<GetGoldBattleResultResponseMsg, GoldBattleResultRaw>(result, (response, settled) =>
        {
            response.CharacterLevelUpResultInfo = ToLevelUp(settled?.LvUpResult);
            response.PlayerResultInfo_List = players;
        });
    }

    private static void OnGetTeamBattleResultError(ServiceError error) => getTeamBattleResultReqMsg.Fail<GetTeamBattleResultResponseMsg>(error);

    private static void OnGetGoldBattleResultError(ServiceError error) => getGoldBattleResultReqMsg.Fail<GetGoldBattleResultResponseMsg>(error);

    // Read before anything is written, so a reply without a level-up leaves the result records untouched.
    private static CharacterLevelUpResultInfo ToLevelUp(LevelUpResultRaw? raw)
        => BackendUtil.ToCharacterLevelUpResultInfo(raw ?? throw new InvalidOperationException("the settlement returned no level-up result"));

    /// <summary>What the settlement functions read of a player: its counts, its equipment and, in a gold battle, its gain.</summary>
    internal static TeamBattleStatistic ToTeamBattleStatistic(PlayerResultInfo player, int addGold) => new()
    {
        UserId = player.UserID,
        PuppetId = player.InGameID,
        KillCount = player.KillCount,
        DeadCount = player.DeadCount,
        AttackAmount = player.AttackAmount,
        DamagedAmount = player.DamagedAmount,
        AddGold = addGold,
        CharEquipCode = BackendUtil.EncodeToCharEquipCode(player.EquipInfo ?? new CharacterEquipInfo()),
    };
}
