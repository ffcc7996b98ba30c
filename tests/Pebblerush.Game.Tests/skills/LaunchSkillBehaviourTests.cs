/*
 * Drives the launching skills directly on one offline client, without a match or a link. The
 * constructor prepares the client, manager and floor; Throw then casts the skill and raises its
 * animation event by hand, so that cores fly at a known moment. Tests go on by calling the skill's
 * network methods with a made-up sender, pressing a scripted button or running frames. Refused
 * calls are checked as a difference in the client's refusal count.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Game.Tests.Character.Vehicle;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>The launching skills' own rules on one offline client, where the local player owns what it spawns.</summary>
[Collection(EngineCollection.Name)]
public sealed class LaunchSkillBehaviourTests : CharacterTest
{
    private readonly RealtimeClient _client;
    private readonly TestGameManager _manager;

    public LaunchSkillBehaviourTests()
        : base(withSkills: true)
    {
        _client = OfflineClient();
        _manager = Manager(_client);
        Layers.SetName(LayerContent.Floor, "Floor");
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        // A box one unit thick centred at -0.5 has its top at y = 0, the height at which
        // characters spawn.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    /// <summary>
    /// Actor 1 is the local player; any other actor number gives a puppet owned by somebody else.
    /// </summary>
    private PlayerManager Spawn(CharacterType type, int id, int actor, Vector3 at) =>
        _manager.CreateCharacter(Puppet(id, actor, type, isLocal: actor == 1), at, Quaternion.Identity)!;

    /// <summary>
    /// Runs whole frames until the time is reached, so it can overshoot: 0.1 seconds takes seven
    /// frames, or 0.112 seconds.
    /// </summary>
    private static void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.016f)
        {
            EngineRuntime.Frame(0.016);
        }
    }

    /// <summary>
    /// Builds the sender information of a network call, so a test can pretend that any actor sent
    /// it.
    /// </summary>
    private MessageInfo From(int actor, NetworkView? view) => new(null, actor, _client.ServerTimestamp, view);

    /// <summary>Vova throwing, with a scripted action button; the cores are out once this returns.</summary>
    private (PlayerManager Vova, HitAndDashAttackSkill Skill, ScriptedInput Input) Throw(Action<ShotThrowCore>? tune = null)
    {
        var vova = Spawn(CharacterType.Vova, 11, 1, Vector3.Zero);
        var skill = Assert.IsType<HitAndDashAttackSkill>(vova.GetSkill(CharacterStateEnum.Skill_1));
        Run(0.05f);
        var input = vova.SceneObject.AddComponent<ScriptedInput>();
        vova.InputSource = input;
        vova.Mp = vova.MpRuv;
        vova.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);
        if (tune is not null)
        {
            // Tuning happens between the command and the shoot event, while the cores are still
            // children of the character and have not started to fly.
            foreach (var core in vova.SceneObject.GetComponentsInChildren<ShotThrowCore>(includeInactive: true))
            {
                tune(core);
            }
        }

        // Raises the event in place of the animation, so the cores are launched without a frame
        // passing.
        skill.OnAnimEvent("Shoot");
        return (vova, skill, input);
    }

    /// <summary>
    /// Searches the scenes, not the character, because cores in flight are not its children.
    /// </summary>
    private static List<ShotThrowCore> Flying()
    {
        var found = new List<ShotThrowCore>();
        Scenes.FindAllOfType(found);
        return [.. found.Where(core => core.IsWorking)];
    }

    /// <summary>
    /// Holds the button for exactly one frame, then releases it without running another.
    /// </summary>
    private static void Press(ScriptedInput input)
    {
        input.Down = true;
        EngineRuntime.Frame(0.016);
        input.Down = false;
    }

    [Fact]
    public void ConfirmedHit_TakesTheTargetsPointAtThatMomentAtTheUsersHeight()
    {
        var (vova, skill, _) = Throw();
        var enemy = Spawn(CharacterType.Indian, 21, 2, new Vector3(1f, 0f, 6f));
        enemy.Transform.Position = new Vector3(1f, 2f, 6f);

        skill.HitAffector(enemy.View!.ViewId, 0.2f);
        // Moves the target after the hit, so the checks below show that the dash point was stored
        // at the hit and does not follow the enemy.
        enemy.Transform.Position = new Vector3(-4f, 0f, 9f);

        Assert.Equal(HitAndDashAttackSkill.State.DashReady, skill.m_state);
        Assert.Equal(new Vector3(1f, 2f, 6f), skill.DashPos);
        skill.PlayDash(skill.DashPos);
        // PlayDash keeps x and z but replaces the height of 2 with the user's own.
        Assert.Equal(new Vector3(1f, vova.BodyPosition.Y, 6f), skill.DashPos);
    }

    [Fact]
    public void ConfirmedHitOnAnObjectNoLongerThere_DoesNotArmTheDash()
    {
        var (_, skill, _) = Throw();

        // No view carries this id, so the hit has no target to take a point from.
        skill.HitAffector(4242, 0.2f);

        Assert.Equal(HitAndDashAttackSkill.State.None, skill.m_state);
    }

    [Fact]
    public void PressWhileJumping_DoesNotDash_PressWhileWalkingDoes()
    {
        var (vova, skill, input) = Throw();
        var enemy = Spawn(CharacterType.Indian, 21, 2, new Vector3(0f, 0f, 6f));
        skill.HitAffector(enemy.View!.ViewId, 0.2f);

        vova.SetBasicState(CharacterBasicStateEnum.Jump);
        Press(input);
        Assert.False(skill.IsDashing);
        // The refused press must not use up the armed dash; the same press while walking then
        // starts it.
        Assert.Equal(HitAndDashAttackSkill.State.DashReady, skill.m_state);

        vova.SetBasicState(CharacterBasicStateEnum.Move);
        Press(input);
        Assert.True(skill.IsDashing);
        Assert.Equal(HitAndDashAttackSkill.State.None, skill.m_state);
    }

    [Fact]
    public void DashStartingWithinRange_EndsAtOnceWithTheBlow()
    {
        var (_, skill, input) = Throw();
        // Places the enemy half a unit inside the stopping range, so there is no distance left to
        // dash.
        var enemy = Spawn(CharacterType.Indian, 21, 2, new Vector3(0f, 0f, skill.StopDashRange - 0.5f));
        skill.HitAffector(enemy.View!.ViewId, 0.2f);

        Press(input);

        Assert.False(skill.IsDashing);
        // The dash is over but the skill is not, because the blow is still being played.
        Assert.True(skill.IsWorking);
    }

    [Fact]
    public void FirstUnansweredCore_EndsTheSkillWhileTheOtherStillFlies()
    {
        var (vova, skill, _) = Throw();
        var flying = Flying();
        Assert.Equal(2, flying.Count);

        // Ends one core without a confirmed hit, which is enough to end the skill; the other core
        // is left to run out by itself.
        flying[0].Local_Stop();

        Assert.False(skill.IsWorking);
        Assert.True(flying[1].IsWorking);
        Run(1f);
        Assert.False(flying[1].IsWorking);
        Assert.All(skill.ProjectilePools, pool => Assert.Equal(3, pool!.CurrentCount));
        Assert.Equal(CharacterStateEnum.None, vova.CharStateEnum);
    }

    [Fact]
    public void ShootNotNamingOneCorePerPool_IsRefused()
    {
        var (_, skill, _) = Throw();
        // Lets the thrown cores return first, so that any core flying after the refused call could
        // only come from that call.
        Run(1f);
        var refused = _client.Refusals.Total;

        // Names one id although the skill has two pools, one for each core it throws.
        skill.Shoot([1], From(1, skill.View));

        Assert.Equal(refused + 1, _client.Refusals.Total);
        Assert.Empty(Flying());
    }

    [Fact]
    public void CoreStopFromANonOwner_IsDroppedAndCounted()
    {
        Throw();
        var core = Flying()[0];
        var refused = _client.Refusals.Total;

        // The core belongs to actor 1, so a stop sent by actor 3 must leave it flying and add one
        // refusal.
        core.Stop(From(3, core.View));

        Assert.True(core.IsWorking);
        Assert.Equal(refused + 1, _client.Refusals.Total);
    }

    [Fact]
    public void ShotSkill_KeepsItsFacingWithAnIdleStick_IsNeverMoveSkippable_AndEndsOnce()
    {
        var ruv = Spawn(CharacterType.Ruv, 11, 1, Vector3.Zero);
        var skill = Assert.IsType<ShotSkill>(ruv.GetSkill(CharacterStateEnum.Skill_2));
        Run(0.05f);
        // The scripted stick is never moved, so any change of facing during the cast would come
        // from the skill itself.
        ruv.InputSource = ruv.SceneObject.AddComponent<ScriptedInput>();
        ruv.CanInput = true;
        var ends = 0;
        skill.OnEndSkillUseCall += () => ends++;
        var facing = ruv._dir;

        ruv.Mp = ruv.MpRuv;
        ruv.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        Run(0.1f);
        Assert.Equal(facing, ruv._dir);
        Assert.False(skill.CanBeMoveSkipped);
        Assert.False(skill.CanBeSkipped);

        skill.Stop();
        // The second call finds the skill already ended and must not raise the end event again.
        skill.Stop();
        Assert.Equal(1, ends);
        Assert.True(skill.CanBeSkipped);
        Assert.False(skill.CanBeMoveSkipped);
    }

    [Fact]
    public void FlyingCores_AllocateNothingPerFrame()
    {
        var (vova, skill, _) = Throw(core =>
        {
            // A long life and a tiny speed keep the cores in the air and away from obstacles for
            // the whole measurement.
            core.Duration = 1000f;
            core.Speed = 0.01f;
        });

        // The cores fly on by themselves once the skill is over.
        skill.Local_Stop();
        Run(0.5f);
        Assert.Equal(CharacterStateEnum.None, vova.CharStateEnum);

        Allocations.AssertSteadyState(() => EngineRuntime.Frame(0.016));
        // Shows that the measured frames really had two cores in flight; with none, the allocation
        // check would prove nothing.
        Assert.Equal(2, Flying().Count);
    }

    public static TheoryData<CharacterType> PlayableCharacters => SkillBehaviourTests.PlayableCharacters;

    [Theory]
    [MemberData(nameof(PlayableCharacters))]
    public void EveryCharacter_KeepsUnder80Views_SoTwelveFitTheMastersThousandIds(CharacterType type)
    {
        var character = Spawn(type, 11, 1, Vector3.Zero);

        // Twelve characters with 79 views each need 948 ids, which stays below one thousand.
        // Inactive children count as well, because pooled cores hold views too.
        Assert.InRange(character.SceneObject.GetComponentsInChildren<NetworkView>(includeInactive: true).Length, 1, 79);
    }
}
