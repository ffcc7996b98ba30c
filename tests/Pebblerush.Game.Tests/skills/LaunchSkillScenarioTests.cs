/*
 * Runs launching skills through a simulated link and compares the owner's copy of the shooter with
 * the remote ones. Match setup and lookups come from LaunchScenario, whose Arena must run before a
 * match is built. Each test gathers cores and pools first, sends the command on the owner alone
 * and steps the match, recording brief states in a callback or stopping at the frame where they
 * appear. The tests cover the launched ids, the damage, the dash after a confirmed hit, ids above
 * 16 bits and the pose used by a late shot.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Game.Tests.Character.Vehicle;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>
/// The skills that launch pooled cores, in matches of two or three clients over a jittery link: every client
/// launches the same cores by view id, the cores hit through their hit boxes once, and all come back to their pools.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LaunchSkillScenarioTests : CharacterTest
{
    private const int Player = LaunchScenario.Player;
    private const int Mate = LaunchScenario.Mate;
    private const int Enemy = LaunchScenario.Enemy;

    public LaunchSkillScenarioTests()
        : base(withSkills: true)
    {
        // Runs before each test, since the layer names and the floor must exist before characters
        // and cores are spawned.
        LaunchScenario.Arena();
    }

    private static CharacterMatch Match(int clients, CharacterType type, Vector3 enemyAt, Vector3 mateAt) => LaunchScenario.Match(clients, type, enemyAt, mateAt);

    private static void OnClientLayers(CharacterMatch match) => LaunchScenario.OnClientLayers(match);

    private static List<PlayerManager> Copies(CharacterMatch match, int id) => LaunchScenario.Copies(match, id);

    private static Dictionary<PlayerManager, LaunchedCore[]> CoresOf(IEnumerable<PlayerManager> copies) => LaunchScenario.CoresOf(copies);

    private static int[] Flying(LaunchedCore[] cores) => LaunchScenario.Flying(cores);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void RuvShot_LaunchesTheSameThreeCoresEverywhere_HitsTheEnemyOnceAndReturnsThemAll(int clients)
    {
        using var log = new LogCapture();
        var match = Match(clients, CharacterType.Ruv, new Vector3(0f, 0f, 3.5f), new Vector3(-2.5f, 0f, 1f));
        var copies = Copies(match, Player);
        var cores = CoresOf(copies);
        var pools = copies.ToDictionary(copy => copy, copy => ((ShotSkill)copy.GetSkill(CharacterStateEnum.Skill_2)!).ProjectilePools);
        // The ids that the next shot will use, one from each pool, read without taking the cores
        // out.
        var expected = pools[copies[0]].Select(pool => pool!.PeekPhotonViewID()).Order().ToArray();
        var enemyHp = match.Owner(Enemy).Hp;
        var mateHp = match.Owner(Mate).Hp;
        var seen = copies.ToDictionary(copy => copy, _ => Array.Empty<int>());

        var owner = match.Owner(Player);
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        match.Run(3000, () =>
        {
            foreach (var copy in copies)
            {
                var flying = Flying(cores[copy]);
                // Remembers the largest group in flight at once. Later samples with fewer cores do
                // not overwrite it, so the full launch survives until the checks.
                if (flying.Length > seen[copy].Length)
                {
                    seen[copy] = flying;
                }
            }
        });

        log.AssertNoErrors();
        Assert.Equal(3, expected.Length);
        Assert.All(copies, copy => Assert.Equal(expected, seen[copy]));
        // Three cores fly, yet the enemy loses exactly one hit point: the shot counts as one hit,
        // however many cores touch.
        Assert.True(enemyHp - 1 == match.Owner(Enemy).Hp, string.Join(" | ", log.Lines.Select(l => l.Text)));
        Assert.All(match.Copies, copy => Assert.Equal(enemyHp - 1, copy.Characters[Enemy].Hp));
        Assert.All(match.Copies, copy => Assert.Equal(mateHp, copy.Characters[Mate].Hp));
        Assert.All(copies, copy =>
        {
            Assert.Equal(CharacterStateEnum.None, copy.CharStateEnum);
            Assert.All(pools[copy], pool => Assert.Equal(SkillContentCores, pool!.CurrentCount));
            // Cores leave the character in flight, so each must be found again under the copy it
            // was collected from.
            Assert.All(cores[copy], core => Assert.Same(core.GetComponentInParent<PlayerManager>(includeInactive: true), copy));
        });
        Assert.All(match.Clients, client => Assert.True(client.Refusals.Total == 0, string.Join(" | ", log.Of(LogType.Warning))));
    }

    private static int SkillContentCores => Pebblerush.Content.Characters.SkillContent.CoresPerPool;

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void VovaConfirmedHit_OpensTheDashOnTheOwner_AndEveryCopyDashesToTheHitPoint(int clients)
    {
        using var log = new LogCapture();
        var enemyAt = new Vector3(0.4f, 0f, 4f);
        var match = Match(clients, CharacterType.Vova, enemyAt, new Vector3(-3f, 0f, 0f));
        var copies = Copies(match, Player);
        var skills = copies.ToDictionary(copy => copy, copy => (HitAndDashAttackSkill)copy.GetSkill(CharacterStateEnum.Skill_1)!);
        var owner = match.Owner(Player);
        var input = owner.SceneObject.AddComponent<ScriptedInput>();
        owner.InputSource = input;
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);

        var enemyHp = match.Owner(Enemy).Hp;
        // Steps one frame at a time and stops as soon as the dash is armed, so the enemy's
        // position read below is still that of the hit. The limit of 2000 ms makes a missed hit
        // fail at the next check instead of looping forever.
        for (var ms = 0; ms < 2000 && skills[owner].m_state != HitAndDashAttackSkill.State.DashReady; ms += CharacterMatch.FrameMilliseconds)
        {
            match.Run(CharacterMatch.FrameMilliseconds);
        }

        Assert.Equal(HitAndDashAttackSkill.State.DashReady, skills[owner].m_state);
        var hitPoint = match.Owner(Enemy).Transform.Position;
        Assert.True(Vector3.Distance(hitPoint, skills[owner].DashPos) < 0.05f);
        // Only the owner is armed by the hit. The other copies stay in None and start their dash
        // when the owner's reaches them.
        Assert.All(copies.Where(copy => copy != owner), copy => Assert.Equal(HitAndDashAttackSkill.State.None, skills[copy].m_state));

        input.Down = true;
        match.Run(16);
        input.Down = false;
        // A dash is over before the run ends, so each copy's flag is set once it has been seen
        // dashing and then stays set.
        var dashed = copies.ToDictionary(copy => copy, _ => false);
        match.Run(3000, () =>
        {
            foreach (var copy in copies)
            {
                dashed[copy] |= skills[copy].IsDashing;
            }
        });

        log.AssertNoErrors();
        Assert.All(copies, copy =>
        {
            Assert.True(dashed[copy], "no dash on " + copy.SceneObject.Name);
            var flat = copy.BodyPosition - hitPoint;
            // Drops the height, since the dash range is judged on the ground plane.
            flat.Y = 0f;
            // The dash stops at its range from the target, not on it; the extra 0.6 leaves room
            // for the last movement and for differences between copies.
            Assert.True(flat.Length() < skills[copy].StopDashRange + 0.6f, "ended " + flat.Length() + " m from the hit point");
            Assert.False(skills[copy].IsWorking);
            Assert.Equal(CharacterStateEnum.None, copy.CharStateEnum);
        });
        Assert.True(match.Owner(Enemy).Hp < enemyHp, "the thrown core did not hit");
        Assert.All(match.Clients, client => Assert.True(client.Refusals.Total == 0, string.Join(" | ", log.Of(LogType.Warning))));
    }

    [Fact]
    public void CoreIdsOfMasterActor40_TravelWhole()
    {
        var match = Match(2, CharacterType.Ruv, new Vector3(0f, 0f, 8f), new Vector3(-3f, 0f, 0f));
        var copies = Copies(match, Player);
        var cores = CoresOf(copies);

        // As the match numbers them when the master is actor 40: past what 16 bits hold.
        foreach (var copy in copies)
        {
            // Starts again at 900 for each copy, so that the same core gets the same id on each
            // client. This relies on the cores being listed in the same order for each copy.
            var n = 900;
            foreach (var core in cores[copy])
            {
                var view = core.View!;
                // Unregisters under the old id before changing it; afterwards the client could no
                // longer find the old entry by the view's id.
                view.Client.UnregisterView(view);
                // The first id is 40900. Squeezed into a signed 16-bit number, whose maximum is
                // 32767, it would arrive as -24636 and match no core.
                view.ViewId = (40 * 1000) + n++;
                Assert.True(view.Register());
            }
        }

        // Read after the renumbering, so the expected ids are the new large ones.
        var expected = ((ShotSkill)copies[0].GetSkill(CharacterStateEnum.Skill_2)!).ProjectilePools.Select(pool => pool!.PeekPhotonViewID()).Order().ToArray();
        Assert.All(expected, id => Assert.True(id > short.MaxValue));
        var seen = copies.ToDictionary(copy => copy, _ => Array.Empty<int>());
        var owner = match.Owner(Player);
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        // Covers the launch only; this test does not wait for the cores to return.
        match.Run(600, () =>
        {
            foreach (var copy in copies)
            {
                var flying = Flying(cores[copy]);
                if (flying.Length > seen[copy].Length)
                {
                    seen[copy] = flying;
                }
            }
        });

        Assert.All(copies, copy => Assert.Equal(expected, seen[copy]));
    }

    [Fact]
    public void LateShoot_FiresFromTheShootersPoseAtTheEvent()
    {
        // A latency of 150 ms without jitter leaves a dependable gap between the owner's shot and
        // its arrival, in which the remote copy can be moved.
        var match = new CharacterMatch(2, new LinkConditions(LatencyMs: 150, JitterMs: 0, LossRate: 0), seed: 5);
        match.Spawn((Player, 1, CharacterType.Ruv, Vector3.Zero), (Enemy, 2, CharacterType.Indian, new Vector3(8f, 0f, 8f)));
        // This match is built directly, not through the shared helper, so the cores must be put on
        // their client's layers here.
        OnClientLayers(match);
        match.Run(500);
        var owner = match.Owner(Player);
        var remote = match.Remotes(Player).Single();
        var remoteCores = CoresOf([remote])[remote];
        var ownerCores = CoresOf([owner])[owner];
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        // Stops at the first frame with a core in flight, so the pose and directions read next are
        // those of the shot.
        for (var ms = 0; ms < 2000 && Flying(ownerCores).Length == 0; ms += CharacterMatch.FrameMilliseconds)
        {
            match.Run(CharacterMatch.FrameMilliseconds);
        }

        var shotPose = (owner.BodyPosition, owner.BodyRotation);
        // Ordering by view id pairs each core with its counterpart on the other client in the
        // comparison below.
        var ownerDirs = ownerCores.Where(core => core.IsWorking).OrderBy(core => core.View!.ViewId).Select(core => core.Transform.Forward).ToList();
        Assert.Equal(3, ownerDirs.Count);

        // The remote copy stands elsewhere, turned away, when the late call arrives.
        Assert.Empty(Flying(remoteCores));
        remote.Teleport(new Vector3(-5f, 0f, 2f), Rotations.Euler(0f, 135f, 0f));
        for (var ms = 0; ms < 1000 && Flying(remoteCores).Length == 0; ms += CharacterMatch.FrameMilliseconds)
        {
            match.Run(CharacterMatch.FrameMilliseconds);
        }

        var remoteDirs = remoteCores.Where(core => core.IsWorking).OrderBy(core => core.View!.ViewId).Select(core => core.Transform.Forward).ToList();
        Assert.Equal(3, remoteDirs.Count);
        for (var i = 0; i < 3; i++)
        {
            // For unit directions this allows a deviation of about 0.8 degrees, far less than the
            // 135 degrees by which the copy was turned.
            Assert.True(Vector3.Dot(ownerDirs[i], remoteDirs[i]) > 0.9999f, "core " + i + " flies another way");
        }

        var flat = remote.BodyPosition - shotPose.BodyPosition;
        flat.Y = 0f;
        // The teleport put the copy about 5.4 m from the origin, where the shooter stands, so a
        // copy that fired from its own place would fail clearly.
        Assert.True(flat.Length() < 0.3f, "the remote copy fired " + flat.Length() + " m from the shooter's pose");
    }
}
