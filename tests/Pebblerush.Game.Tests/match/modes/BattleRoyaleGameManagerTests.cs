/*
 * Tests the gold battle's manager: sharing out coins by stake, scatter spots, the bomb cycle and
 * the ways a match ends. Manager resets the static participant tables and builds the base object;
 * Bombing adds a map and bomb timings to it, and Playing adds living characters and puts it
 * straight into Play. The tests then run frames of 0.02 s and compare states and times, with match
 * time counted back from m_endGameRealTime. Deaths go in through a character's state, and the
 * results are read from the manager's fields and from bus messages.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Match.Camera;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Match.Modes;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the participant tables and MapMain.Instance are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BattleRoyaleGameManagerTests : GameTest
{
    /// <summary>
    /// Builds a manager with the given number of coins and one participant per stake. In-game ids
    /// are 10, 20, 30 and so on, while actor numbers are 1, 2, 3.
    /// </summary>
    private static BattleRoyaleGameManager Manager(int coins, params int[] stakes)
    {
        // These tables are static and would otherwise carry over participants from an earlier
        // call.
        GameManagerBase.PuppetList.Clear();
        GameManagerBase.PlayerInfo_Dic.Clear();
        for (var i = 0; i < stakes.Length; i++)
        {
            var puppet = new PlayerInfo { InGameID = 10 * (i + 1), ActorNr = i + 1, Gold = stakes[i] };
            GameManagerBase.PuppetList.Add(puppet);
            GameManagerBase.PlayerInfo_Dic[puppet.InGameID] = puppet;
        }

        var container = new SceneObject("CoinContainer_GO");
        for (var i = 0; i < coins; i++)
        {
            var coin = new SceneObject("Coin" + i);
            coin.Transform.SetParent(container.Transform);
            coin.AddComponent<SphereCollider>().IsTrigger = true;
            coin.AddComponent<PUNGainableObject>();
        }

        var holder = new SceneObject("GameManager");
        // The holder stays inactive until the coin container is assigned, so the manager never
        // becomes active without it.
        holder.SetActive(false);
        var manager = holder.AddComponent<BattleRoyaleGameManager>();
        manager.CoinContainer_GO = container;
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Turns the coins a participant holds into their indexes in the manager's coin array, so tests
    /// can compare plain ranges; a coin missing from the array would show as -1.
    /// </summary>
    private static int[] Held(BattleRoyaleGameManager manager, int id) =>
        [.. BattleRoyaleGameManager.playerGameInfo_Dic[id].Coin_List.Select(coin => Array.IndexOf(manager._coins, coin))];

    [Fact]
    public void StakesOf100And100And50_HoldCoins0To9Then10To19Then20To24()
    {
        // One coin stands for 10 gold, so the stakes take 10, 10 and 5 coins in list order and 35
        // of the 60 remain unassigned.
        var manager = Manager(60, 100, 100, 50);

        manager.OnNetEventStartGame();

        Assert.Equal(Enumerable.Range(0, 10), Held(manager, 10));
        Assert.Equal(Enumerable.Range(10, 10), Held(manager, 20));
        Assert.Equal(Enumerable.Range(20, 5), Held(manager, 30));
    }

    [Fact]
    public void TooFewCoinsForTheStakes_ShareOutWhatThereIsWithAWarning()
    {
        // The stakes need 20 coins and there are 15: the first participant gets all 10, the second
        // only the 5 that are left.
        var manager = Manager(15, 100, 100);

        manager.OnNetEventStartGame();

        Assert.Equal(10, Held(manager, 10).Length);
        Assert.Equal(Enumerable.Range(10, 5), Held(manager, 20));
        Assert.Contains(Logs.Lines, static line => line.Type == LogType.Warning && line.Text.Contains("too few", StringComparison.Ordinal));
    }

    [Fact]
    public void SameRoomSeed_DrawsTheSameScatterSpots()
    {
        LayerContent.Settings().Apply();
        // The box is 1 high and centred at -0.5, which puts the floor's surface at height 0.
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);

        // Builds a new manager on each call, so both lists begin from a fresh random state and any
        // difference would come from the draws themselves.
        List<Vector3> Spots()
        {
            var manager = Manager(0, 20);
            var victim = new SceneObject("Victim").AddComponent<PlayerManager>();
            victim.OwnerPuppet = GameManagerBase.PlayerInfo_Dic[10];
            return [.. Enumerable.Range(0, 5).Select(_ => manager.GetNextCoinPosition(victim))];
        }

        var first = Spots();
        var second = Spots();

        Assert.Equal(first, second);
        // Only the horizontal distance from the victim at the origin counts; the small margin
        // allows for float rounding at the outer radius.
        Assert.All(first, static spot => Assert.InRange(new Vector2(spot.X, spot.Z).Length(), 1.5f, 2.2f + 1e-4f));
        // Five different spots show that the draw advances with each call rather than repeating
        // one value.
        Assert.Equal(5, first.Distinct().Count());
    }

    /// <summary>A gold battle without participants on a map with bomb spots, its bomb objects and hit boxes built.</summary>
    private static BattleRoyaleGameManager Bombing(int spots)
    {
        var manager = Manager(0);
        // A living map is reused, so a second manager built in the same test shares the first
        // one's bomb spots. These lie 10 apart on X, at 0, 10, 20 and 30 for four spots.
        if (!MapMain.Instance.IsAlive())
        {
            var map = new SceneObject("Map").AddComponent<MapMain>();
            MapMain.Instance = map;
            map.BombPos_Trs = [.. Enumerable.Range(0, spots).Select(static i =>
            {
                var spot = new SceneObject("BombPos" + i).Transform;
                spot.Position = new Vector3(10f * i, 0f, 5f);
                return spot;
            })];
        }

        manager.BombIndicator_GO = new SceneObject("BombIndicator");
        manager.BombIndicator_GO.SetActive(false);
        manager.Bomb_GO = new SceneObject("Bomb");
        manager.Bomb_GO.SetActive(false);
        var blast = new SceneObject("BombAffector");
        new SceneObject("Blast").Transform.SetParent(blast.Transform);
        blast.Transform.GetChild(0).SceneObject.AddComponent<HPAffector>();
        manager.BombAffector = blast.AddComponent<AffectorContainer>();
        manager.FireResidueHPAffector = new SceneObject("FireResidue").AddComponent<HPAffector>();
        manager.BombStartTime = 10f;
        manager.BombInterval = 15f;
        manager.BombShowSpan = 1.5f;
        manager.BombDirRotRange = new Vector2(10f, 30f);
        manager.BombDistance = 20f;
        manager.BombArriveDuration = 0.6f;
        manager.FireResidueStartSpan = 0.3f;
        manager.FireResidueDuration = 4f;
        manager.GameDuration = 60f;
        // The bomb times count from the match start, which is this end time minus GameDuration, so
        // the end must be set before play starts.
        manager.m_endGameRealTime = Time.RealTimeSinceStartup + manager.GameDuration;
        return manager;
    }

    [Fact]
    public void BombsOfAShortCycle_MarkAt10Then25Then40s_OnTheSameSpotsOnTwoClients()
    {
        // Two managers stand in for two clients; neither passes anything to the other, so equal
        // bombs must come from equal draws.
        var clients = new[] { Bombing(spots: 4), Bombing(spots: 4) };
        var start = Time.RealTimeSinceStartup;
        var marks = clients.Select(static _ => new List<(float At, Vector3 Spot)>()).ToArray();
        foreach (var client in clients)
        {
            client.OnStartPlayGame();
        }

        var shown = new bool[clients.Length];
        // 2250 frames of 0.02 s make 45 s, enough for the marks at 10, 25 and 40 but not for one
        // at 55.
        for (var frame = 0; frame < 45 * 50; frame++)
        {
            RunFrames(1, 0.02);
            for (var i = 0; i < clients.Length; i++)
            {
                var mark = clients[i].BombIndicator_GO!;
                // Records only the frame in which the indicator turns on; without the remembered
                // state each visible frame would count as a new mark.
                if (mark.ActiveSelf && !shown[i])
                {
                    marks[i].Add((Time.RealTimeSinceStartup - start, mark.Transform.Position));
                }

                shown[i] = mark.ActiveSelf;
            }
        }

        Assert.Equal([10f, 25f, 40f], marks[0].Select(static m => MathF.Round(m.At, 1)));
        // Compares the unrounded times as well as the positions, so both clients must mark in the
        // same frame.
        Assert.Equal(marks[0], marks[1]);
        Assert.All(marks[0], static m => Assert.Equal(0.1f, m.Spot.Y, 1e-4f));
    }

    [Fact]
    public void Explosion_HurtsForExactlyOnePhysicsStep_ThenTheFireBurnsUntilItGoesOut()
    {
        var manager = Bombing(spots: 1);
        var blast = manager.BombAffector!.SceneObject.GetComponentInChildren<HPAffector>()!;
        var fire = manager.FireResidueHPAffector!;
        var blastSteps = 0;
        var fireSteps = 0;
        var probe = new SceneObject("Probe").AddComponent<PhysicsStepProbe>();
        // Counts the physics steps in which each affector is working, which frame-level checks
        // could miss for a blast lasting a single step.
        probe.OnStep = () =>
        {
            blastSteps += blast.IsWorking ? 1 : 0;
            fireSteps += fire.IsWorking ? 1 : 0;
        };
        manager.OnStartPlayGame();

        // Runs 20 s, which covers the bomb marked at 10 s and its fire but stops before the next
        // mark at 25 s.
        RunFrames(50 * 20, 0.02);

        Assert.Equal(1, blastSteps);
        // The fire lasts 4 s, or 200 steps of 0.02 s, with one step of tolerance at the edges.
        Assert.InRange(fireSteps, 199, 201);
        Assert.False(fire.IsWorking);
        // The left part is the match start plus 25 s: after the first bomb the next time has moved
        // on from 10 by the interval of 15.
        Assert.Equal(manager.m_endGameRealTime - manager.GameDuration + 25f, manager._bombShotTime, 0.01f);
    }

    [Fact]
    public void SingleBombSpot_TakesEveryBomb_WhileTheDrawsStillAdvance()
    {
        var manager = Bombing(spots: 1);
        var before = manager._bombRandState;

        var spots = Enumerable.Range(0, 3).Select(_ => manager.GetBombAreaRandomPosition()).ToList();

        Assert.All(spots, static spot => Assert.Equal(new Vector3(0f, 0f, 5f), spot));
        // The state must change even when there is only one spot to choose, so the number of draws
        // does not depend on the number of spots.
        Assert.NotEqual(before, manager._bombRandState);
        var direction = manager.GetBombRandomDir();
        Assert.True(direction.Y < 0f);
        // The angle between the direction and straight down, in degrees; for a unit vector its
        // cosine is -Y. It has to fall within BombDirRotRange, 10 to 30.
        var tilt = MathF.Acos(-direction.Y) * 180f / MathF.PI;
        Assert.InRange(tilt, 10f - 1e-3f, 30f + 1e-3f);
    }

    /// <summary>A gold battle in Play with a living character for each stake, its match time running out after <paramref name="seconds"/>.</summary>
    private static BattleRoyaleGameManager Playing(float seconds, params int[] stakes)
    {
        var manager = Manager(0, stakes);

        // Its first frame (state Ready) spawns nothing: each participant gets a bare character instead.
        var puppets = GameManagerBase.PuppetList.ToList();
        // Clears the shared list for that frame only; the copy taken before it is what refills the
        // list afterwards.
        GameManagerBase.PuppetList.Clear();
        RunFrames(1, 0.02);
        GameManagerBase.PuppetList.AddRange(puppets);
        foreach (var puppet in puppets)
        {
            // The links go both ways: the character finds its participant through OwnerPuppet, and
            // Die reaches the character through CharCore.
            var character = new SceneObject("Character" + puppet.InGameID).AddComponent<PlayerManager>();
            character.OwnerPuppet = puppet;
            character.ModelTr = new SceneObject("Model" + puppet.InGameID).Transform;
            puppet.CharCore = character;
        }

        // Longer than the frames run after an end in these tests, so the End state does not time
        // out while it is being checked.
        manager.EndDuration = 100f;
        manager._gameState = GameState.Play;
        manager.m_endGameRealTime = Time.RealTimeSinceStartup + seconds;
        return manager;
    }

    // The character reports its death to the running manager.
    private static void Die(int id) => GameManagerBase.PlayerInfo_Dic[id].CharCore!.SetCharacterState(CharacterStateEnum.Dead);

    /// <summary>
    /// In the first case participant 30 survives; in the second 20 and 30 die in the same frame and
    /// nobody is left.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneOrNoneLeftAlive_EndsTenSecondsAfterThatDeath(bool lastTwoTogether)
    {
        var manager = Playing(60f, 10, 10, 10);
        var alive = new List<int>();
        MessageBus.AddListener<SetInGameBattleRoyaleAliveUserCountMsg>(m => alive.Add(m.aliveUserCount));
        Die(10);
        // One second passes with two still alive, so a countdown wrongly begun at the first death
        // would end the match too early for the check below.
        RunFrames(50, 0.02);
        Die(20);
        if (lastTwoTogether)
        {
            Die(30);
        }

        // 495 frames are 9.9 s after the last death, just short of the ten-second wait; the 10
        // frames that follow take it to 10.1 s.
        RunFrames(495, 0.02);
        Assert.Equal(GameState.Play, manager._gameState);

        RunFrames(10, 0.02);
        Assert.Equal(GameState.End, manager._gameState);
        // Each death sends its own count, even for two deaths in one frame.
        Assert.Equal(lastTwoTogether ? [2, 1, 0] : [2, 1], alive);
        // Everyone must be marked dead except 30, and 30 as well when the last two died together.
        Assert.All(BattleRoyaleGameManager.playerGameInfo_Dic.Values, info => Assert.Equal(info.PlayerID != 30 || lastTwoTogether, info.IsDead));
    }

    [Fact]
    public void DeathOfTheCharacterTheCameraWatches_GivesTheFreeCameraAndTheGiveUpButton()
    {
        Playing(60f, 10, 10, 10);
        var rig = GameCameraTests.Rig();
        // The camera watches participant 20, so the death of 10 must leave it following and show
        // no button.
        rig.ChangeStateToFollowTarget(GameManagerBase.PlayerInfo_Dic[20].CharCore!.ModelTr!);
        var giveUps = new List<bool>();
        MessageBus.AddListener<VIsibleGiveUpUIMsg>(m => giveUps.Add(m.visible));

        Die(10);
        Assert.False(rig.IsDrag);
        Assert.Empty(giveUps);

        Die(20);
        Assert.True(rig.IsDrag);
        Assert.Null(rig.targetT);
        Assert.Equal([true], giveUps);
    }

    [Fact]
    public void PlayTickWhileTheNextBombIsAwaited_AllocatesNothingPerFrame()
    {
        var manager = Bombing(spots: 2);
        // The first frame runs before the state is set to Play, so start-up work is over when the
        // play tick begins.
        RunFrames(1, 0.02);
        manager._gameState = GameState.Play;
        manager.OnStartPlayGame();
        // A few frames let one-time allocations happen before measuring. The first bomb is due at
        // 10 s, so the manager is still waiting for it.
        RunFrames(5, 0.02);

        Allocations.AssertSteadyState(() => RunFrames(1, 0.02));
        // Confirms that the measured frames really ran the play tick and the match had not ended
        // meanwhile.
        Assert.Equal(GameState.Play, manager._gameState);
    }

    [Fact]
    public void TimeRunningOutDuringTheLastSurvivorWait_EndsAtOnceAndCancelsTheWait()
    {
        // The match has 3 s left while the last-survivor wait takes 10, so the clock runs out
        // first.
        var manager = Playing(3f, 10, 10);
        Die(10);
        Assert.True(manager._isEndGameEndWait);

        // 140 frames reach 2.8 s, still in Play; the next 20 reach 3.2 s and pass the end time.
        RunFrames(140, 0.02);
        Assert.Equal(GameState.Play, manager._gameState);
        RunFrames(20, 0.02);
        Assert.Equal(GameState.End, manager._gameState);

        // Another 12 s go beyond the moment the wait would have finished, so a flag that is still
        // false shows it was cancelled.
        RunFrames(600, 0.02);
        Assert.False(manager._isLeftOneOrNoOne);
    }

    /// <summary>
    /// Passes each physics step to a callback. Steps that come before OnStep is set do nothing.
    /// </summary>
    private sealed class PhysicsStepProbe : Behaviour
    {
        public Action? OnStep { get; set; }

        protected override void OnPhysicsStep() => OnStep?.Invoke();
    }
}
