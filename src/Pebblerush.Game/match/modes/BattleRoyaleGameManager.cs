/*
 * Runs a match in which staked gold is carried as coins, with each participant's coins, death and
 * random state kept in the static playerGameInfo_Dic. OnCreate collects the coins and seeds the
 * generators, OnNetEventStartGame deals the coins out, and OnStartPlayGame starts the bomb loop. A
 * death empties the victim's list and flips its coins back to the field, where a later gain event
 * puts them in the collector's list. The last-survivor timer only sets a flag; CheckEndGame
 * reports that flag or the time limit. OnCreate must run before dealing, which looks participants
 * up in that table.
 */
using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One gold-battle participant: its coin-scatter generator, the coins it holds and its elimination.</summary>
public class PlayerGameInfo
{
    public int PlayerID;
    /// <summary>
    /// Advanced by GetNextCoinPosition and stored back after each search, so the next coin
    /// continues the sequence instead of repeating it.
    /// </summary>
    public RandomState RandomState;
    /// <summary>
    /// Staked and collected coins alike; the gold held is the count times GoldPerCoin, so 7 coins
    /// are 70 gold.
    /// </summary>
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
    public const int GoldPerCoin = MatchModeTerms.GoldPerCoin;

    /// <summary>The participants' coins and eliminations by in-match id; kept after the match for the result screens.</summary>
    public static Dictionary<int, PlayerGameInfo> playerGameInfo_Dic = [];

    public SceneObject? CoinContainer_GO;

    [NonSerialized]
    public PUNGainableObject[] _coins = [];

    [NonSerialized]
    public bool _isLeftOneOrNoOne;

    public float _endWaitDuration = MatchModeTerms.LastSurvivorWaitSeconds;

    [NonSerialized]
    public bool _isEndGameEndWait;

    /// <summary>
    /// The local player's stake, read once in OnCreate. It is subtracted from the gold held, so the
    /// match screen gets a gain or loss rather than a total.
    /// </summary>
    [NonSerialized]
    public int _gold_Free;

    /// <summary>
    /// Nearest and farthest ground distance from the victim at which a coin may land.
    /// </summary>
    public Vector2 CoinFlipDistance = new(1.5f, 2.2f);
    public float CoinFlipHeight = 2f;
    public float CoinFlipTime = 0.5f;
    public float CoinRadius = 0.5f;
    /// <summary>
    /// Raycasts per floor search. With the redraw limit below, one coin costs at most (1 + 100) *
    /// 50 = 5050 raycasts at these values.
    /// </summary>
    public int _coinFloorCheckCount = 50;
    public int _coinOverlapCheckCount = 100;

    [NonSerialized]
    public RandomState _bombRandState;

    public SceneObject? BombIndicator_GO;
    public SceneObject? Bomb_GO;
    public float BombStartTime;
    public float BombInterval;

    /// <summary>Real-time clock value of the next bomb.</summary>
    [NonSerialized]
    public float _bombShotTime;

    public float BombShowSpan;
    public Vector2 BombDirRotRange;
    public float BombDistance;
    public float BombArriveDuration;
    public ParticleSystem? VFX_BombExplosion;
    public AffectorContainer? BombAffector;
    public HPAffector? FireResidueHPAffector;
    public float FireResidueStartSpan;
    public float FireResidueDuration;
    public ParticleSystem? VFX_FireResidue;

    public const int MaxGrassPerFire = 20;

    private readonly List<GrassAnimation> _grass_List = [];
    /// <summary>
    /// Reused for each fire to avoid allocating; grass colliders beyond its 20 slots are not
    /// withered.
    /// </summary>
    private readonly Collider[] _grassCols = new Collider[MaxGrassPerFire];
    private Routine? _bombRoutine;
    private readonly List<PUNGainableObject> _coinScratch = [];
    private Action<PUNGainableObject>? _onGainCoin;
    private Action<PUNGainableObject>? _onCoinFollowEnd;

    protected override void OnCreate()
    {
        base.OnCreate();
        _coinScratch.Clear();
        if (CoinContainer_GO.IsAlive())
        {
            // Only active coins are taken. Their order in this list decides who is dealt which
            // coin at the start.
            CoinContainer_GO.GetComponentsInChildren(_coinScratch, includeInactive: false);
        }

        _coins = [.. _coinScratch];
        var seed = Client.CurrentRoom is { } room ? MatchSeed(room) : 0;
        // A new table rather than a cleared one, so a reference to the last match's table keeps
        // its contents.
        playerGameInfo_Dic = [];
        foreach (var id in PlayerInfo_Dic.Keys)
        {
            // Each participant gets its own sequence from the match seed: with seed 1000, ids 1
            // and 2 start from 1001 and 1002. The sum may wrap around on overflow, which is
            // harmless for a seed.
            SharedRandom.InitState(unchecked(id + seed));
            playerGameInfo_Dic[id] = new PlayerGameInfo { PlayerID = id, RandomState = SharedRandom.State };
        }

        // The bomb generator starts from the bare match seed and is kept apart from the
        // participants' states, so coin draws do not shift the bomb schedule.
        SharedRandom.InitState(seed);
        _bombRandState = SharedRandom.State;
        _gold_Free = LocalPlayerInfo?.Gold ?? 0;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Created once and kept, so all coins share one delegate per event and enabling again
        // allocates none.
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

        StopBombs();
        // Also ends coin flips still in the air: such a coin stays where it is and its Work call
        // is not made.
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

        // No other list needs to give the coin up, because OnPlayerDead took it out of the
        // victim's list before it went back to the field.
        info.Coin_List.Add(coin);
        if (gainer.IsLocal)
        {
            // With 7 coins and a stake of 50 this sends 70 - 50 = 20; with 3 coins it sends -20.
            MessageBus.Send(new SetInGameBattleRoyaleGoldCountMsg((info.Coin_List.Count * GoldPerCoin) - _gold_Free));
        }
    }

    /// <summary>A won coin reached its collector.</summary>
    public void OnCoinFollowEnd(PUNGainableObject coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        if (coin.OwnerPuppet is { } gainer && playerGameInfo_Dic.TryGetValue(gainer.InGameID, out var info))
        {
            // Sent on arrival, not on the claim, but with the list's current count: if two coins
            // are claimed before the first arrives, that first arrival already reports both.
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
        // Works on a local state that is stored back at the end only if the participant has an
        // entry.
        var state = info?.RandomState ?? SharedRandom.State;
        var origin = charCore.Transform.Position;
        var spot = Transform.Position;
        spot = FloorTries(ref state, origin, spot);
        // Two coin radii, squared to match DistanceSquared: a radius of 0.5 gives 4 * 0.25 = 1, so
        // spots less than 1 apart are too close.
        var crowd = 4f * CoinRadius * CoinRadius;
        for (var pass = 0; pass < _coinOverlapCheckCount; pass++)
        {
            var crowded = false;
            foreach (var coin in _coins)
            {
                // Measures to the coin's landing spot, not its current position. Coins whose
                // collider is off, or that have none, do not block a spot.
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

            // After the last pass this spot is used without another check, so a full field yields
            // a crowded spot rather than an endless search.
            spot = FloorTries(ref state, origin, spot);
        }

        if (info is not null)
        {
            info.RandomState = state;
        }

        return spot;
    }

    /// <summary>
    /// Each try draws a heading, then a distance, and casts a ray down from one unit above that
    /// point. The first floor hit wins; if all tries miss, the result is the victim's own position.
    /// The spot passed in comes back only when the try count is 0.
    /// </summary>
    private Vector3 FloorTries(ref RandomState state, Vector3 origin, Vector3 spot)
    {
        var floor = Layers.GetMask("Floor");
        for (var i = 0; i < _coinFloorCheckCount; i++)
        {
            // Keep the order of these two draws: swapping them changes the landing spots that a
            // given seed produces.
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

    /// <summary>
    /// Moves the coin evenly along the ground line while adding a parabolic height, then calls Work
    /// only once it lies on its spot. A flip time of 0 skips the loop and lands the coin at once.
    /// </summary>
    private IEnumerator FlipCoin(PUNGainableObject coin, Vector3 from, Vector3 to)
    {
        var elapsed = 0f;
        while (elapsed < CoinFlipTime)
        {
            elapsed += Time.DeltaTime;
            var t = CoinFlipTime > 0f ? Math.Clamp(elapsed / CoinFlipTime, 0f, 1f) : 1f;
            // Both branches equal 1 - (2t - 1)²: 0 at the start, 0.75 at t = 0.25, 1 at the middle
            // and 0 at the end. With a flip height of 2 the coin is 1.5 up at a quarter of the
            // way.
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
        // Carries on across participants, so no coin is dealt twice. With 20 coins and stakes of
        // 150 and 100, the first gets 15 and the second the remaining 5, with a warning.
        var next = 0;
        foreach (var (id, puppet) in PlayerInfo_Dic)
        {
            if (puppet.CharCore.IsAlive())
            {
                puppet.CharCore.CanRevive = false;
            }

            // The id must already have been in PlayerInfo_Dic when OnCreate filled the table; the
            // indexer throws for an unknown one.
            var info = playerGameInfo_Dic[id];
            // Whole coins only: a stake of 55 gives 5 coins, and a negative stake counts as 0.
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

        // Kept so that StopBombs can end this loop without touching the coin flips.
        _bombRoutine = StartRoutine(ProcessBomb());
    }

    /// <summary>
    /// One bomb at a time from the start of play: a mark on a seeded spot, the bomb flying in on a seeded tilted line,
    /// one physics step of blast, then a fire that withers the grass under it until it goes out. Every client runs
    /// the same schedule from its own start of play with the same draws, so nothing is sent.
    /// </summary>
    private IEnumerator ProcessBomb()
    {
        if (Map is not { BombPos_Trs.Length: > 0 })
        {
            Log.Warning("BattleRoyaleGameManager: the map has no bomb spots; no bombs fall");
            yield break;
        }

        // End time minus duration is the start of play: an end at 200, a duration of 180 and a
        // BombStartTime of 15 put the first bomb at 35.
        _bombShotTime = m_endGameRealTime - GameDuration + BombStartTime;
        while (true)
        {
            while (Time.RealTimeSinceStartup < _bombShotTime)
            {
                yield return null;
            }

            // Each bomb takes its draws in a fixed order: spot, tilt, heading. An added or
            // reordered draw changes all bombs after it.
            var target = GetBombAreaRandomPosition();
            Place(BombIndicator_GO, target + new Vector3(0f, 0.1f, 0f), visible: true);
            yield return new WaitSeconds(BombShowSpan);

            // Steps back against the flight direction: with no tilt and a BombDistance of 30, the
            // bomb starts 30 units straight above the target.
            var from = target - (GetBombRandomDir() * BombDistance);
            Place(Bomb_GO, from, visible: true);
            for (var elapsed = 0f; elapsed < BombArriveDuration;)
            {
                yield return null;
                elapsed += Time.DeltaTime;
                if (Bomb_GO.IsAlive())
                {
                    Bomb_GO.Transform.Position = Vector3.Lerp(from, target, Math.Clamp(elapsed / BombArriveDuration, 0f, 1f));
                }
            }

            Place(BombIndicator_GO, target, visible: false);
            Place(Bomb_GO, target, visible: false);
            Play(VFX_BombExplosion, target);
            if (BombAffector.IsAlive())
            {
                BombAffector.Transform.Position = target;
                BombAffector.SetIsWorking(true);
            }

            if (GameCamera.instance is { } rig && rig.IsAlive())
            {
                rig.CameraShake();
            }

            if (SoundManager.isAlive && Bomb_GO.IsAlive())
            {
                SoundManager.Instance.PlaySound3DFollowTransformAndForget(SoundType.diro_skill_2, Bomb_GO.Transform);
            }

            // The blast must stay on across one physics step to have a chance of touching anyone;
            // switching it off in the same frame would leave no step in which it works.
            yield return WaitPhysicsStep.Instance;
            BombAffector?.SetIsWorking(false);
            yield return new WaitSeconds(FireResidueStartSpan);

            Play(VFX_FireResidue, target);
            if (FireResidueHPAffector.IsAlive())
            {
                FireResidueHPAffector.Transform.Position = target;
                FireResidueHPAffector.SetIsWorking(true);
                WitherGrassUnder(FireResidueHPAffector);
            }

            yield return new WaitSeconds(FireResidueDuration);
            FireResidueHPAffector?.SetIsWorking(false);
            VFX_FireResidue?.Stop();
            // Counts from the planned time, not from now, so frame delays do not add up: 35, 55,
            // 75 with an interval of 20. If a whole cycle outlasts the interval, the next bomb
            // starts without a wait.
            _bombShotTime += BombInterval;
            GrowGrassBack();
        }
    }

    /// <summary>
    /// Uses the fire's bounds as they are now, so the fire has to be moved to the target first. The
    /// search sphere's radius is half the bounds' X size; Y and Z are not considered.
    /// </summary>
    private void WitherGrassUnder(HPAffector fire)
    {
        if (fire.SceneObject.GetComponentInChildren<Collider>(includeInactive: true) is not { } extent)
        {
            return;
        }

        var bounds = extent.Bounds;
        var found = Physics.OverlapSphereNonAlloc(bounds.Center, bounds.Size.X / 2f, _grassCols, Layers.GetMask(GrassLayerName));
        for (var i = 0; i < found; i++)
        {
            if (_grassCols[i].GetComponentInParent<GrassAnimation>() is { } grass && grass.IsAlive())
            {
                grass.StartWither();
                _grass_List.Add(grass);
            }

            // Cleared so that the reused buffer does not keep colliders referenced after the
            // search.
            _grassCols[i] = null!;
        }
    }

    private void GrowGrassBack()
    {
        foreach (var grass in _grass_List)
        {
            if (grass.IsAlive())
            {
                grass.StartGrow();
            }
        }

        // Emptied so that each wither is answered once; a later call with no new fire does
        // nothing.
        _grass_List.Clear();
    }

    public const string GrassLayerName = "GrassObject";

    /// <summary>Stops the bombs and switches their hit boxes off; withered grass grows back.</summary>
    private void StopBombs()
    {
        // Stopping the routine midway skips its own switch-off steps, so the hit boxes and the
        // grass are handled here. Both OnEndGame and OnDisabled call this, so it has to bear being
        // run twice.
        StopRoutine(_bombRoutine);
        _bombRoutine = null;
        if (BombAffector.IsAlive())
        {
            BombAffector.SetIsWorking(false);
        }

        if (FireResidueHPAffector.IsAlive())
        {
            FireResidueHPAffector.SetIsWorking(false);
        }

        GrowGrassBack();
    }

    /// <summary>The next bomb spot, drawn from the bomb generator.</summary>
    public Vector3 GetBombAreaRandomPosition()
    {
        var spots = Map?.BombPos_Trs ?? [];
        // Drawn even if the chosen spot turns out to be gone, so the generator still advances by
        // this draw.
        var index = SeededRandom.Range(ref _bombRandState, 0, spots.Length);
        // The unsigned comparison rejects negative and too large indexes in one test, since -1
        // becomes 4294967295. An invalid index or a dead spot falls back to this manager's
        // position.
        return (uint)index < (uint)spots.Length && spots[index].IsAlive() ? spots[index].Position : Transform.Position;
    }

    /// <summary>The next flight direction: down, tilted from the vertical by a drawn angle towards a drawn heading.</summary>
    public Vector3 GetBombRandomDir()
    {
        var tilt = SeededRandom.Range(ref _bombRandState, BombDirRotRange);
        var heading = SeededRandom.Range(ref _bombRandState, 0f, 360f);
        // A tilt of 0 gives straight down and a tilt of 90 a level flight; the heading turns the
        // tilted line around the vertical.
        return -Vector3.Transform(Vector3.UnitY, Rotations.Euler(tilt, heading, 0f));
    }

    private static void Place(SceneObject? obj, Vector3 position, bool visible)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        // Moved before the active state changes, so an object being shown does not appear at its
        // old place first.
        obj.Transform.Position = position;
        obj.SetActive(visible);
    }

    private static void Play(ParticleSystem? effect, Vector3 position)
    {
        if (effect.IsAlive())
        {
            effect.Transform.Position = position;
            effect.Play();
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
        // The server clock is a signed millisecond count that can turn negative. Read as unsigned
        // it keeps rising past that point: 5000 gives 5.0, and int.MinValue gives 2147483.648.
        info.DeadTimestamp = (uint)Client.ServerTimestamp / 1000.0;
        // Runs from the end so that each removal leaves the remaining indexes valid. Destroyed
        // coins are dropped without drawing a spot.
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
            // Set now rather than on landing, because the search for the next coin compares
            // against TargetPos.
            coin.TargetPos = spot;
            StartRoutine(FlipCoin(coin, from, spot));
        }

        MessageBus.Send(new SetUserStatusCoinCountMsg(victim.InGameID, 0));
        if (victim.IsLocal)
        {
            // The local victim holds nothing now, so the result is the whole stake lost: -50 for a
            // stake of 50.
            MessageBus.Send(new SetInGameBattleRoyaleGoldCountMsg(-_gold_Free));
        }

        var alive = 0;
        foreach (var puppet in PuppetList)
        {
            // Counts by character state, not by IsDead in the table, so the victim is left out
            // only if its state is already Dead when this method is called.
            if (puppet.CharCore.IsAlive() && puppet.CharCore.CharStateEnum != CharacterStateEnum.Dead)
            {
                alive++;
            }
        }

        MessageBus.Send(new SetInGameBattleRoyaleAliveUserCountMsg(alive));
        // The flag lets the countdown start once. If the last survivor also dies during the wait,
        // alive drops to 0 but the running countdown is not restarted.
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
            // Time running out ends the match even during the survivor wait, so the pending call
            // is cancelled.
            CancelInvokes();
            return true;
        }

        return _isLeftOneOrNoOne;
    }

    /// <summary>
    /// Started by name through InvokeLater, so it has to stay callable without arguments.
    /// </summary>
    public void SetEndGameEndWait() => _isLeftOneOrNoOne = true;

    public override void OnEndGame()
    {
        StopBombs();
        if (GameCamera.instance is { } rig && rig.IsAlive())
        {
            // The rig's root stops following its target, while pitch, distance and a running shake
            // still update.
            rig.CanMove = false;
        }

        base.OnEndGame();
    }

    protected override void KeepStandings()
    {
        // Cleared first so that participants of an earlier match do not linger. The entries hold
        // the coin count, not the list, so later changes to the coins do not alter them.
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
