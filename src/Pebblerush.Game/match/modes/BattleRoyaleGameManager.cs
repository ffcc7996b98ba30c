using System.Collections;
using System.Numerics;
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
    public List<PUNGainableObject> Coin_List = [];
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
    public PUNGainableObject[] _coins = [];

    [NonSerialized]
    public bool _isLeftOneOrNoOne;

    public float _endWaitDuration = 10f;

    [NonSerialized]
    public bool _isEndGameEndWait;

    [NonSerialized]
    public int _gold_Free;

    public Vector2 CoinFlipDistance = new(1.5f, 2.2f);
    public float CoinFlipHeight = 2f;
    public float CoinFlipTime = 0.5f;
    public float CoinRadius = 0.5f;
    public int _coinFloorCheckCount = 50;
    public int _coinOverlapCheckCount = 100;

    [NonSerialized]
    public RandomState _bombRandState;

    private readonly List<PUNGainableObject> _coinScratch = [];
    private Action<PUNGainableObject>? _onGainCoin;
    private Action<PUNGainableObject>? _onCoinFollowEnd;

    protected override void OnCreate()
    {
        base.OnCreate();
        _coinScratch.Clear();
        if (CoinContainer_GO.IsAlive())
        {
            CoinContainer_GO.GetComponentsInChildren(_coinScratch, includeInactive: false);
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

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _onGainCoin ??= OnGainCoin;
        _onCoinFollowEnd ??= OnCoinFollowEnd;
        foreach (var coin in _coins)
        {
            coin.OnGainCall += _onGainCoin;
            coin.OnFollowEndCall += _onCoinFollowEnd;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (var coin in _coins)
        {
            coin.OnGainCall -= _onGainCoin;
            coin.OnFollowEndCall -= _onCoinFollowEnd;
        }

        StopAllRoutines();
    }

    /// <summary>A coin's first claim was decided: it joins its collector's coins.</summary>
    public void OnGainCoin(PUNGainableObject coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        if (coin.OwnerPuppet is not { } gainer || !playerGameInfo_Dic.TryGetValue(gainer.InGameID, out var info))
        {
            return;
        }

        info.Coin_List.Add(coin);
        if (gainer.IsLocal)
        {
            MessageBus.Send(new SetInGameBattleRoyaleGoldCountMsg((info.Coin_List.Count * GoldPerCoin) - _gold_Free));
        }
    }

    /// <summary>A won coin reached its collector.</summary>
    public void OnCoinFollowEnd(PUNGainableObject coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        if (coin.OwnerPuppet is { } gainer && playerGameInfo_Dic.TryGetValue(gainer.InGameID, out var info))
        {
            MessageBus.Send(new SetUserStatusCoinCountMsg(gainer.InGameID, info.Coin_List.Count));
        }
    }

    /// <summary>
    /// Where one of the victim's coins lands: floor under a seeded spot around it, drawn again while a lying coin is
    /// within two coin radii; from the victim's own generator, so every client lands every coin on the same spot.
    /// </summary>
    public Vector3 GetNextCoinPosition(PlayerManager charCore)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        var info = charCore.OwnerPuppet is { } puppet ? playerGameInfo_Dic.GetValueOrDefault(puppet.InGameID) : null;
        var state = info?.RandomState ?? SharedRandom.State;
        var origin = charCore.Transform.Position;
        var spot = Transform.Position;
        spot = FloorTries(ref state, origin, spot);
        var crowd = 4f * CoinRadius * CoinRadius;
        for (var pass = 0; pass < _coinOverlapCheckCount; pass++)
        {
            var crowded = false;
            foreach (var coin in _coins)
            {
                if (coin.Collider is { Enabled: true } && Vector3.DistanceSquared(coin.TargetPos, spot) < crowd)
                {
                    crowded = true;
                    break;
                }
            }

            if (!crowded)
            {
                break;
            }

            spot = FloorTries(ref state, origin, spot);
        }

        if (info is not null)
        {
            info.RandomState = state;
        }

        return spot;
    }

    private Vector3 FloorTries(ref RandomState state, Vector3 origin, Vector3 spot)
    {
        var floor = Layers.GetMask("Floor");
        for (var i = 0; i < _coinFloorCheckCount; i++)
        {
            var yaw = SeededRandom.Range(ref state, 0, 360);
            var distance = SeededRandom.Range(ref state, CoinFlipDistance);
            var direction = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, yaw, 0f));
            var probe = origin + (direction * distance) + Vector3.UnitY;
            if (Physics.Raycast(probe, -Vector3.UnitY, out var hit, float.PositiveInfinity, floor, TriggerQuery.Ignore))
            {
                return hit.Point;
            }

            spot = origin;
        }

        return spot;
    }

    private IEnumerator FlipCoin(PUNGainableObject coin, Vector3 from, Vector3 to)
    {
        var elapsed = 0f;
        while (elapsed < CoinFlipTime)
        {
            elapsed += Time.DeltaTime;
            var t = CoinFlipTime > 0f ? Math.Clamp(elapsed / CoinFlipTime, 0f, 1f) : 1f;
            var up = t < 0.5f ? 1f - ((1f - (2f * t)) * (1f - (2f * t))) : 1f - ((2f * t) - 1f) * ((2f * t) - 1f);
            if (coin.IsAlive())
            {
                coin.Transform.Position = Vector3.Lerp(from, to, t) + (Vector3.UnitY * (up * CoinFlipHeight));
            }

            yield return null;
        }

        if (coin.IsAlive())
        {
            coin.Transform.Position = to;
            coin.Work();
        }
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
            if (!coin.IsAlive())
            {
                continue;
            }

            var spot = GetNextCoinPosition(charCore);
            var from = charCore.Transform.Position;
            coin.Transform.Position = from;
            coin.Default();
            coin.TargetPos = spot;
            StartRoutine(FlipCoin(coin, from, spot));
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

        // The spectator whose camera watched this character drags the view freely and may give up.
        if (GameCamera.instance is { } rig && rig.IsAlive() && charCore.ModelTr is { } model && rig.targetT == model)
        {
            rig.ChangeStateToControl();
            MessageBus.Send(new VIsibleGiveUpUIMsg { visible = true });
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
        if (GameCamera.instance is { } rig && rig.IsAlive())
        {
            rig.CanMove = false;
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
