using System.Collections;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The gold battle's records: each gain is the coins held at the end x 10 minus the stake, computed here; the
/// settlement changes no record and only brings the local character's level-up.
/// </summary>
public sealed class BattleRoyaleResultContainer : ResultContainerBase
{
    public const int GoldPerCoin = 10;

    public bool m_recvedData;

    private bool _listening;

    public List<PlayerResultInfo> m_BattleRoyalePlayerinfos => m_Playerinfos;

    public override IEnumerator SetUp()
    {
        SetupData();
        SendRequest();
        while (!m_recvedData)
        {
            yield return null;
        }

        SortRecords(CompareBattleRoyaleResultInfo);
    }

    public override void SetupData()
    {
        base.SetupData();
        if (!_listening)
        {
            _listening = true;
            MessageBus.AddListener<GetGoldBattleResultResponseMsg>(GetGoldBattleResultResponse);
        }

        foreach (var standing in LastMatchData.GoldBattleStandings.Values)
        {
            var record = m_Playerinfos.Find(player => player.InGameID == standing.PlayerID);
            if (record is null)
            {
                continue;
            }

            record.AddGold = (standing.CoinCount * GoldPerCoin) - record.Gold;
            record.IsDead = standing.IsDead;
            record.DeadTimestamp = standing.DeadTimestamp;
        }
    }

    public override void Release()
    {
        _listening = false;
        MessageBus.RemoveListener<GetGoldBattleResultResponseMsg>(GetGoldBattleResultResponse);
    }

    public void GetGoldBattleResultResponse(GetGoldBattleResultResponseMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.IsSuccess)
        {
            m_recvedData = true;
            return;
        }

        ShowSettlementError(msg.Error, SendRequest);
    }

    /// <summary>
    /// Survivors before the eliminated; among the eliminated the later elimination first; among survivors the larger
    /// gain, score and attack amount, then the smaller damage taken; the smaller in-match id last, so the order is total.
    /// </summary>
    public static int CompareBattleRoyaleResultInfo(PlayerResultInfo x, PlayerResultInfo y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (x.IsDead != y.IsDead)
        {
            return x.IsDead ? 1 : -1;
        }

        int compared;
        if (x.IsDead)
        {
            compared = y.DeadTimestamp.CompareTo(x.DeadTimestamp);
            return Sign(compared != 0 ? compared : SmallerFirst(x.InGameID, y.InGameID));
        }

        compared = LargerFirst(x.AddGold, y.AddGold);
        if (compared == 0)
        {
            compared = LargerFirst(x.Score, y.Score);
        }

        if (compared == 0)
        {
            compared = LargerFirst(x.AttackAmount, y.AttackAmount);
        }

        if (compared == 0)
        {
            compared = SmallerFirst(x.DamagedAmount, y.DamagedAmount);
        }

        return Sign(compared != 0 ? compared : SmallerFirst(x.InGameID, y.InGameID));
    }

    private void SendRequest() => MessageBus.Send(new GetGoldBattleResultRequestMsg { PlayerResultInfo_List = m_Playerinfos });
}
