using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One gold-battle participant: its coin-scatter generator, the coins it holds and its elimination.</summary>
public class PlayerGameInfo
{
    public int PlayerID;
    public RandomState RandomState;
    public List<SceneObject> Coin_List = [];
    public bool IsDead;

    /// <summary>Shared clock in seconds at the death.</summary>
    public double DeadTimestamp;
}

/// <summary>
/// The gold battle: stakes held as coins (10 gold each), nobody revives, a victim's coins go back to the field,
/// and the match ends on time or 10 s after at most one is left alive.
/// </summary>
public class BattleRoyaleGameManager : GameManagerBase
{
    public const int GoldPerCoin = 10;

    /// <summary>The participants' coins and eliminations by in-match id; kept after the match for the result screens.</summary>
    public static Dictionary<int, PlayerGameInfo> playerGameInfo_Dic = [];

    public SceneObject? CoinContainer_GO;

    [NonSerialized]
    public SceneObject[] _coins = [];

    [NonSerialized]
    public bool _isLeftOneOrNoOne;

    public float _endWaitDuration = 10f;

    [NonSerialized]
    public bool _isEndGameEndWait;

    [NonSerialized]
    public int _gold_Free;

    [NonSerialized]
    public RandomState _bombRandState;

    private readonly List<SceneObject> _coinScratch = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        _coinScratch.Clear();
        if (CoinContainer_GO.IsAlive())
        {
            var container = CoinContainer_GO.Transform;
            for (var i = 0; i < container.ChildCount; i++)
            {
                var coin = container.GetChild(i).SceneObject;
                if (coin.ActiveSelf)
                {
                    _coinScratch.Add(coin);
                }
            }
        }

        _coins = [.. _coinScratch];
        var seed = Client.CurrentRoom?.GetRandomSeed() ?? 0;
        playerGameInfo_Dic = [];
        foreach (var id in PlayerInfo_Dic.Keys)
        {
            SharedRandom.InitState(unchecked(id + seed));
            playerGameInfo_Dic[id] = new PlayerGameInfo { PlayerID = id, RandomState = SharedRandom.State };
        }

        SharedRandom.InitState(seed);
        _bombRandState = SharedRandom.State;
        _gold_Free = LocalPlayerInfo?.Gold ?? 0;
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        base.OnDisabled();
    }

    public override void OnNetEventStartGame()
    {
        var next = 0;
        foreach (var (id, puppet) in PlayerInfo_Dic)
        {
            if (puppet.CharCore.IsAlive())
            {
                puppet.CharCore.CanRevive = false;
            }

            var info = playerGameInfo_Dic[id];
            var wanted = Math.Max(0, puppet.Gold) / GoldPerCoin;
            var given = Math.Min(wanted, _coins.Length - next);
            if (given < wanted)
            {
                Log.Warning("BattleRoyaleGameManager: " + _coins.Length + " coins are too few for the stakes; participant " + id + " holds " + given + " of " + wanted);
            }

            for (var i = 0; i < given; i++)
            {
                info.Coin_List.Add(_coins[next++]);
            }

            MessageBus.Send(new SetUserStatusCoinCountMsg(id, info.Coin_List.Count));
        }

        MessageBus.Send(new SetInGameBattleRoyaleAliveUserCountMsg(PlayerInfo_Dic.Count));
        MessageBus.Send(new SetInGameBattleRoyaleGoldCountMsg((LocalPlayerInfo?.Gold ?? 0) - _gold_Free));
        BeginStartGameRoutine();
    }

    /// <summary>Cars and movers start; the warning zones and turrets stay off in this mode.</summary>
    public override void OnStartPlayGame()
    {
        if (Map is { } map)
        {
            foreach (var car in map.SceneCar_List)
            {
                if (car.IsAlive())
                {
                    car.Work();
                }
            }

            EnableMovers(map);
        }
    }

    public override void OnPlayerDead(PlayerManager charCore)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        if (charCore.OwnerPuppet is not { } victim || !playerGameInfo_Dic.TryGetValue(victim.InGameID, out var info))
        {
            return;
        }

        info.IsDead = true;
        info.DeadTimestamp = (uint)Client.ServerTimestamp / 1000.0;
        for (var i = info.Coin_List.Count - 1; i >= 0; i--)
        {
            var coin = info.Coin_List[i];
            info.Coin_List.RemoveAt(i);
            if (coin.IsAlive())
            {
                coin.Transform.Position = charCore.Transform.Position;
            }
        }

        MessageBus.Send(new SetUserStatusCoinCountMsg(victim.InGameID, 0));
        if (victim.IsLocal)
        {
            MessageBus.Send(new SetInGameBattleRoyaleGoldCountMsg(-_gold_Free));
        }

        var alive = 0;
        foreach (var puppet in PuppetList)
        {
            if (puppet.CharCore.IsAlive() && puppet.CharCore.CharStateEnum != CharacterStateEnum.Dead)
            {
                alive++;
            }
        }

        MessageBus.Send(new SetInGameBattleRoyaleAliveUserCountMsg(alive));
        if (alive <= 1 && !_isEndGameEndWait)
        {
            _isEndGameEndWait = true;
            InvokeLater(nameof(SetEndGameEndWait), _endWaitDuration);
        }
    }

    public override bool CheckEndGame()
    {
        if (IsTimeUp)
        {
            CancelInvokes();
            return true;
        }

        return _isLeftOneOrNoOne;
    }

    public void SetEndGameEndWait() => _isLeftOneOrNoOne = true;

    public override void OnEndGame()
    {
        StopAllRoutines();
        if (GameCamera.instance.IsAlive())
        {
            GameCamera.instance.Enabled = false;
        }

        base.OnEndGame();
    }

    protected override void KeepStandings()
    {
        LastMatchData.GoldBattleStandings.Clear();
        foreach (var info in playerGameInfo_Dic.Values)
        {
            LastMatchData.GoldBattleStandings[info.PlayerID] = new GoldBattleStanding
            {
                PlayerID = info.PlayerID,
                CoinCount = info.Coin_List.Count,
                IsDead = info.IsDead,
                DeadTimestamp = info.DeadTimestamp,
            };
        }
    }

    /// <summary>Forgets the last gold battle's table; used by tests and the client sandbox.</summary>
    public static new void ResetStatics() => playerGameInfo_Dic = [];
}
