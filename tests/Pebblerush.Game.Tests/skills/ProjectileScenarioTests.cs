/*
 * Fires projectile skills in whole matches and checks that all clients see the same flights, hits
 * and returns. LaunchScenario supplies the arena, the match, the shooter's copy on each client and
 * the cores of each copy; Fire then turns the owner and sends the slot's command. While the match
 * runs, Watch stamps the moments in each core's life, or MostFlying keeps the largest flying set
 * per copy. AssertAllHome closes each test, so the run before it has to be long enough for every
 * core to end.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>
/// The straight and homing projectiles in matches of two and three clients over a jittery link: the shooter's
/// client fires, every client flies the same cores, the enemy's client takes the hits through the hit boxes, and
/// every core comes back to its pool.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ProjectileScenarioTests : CharacterTest
{
    public ProjectileScenarioTests()
        : base(withSkills: true)
    {
        LaunchScenario.Arena();
    }

    /// <summary>What one copy of one core went through, on the shared engine clock.</summary>
    private sealed class Life
    {
        /// <summary>
        /// NaN marks a moment not seen yet. Watch writes a field only while it is NaN, so the first
        /// occurrence stays.
        /// </summary>
        public float Launched = float.NaN;
        public float Affected = float.NaN;
        public float Ended = float.NaN;
    }

    /// <summary>
    /// Meant to run on each frame of the match, since it stamps the GameTime at which it notices a
    /// change. Launched is not cleared afterwards, so only a core's first flight is recorded and
    /// another shot needs a new dictionary.
    /// </summary>
    private static void Watch(Dictionary<PlayerManager, LaunchedCore[]> cores, Dictionary<LaunchedCore, Life> lives)
    {
        var now = Time.GameTime;
        foreach (var core in cores.Values.SelectMany(static c => c))
        {
            // The assignment inside the expression adds a core that is missing, so after one call
            // lives has an entry for each core, flown or not, and the test can index it without a
            // check.
            var life = lives.TryGetValue(core, out var known) ? known : lives[core] = new Life();
            if (core.IsWorking && float.IsNaN(life.Launched))
            {
                life.Launched = now;
            }

            if (core is ProjectileCore { IsAffected: true } && core.IsWorking && float.IsNaN(life.Affected))
            {
                life.Affected = now;
            }

            // A core waiting in its pool is not working either, so an end counts only once a
            // launch has been seen.
            if (!core.IsWorking && !float.IsNaN(life.Launched) && float.IsNaN(life.Ended))
            {
                life.Ended = now;
            }
        }
    }

    /// <summary>
    /// The facing may have any length except zero, which normalizing would turn into NaN. Mp is set
    /// just before the command, after the 100 ms run, so that each shot starts from the same
    /// amount.
    /// </summary>
    private static void Fire(CharacterMatch match, CharacterStateEnum slot, Vector3 facing)
    {
        var owner = match.Owner(LaunchScenario.Player);
        owner.SetDir(Vector3.Normalize(facing), lookAt: true);
        match.Run(100);
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(slot);
    }

    /// <summary>Runs, and gives each copy's largest set of cores flying at once.</summary>
    private static Dictionary<PlayerManager, int[]> MostFlying(CharacterMatch match, Dictionary<PlayerManager, LaunchedCore[]> cores, int milliseconds, Action? eachFrame = null)
    {
        // Starting from empty arrays, a copy that never flies a core ends with length 0 and not
        // with a missing key.
        var most = cores.Keys.ToDictionary(copy => copy, _ => Array.Empty<int>());
        match.Run(milliseconds, () =>
        {
            foreach (var (copy, own) in cores)
            {
                var flying = LaunchScenario.Flying(own);
                // Strictly longer, so the first set of the greatest size is kept: counts of 1, 3,
                // 3, 2 leave the first set of three.
                if (flying.Length > most[copy].Length)
                {
                    most[copy] = flying;
                }
            }

            eachFrame?.Invoke();
        });
        return most;
    }

    private static void AssertAllHome(CharacterMatch match, IEnumerable<PlayerManager> copies, params CharacterStateEnum[] slots)
    {
        Assert.All(copies, copy =>
        {
            Assert.Equal(CharacterStateEnum.None, copy.CharStateEnum);
            foreach (var slot in slots)
            {
                // A pool is back at CoresPerPool only when none of its cores is out, so one core
                // lost on one client is enough to fail. A slot whose skill is not a ShotSkill
                // fails at the cast.
                Assert.All(((ShotSkill)copy.GetSkill(slot)!).ProjectilePools, pool => Assert.Equal(Pebblerush.Content.Characters.SkillContent.CoresPerPool, pool!.CurrentCount));
            }
        });
        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void RuvShot_TheHitCoreVanishesOnEveryClient_AndIsBackFakeDurationLater(int clients)
    {
        using var log = new LogCapture();
        var match = LaunchScenario.Match(clients, CharacterType.Ruv, new Vector3(0f, 0f, 3f), new Vector3(-2.5f, 0f, 1f));
        var copies = LaunchScenario.Copies(match, LaunchScenario.Player);
        var cores = LaunchScenario.CoresOf(copies);
        var lives = new Dictionary<LaunchedCore, Life>();
        var enemyHp = match.Owner(LaunchScenario.Enemy).Hp;

        // A long life and a short linger, so that the hit core's end stands clear of a full life on every client.
        foreach (var core in cores.Values.SelectMany(static c => c).OfType<ProjectileCore>())
        {
            core.Duration = 1f;
            core.FakeDuration = 0.1f;
        }

        Fire(match, CharacterStateEnum.Skill_2, Vector3.UnitZ);
        // Runs well past the 1 s duration, because a core that had not ended would still have NaN
        // in Ended and break the comparisons below.
        match.Run(2500, () => Watch(cores, lives));

        log.AssertNoErrors();
        Assert.All(match.Copies, copy => Assert.Equal(enemyHp - 1, copy.Characters[LaunchScenario.Enemy].Hp));
        Assert.All(copies, copy =>
        {
            // Also demands that each client saw exactly one core affected, so a hit known only to
            // the shooter's client fails.
            var hit = Assert.Single(cores[copy], core => !float.IsNaN(lives[core].Affected));
            var life = lives[hit];
            var core = (ProjectileCore)hit;
            // For the 0.1 s linger this allows 0.08 to 0.14 s between hit and end; the margin
            // absorbs times that are only sampled as the match runs.
            Assert.InRange(life.Ended - life.Affected, core.FakeDuration - 0.02f, core.FakeDuration + 0.04f);
            // The limit is 1 - 0.3 = 0.7 s, which a core that simply flew out its duration could
            // not meet.
            Assert.True(life.Ended - life.Launched < core.Duration - 0.3f, "the hit core lived " + (life.Ended - life.Launched) + " s, hit after " + (life.Affected - life.Launched) + " s");
            // Launched cores that hit nothing must live 0.98 to 1.04 s, which shows that the hit
            // ended no core but its own.
            Assert.All(cores[copy].Where(other => other != hit && !float.IsNaN(lives[other].Launched)), other => Assert.InRange(lives[other].Ended - lives[other].Launched, other.Duration - 0.02f, other.Duration + 0.04f));
        });
        AssertAllHome(match, copies, CharacterStateEnum.Skill_2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void BubblingShots_FlyTheSameCoresEverywhere_HitTheEnemyAndReturnEveryCore(int clients)
    {
        using var log = new LogCapture();
        var enemyAt = new Vector3(2.5f, 0f, 3.5f);
        var match = LaunchScenario.Match(clients, CharacterType.Bubbling, enemyAt, new Vector3(-3f, 0f, 1f));
        var copies = LaunchScenario.Copies(match, LaunchScenario.Player);
        var cores = LaunchScenario.CoresOf(copies);
        var enemy = match.Owner(LaunchScenario.Enemy);
        var mateHp = match.Owner(LaunchScenario.Mate).Hp;
        var hp = enemy.Hp;

        // The straight shot, aimed at the enemy.
        Fire(match, CharacterStateEnum.Skill_0, enemyAt);
        // The straight shot has to be over within this run, or its core would be counted among the
        // fan's below.
        var straight = MostFlying(match, cores, 2000);
        Assert.All(match.Copies, copy => Assert.Equal(hp - 1, copy.Characters[LaunchScenario.Enemy].Hp));

        // The homing fan, fired straight ahead: each of the three turns onto the enemy off to the right.
        Fire(match, CharacterStateEnum.Skill_2, Vector3.UnitZ);
        var homing = cores.ToDictionary(pair => pair.Key, pair => pair.Value.OfType<HomingProjectileCore>().ToArray());
        var targets = new Dictionary<HomingProjectileCore, string>();
        var fan = MostFlying(match, cores, 3000, () =>
        {
            foreach (var core in homing.Values.SelectMany(static c => c).Where(static core => core.IsWorking && core.Target is not null))
            {
                // Keeps the first target of each core. It is stored by name because each client
                // has its own character objects, which could not be compared across copies.
                targets.TryAdd(core, core.Target!.SceneObject.Name);
            }
        });

        log.AssertNoErrors();
        // One hit from the straight shot and one from each of the three homing cores make 1 + 3 =
        // 4.
        Assert.All(match.Copies, copy => Assert.Equal(hp - 4, copy.Characters[LaunchScenario.Enemy].Hp));
        Assert.All(match.Copies, copy => Assert.Equal(mateHp, copy.Characters[LaunchScenario.Mate].Hp));
        Assert.All(copies, copy =>
        {
            Assert.Single(straight[copy]);
            // The first copy serves as the reference, so equality with it means that all clients
            // flew the same cores.
            Assert.Equal(straight[copies[0]], straight[copy]);
            Assert.Equal(3, fan[copy].Length);
            Assert.Equal(fan[copies[0]], fan[copy]);
            var homed = homing[copy].Where(targets.ContainsKey).ToList();
            Assert.Equal(3, homed.Count);
            Assert.All(homed, core => Assert.Equal(enemy.SceneObject.Name, targets[core]));
        });
        AssertAllHome(match, copies, CharacterStateEnum.Skill_0, CharacterStateEnum.Skill_2);
    }
    /// <summary>
    /// Shots go along +Z while enemy and mate stand at negative Z, so that the pushes and not a hit
    /// change the cores.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void PushesOnTheOwner_CancelBothProjectilesOnEveryClient(int clients)
    {
        using var log = new LogCapture();
        var match = LaunchScenario.Match(clients, CharacterType.Bubbling, new Vector3(8f, 0f, -8f), new Vector3(-3f, 0f, -1f));
        var copies = LaunchScenario.Copies(match, LaunchScenario.Player);
        var cores = LaunchScenario.CoresOf(copies);
        var owner = match.Owner(LaunchScenario.Player);
        foreach (var core in cores.Values.SelectMany(static c => c))
        {
            // Two seconds keep the cores flying through the 400 ms before each push and the 200 ms
            // after it.
            core.Duration = 2f;
        }

        // The straight shot: a push on the owner's core turns it and cancels it everywhere.
        Fire(match, CharacterStateEnum.Skill_0, Vector3.UnitZ);
        match.Run(400);
        var straight = cores.ToDictionary(pair => pair.Key, pair => pair.Value.OfType<ProjectileCore>().Single(static core => core.IsWorking));
        Assert.All(straight.Values, static core => Assert.True(core.IsFlying));
        // Only the owner's copy is pushed. It is affected at once, while the other copies are
        // checked after 200 ms, when the change has had time to reach them.
        straight[owner].AddForce(1, new Vector3(6f, 0f, 0f), true);
        Assert.True(straight[owner].IsAffected);
        match.Run(200);
        Assert.All(straight.Values, static core => Assert.True(core.IsAffected && !core.IsFlying));

        // The homing fan: a graded push reaches the owner's middle core through its body receiver.
        match.Run(2000);
        Fire(match, CharacterStateEnum.Skill_2, Vector3.UnitZ);
        match.Run(400);
        // The fan goes out along +Z, so the core whose forward has the smallest X, sign ignored,
        // flies nearest to straight ahead. Each copy is searched separately, and the next check
        // makes sure that all of them picked the same view id.
        var middle = cores.ToDictionary(pair => pair.Key, pair => pair.Value.OfType<HomingProjectileCore>().Where(static core => core.IsWorking).OrderBy(static core => MathF.Abs(core.Transform.Forward.X)).First());
        Assert.Single(middle.Values.Select(static core => core.View!.ViewId).Distinct());
        middle[owner].GetComponent<ForceReceivableBody>()!.AddForce(1, new Vector3(0f, 2f, -6f), true);
        Assert.True(middle[owner].IsMainDisabled);
        match.Run(200);
        Assert.All(middle.Values, static core =>
        {
            // Disabled yet still working: the core is not back in its pool, and its FakeModel is
            // working in the meantime.
            Assert.True(core.IsMainDisabled && core.IsWorking);
            Assert.True(core.FakeModel!.IsWorking);
        });

        // Longer than the 2 s duration, so the cores have time to return before the pools are
        // counted.
        match.Run(2500);
        log.AssertNoErrors();
        AssertAllHome(match, copies, CharacterStateEnum.Skill_0, CharacterStateEnum.Skill_2);
    }
}
