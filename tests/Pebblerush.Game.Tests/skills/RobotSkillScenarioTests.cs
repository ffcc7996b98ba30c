/*
 * Plays a robot's bomb and leap skills over three clients and compares the robot copies after each
 * step. The constructor spawns the characters, makes one robot copy per client and collects the
 * bombs. Except for the view count, the tests call Ride first; from then on they act through
 * OwnerCopy, setting a vehicle state and sending animation events by hand, as the robots are made
 * without animation. They then run the match so that the other copies can catch up. xUnit builds
 * the class anew for each test, so pools and riders start fresh.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content;
using Pebblerush.Content.Arena;
using Pebblerush.Content.Characters;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Game.Tests.Character.Vehicle;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>
/// Three clients, each with its copy of the robot built from the starter skills; the second client's character
/// rides it. The rider's client decides the leap and the bombs, every client plays them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RobotSkillScenarioTests : CharacterTest
{
    private const int Mate = 11;
    /// <summary>
    /// Spawned for actor 2, whose client has index 1; Ride depends on this when it sends the
    /// request from _robots[1].
    /// </summary>
    private const int Rider = 12;
    private const int Enemy = 21;
    /// <summary>
    /// The client's index is added to it, so the three robot copies get layers 24, 25 and 26.
    /// </summary>
    private const int FirstClientLayer = 24;
    private readonly CharacterMatch _match;
    /// <summary>
    /// Index i holds the copy that belongs to _match.Clients[i], so the order must not change.
    /// </summary>
    private readonly List<VehicleCore> _robots = [];

    // Every bomb of each skill, taken while all wait in their pools (bombs out leave the robot).
    private readonly Dictionary<RobotBombSkill, RobotBomb[]> _bombs = [];

    public RobotSkillScenarioTests()
    {
        _match = new CharacterMatch(3, new LinkConditions(LatencyMs: 30, JitterMs: 10, LossRate: 0), seed: 3);
        Layers.SetName(LayerContent.Floor, "Floor");
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        // Half the box's height of 1 below zero, so the walkable top lies at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        _match.Spawn((Mate, 1, CharacterType.Diro, new Vector3(-6f, 0f, 12f)), (Rider, 2, CharacterType.Ruv, new Vector3(3f, 0f, 0f)), (Enemy, 3, CharacterType.Indian, new Vector3(6f, 0f, 12f)));
        var template = RobotCopies.Template();
        for (var i = 0; i < 3; i++)
        {
            var robot = RobotCopies.Instantiate(template, _match.Clients[i], FirstClientLayer + i, new Vector3(0f, 0.1f, 5f), animated: false);
            _robots.Add(robot);
            foreach (var skill in robot.SceneObject.GetComponentsInChildren<RobotBombSkill>(includeInactive: true))
            {
                _bombs[skill] = skill.SceneObject.GetComponentsInChildren<RobotBomb>(includeInactive: true);
            }
        }

        _match.Run(300);
    }

    /// <summary>
    /// Looked up at each use and not stored, so it follows the ownership of the moment. It throws
    /// unless exactly one copy reports its view as its own.
    /// </summary>
    private VehicleCore OwnerCopy => _robots.Single(v => v.View!.IsMine);

    /// <summary>
    /// Slots 0 and 1 are matched by number and any other value means Skill_2, so a mistyped slot
    /// does not fail here. An empty slot throws.
    /// </summary>
    private static T SkillIn<T>(VehicleCore robot, int slot)
        where T : Component => (slot switch { 0 => robot.Skill_0, 1 => robot.Skill_1, _ => robot.Skill_2 })!.GetComponent<T>()!;

    [Fact]
    public void RiddenRobotBombs_ExplodeOnAnEnemyButNotOnATeamMate()
    {
        Ride();
        OwnerCopy.SetVehicleState_RPC(VehicleStateEnum.Skill_0);
        _match.Run(100);
        var enemyHp = _match.Owner(Enemy).Hp;
        var mateHp = _match.Owner(Mate).Hp;
        OwnerCopy.OnAnimEvent("Shoot_L");
        OwnerCopy.OnAnimEvent("Shoot_R");
        _match.Run(100);
        // Taken while both bombs are out; the lists keep pointing at them after they return to the
        // pool, which the later IsOut checks rely on.
        var bombs = _robots.Select(robot => Out(SkillIn<RobotBombSkill>(robot, 0))).ToList();
        // Out sorts by view id, so the same index means the same bomb on each client and the sets
        // can be compared in order.
        Assert.All(bombs, set => Assert.Equal(bombs[0].Select(IdOf), set.Select(IdOf)));
        Assert.Equal(2, bombs[0].Count);
        Assert.All(bombs, set => Assert.All(set, bomb => Assert.Equal(Rider, bomb.CharCore?.PuppetId)));

        // The rider's copies carry the bombs onto the mate, then onto the enemy.
        var ownerBombs = bombs[_robots.IndexOf(OwnerCopy)];
        Place(ownerBombs[0], _match.Owner(Mate).BodyPosition + new Vector3(0f, 0.8f, 0f));
        Place(ownerBombs[1], _match.Owner(Mate).BodyPosition + new Vector3(0f, 0.8f, 0f));
        // Both bombs lie on the mate for 300 ms and must still be out afterwards: touching a team
        // mate sets nothing off.
        _match.Run(300);
        Assert.All(bombs, set => Assert.All(set, bomb => Assert.True(bomb.IsOut)));

        // Dropped from above the enemy, so the other clients' copies, which follow the streamed pose, are there too.
        Place(ownerBombs[0], _match.Owner(Enemy).BodyPosition + new Vector3(0f, 4f, 0f));
        _match.Run(1200);

        // Two bombs were out and one has exploded, so one is still missing from the pool. This is
        // 1600 ms after the shots, so the fuse has to be longer than that for the second bomb to
        // be out.
        Assert.All(_robots, robot => Assert.Equal(VehicleSkillContent.BombsPerPool - 1, SkillIn<RobotBombSkill>(robot, 0).BombPool!.CurrentCount));
        Assert.All(bombs, set => Assert.False(set[0].IsOut));
        Assert.True(_match.Owner(Enemy).Hp < enemyHp, "the blast missed the enemy");
        // The rider's side deals the blast, but the health on the enemy's own client is the
        // measure for the other copies.
        Assert.All(_match.Copies, copy => Assert.Equal(_match.Owner(Enemy).Hp, copy.Characters[Enemy].Hp));
        Assert.Equal(mateHp, _match.Owner(Mate).Hp);

        // The other bomb goes off by its fuse, far from anybody.
        Place(ownerBombs[1], new Vector3(0f, 0.5f, -30f));
        // Brings the time since the shots to 4600 ms, by which the fuse must have run out and
        // returned the last bomb.
        _match.Run(3000);
        Assert.All(_robots, robot => Assert.Equal(VehicleSkillContent.BombsPerPool, SkillIn<RobotBombSkill>(robot, 0).BombPool!.CurrentCount));
        Assert.Equal(mateHp, _match.Owner(Mate).Hp);
        Assert.All(_match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    /// <summary>
    /// The range is inclusive, so 79 is the most allowed. The lower bound of 1 keeps the test from
    /// passing when the search finds no views at all.
    /// </summary>
    [Fact]
    public void Robot_KeepsUnder80Views() => Assert.All(_robots, robot => Assert.InRange(robot.SceneObject.GetComponentsInChildren<NetworkView>(includeInactive: true).Length, 1, 79));

    [Fact]
    public void EmptyPool_FiresNothingAndFailsNowhere()
    {
        using var log = new LogCapture();
        Ride();
        OwnerCopy.SetVehicleState_RPC(VehicleStateEnum.Skill_2);
        _match.Run(50);
        // Two shots more than the pool holds, with no frame run in between, so no bomb can come
        // back and the last two shots find the pool empty.
        for (var i = 0; i < VehicleSkillContent.BombsPerPool + 2; i++)
        {
            OwnerCopy.OnAnimEvent(i % 2 == 0 ? "Shoot_L" : "Shoot_R");
        }

        _match.Run(200);

        log.AssertNoErrors();
        Assert.All(_robots, robot =>
        {
            var skill = SkillIn<RobotBombSkill>(robot, 2);
            Assert.Equal(0, skill.BombPool!.CurrentCount);
            // On each client the bombs out number exactly the pool's size, so the surplus shots
            // produced nothing anywhere.
            Assert.Equal(VehicleSkillContent.BombsPerPool, Out(skill).Count);
        });
        Assert.All(_match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    /// <summary>
    /// The bomb is taken straight from the pool and was never shot. The call comes from the owner's
    /// copy, so it is the bomb's state that gets it refused, once on each client.
    /// </summary>
    [Fact]
    public void ExplodeForABombNotOut_IsRefusedAndBlastsNothing()
    {
        Ride();
        var pooled = SkillIn<RobotBombSkill>(OwnerCopy, 0).BombPool!.GameObjLists[0].GetComponent<RobotBomb>()!;
        pooled.View!.RPC_Now("Explode", CallTarget.All);
        _match.Run(300);

        Assert.All(_robots, robot => Assert.Equal(VehicleSkillContent.BombsPerPool, SkillIn<RobotBombSkill>(robot, 0).BombPool!.CurrentCount));
        Assert.All(_match.Clients, client => Assert.Equal(1, client.Refusals.CountOf(RobotBomb.BombNotOut)));
    }

    [Fact]
    public void BombSkill_EndsOnEveryClientAfterItsDurationWithoutAMessage()
    {
        Ride();
        OwnerCopy.SetVehicleState_RPC(VehicleStateEnum.Skill_0);
        _match.Run(100);
        Assert.All(_robots, robot => Assert.True(SkillIn<RobotBombSkill>(robot, 0).IsWorking));

        // The 100 ms already run and the 100 ms added here give the copies that started late time
        // to finish their own duration.
        _match.Run((int)(SkillIn<RobotBombSkill>(OwnerCopy, 0).Duration * 1000) + 100);

        Assert.All(_robots, robot =>
        {
            Assert.False(SkillIn<RobotBombSkill>(robot, 0).IsWorking);
            Assert.Equal(VehicleStateEnum.Drive, robot.VehicleState);
        });
    }

    [Fact]
    public void Leap_PressesDownAfterItsIntervalWhileStillRising_AndLandsEverywhere()
    {
        Ride();
        var leap = SkillIn<RobotLeapAttackSkill>(OwnerCopy, 1);
        OwnerCopy.SetVehicleState_RPC(VehicleStateEnum.Skill_1);
        _match.Run(100);
        Assert.All(_robots, robot => Assert.Equal(RobotLeapAttackSkill.LeapStateEnum.Leap, SkillIn<RobotLeapAttackSkill>(robot, 1).LeapState));

        // Sent by hand in place of the animation. Until now the copies wait in the Leap state;
        // this event takes them to Air.
        OwnerCopy.OnAnimEvent("Leap");
        var body = OwnerCopy.ForceReceivableBody!;
        var before = 0f;
        var after = 0f;
        var elapsed = 0;
        // Steps one frame at a time to catch the press-down, and gives up about 100 ms after the
        // interval. If it is never seen, before stays 0 and the first check below fails.
        while (elapsed < (leap.DownInterval * 1000) + 100)
        {
            var rising = body.Velocity.Y;
            _match.Run(CharacterMatch.FrameMilliseconds);
            elapsed += CharacterMatch.FrameMilliseconds;
            // The press-down shows as a loss of more than half of DownForce in vertical speed
            // within one frame. With a DownForce of 10, a fall from 4 to -2 counts and one from 4
            // to 3.8 does not.
            if (body.Velocity.Y < rising - (leap.DownForce * 0.5f))
            {
                before = rising;
                after = body.Velocity.Y;
                break;
            }
        }

        // The speed from the frame before the drop must still be upwards, so this also fails when
        // the press comes after the top of the leap.
        Assert.True(before > 0f, "the press-down came after the robot stopped rising (or never)");
        Assert.InRange(elapsed, (int)(leap.DownInterval * 1000), (int)(leap.DownInterval * 1000) + 100);
        Assert.True(after < 0f);
        Assert.All(_robots, robot => Assert.Equal(RobotLeapAttackSkill.LeapStateEnum.Air, SkillIn<RobotLeapAttackSkill>(robot, 1).LeapState));

        // Time for the robot to come down; the return to None on each copy is the sign that it has
        // landed.
        _match.Run(1500);
        Assert.All(_robots, robot => Assert.Equal(RobotLeapAttackSkill.LeapStateEnum.None, SkillIn<RobotLeapAttackSkill>(robot, 1).LeapState));
        // The remaining animation events are sent only after the landing, and the skill is
        // expected to be over once they have been played.
        OwnerCopy.OnAnimEvent("Attack");
        OwnerCopy.OnAnimEvent("End");
        _match.Run(300);
        Assert.All(_robots, robot =>
        {
            Assert.False(SkillIn<RobotLeapAttackSkill>(robot, 1).IsWorking);
            Assert.Equal(VehicleStateEnum.Drive, robot.VehicleState);
        });
        Assert.All(_match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    /// <summary>
    /// The robot is in the Leap state, the one from which the owner's event leads to Air. Staying
    /// in Leap after 200 ms shows that no client acted on the stranger's call.
    /// </summary>
    [Fact]
    public void LeapCallFromANonRider_IsDropped()
    {
        Ride();
        OwnerCopy.SetVehicleState_RPC(VehicleStateEnum.Skill_1);
        _match.Run(100);
        var stranger = _robots.First(robot => !robot.View!.IsMine);
        SkillIn<RobotLeapAttackSkill>(stranger, 1).View!.RPC_Now("Leap", CallTarget.All);
        _match.Run(200);

        Assert.All(_robots, robot => Assert.Equal(RobotLeapAttackSkill.LeapStateEnum.Leap, SkillIn<RobotLeapAttackSkill>(robot, 1).LeapState));
    }

    private static int IdOf(RobotBomb bomb) => bomb.View!.ViewId;

    /// <summary>
    /// Searches the bombs collected at construction and not the robot's children, because a bomb
    /// that is out has left the robot. The order by view id makes results from different clients
    /// comparable.
    /// </summary>
    private List<RobotBomb> Out(RobotBombSkill skill) => _bombs[skill].Where(b => b.IsOut).OrderBy(IdOf).ToList();

    /// <summary>
    /// Moves only the copy it is given. The velocity is cleared so that the bomb falls from the new
    /// place without its earlier momentum.
    /// </summary>
    private static void Place(RobotBomb bomb, Vector3 at)
    {
        bomb.Body!.Velocity = Vector3.Zero;
        bomb.Body.Position = at;
    }

    /// <summary>
    /// Leaves the robot ridden and in the Drive state on all clients, the starting point for the
    /// skill tests. The get-on animation's end is sent by hand after the request has had 300 ms to
    /// go through, and a ScriptedInput then becomes the owner copy's input source.
    /// </summary>
    private void Ride()
    {
        _robots[1].PickUpRequester!.Request();
        _match.Run(300);
        OwnerCopy.OnAnimEvent("End_GetOn");
        _match.Run(300);
        var input = OwnerCopy.SceneObject.AddComponent<ScriptedInput>();
        OwnerCopy.InputSource = input;
        Assert.All(_robots, robot => Assert.Equal(VehicleStateEnum.Drive, robot.VehicleState));
    }
}
