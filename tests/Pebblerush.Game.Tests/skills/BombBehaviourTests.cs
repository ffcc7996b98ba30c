/*
 * Throws and lays bombs on a real floor and follows them through fuse, blast and return to the
 * pool. The constructor builds an offline client, a manager and the floor; each bomb test then
 * creates a Doctor, fetches the skill from its slot and runs a frame before using the pool. Use
 * goes through the character's command path, while LaidDiceBomb starts a bomb without a throw, so
 * that its fuse can be chosen. Run advances the engine, and probes on physics steps or late
 * updates record when things happen. Other tests cover the die model alone and the allocations of
 * warm frames.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Content.Characters;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>Doctor's bombs and bomb skills on one offline client, where the local player owns what it spawns.</summary>
[Collection(EngineCollection.Name)]
public sealed class BombBehaviourTests : CharacterTest
{
    /// <summary>
    /// Seconds per simulated frame. Tolerances in the tests, such as 40 ms, are a little over two
    /// of these.
    /// </summary>
    private const float Frame = 0.016f;

    private readonly RealtimeClient _client;
    private readonly TestGameManager _manager;

    public BombBehaviourTests()
        : base(withSkills: true)
    {
        _client = OfflineClient();
        _manager = Manager(_client);
        Layers.SetName(LayerContent.Floor, "Floor");
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        // Centred half a unit below zero with a height of one, so the walking surface is at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    private PlayerManager Doctor(Vector3 at = default) =>
        _manager.CreateCharacter(Puppet(11, 1, CharacterType.Doctor, isLocal: true), at, Quaternion.Identity)!;

    /// <summary>
    /// The callback runs before its frame, so it sees the state the previous frame left, and not
    /// the result of the last one. Time may overrun the request by part of a frame.
    /// </summary>
    private static void Run(float seconds, Action? eachFrame = null)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            eachFrame?.Invoke();
            EngineRuntime.Frame(Frame);
        }
    }

    private static void Use(PlayerManager character, CharacterStateEnum slot)
    {
        // Set again at each use, so that the cost of an earlier use can't make the command fail.
        character.Mp = character.MpRuv;
        character.Local_CheckAndSendCommand(slot);
    }

    /// <summary>A bomb of the skill's pool taken out and started as a throw does, without the throw.</summary>
    private static DiceBomb LaidDiceBomb(BombDiceSkill skill, float seconds, Vector3 at)
    {
        // Peeking gives the id of the next bomb in line and GetObject takes that one out, so bombs
        // are laid in pool order.
        var pooled = skill.Pool!.GetObject(skill.Pool.PeekPhotonViewID())!;
        var bomb = pooled.GetComponent<DiceBomb>()!;
        bomb.Transform.SetParent(null);
        bomb.Motor!.TeleportAndResetAllVelocity(at, Quaternion.Identity);
        // The fuse length has to be set before Use, which starts the countdown with it.
        bomb.Seconds = seconds;
        bomb.Use();
        return bomb;
    }

    [Fact]
    public void ThrownSimpleBomb_ExplodesOneStepAfterItsRayFirstTouchesGround_AndGoesBackToItsPool()
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombSkill>(doctor.GetSkill(CharacterStateEnum.Skill_0));
        EngineRuntime.Frame(Frame);
        var bombs = skill.Pool!.GameObjLists.Select(static p => p.GetComponent<SimpleBomb>()!).ToList();
        var first = bombs[0];
        var probe = new SceneObject("Probe").AddComponent<StepProbe>();
        var step = 0;
        int? touched = null;
        int? sent = null;
        var ends = 0;
        first.OnEndUseCall += _ => ends++;
        // Repeats the bomb's own ground test, with its range and mask, at every physics step and
        // keeps the number of the first step that hits.
        probe.OnStep = () =>
        {
            step++;

            if (touched is null && first.IsWorking && Physics.Raycast(first.Transform.Position, -Vector3.UnitY, first.m_triggerHitRange, first.m_explosionTriggerMask, TriggerQuery.Ignore))
            {
                touched = step;
            }
        };
        // Records the step in which the bomb was first seen to have sent its explosion, using the
        // counter the probe advances.
        Action late = () =>
        {
            if (sent is null && first.m_sendedExplode)
            {
                sent = step;
            }
        };
        FrameUpdateManager.Instance._onLateFixedUpdateCall += late;

        Use(doctor, CharacterStateEnum.Skill_0);
        Run(2.5f);
        // The hook belongs to a shared instance, so the same delegate is taken off again; left on,
        // it would keep watching this test's bomb.
        FrameUpdateManager.Instance._onLateFixedUpdateCall -= late;

        Assert.NotNull(touched);
        // A touch in step 40, say, must send the explosion in step 41, neither in the same step
        // nor later.
        Assert.Equal(touched + 1, sent);
        Assert.Equal(1, ends);
        Assert.False(first.IsWorking);
        Assert.False(skill.IsWorking);
        // The Doctor stands at the origin with no rotation, so the throw's length can be read
        // directly from z.
        Assert.InRange(first.Transform.Position.Z, 3f, 7f);
        Assert.InRange(first.Transform.Position.Y, 0f, 0.4f);
        Assert.Equal(0f, doctor.Transform.Position.Y, 2);

        // Back at the end of the pool, below it again; the next throw takes the one back longest.
        Assert.Same(first.SceneObject, skill.Pool.GameObjLists[^1].SceneObject);
        Assert.Same(skill.Pool.Transform, first.Transform.Parent);
        Assert.Same(bombs[1].SceneObject, skill.Pool.GameObjLists[0].SceneObject);
    }

    [Fact]
    public void SimpleBombBlast_LeavesAResidueBurningThreeRealSeconds()
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombSkill>(doctor.GetSkill(CharacterStateEnum.Skill_0));
        EngineRuntime.Frame(Frame);
        var bomb = skill.Pool!.GameObjLists[0].GetComponent<SimpleBomb>()!;
        var residue = bomb._residue!;
        var burnedAt = 0f;
        // Keeps the real time of the blast; zero means none yet, which is also what ends the loop
        // below.
        bomb.OnEndUseCall += _ => burnedAt = Time.RealTimeSinceStartup;

        Use(doctor, CharacterStateEnum.Skill_0);
        for (var t = 0f; t < 3f && burnedAt == 0f; t += Frame)
        {
            EngineRuntime.Frame(Frame);
        }

        Assert.True(burnedAt > 0f, "no blast");
        Assert.True(residue._isWork);
        // The residue has left the bomb's hierarchy, so it can burn on in place while the bomb
        // goes back below the pool.
        Assert.Null(residue.Transform.Parent);
        Assert.Equal(SimpleBomb.ResidueDuration, residue.Duration);
        Assert.Equal(burnedAt + 3f, residue.EndTime, 2);
        Assert.All(residue.AffectorContainer!.m_iAffectors, box => Assert.True(((HPAffector)box).IsWorking));

        // Runs the rest of the time up to 3.1 seconds after the blast, a tenth past the residue's
        // end.
        Run(burnedAt + 3.1f - Time.RealTimeSinceStartup);
        Assert.False(residue._isWork);
        Assert.All(residue.AffectorContainer.m_iAffectors, box => Assert.False(((HPAffector)box).IsWorking));
    }

    [Fact]
    public void SimpleBombNeverTouchingGround_ExplodesAtItsLifeTime()
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombSkill>(doctor.GetSkill(CharacterStateEnum.Skill_0));
        EngineRuntime.Frame(Frame);
        var bomb = skill.Pool!.GameObjLists[0].GetComponent<SimpleBomb>()!;
        // An empty mask matches no layer, so the ray can't hit the floor and only the life time is
        // left to set off the blast.
        bomb.m_explosionTriggerMask = 0;
        var thrownAt = -1f;
        var blownAt = -1f;
        Action late = () =>
        {
            // Negative means not yet seen. Each value is set once, at the first late update where
            // its condition holds, and then kept.
            thrownAt = thrownAt < 0f && bomb.IsWorking ? Time.FixedTime : thrownAt;
            blownAt = blownAt < 0f && bomb.m_sendedExplode ? Time.FixedTime : blownAt;
        };
        FrameUpdateManager.Instance._onLateFixedUpdateCall += late;

        Use(doctor, CharacterStateEnum.Skill_0);
        Run(3f);
        FrameUpdateManager.Instance._onLateFixedUpdateCall -= late;

        // Thrown between steps: the life counts from the step before the throw.
        Assert.InRange(blownAt - thrownAt, bomb.m_ruvLifeTime - Time.FixedDeltaTime - 0.001f, bomb.m_ruvLifeTime + 0.001f);
    }

    /// <summary>
    /// The alarm starts at the fuse minus the alarm time, but not below zero: 3 - 2 gives 1 second,
    /// 1.5 - 1 gives 0.5, and 0.5 - 2 gives an alarm from the start.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(0.5f, 2f, 0f)]
    public void DiceBombFuse_AlarmsAtItsDurationBeforeTheBlastOnTheNetworkClock(float fuse, float alarm, float alarmAfter)
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombDiceSkill>(doctor.GetSkill(CharacterStateEnum.Skill_1));
        EngineRuntime.Frame(Frame);
        var pooled = skill.Pool!.GameObjLists[0].GetComponent<DiceBomb>()!;
        // Set on the pooled bomb before it is laid, because laying starts the fuse. The check
        // below makes sure that this is the bomb the helper took.
        pooled.m_alarmDuration = alarm;
        var start = _client.ServerTimestamp;
        var bomb = LaidDiceBomb(skill, fuse, new Vector3(5f, 0.2f, 0f));
        Assert.Same(pooled, bomb);
        // A fuse shorter than its alarm is alarmed as soon as it starts, before any frame has run,
        // and counts as 0 ms.
        var alarmedMs = bomb.IsAlarmed ? 0 : -1;
        var blownMs = -1;
        bomb.OnEndUseCall += _ => blownMs = blownMs < 0 ? _client.ServerTimestamp - start : blownMs;

        Run(fuse + 0.5f, () =>
        {
            if (alarmedMs < 0 && bomb.IsAlarmed)
            {
                alarmedMs = _client.ServerTimestamp - start;
            }
        });

        // Upper bounds allow 40 ms because the state is seen only once per frame. The alarm's
        // lower bound gives a millisecond for whole-number timestamps.
        Assert.InRange(alarmedMs, alarmAfter * 1000f - 1f, (alarmAfter * 1000f) + 40f);
        Assert.InRange(blownMs, fuse * 1000f, (fuse * 1000f) + 40f);
        Assert.False(bomb.IsCountingDown);
    }

    [Fact]
    public void DiceBombBlast_IsLiveForOnePhysicsStepAndEndsOnce()
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombDiceSkill>(doctor.GetSkill(CharacterStateEnum.Skill_1));
        EngineRuntime.Frame(Frame);
        var bomb = LaidDiceBomb(skill, 0.3f, new Vector3(5f, 0.2f, 0f));
        var box = (HPAffector)bomb.m_affectorContainer!.m_iAffectors[0];
        var liveSteps = 0;
        var ends = 0;
        bomb.OnEndUseCall += _ => ends++;
        // Counts the physics steps in which the damage box is working; a blast live for two steps
        // would hit twice as long.
        new SceneObject("Probe").AddComponent<StepProbe>().OnStep = () => liveSteps += box.IsWorking ? 1 : 0;

        Run(0.6f);
        // A further call after the fuse has already blown the bomb must not raise a second end.
        bomb.Explode();
        Run(0.2f);

        Assert.Equal(1, liveSteps);
        Assert.Equal(1, ends);
        // After the blast the model is hidden, the collider is off and the body is kinematic, so
        // the spent bomb neither shows nor collides.
        Assert.False(bomb.DiceModel!.m_gameObjActiveChanger!.GameObjects[0].ActiveSelf);
        Assert.False(bomb.m_collider!.Enabled);
        Assert.True(bomb._rb!.IsKinematic);
    }

    [Fact]
    public void DiceBombDetonatedDuringItsFuse_BlowsOnceAndStopsTheCountdown()
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombDiceSkill>(doctor.GetSkill(CharacterStateEnum.Skill_1));
        EngineRuntime.Frame(Frame);
        var bomb = LaidDiceBomb(skill, 2f, new Vector3(5f, 0.2f, 0f));
        var ends = 0;
        bomb.OnEndUseCall += _ => ends++;

        Run(0.3f);
        bomb.Explode();
        bomb.Explode();
        // Runs past the original two-second fuse; a countdown still going would raise a second end
        // here.
        Run(2.5f);

        Assert.Equal(1, ends);
        Assert.False(bomb.IsCountingDown);
    }

    /// <summary>
    /// Faces outside 1 to 6, here 0 and 7, leave the die unrotated, yet Num still keeps the number
    /// it was given.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(2, 0f, -90f, 0f)]
    [InlineData(3, 0f, 90f, 0f)]
    [InlineData(4, -90f, 0f, 0f)]
    [InlineData(5, 90f, 0f, 0f)]
    [InlineData(6, 0f, 180f, 0f)]
    [InlineData(7, 0f, 0f, 0f)]
    [InlineData(0, 0f, 0f, 0f)]
    public void DieFace_TurnsTheDieToItsRotation(int face, float x, float y, float z)
    {
        var die = new SceneObject("Die");
        var model = new SceneObject("Dice").AddComponent<DiceModel>();
        die.Transform.SetParent(model.Transform);
        model.DiceTr = die.Transform;

        // With false the die turns at once, so the rotation can be checked without running a
        // frame.
        model.SetForwardDiceNum(face, false);

        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), die.Transform.LocalRotation) < 0.01f);
        Assert.Equal(face, model.Num);

        // Turning there takes the lerp time and lands on the face.
        model.SetForwardDiceNum(1, false);
        model.SetForwardDiceNum(face, true);
        Run(model.LerpTime + 0.05f);
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), die.Transform.LocalRotation) < 0.01f);
        Assert.False(model.m_islerp);
    }

    [Fact]
    public void AutoRotatingDie_NeverShowsTheSameFaceTwiceInARow()
    {
        var obj = new SceneObject("Dice");
        // Kept off until AutoRotation and LerpTime are set, so that the model starts with these
        // values.
        obj.SetActive(false);
        var model = obj.AddComponent<DiceModel>();
        model.AutoRotation = true;
        model.LerpTime = 0.05f;
        obj.SetActive(true);
        var faces = new List<int>();

        Run(3f, () =>
        {
            // A face is noted only when it differs from the last one noted, so the list counts
            // changes. At 0.05 seconds a turn, 3 seconds hold at most 60, and more than 20 is a
            // loose lower limit.
            if (faces.Count == 0 || faces[^1] != model.Num)
            {
                faces.Add(model.Num);
            }
        });

        Assert.True(faces.Count > 20);
        Assert.All(faces, face => Assert.InRange(face, 1, 6));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void DiceThrow_ShowsTheDieAndFusesBaseSecondsPlusItsPips(int die)
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombDiceSkill>(doctor.GetSkill(CharacterStateEnum.Skill_1));
        EngineRuntime.Frame(Frame);
        var id = skill.Pool!.PeekPhotonViewID();
        Use(doctor, CharacterStateEnum.Skill_1);

        // Called with a fixed number in place of a roll, so the shown face and the fuse can be
        // computed exactly.
        skill.ThrowDice(id, die);

        var bomb = skill.m_diceBomb!;
        Assert.Equal(id, bomb.View!.ViewId);
        Assert.Equal(die, bomb.DiceModel!.Num);
        // For a 6 the fuse is the base plus six times the added seconds; for a 1, the base plus
        // one.
        Assert.Equal(skill.BaseSeconds + (die * skill.AddSeconds), bomb.Seconds, 4);
        Assert.True(bomb.IsCountingDown);
    }

    [Fact]
    public void BombSkillOutsideBasicAttack_TurnsSkippableAtTheThrowAndStaysSoAfterItsStop()
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombDiceSkill>(doctor.GetSkill(CharacterStateEnum.Skill_1));
        Assert.False(skill.IsBasicAttack);
        EngineRuntime.Frame(Frame);

        Use(doctor, CharacterStateEnum.Skill_1);
        Assert.False(skill.CanBeSkipped);
        Run(0.2f);
        // Still locked 0.2 seconds in. The throw comes between here and 0.5 seconds, and that is
        // when the skill becomes skippable.
        Assert.False(skill.CanBeSkipped);
        Run(0.3f);
        Assert.NotNull(skill.m_diceBomb);
        Assert.True(skill.CanBeSkipped);
        // Skipping by movement is a separate permission and stays off both after the throw and
        // after the stop.
        Assert.False(skill.CanBeMoveSkipped);
        Run(1f);
        Assert.False(skill.IsWorking);
        Assert.True(skill.CanBeSkipped);
        Assert.False(skill.CanBeMoveSkipped);
    }

    [Fact]
    public void ThrowOfAnIdThePoolDoesNotHold_ThrowsNothingAndTheSkillRunsToItsEnd()
    {
        using var log = new LogCapture();
        var doctor = Doctor();
        var skill = Assert.IsType<BombDiceSkill>(doctor.GetSkill(CharacterStateEnum.Skill_1));
        EngineRuntime.Frame(Frame);
        var count = skill.Pool!.CurrentCount;
        Use(doctor, CharacterStateEnum.Skill_1);

        // Neither id is in the pool, so each call must return without taking a bomb or logging an
        // error.
        skill.ThrowDice(-1, 3);
        skill.ThrowDice(123456, 3);
        Run(1.5f);

        Assert.Null(skill.m_diceBomb);
        Assert.Equal(count, skill.Pool.CurrentCount);
        // A failed throw must not leave the character stuck in the skill: it ends in time and the
        // state returns to None.
        Assert.False(skill.IsWorking);
        Assert.Equal(CharacterStateEnum.None, doctor.CharStateEnum);
        log.AssertNoErrors();
    }

    [Fact]
    public void EveryBombOfThePool_IsThrownInTurnAndComesBack()
    {
        var doctor = Doctor();
        var skill = Assert.IsType<BombSkill>(doctor.GetSkill(CharacterStateEnum.Skill_0));
        EngineRuntime.Frame(Frame);
        var order = skill.Pool!.GameObjLists.Select(static p => p.ViewID).ToList();
        var thrown = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Use(doctor, CharacterStateEnum.Skill_0);
            // After 0.4 seconds the bomb is out and its id can be read; the 2.5 seconds that
            // follow let it blow and return before the next throw.
            Run(0.4f);
            thrown.Add(skill.m_diceBomb!.View!.ViewId);
            Run(2.5f);
        }

        // A returned bomb joins the end of the line, so the pool of three is used up in order and
        // the fourth throw takes the first bomb again.
        Assert.Equal([order[0], order[1], order[2], order[0]], thrown);
        Assert.Equal(BombContent.PoolSize, skill.Pool.CurrentCount);
    }

    [Fact]
    public void BombBodyEnabledAndDisabledAgain_AllocatesNothingOnceWarm()
    {
        var doctor = Doctor();
        var simple = Assert.IsType<BombSkill>(doctor.GetSkill(CharacterStateEnum.Skill_0));
        EngineRuntime.Frame(Frame);
        var bomb = simple.Pool!.GameObjLists[0].GetComponent<SimpleBomb>()!;
        bomb.Enabled = false;
        // Read while the bomb is disabled, so the count holds only the other subscribers.
        var hook = FrameUpdateManager.Instance._onLateFixedUpdateCall;
        var before = hook.Count;

        Action cycle = () =>
        {
            bomb.Enabled = true;
            EngineRuntime.Frame(Frame);
            bomb.Enabled = false;
        };
        Allocations.AssertSteadyState(cycle);

        // Each enable must be undone by its disable; a subscription left behind would raise the
        // count with every cycle.
        Assert.Equal(before, hook.Count);
    }

    [Fact]
    public void FramesOfRunningFusesAndBurningResidues_AllocateNothingOnceWarm()
    {
        var doctor = Doctor();
        var dice = Assert.IsType<BombDiceSkill>(doctor.GetSkill(CharacterStateEnum.Skill_1));
        var simple = Assert.IsType<BombSkill>(doctor.GetSkill(CharacterStateEnum.Skill_0));
        EngineRuntime.Frame(Frame);
        // The second bomb in the pool becomes the second one laid. Its alarm time of 600 seconds
        // exceeds its fuse of 500, so it is alarmed at once, and the frames cover both a plain and
        // an alarmed countdown.
        dice.Pool!.GameObjLists[1].GetComponent<DiceBomb>()!.m_alarmDuration = 600f;
        var fused = LaidDiceBomb(dice, 1000f, new Vector3(5f, 0.2f, 0f));
        var alarmed = LaidDiceBomb(dice, 500f, new Vector3(-5f, 0.2f, 0f));
        var residue = simple.Pool!.GameObjLists[0].GetComponent<SimpleBomb>()!._residue!;
        // The 210 frames last about 3.4 seconds, longer than the usual three-second burn, so the
        // residue needs more time to stay active throughout.
        residue.Duration = 1000f;
        residue.Work();

        Action frame = static () => EngineRuntime.Frame(Frame);
        Allocations.AssertSteadyState(frame, warmup: 60, measured: 150);

        Assert.True(fused.IsCountingDown);
        Assert.True(alarmed.IsAlarmed);
        Assert.True(residue._isWork);
    }

    /// <summary>Calls back at every physics step.</summary>
    private sealed class StepProbe : Behaviour
    {
        /// <summary>
        /// May stay null, in which case a physics step does nothing.
        /// </summary>
        public Action? OnStep;

        protected override void OnPhysicsStep() => OnStep?.Invoke();
    }
}
