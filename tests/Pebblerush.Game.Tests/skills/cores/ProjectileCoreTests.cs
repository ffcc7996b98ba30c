/*
 * Exercises how launched projectiles fly and end: by a confirmed hit, a push, a wall, their own
 * time or a repeated stop, and how the homing ones pick a target. A test spawns its characters,
 * runs a few frames, then calls Fire, which tunes the cores, sends the skill command and steps
 * frames until a core works; FireHoming builds on Fire and picks one core of the fan. The tests
 * step time themselves with EngineRuntime.Frame and compare Time.GameTime before and after, so
 * their limits leave room for one frame. Calls from the network are played by calling the
 * receiving methods directly with a MessageInfo from From, whose actor number says who sent them.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills.Cores;

/// <summary>
/// The straight and homing projectiles' own rules, with Bubbling's shots on one offline client, where the local
/// player (actor 1) owns the shooter and the bots.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ProjectileCoreTests : CharacterTest
{
    /// <summary>
    /// Seconds per step. An end can only show on a frame's boundary, which is why the timing checks
    /// allow Frame plus 0.001 for rounding.
    /// </summary>
    private const float Frame = 0.016f;
    private readonly RealtimeClient _client;
    private readonly TestGameManager _manager;

    public ProjectileCoreTests()
        : base(withSkills: true)
    {
        _client = OfflineClient();
        _manager = Manager(_client);
        LaunchScenario.Arena();
    }

    /// <summary>
    /// The id alone picks the side: 11 and 12 come out local with a 1, 21 and 22 not local with a
    /// 0, and the tests use the first pair as mates and the second as enemies. A new id must
    /// therefore lie on the right side of 20.
    /// </summary>
    private PlayerManager Spawn(CharacterType type, int id, Vector3 at) =>
        _manager.CreateCharacter(Puppet(id, id < 20 ? 1 : 0, type, isLocal: id < 20), at, Quaternion.Identity)!;

    /// <summary>
    /// Runs whole frames until the time is reached, so it may overshoot by part of one: Run(0.05f)
    /// makes 4 frames, 0.064 s.
    /// </summary>
    private static void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            EngineRuntime.Frame(Frame);
        }
    }

    /// <summary>
    /// Plays a call as if the given actor had sent it just now. Actor 1 owns the cores here, so 1
    /// passes the ownership check and 2 does not.
    /// </summary>
    private MessageInfo From(int actor, NetworkView? view) => new(null, actor, _client.ServerTimestamp, view);

    /// <summary>Bubbling at the origin fires the shot of <paramref name="slot"/>; gives the cores that fly.</summary>
    private static List<T> Fire<T>(PlayerManager bubbling, CharacterStateEnum slot, Action<T>? tune = null)
        where T : LaunchedCore
    {
        // Inactive cores are listed too, and every one is tuned before the command, because which
        // of them the skill will launch is not known yet.
        var cores = bubbling.SceneObject.GetComponentsInChildren<T>(includeInactive: true);
        foreach (var core in cores)
        {
            tune?.Invoke(core);
        }

        // Set before every command, so a second shot in the same test starts with the same Mp as
        // the first.
        bubbling.Mp = bubbling.MpRuv;
        bubbling.Local_CheckAndSendCommand(slot);

        // The animation's "Shoot" fires them.
        for (var t = 0f; t < 1f && !Array.Exists(cores, static core => core.IsWorking); t += Frame)
        {
            EngineRuntime.Frame(Frame);
        }

        // Empty when nothing was launched within a second, so callers check the count. A core of
        // the same type still working from an earlier shot would end the wait at once and be
        // counted as well.
        return [.. cores.Where(static core => core.IsWorking)];
    }

    /// <summary>
    /// Reads pool 0 alone; a test that must see all pools of a skill walks ProjectilePools itself.
    /// The cast throws for a slot whose skill is no ShotSkill.
    /// </summary>
    private static GameObjectPool PoolOf(PlayerManager character, CharacterStateEnum slot) => ((ShotSkill)character.GetSkill(slot)!).ProjectilePools[0]!;

    [Fact]
    public void ConfirmedHit_HidesTheProjectileAtOnce_AndItEndsFakeDurationLater()
    {
        using var log = new LogCapture();
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        // Straight ahead on +Z, the way Bubbling faces with the identity rotation, so the shot
        // needs no aiming.
        var enemy = Spawn(CharacterType.Indian, 21, new Vector3(0f, 0f, 2.5f));
        Run(0.05f);
        // A Duration of 2 s is longer than the whole flight and linger may take (under 1 s,
        // checked below), so the end seen here can only come from the hit.
        var core = Assert.Single(Fire<ProjectileCore>(bubbling, CharacterStateEnum.Skill_0, static c => c.Duration = 2f));
        var pool = PoolOf(bubbling, CharacterStateEnum.Skill_0);
        var hp = enemy.Hp;
        var launched = Time.GameTime;

        // Gives up after a second, so a shot that goes astray fails on the assertion with its
        // message.
        var t = 0f;
        for (; t < 1f && !core.IsAffected; t += Frame)
        {
            EngineRuntime.Frame(Frame);
        }

        Assert.True(core.IsAffected, "the projectile never hit");
        Assert.Equal(hp - 1, enemy.Hp);
        var hit = Time.GameTime;
        // The hit ends the flight, hides the models and switches off the hit box and the collider
        // in the same frame, while the core itself goes on working for FakeDuration.
        Assert.False(core.IsFlying);
        Assert.All(core.ProjectileObjActiveChanger!.GameObjects, static model => Assert.False(model.ActiveSelf));
        Assert.False(core.SceneObject.GetComponentInChildren<HPAffector>(includeInactive: true)!.IsWorking);
        Assert.False(core.SceneObject.GetComponent<Collider>()!.Enabled);

        while (core.IsWorking)
        {
            EngineRuntime.Frame(Frame);
        }

        Assert.True(Math.Abs(Time.GameTime - hit - core.FakeDuration) <= Frame + 0.001f, (Time.GameTime - hit).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(Time.GameTime - launched < 1f);
        // A full pool shows that the core came back exactly once: a lost core would leave the
        // count one short.
        Assert.Equal(Pebblerush.Content.Characters.SkillContent.CoresPerPool, pool.CurrentCount);
        // Checked again after the linger: the hidden projectile has taken no second point.
        Assert.Equal(hp - 1, enemy.Hp);
        log.AssertNoErrors();
    }

    [Fact]
    public void SecondHitOrPush_DoesNotStretchTheLinger()
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        Run(0.05f);
        var core = Assert.Single(Fire<ProjectileCore>(bubbling, CharacterStateEnum.Skill_0, static c => c.Duration = 2f));
        // Confirms a hit by hand, with no enemy in the scene, so the linger starts at a known
        // time.
        core.OnAffect(0);
        var hit = Time.GameTime;

        // The second hit and both ways of pushing arrive halfway through the linger. If one of
        // them started it anew, the core would end after about 1.5 times FakeDuration, outside the
        // range checked at the end.
        Run(core.FakeDuration / 2f);
        core.OnAffect(0);
        // Sent as the owner, so the call is not turned away for its sender and really reaches the
        // lingering core.
        core.OnForceAffected(3f, From(1, core.View));
        core.AddForce(1, new Vector3(5f, 0f, 0f), true);
        while (core.IsWorking)
        {
            EngineRuntime.Frame(Frame);
        }

        Assert.InRange(Time.GameTime - hit, core.FakeDuration - 0.001f, core.FakeDuration + Frame + 0.001f);
    }

    /// <summary>
    /// The flat part of the push, (x, 0, z), decides. (0, 3, -4) leaves (0, 0, -4), length 4, and
    /// cancels; (0.05, 6, 0.05) leaves a length of about 0.07, too little to give a direction, and
    /// the core flies on.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, true)]
    [InlineData(0f, 3f, -4f, true)]
    [InlineData(0f, 6f, 0f, false)]
    [InlineData(0.05f, 6f, 0.05f, false)]
    public void Push_TurnsThePushFlatAndCancelsAtOnce_UnlessItIsNearlyVertical(float x, float y, float z, bool cancels)
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        Run(0.05f);
        var core = Assert.Single(Fire<ProjectileCore>(bubbling, CharacterStateEnum.Skill_0));
        var force = new Vector3(x, y, z);

        core.AddForce(1, force, true);

        Assert.Equal(cancels, core.IsAffected);
        Assert.Equal(!cancels, core.IsFlying);
        if (cancels)
        {
            // It turns to face against the flat part of the push.
            var flat = Vector3.Normalize(new Vector3(x, 0f, z));
            // Both vectors have length 1, so the product is the cosine of the angle between them,
            // and 0.999 allows about 2.6 degrees. For the push (5, 0, 0) the core must face (-1,
            // 0, 0).
            Assert.True(Vector3.Dot(core.Transform.Forward, -flat) > 0.999f, core.Transform.Forward.ToString());
        }
    }

    [Fact]
    public void PushCancelFromAnotherClient_IsDroppedAndCounted()
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        Run(0.05f);
        var core = Assert.Single(Fire<ProjectileCore>(bubbling, CharacterStateEnum.Skill_0));

        // Actor 2 does not own the core's view, so the call must change nothing and leave one
        // NonOwner refusal under its own name.
        core.OnForceAffected(3f, From(2, core.View));

        Assert.False(core.IsAffected);
        Assert.True(core.IsFlying);
        Assert.Equal(1, _client.Refusals.CountOf(RefusalCause.CallOn(typeof(ProjectileCore), "OnForceAffected"), ViewAuthority.NonOwner));
    }

    [Fact]
    public void Wall_StopsTheProjectileWhereItIs_AndItEndsAtItsTime()
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        var wall = new SceneObject("Wall") { Layer = LayerContent.StaticCollisionObject };
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        // Half the depth of 0.4 off the centre at 3 puts the near face at Z 2.8, and the height of
        // 2 around Y 1 covers 0 to 2.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.4f);
        Run(0.05f);
        var core = Assert.Single(Fire<ProjectileCore>(bubbling, CharacterStateEnum.Skill_0));
        var launched = Time.GameTime;

        for (var t = 0f; t < 1f && core.IsFlying; t += Frame)
        {
            EngineRuntime.Frame(Frame);
        }

        Assert.False(core.IsFlying);
        // A wall is no hit: IsAffected stays false, so the short FakeDuration does not apply and
        // the core keeps working, stopped, until its full Duration from the launch is over.
        Assert.False(core.IsAffected);
        // The near face is at 2.8; the range leaves room for the projectile's own size and for the
        // way it covers in one frame.
        Assert.InRange(core.Transform.Position.Z, 2f, 3f);
        while (core.IsWorking)
        {
            EngineRuntime.Frame(Frame);
        }

        Assert.InRange(Time.GameTime - launched, core.Duration - 0.001f, core.Duration + Frame + 0.001f);
    }

    [Fact]
    public void FlyingProjectiles_AllocateNothingPerFrame()
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        Run(0.05f);
        // A long Duration and almost no speed keep the projectiles in the air for the whole
        // measurement: at 0.01 a second they neither end nor reach anything.
        var straight = Fire<ProjectileCore>(bubbling, CharacterStateEnum.Skill_0, static c =>
        {
            c.Duration = 1000f;
            c.Speed = 0.01f;
        });
        Run(1f);
        var homing = Fire<HomingProjectileCore>(bubbling, CharacterStateEnum.Skill_2, static c =>
        {
            c.Duration = 1000f;
            c.MoveSpeed = 0.01f;
        });
        // Lets the work of the launch pass, so that only steady flight is measured.
        Run(1f);

        Allocations.AssertSteadyState(() => EngineRuntime.Frame(Frame));
        // Looked at after the measurement: frames with nothing in flight would allocate nothing as
        // well and prove nothing.
        Assert.Single(straight, static core => core.IsFlying);
        Assert.Equal(3, homing.Count(static core => core.IsFlying));
    }
    /// <summary>Bubbling's homing fan, nearly still; gives the middle core.</summary>
    private static HomingProjectileCore FireHoming(PlayerManager bubbling, Action<HomingProjectileCore>? tune = null)
    {
        // The slow speed is set before the caller's tune runs, so a test that needs real movement
        // can still override it.
        var fan = Fire<HomingProjectileCore>(bubbling, CharacterStateEnum.Skill_2, core =>
        {
            core.MoveSpeed = 0.01f;
            tune?.Invoke(core);
        });
        Assert.Equal(3, fan.Count);
        // The fan spreads to both sides of +Z, so the middle core is the one whose Forward has the
        // smallest X, whichever sign the others have.
        return fan.OrderBy(static core => MathF.Abs(core.Transform.Forward.X)).First();
    }

    /// <summary>
    /// The collider on the character's root object, which the tests hand to the detector as the
    /// thing it touched.
    /// </summary>
    private static Collider BodyOf(PlayerManager character) => character.SceneObject.GetComponent<Collider>()!;

    [Fact]
    public void TwoEnemiesDetectedInOneStep_TheFirstStaysTheTargetForTheFlight()
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        var first = Spawn(CharacterType.Indian, 21, new Vector3(8f, 0f, 8f));
        var second = Spawn(CharacterType.Indian, 22, new Vector3(-8f, 0f, 8f));
        Run(0.05f);
        var core = FireHoming(bubbling);

        // Both touches are raised by hand with no frame between them, so the second arrives before
        // the core has had a step in which to act on the first.
        core.EnemyColliderDetector!.OnTriggerEnterCall!(BodyOf(first));
        core.EnemyColliderDetector.OnTriggerEnterCall(BodyOf(second));
        Run(0.5f);

        Assert.True(core.IsHoming);
        Assert.Same(first.Transform, core.Target);
        // Having a target switches the detector off, which is what keeps later touches from
        // changing it.
        Assert.False(core.EnemyColliderDetector._isWorking);

        // It turns toward the first one.
        Assert.True(core.Transform.Forward.X > 0.3f, core.Transform.Forward.ToString());
    }

    [Theory]
    [InlineData("mate")]
    [InlineData("dead enemy")]
    [InlineData("prop")]
    public void DetectorTouch_NeverTakesAMateADeadEnemyOrAnObjectWithoutACharacter(string touched)
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        var mate = Spawn(CharacterType.Diro, 12, new Vector3(8f, 0f, 8f));
        var enemy = Spawn(CharacterType.Indian, 21, new Vector3(-8f, 0f, 8f));
        // A collider on an object of its own, with no character to be found from it.
        var prop = new SceneObject("Prop").AddComponent<SphereCollider>();
        Run(0.05f);
        var core = FireHoming(bubbling);
        if (touched == "dead enemy")
        {
            // Killed only after the shot, so its body is there to be touched while its state is
            // already Dead.
            enemy.SetCharacterState(CharacterStateEnum.Dead);
        }

        core.EnemyColliderDetector!.OnTriggerEnterCall!(touched switch
        {
            "mate" => BodyOf(mate),
            "dead enemy" => BodyOf(enemy),
            _ => prop,
        });

        Assert.False(core.IsHoming);
        Assert.Null(core.Target);
        // A touch that gives no target must leave the detector on, or the core would stop looking
        // for an enemy.
        Assert.True(core.EnemyColliderDetector._isWorking);
    }

    /// <summary>
    /// Each refused row breaks one rule alone: actor 2 names a valid target, while the other four
    /// come from the owner and name a target that is not a living enemy.
    /// </summary>
    [Theory]
    [InlineData(1, "enemy", false)]
    [InlineData(2, "enemy", true)]
    [InlineData(1, "mate", true)]
    [InlineData(1, "dead enemy", true)]
    [InlineData(1, "no view", true)]
    [InlineData(1, "a core", true)]
    public void SetHomingTarget_TakesOnlyALiveEnemyCharacter_FromTheCoresOwner(int sender, string named, bool refused)
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        var mate = Spawn(CharacterType.Diro, 12, new Vector3(8f, 0f, 8f));
        var enemy = Spawn(CharacterType.Indian, 21, new Vector3(-8f, 0f, 8f));
        Run(0.05f);
        var core = FireHoming(bubbling);
        if (named == "dead enemy")
        {
            enemy.SetCharacterState(CharacterStateEnum.Dead);
        }

        // The core's own id has a view but no character behind it, while 4242 stands for an id
        // without a view.
        var id = named switch
        {
            "enemy" or "dead enemy" => enemy.View!.ViewId,
            "mate" => mate.View!.ViewId,
            "a core" => core.View!.ViewId,
            _ => 4242,
        };
        core.SetHomingTarget_RPC(id, From(sender, core.View));

        Assert.Equal(!refused, core.IsHoming);
        Assert.Equal(refused ? null : enemy.Transform, core.Target);
        // A refused call is counted once in all, and an accepted one leaves the total at 0, so no
        // call is booked under two causes.
        Assert.Equal(refused ? 1 : 0, _client.Refusals.Total);
        if (refused)
        {
            // A stranger is refused before the target is looked at.
            Assert.Equal(1, sender == 1
                ? _client.Refusals.CountOf(HomingProjectileCore.NoLiveEnemyTarget)
                : _client.Refusals.CountOf(RefusalCause.CallOn(typeof(HomingProjectileCore), "SetHomingTarget_RPC"), ViewAuthority.NonOwner));
        }
    }

    [Fact]
    public void ObstacleThenEnd_DropsTheLooseCopyOnce()
    {
        using var log = new LogCapture();
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        var wall = new SceneObject("Wall") { Layer = LayerContent.StaticCollisionObject };
        // The near face lies at Z 2.3, which the middle core reaches at speed 4 in about 0.6 s:
        // within the wait of 1 s and well before its Duration of 1.5 s.
        wall.Transform.Position = new Vector3(0f, 1f, 2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 0.4f);
        Run(0.05f);
        var core = FireHoming(bubbling, static c =>
        {
            c.MoveSpeed = 4f;
            c.Duration = 1.5f;
            // The copy's 0.2 s are over long before the core ends, so a second drop at the end
            // would show as the copy starting again.
            c.FakeModel!.Duration = 0.2f;
        });
        var fake = core.FakeModel!;
        for (var t = 0f; t < 1f && !core.IsMainDisabled; t += Frame)
        {
            EngineRuntime.Frame(Frame);
        }

        Assert.True(core.IsMainDisabled);
        Assert.True(core.IsWorking);
        Assert.True(fake.IsWorking);
        // Counts the changes from not working to working. The copy dropped at the obstacle already
        // works, so wasShown starts true and that first drop is not counted.
        var drops = 0;
        var wasShown = true;
        while (core.IsWorking)
        {
            EngineRuntime.Frame(Frame);
            drops += fake.IsWorking && !wasShown ? 1 : 0;
            wasShown = fake.IsWorking;
        }

        Assert.Equal(0, drops);
        Assert.False(fake.IsWorking);
        Assert.Equal(Pebblerush.Content.Characters.SkillContent.CoresPerPool, PoolOf(bubbling, CharacterStateEnum.Skill_2).CurrentCount);
        log.AssertNoErrors();
    }

    [Fact]
    public void EndInTheAir_DropsTheLooseCopy()
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        Run(0.05f);
        // The core ends after 0.3 s almost where it started, having met nothing, so the copy still
        // seen after 0.5 s was dropped by the end itself.
        var core = FireHoming(bubbling, static c => c.Duration = 0.3f);

        Run(0.5f);

        Assert.False(core.IsWorking);
        Assert.True(core.FakeModel!.IsWorking);
    }

    [Fact]
    public void SecondStopAndStopOfAnIdleCore_RaiseNoEndAndReturnNothing()
    {
        using var log = new LogCapture();
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        Run(0.05f);
        // All the homing cores are listened to before the shot, so the ends of launched and idle
        // ones are both counted.
        var all = bubbling.SceneObject.GetComponentsInChildren<HomingProjectileCore>(includeInactive: true);
        var ends = new Dictionary<IState, int>();
        foreach (var each in all)
        {
            each.OnStateEnd_Call += state => ends[state] = ends.GetValueOrDefault(state) + 1;
        }

        var core = FireHoming(bubbling);
        // Needs a core beyond the three in flight; First throws if all of them were launched.
        var idle = all.First(static each => !each.IsWorking);
        var pools = ((ShotSkill)bubbling.GetSkill(CharacterStateEnum.Skill_2)!).ProjectilePools;
        // Long enough for the fan to run out by itself, which gives each launched core its one end
        // and fills the pools before the extra stops.
        Run(2f);
        Assert.All(pools, static pool => Assert.Equal(Pebblerush.Content.Characters.SkillContent.CoresPerPool, pool!.CurrentCount));

        // A stop from the network on an ended core, the same on a core never launched, then a
        // local stop: none may raise an end or put a core into its pool again.
        core.Stop(From(1, core.View));
        idle.Stop(From(1, idle.View));
        core.Local_Stop(now: true);

        Assert.Equal(1, ends[core]);
        Assert.False(ends.ContainsKey(idle));
        Assert.All(pools, static pool => Assert.Equal(Pebblerush.Content.Characters.SkillContent.CoresPerPool, pool!.CurrentCount));
        log.AssertNoErrors();
    }

    [Fact]
    public void WithTwoHitBoxes_GoesOffOnlyWhenBothHaveConfirmed()
    {
        var bubbling = Spawn(CharacterType.Bubbling, 11, Vector3.Zero);
        // Off the path of the middle core: the enemy only lends its id to the confirmations made
        // by hand below.
        var enemy = Spawn(CharacterType.Indian, 21, new Vector3(8f, 0f, 8f));

        // A second box in the middle core's group, before the cores start and listen to their boxes.
        var cores = bubbling.SceneObject.GetComponentsInChildren<HomingProjectileCore>(includeInactive: true);
        var boxes = new Dictionary<HomingProjectileCore, (HPAffector A, HPAffector B)>();
        var n = 900;
        // Which core will be the middle one shows only after the shot, so each of them gets a
        // second box.
        foreach (var each in cores)
        {
            var group = each.SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true)!;
            var obj = new SceneObject("Affector_1");
            obj.Transform.SetParent(group.Transform, keepWorldPose: false);
            var view = obj.AddComponent<NetworkView>();
            view.Client = _client;
            // Counted up from 900, so that every added box has an id of its own, which the check
            // on Register confirms.
            view.ViewId = n++;
            Assert.True(view.Register());
            var second = obj.AddComponent<HPAffector>();
            boxes[each] = ((HPAffector)group.m_iAffectors[0], second);
            group.m_iAffectors = [.. group.m_iAffectors, second];
        }

        Run(0.05f);
        var core = FireHoming(bubbling);
        var (a, b) = boxes[core];
        var victim = enemy.View!.ViewId;

        // Each box confirms through its own view and as the owner. The first confirmation alone
        // must leave the core flying.
        a.OnHPAffect(victim, From(1, a.View));
        Assert.False(core.IsMainDisabled);
        Assert.True(core.IsFlying);

        b.OnHPAffect(victim, From(1, b.View));
        Assert.True(core.IsMainDisabled);
        Assert.False(core.IsFlying);
        // Gone off but still working: the main part is disabled and both boxes are off, while the
        // core has yet to end.
        Assert.True(core.IsWorking);
        Assert.False(a.IsWorking || b.IsWorking);
    }
}
