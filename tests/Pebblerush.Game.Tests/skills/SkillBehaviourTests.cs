/*
 * Drives characters' skills frame by frame on one offline client and checks how they start, move,
 * hide, hit, end and clean up. The constructor builds the client, the manager and the arena. Each
 * test then spawns characters through the manager, takes a skill from its slot, starts it by a
 * command or a state change and advances the engine in 16 ms frames. Animation events and remote
 * calls are raised by hand where a test needs an exact moment. Actor 1 is the local player, and
 * actor 2 stands for a remote owner. Waits are mostly computed from the skill's own durations, so
 * they follow its tuning.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>The skills' own rules on one offline client, where the local player owns what it spawns.</summary>
[Collection(EngineCollection.Name)]
public sealed class SkillBehaviourTests : CharacterTest
{
    /// <summary>
    /// Kept beside the manager because the remote-call tests read its refusal counter and its
    /// server timestamp.
    /// </summary>
    private readonly RealtimeClient _client;
    private readonly TestGameManager _manager;

    public SkillBehaviourTests()
        : base(withSkills: true)
    {
        _client = OfflineClient();
        _manager = Manager(_client);
        LaunchScenario.Arena();
    }

    /// <summary>
    /// Actor 1 gives a local character, any other actor a remote copy. Everyone starts at the
    /// origin with no rotation, so forward travel shows up as a growing Z.
    /// </summary>
    private PlayerManager Spawn(CharacterType type, int id = 11, int actor = 1) =>
        _manager.CreateCharacter(Puppet(id, actor, type, isLocal: actor == 1), Vector3.Zero, Quaternion.Identity)!;

    /// <summary>
    /// Assert.IsType wants the exact class, so an empty slot, another skill or even a subclass
    /// fails here rather than later in the test.
    /// </summary>
    private static T Skill<T>(PlayerManager character, CharacterStateEnum slot)
        where T : class => Assert.IsType<T>(character.GetSkill(slot));

    /// <summary>
    /// Rounds up to whole frames: 0.3 s takes 19 frames, which is 0.304 s, and zero takes none. A
    /// wait set close to a limit must leave room for that extra part of a frame.
    /// </summary>
    private static void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.016f)
        {
            EngineRuntime.Frame(0.016);
        }
    }

    /// <summary>
    /// Built from the enum, so a newly added character type is tested without touching this list.
    /// The two marker values and the tutorial robot are filtered out.
    /// </summary>
    public static TheoryData<CharacterType> PlayableCharacters => new(Enum.GetValues<CharacterType>().Where(static type => type is not CharacterType.None and not CharacterType.End and not CharacterType.TutorialRobot));

    [Theory]
    [MemberData(nameof(PlayableCharacters))]
    public void EveryPlayableCharacter_PlaysEachOfItsThreeSlotsToTheEnd(CharacterType type)
    {
        var character = Spawn(type);
        foreach (var slot in new[] { CharacterStateEnum.Skill_0, CharacterStateEnum.Skill_1, CharacterStateEnum.Skill_2 })
        {
            var skill = Assert.IsAssignableFrom<ISkill>(character.GetSkill(slot));
            // Refilled for each slot, so the cost of the previous skill cannot keep the next one
            // from starting.
            character.Mp = character.MpRuv;
            character.Local_CheckAndSendCommand(slot);
            // No frame has run since the command, so this also requires the skill to start within
            // the call itself.
            Assert.True(skill.IsWorking, type + " " + slot);
            // The 6 s limit keeps a skill that never ends from hanging the run; the asserts after
            // the loop then report its type and slot.
            for (var t = 0f; t < 6f && character.CharStateEnum != CharacterStateEnum.None; t += 0.016f)
            {
                EngineRuntime.Frame(0.016);
            }

            Assert.False(skill.IsWorking, type + " " + slot + " still works");
            Assert.Equal(CharacterStateEnum.None, character.CharStateEnum);
            Run(0.3f);
        }
    }

    [Fact]
    public void ForwardAttack_IsNotSkippableBeforeItsDurationAndSkippableAfter()
    {
        var ruv = Spawn(CharacterType.Ruv);
        var skill = Skill<ForwardAttackSkill>(ruv, CharacterStateEnum.Skill_0);
        ruv.Local_CheckAndSendCommand(CharacterStateEnum.Skill_0);

        Run(skill.Duration * 0.5f);
        Assert.True(skill.IsWorking);
        Assert.False(skill.CanBeSkipped);
        Assert.False(skill.CanBeMoveSkipped);

        // Stop the animation from ending it, so the flags alone are watched.
        skill.OnAnimEvent("Hide");
        // Half a duration has already passed, so this stops at about one and a half durations,
        // well beyond the point where both flags must turn.
        Run(skill.Duration);
        Assert.True(skill.CanBeSkipped);
        Assert.True(skill.CanBeMoveSkipped);
    }

    [Fact]
    public void ShadowRushInTheOpen_CoversItsDistanceAndEndsWithTheBlow()
    {
        var shadow = Spawn(CharacterType.Shadow);
        var skill = Skill<ShadowDashAttackSkill>(shadow, CharacterStateEnum.Skill_2);
        shadow.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        // Checked before any frame runs: the layer has to change with the command, not when the
        // rush begins to move.
        Assert.Equal(LayerContent.AnotherCharacter, shadow.SceneObject.Layer);

        Run(2.5f);

        // The skill's own count of metres must match to three decimals, while the body's position
        // is given 0.3 m of room either way.
        Assert.Equal(skill.RuvDistance, skill.MovedDistance, 3);
        Assert.InRange(shadow.Transform.Position.Z, skill.RuvDistance - 0.3f, skill.RuvDistance + 0.3f);
        Assert.False(skill.IsWorking);
        Assert.Equal(CharacterStateEnum.None, shadow.CharStateEnum);
        Assert.Equal(LayerContent.CharacterObject, shadow.SceneObject.Layer);
    }

    [Fact]
    public void ShadowRushTowardAWall_StopsShortOfIt()
    {
        var wall = new SceneObject("Wall") { Layer = LayerContent.StaticCollisionObject };
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        // The wall is 0.4 m deep and centred on Z = 3, so its near face lies at 2.8.
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.4f);
        var shadow = Spawn(CharacterType.Shadow);
        var skill = Skill<ShadowDashAttackSkill>(shadow, CharacterStateEnum.Skill_2);
        shadow.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);

        Run(2.5f);

        // The upper bound is the wall's near face; the lower one proves that the rush did set off
        // and was not simply refused.
        Assert.InRange(skill.MovedDistance, 1.5f, 2.8f);
        Assert.InRange(shadow.Transform.Position.Z, 1.5f, 2.8f);
        Assert.Equal(CharacterStateEnum.None, shadow.CharStateEnum);
    }

    [Fact]
    public void ShadowStoppedWhileVanished_ComesBackAndNoPendingRushStarts()
    {
        var shadow = Spawn(CharacterType.Shadow);
        var skill = Skill<ShadowDashAttackSkill>(shadow, CharacterStateEnum.Skill_2);
        shadow.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        // Raised by hand so that the stop below falls inside the wait, whatever the timing of the
        // animation.
        skill.OnAnimEvent("Dash_Start");

        // A hit during the wait before the rush.
        shadow.SetCharacterState(CharacterStateEnum.None);
        // Outlasts both waits together, so a rush or blow left pending by the stop would have
        // shown itself by now.
        Run(skill.DashWait + skill.AttackWait + 0.2f);

        Assert.False(skill.IsWorking);
        Assert.False(skill.IsDashing);
        Assert.Equal(0f, skill.MovedDistance);
        Assert.Equal(LayerContent.CharacterObject, shadow.SceneObject.Layer);
        // The dash hit boxes are checked one by one, because a box left switched on could still
        // damage someone after the skill has ended.
        Assert.DoesNotContain(skill.Dash_AffectorContainer!.m_iAffectors, box => box is HPAffector { IsWorking: true });
    }

    [Fact]
    public void Leap_NoDamageOutlivesTheSkill()
    {
        var diro = Spawn(CharacterType.Diro);
        var skill = Skill<LeapAttackSkill>(diro, CharacterStateEnum.Skill_2);
        diro.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        // Ends the skill in the frame it began, so whatever protection remains is no longer upheld
        // by a working skill.
        diro.SetCharacterState(CharacterStateEnum.None);
        Assert.False(skill.IsWorking);

        Run(skill.NoDamageDuration * 0.5f);
        var hp = diro.Hp;
        // The hit is reported as true although the HP stays the same, so callers cannot read the
        // result as damage done.
        Assert.True(diro.OnHitDamage(1, 1, 0));
        Assert.Equal(hp, diro.Hp);
        Assert.True(diro.CharacterEffector!.IsApplyEffect(CharacterEffectEnum.NoForce));

        // Together with the half run above, this makes one and a half durations, so the effect
        // must have expired by itself.
        Run(skill.NoDamageDuration);
        Assert.False(diro.CharacterEffector.IsApplyEffect(CharacterEffectEnum.NoDamage));
    }

    [Fact]
    public void Leap_PlaysItsPhasesFromTheTakeOffToTheLandingBlow()
    {
        var diro = Spawn(CharacterType.Diro);
        var skill = Skill<LeapAttackSkill>(diro, CharacterStateEnum.Skill_2);
        diro.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        var seen = new List<LeapAttackSkill.LeapStateEnum>();
        var highest = 0f;
        for (var t = 0f; t < 3f && skill.IsWorking; t += 0.016f)
        {
            EngineRuntime.Frame(0.016);
            highest = MathF.Max(highest, diro.Transform.Position.Y);
            // Notes a state only when it changes, so a phase lasting many frames appears once. The
            // check comes after the frame, which is how the closing None gets into the list before
            // the loop sees that the skill has ended.
            if (seen.Count == 0 || seen[^1] != skill.State)
            {
                seen.Add(skill.State);
            }
        }

        Assert.Equal(
            [LeapAttackSkill.LeapStateEnum.Leap, LeapAttackSkill.LeapStateEnum.AirUp, LeapAttackSkill.LeapStateEnum.AirRoll, LeapAttackSkill.LeapStateEnum.AirDown, LeapAttackSkill.LeapStateEnum.LandAttack, LeapAttackSkill.LeapStateEnum.None],
            seen);
        Assert.True(highest > 1f, "rose to " + highest);
        Assert.Equal(CharacterStateEnum.None, diro.CharStateEnum);
    }

    [Fact]
    public void DashTimeBase_APressDuringTheDelayDoesNotCutTheRush_OneDuringTheRushStartsTheFinalBlow()
    {
        var diro = Spawn(CharacterType.Diro);
        var skill = Skill<DashAttackTimeBaseSkill>(diro, CharacterStateEnum.Skill_1);

        // The character takes its local input at its start; the scripted source replaces it afterwards.
        Run(0.05f);
        var press = diro.SceneObject.AddComponent<PressOnce>();
        diro.InputSource = press;
        diro.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);
        // Waits at most 100 frames, 1.6 s, and stops on the first frame that dashes, so the next
        // press falls at the very start of the delay.
        for (var frames = 0; frames < 100 && !skill.IsDashing; frames++)
        {
            EngineRuntime.Frame(0.016);
        }

        Assert.True(skill.IsDashing);
        press.Pressed = true;
        EngineRuntime.Frame(0.016);
        press.Pressed = false;
        Assert.True(skill.IsDashing);

        // Steps past the delay, after which the same one-frame press has to cut the rush.
        Run(skill.DashDelay);
        press.Pressed = true;
        EngineRuntime.Frame(0.016);
        press.Pressed = false;
        Assert.False(skill.IsDashing);
        Assert.True(skill.IsWorking);

        // The cut starts the final blow at once: the skill ends its blow's length later, long before its own duration.
        Assert.Equal(0f, diro._manualSpeed);
        // Brackets the end of the blow: still working about 0.05 s before its length is up,
        // finished after seven more frames, or 0.112 s.
        Run(skill.AttackDuration - 0.05f);
        Assert.True(skill.IsWorking);
        Run(0.1f);
        Assert.False(skill.IsWorking);
    }

    [Fact]
    public void PhaseCallFromANonOwner_IsDroppedAndCounted()
    {
        var copy = Spawn(CharacterType.Topo, id: 21, actor: 2);
        var dig = Skill<DigSkill>(copy, CharacterStateEnum.Skill_2);
        // A state change, not a command, starts the skill here, since this character belongs to
        // actor 2 and not to the local player.
        copy.SetCharacterState(CharacterStateEnum.Skill_2);
        var refused = _client.Refusals.Total;

        // The sender is actor 3 while the copy belongs to actor 2, so both calls must be refused
        // and each counted once.
        dig.PlayDig(new MessageInfo(null, 3, _client.ServerTimestamp, dig.View));
        dig.Stop(new MessageInfo(null, 3, _client.ServerTimestamp, dig.View));

        Assert.True(dig.IsWorking);
        Assert.False(dig.IsDigging);
        Assert.Equal(refused + 2, _client.Refusals.Total);

        // The same call from the owning actor goes through, which shows that the sender alone
        // caused the refusals.
        dig.PlayDig(new MessageInfo(null, 2, _client.ServerTimestamp, dig.View));
        Assert.True(dig.IsDigging);
    }

    [Fact]
    public void LeapStateOutsideTheEnum_IsDropped()
    {
        var copy = Spawn(CharacterType.Diro, id: 21, actor: 2);
        var leap = Skill<LeapAttackSkill>(copy, CharacterStateEnum.Skill_2);
        copy.SetCharacterState(CharacterStateEnum.Skill_2);
        var refused = _client.Refusals.Total;

        // Sent by the rightful owner, so the refusal can only come from the state value 8 and not
        // from the sender.
        leap.SetState_RPC(8, Util.ConvertStandUpMovementToLongBytePack(Vector3.Zero, Quaternion.Identity), new MessageInfo(null, 2, _client.ServerTimestamp, leap.View));
        Run(0.1f);

        Assert.Equal(LeapAttackSkill.LeapStateEnum.Leap, leap.State);
        Assert.Equal(refused + 1, _client.Refusals.Total);
    }

    [Fact]
    public void DigInsideABush_LeavesTheUserHiddenByTheBush()
    {
        var topo = Spawn(CharacterType.Topo);
        var dig = Skill<DigSkill>(topo, CharacterStateEnum.Skill_2);
        topo.EnterHIdeArea();
        topo.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);

        // Stopped before it went under, then again after a full dig.
        topo.SetCharacterState(CharacterStateEnum.None);
        // The bush holds one count. A dig stopped before going under never added its own, so it
        // must not take one away.
        Assert.Equal(1, topo.HideCount);

        topo.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        dig.OnAnimEvent("Dig_Start");
        // Bush and dig each hold a count, and the character stays hidden until both are given
        // back.
        Assert.Equal(2, topo.HideCount);
        Assert.Equal(LayerContent.GhostCharacter, topo.SceneObject.Layer);
        dig.RPC_Attack();
        topo.SetCharacterState(CharacterStateEnum.None);
        // A late repeat after the attack and the stop. The dig's count may be released only once:
        // a second release would bring the total to 0 and reveal the character inside the bush.
        dig.RPC_Attack();

        Assert.Equal(1, topo.HideCount);
        Assert.True(topo.IsHiding);
        Assert.Equal(LayerContent.CharacterObject, topo.SceneObject.Layer);
    }

    [Fact]
    public void GatheringWalk_HidesTheEnemyItReachesAndStandsItUpAtTheWalksEnd()
    {
        var topo = Spawn(CharacterType.Topo);
        var gather = Skill<MovingGatherAttackSkill>(topo, CharacterStateEnum.Skill_1);
        // Enemy and mate are both owned by actor 2, so ownership cannot be what tells them apart.
        var enemy = _manager.CreateCharacter(Puppet(21, 2, CharacterType.Indian), new Vector3(0f, 0f, 2.6f), Quaternion.Identity)!;
        var mate = _manager.CreateCharacter(Puppet(12, 2, CharacterType.Vova), new Vector3(0.9f, 0f, 1.8f), Quaternion.Identity)!;
        EngineRuntime.Frame(0.016);
        topo.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);

        var enemyHidden = false;
        for (var t = 0f; t < gather.MoveDuration - 0.1f; t += 0.016f)
        {
            EngineRuntime.Frame(0.016);
            // Remembers whether both were hidden in the same frame at any time during the walk, as
            // the exact frame of the catch is not fixed.
            enemyHidden |= enemy.HideCount == 1 && topo.HideCount == 1;
        }

        Assert.True(enemyHidden, "the enemy was not gathered");
        Assert.Equal(0, mate.HideCount);

        // The loop stopped about 0.1 s before the walk's end, so this crosses it and leaves time
        // for everyone to be stood up.
        Run(0.3f);
        Assert.Equal(0, enemy.HideCount);
        Assert.Equal(0, topo.HideCount);
        Assert.False(enemy.IsHiding);
        Assert.Empty(gather.Gathered);
    }

    [Theory]
    [InlineData(0.02f, 3)]
    [InlineData(0.03f, 2)]
    [InlineData(0.06f, 1)]
    public void CurveRush_StandsStillUntil5CentimetresGather_ThenCoversThemInOneStep(float perStep, int firstMovingStep)
    {
        // All three rows end at 0.06 m in one 0.02 s step, a speed of 3 m/s: three steps of 0.02,
        // two of 0.03 or one of 0.06.
        const float dt = 0.02f;
        var prev = Vector3.Zero;
        var speeds = new List<float?>();

        // A straight curve over one second: perStep metres of it each physics step.
        for (var step = 1; step <= firstMovingStep; step++)
        {
            speeds.Add(DashAttackSkill.CurveStep(step * dt, 1f, 1f, Curve.Linear(0f, 0f, 1f, 1f), Vector3.Zero, Vector3.UnitZ, perStep / dt, ref prev, dt));
        }

        // A null speed means no move yet. The previous point must stay put on those steps, or the
        // short distances would never add up to 5 cm.
        Assert.All(speeds.Take(firstMovingStep - 1), static speed => Assert.Null(speed));
        var gathered = perStep * firstMovingStep;
        Assert.Equal(gathered / dt, speeds[^1]!.Value, 2);
        Assert.Equal(gathered, prev.Z, 4);
    }

    [Theory]
    [InlineData(CharacterType.Shadow, true)]
    [InlineData(CharacterType.Ruv, false)]
    public void CurveRushAfterItsCurve_MixDashKeepsTheLastSpeed_DashStops_BothUntilTheirStop(CharacterType type, bool keeps)
    {
        var character = Spawn(type);
        var skill = character.GetSkill(CharacterStateEnum.Skill_1);
        switch (skill)
        {
            case MixDashAttackSkill mix:
                (mix.DistanceCurveDuration, mix.Duration) = (0.2f, 0.6f);
                break;
            case DashAttackSkill dash:
                (dash.DistanceCurveDuration, dash.Duration) = (0.2f, 0.6f);
                break;
            default:
                Assert.Fail("slot 1 of " + type + " is no curve rush");
                break;
        }

        character.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);
        var moved = 0f;
        // Keeps the highest speed seen, because single frames of a curve rush may stand still
        // while distance gathers.
        for (var t = 0f; t < 0.2f; t += 0.016f)
        {
            EngineRuntime.Frame(0.016);
            moved = MathF.Max(moved, character._manualSpeed);
        }

        Run(0.2f);
        // Sampled at about 0.42 s and again at about 0.53 s, both after the curve and before the
        // skill's end, so equal values mean a steady speed.
        var kept = character._manualSpeed;
        Run(0.1f);

        Assert.True(moved > 0f, "the rush stood still");
        Assert.True(skill!.IsWorking);
        Assert.Equal(keeps, kept > 0f);
        Assert.Equal(kept, character._manualSpeed);
        // Passes 0.6 s, where both kinds of rush must stop and clear the speed.
        Run(0.3f);
        Assert.False(skill.IsWorking);
        Assert.Equal(0f, character._manualSpeed);
    }

    [Fact]
    public void MixDashNumberedEvents_SwitchOnlyTheirGroup()
    {
        var shadow = Spawn(CharacterType.Shadow);
        var skill = Skill<MixDashAttackSkill>(shadow, CharacterStateEnum.Skill_1);
        shadow.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);
        bool On(int index) => skill.ContainerList[index].m_iAffectors.Any(box => box is HPAffector { IsWorking: true });

        skill.OnAnimEvent("Affector_Start_1");
        // The suffixes 7 and x must neither throw nor fall back to switching on group 0.
        skill.OnAnimEvent("Affector_Start_7");
        skill.OnAnimEvent("Affector_Start_x");
        Assert.False(On(0));
        Assert.True(On(1));

        skill.OnAnimEvent("Affector_End_1");
        Assert.False(On(1));
    }

    [Fact]
    public void RepeatedSwings_ReuseAFewTrails()
    {
        var ruv = Spawn(CharacterType.Ruv);
        var skill = Skill<ForwardAttackSkill>(ruv, CharacterStateEnum.Skill_0);
        var anchor = new SceneObject("Anchor").Transform;
        for (var swing = 0; swing < 10; swing++)
        {
            skill.Trail.Show(skill.Trail_Pref, anchor);
            Assert.NotNull(skill.Trail.Live);

            // Every copy is made at the first swing, none later.
            Assert.Equal(SkillTrail.Capacity, skill.Trail.CopyCount);
            // Shows again while a trail is still live, so ten rounds make twenty requests against
            // the same fixed set of copies.
            skill.Trail.Show(skill.Trail_Pref, anchor);
            skill.Trail.Drop();
            Run(0.2f);
        }
    }

    [Fact]
    public void TrailCopies_FadeActiveAfterADrop_AndAreThenPutAway()
    {
        var ruv = Spawn(CharacterType.Ruv);
        var skill = Skill<ForwardAttackSkill>(ruv, CharacterStateEnum.Skill_0);
        var anchor = new SceneObject("Anchor").Transform;
        // Counts active trails at the scene's root. A copy under the anchor is no root and a
        // waiting spare is inactive, so only dropped copies are counted.
        int ActiveDetached() => Scenes.ActiveScene.GetRootObjects().Count(static root => root.ActiveSelf && root.GetComponent<TrailRenderer>() is not null);

        // The spares wait inactive; the live copy hangs under the anchor.
        skill.Trail.Show(skill.Trail_Pref, anchor);
        Assert.Equal(0, ActiveDetached());

        // A quick second swing takes a spare while the dropped copy still fades where it was left.
        skill.Trail.Drop();
        skill.Trail.Show(skill.Trail_Pref, anchor);
        Assert.Equal(1, ActiveDetached());

        // Once both have faded, the next swing reuses the first and puts the other away.
        skill.Trail.Drop();
        Run(skill.Trail.FadeTime + 0.1f);
        // Fading out does not deactivate a copy; both stay active until the next Show tidies them
        // up.
        Assert.Equal(2, ActiveDetached());
        skill.Trail.Show(skill.Trail_Pref, anchor);
        Assert.Equal(0, ActiveDetached());
        Assert.Equal(SkillTrail.Capacity, skill.Trail.CopyCount);
    }

    /// <summary>An input source whose action button goes down while the test says so.</summary>
    private sealed class PressOnce : InputSource
    {
        /// <summary>
        /// Reads as pressed on every frame while set, so a test must clear it after one frame to
        /// imitate a single press.
        /// </summary>
        public bool Pressed;

        public override bool GetActionButtonDown() => Pressed;
    }
}
