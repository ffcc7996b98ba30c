using System.Collections;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The records of a team match or a football match: the backend writes every player's server score and rating and
/// the local gains into them; then they are ranked, split by team and totalled.
/// </summary>
public sealed class TeamBattleResultContainer : ResultContainerBase
{
    public int m_BlueTeamTotalKillCount;
    public int m_RedTeamTotalKillCount;
    public WinTeamType m_WinTeam;
    public bool m_recvedData;

    private readonly TeamMatchRule? _rule;
    private readonly List<PlayerResultInfo> m_blueTeamResultInfo = [];
    private readonly List<PlayerResultInfo> m_redTeamResultInfo = [];
    private bool _listening;

    /// <summary>A container of the current mode's records.</summary>
    public TeamBattleResultContainer()
    {
    }

    /// <summary>A container of records scored by <paramref name="rule"/>.</summary>
    public TeamBattleResultContainer(TeamMatchRule rule) => _rule = rule;

    /// <summary>How the records are scored and totalled: the given rule, else the current mode's (a team match's without one).</summary>
    public TeamMatchRule Rule => _rule ?? GameModes.CurrentRule as TeamMatchRule ?? MatchRules.TeamBattle;

    /// <summary>How the current mode's teams are scored; knock-outs without a mode of teams.</summary>
    public TeamScoring Scoring => GameModes.Current?.Terms.Scoring ?? TeamScoring.KnockOuts;

    public List<PlayerResultInfo> m_BlueTeamResultInfo_List => m_blueTeamResultInfo;

    public List<PlayerResultInfo> m_RedTeamResultInfo_List => m_redTeamResultInfo;

    /// <summary>True when the local record's team is blue; any other team number counts as red.</summary>
    public bool IsLocalTeamBlue => m_localPlayerInfo?.TeamNr == (int)TeamType.blue;

    /// <summary>True when the winner is the local player's team.</summary>
    public bool IsLocalTeamWin => IsLocalTeamBlue ? m_WinTeam == WinTeamType.Blue : m_WinTeam == WinTeamType.Red;

    public override IEnumerator SetUp()
    {
        SetupData();
        var rule = Rule;
        rule.TakeStandings(m_Playerinfos);

        if (!_listening)
        {
            _listening = true;
            MessageBus.AddListener<GetTeamBattleResultResponseMsg>(GetTeamBattleResultResponse);
        }

        SendRequest();
        while (!m_recvedData)
        {
            yield return null;
        }

        SortRecords(CompareTeamResultInfo);
        foreach (var record in m_Playerinfos)
        {
            var blue = record.TeamNr == (int)TeamType.blue;
            (blue ? m_blueTeamResultInfo : m_redTeamResultInfo).Add(record);
            rule.AddToTotals(record, blue, this);
        }
    }

    public override void Release()
    {
        _listening = false;
        MessageBus.RemoveListener<GetTeamBattleResultResponseMsg>(GetTeamBattleResultResponse);
    }

    public void GetTeamBattleResultResponse(GetTeamBattleResultResponseMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (!msg.IsSuccess)
        {
            ShowSettlementError(msg.Error, SendRequest);
            return;
        }

        m_WinTeam = WinnerOf(msg.ResultType, IsLocalTeamBlue);
        m_recvedData = true;
    }

    /// <summary>The winner from an outcome relative to the local team.</summary>
    public static WinTeamType WinnerOf(TeamBattleResultTypeEnum resultType, bool localTeamBlue) => resultType switch
    {
        TeamBattleResultTypeEnum.PlayerTeamWin => localTeamBlue ? WinTeamType.Blue : WinTeamType.Red,
        TeamBattleResultTypeEnum.EnemyTeamWin => localTeamBlue ? WinTeamType.Red : WinTeamType.Blue,
        _ => WinTeamType.Draw,
    };

    /// <summary>Larger server score, larger attack amount, smaller damage taken, then the backend id in ordinal order (a bot's empty id first).</summary>
    public static int CompareTeamResultInfo(PlayerResultInfo x, PlayerResultInfo y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        var compared = LargerFirst(x.Score, y.Score);
        if (compared == 0)
        {
            compared = LargerFirst(x.AttackAmount, y.AttackAmount);
        }

        if (compared == 0)
        {
            compared = SmallerFirst(x.DamagedAmount, y.DamagedAmount);
        }

        return Sign(compared != 0 ? compared : string.CompareOrdinal(x.UserID, y.UserID));
    }

    private void SendRequest() => MessageBus.Send(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = m_Playerinfos });
}
