/*
 * Casts shot skills in simulated matches and follows the launched cores frame by frame, and checks
 * the bounce, slide and fall arithmetic by direct calls. A match test usually places its blocks,
 * builds the match with Duel, picks one core per client with CoresOf, then uses Cast and RunUntil
 * to reach the state it wants to check. Cores are picked before the cast, while they still wait in
 * their pools, so the references stay on the same objects through flight and end. Tests of guards
 * send the calls directly and count refusals or ends.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>
/// The self-moving cores one behaviour at a time: the axe's bounce and the copies turning where the owner turned,
/// the hurricane's slide along a wall and its stop at an obstacle, the lightning chain on the shared clock, and the
/// guards of their calls.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CoreBehaviourTests : LaunchTest
{
    private const int SecondEnemy = 22;
    private const int ThirdEnemy = 23;

    /// <summary>
    /// The yaw turns the block about its own centre, and the size is measured along its turned
    /// axes.
    /// </summary>
    private static void Block(string name, int layer, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var block = new SceneObject(name) { Layer = layer };
        block.Transform.SetPositionAndRotation(at, Rotations.Euler(0f, yaw, 0f));
        block.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// The thrower stands at the origin on client 1 and its enemy on client 2, or on the same
    /// client when there is one. Tests that want no hit pass (8, 0, -8), behind and to the side of
    /// a throw along +z.
    /// </summary>
    private static CharacterMatch Duel(int clients, CharacterType type, Vector3 enemyAt)
    {
        var match = new CharacterMatch(clients, new LinkConditions(LatencyMs: 30, JitterMs: 12, LossRate: 0), seed: 3);
        match.Spawn((Player, 1, type, Vector3.Zero), (Enemy, 2, CharacterType.Diro, enemyAt));
        OnClientLayers(match);
        match.Run(500);
        return match;
    }

    /// <summary>The face of a wall <see cref="Block"/> made 1 m thick at <paramref name="at"/>, turned by <paramref name="yaw"/>, toward the start.</summary>
    private static (Vector3 Point, Vector3 Normal) FaceOf(Vector3 at, float yaw)
    {
        // An unturned block shows its -z side to the start, so that direction is turned with the
        // block and followed for half the 1 m thickness. With yaw 0 and the centre at z = 4, the
        // point is at z = 3.5.
        var normal = Vector3.Transform(-Vector3.UnitZ, Rotations.Euler(0f, yaw, 0f));
        return (at + (normal * 0.5f), normal);
    }

    /// <summary>Each copy's next core of the skill's middle pool (the one fired straight ahead), taken while it waits.</summary>
    private static T[] CoresOf<T>(CharacterMatch match, CharacterStateEnum slot)
        where T : Component => Copies(match, Player).Select(copy =>
        {
            var pools = ((ShotSkill)copy.GetSkill(slot)!).ProjectilePools;
            // Integer division finds the middle: index 1 of three pools, index 0 of a single one.
            return pools[pools.Length / 2]!.GameObjLists[0].GetComponent<T>()!;
        }).ToArray();

    private static void Cast(CharacterMatch match, CharacterStateEnum slot)
    {
        var owner = match.Owner(Player);
        // Topped up so that a shortage of Mp cannot hold the skill back.
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(slot);
    }

    /// <summary>
    /// Tests the condition before every frame, so one that already holds runs no time at all, and
    /// the match stops on the first frame where it does. That lets callers read positions right at
    /// the change.
    /// </summary>
    private static void RunUntil(CharacterMatch match, Func<bool> done, int limitMs = 3000)
    {
        for (var ms = 0; ms < limitMs && !done(); ms += CharacterMatch.FrameMilliseconds)
        {
            match.Run(CharacterMatch.FrameMilliseconds);
        }

        // The condition is evaluated once more here, so it must have no side effects.
        Assert.True(done(), "not reached in " + limitMs + " ms");
    }

    /// <summary>
    /// Each row is the flight direction, the surface normal and the expected result. The flat part
    /// of the reflection is about 0.89 long in the third row and 0.20 in the fourth, so the switch
    /// from flattening to reversing lies between those two.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Bounces => new()
    {
        // Head-on into a wall: straight back.
        { Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },

        // A wall at an angle: the mirror image.
        { Vector3.Normalize(new Vector3(1f, 0f, 1f)), -Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 0f, -1f)) },

        // Shallow onto the floor: the reflection made flat.
        { Vector3.Normalize(new Vector3(0f, -0.5f, 1f)), Vector3.UnitY, Vector3.UnitZ },

        // Steep onto the floor: little of the reflection is flat, so it reverses instead of skidding.
        { Vector3.Normalize(new Vector3(0f, -1f, 0.2f)), Vector3.UnitY, -Vector3.Normalize(new Vector3(0f, -1f, 0.2f)) },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void AxeBounce_IsTheFlatReflection_OrStraightBackWhenLittleIsFlat(Vector3 dir, Vector3 normal, Vector3 expected)
    {
        var bounced = IndianFlyingAxeCore.Bounce(dir, normal);

        Assert.True(Vector3.Distance(expected, bounced) < 1e-5f, "bounced to " + bounced);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void AxeThrownAtAWall_ComesBackAlongTheFlatReflection_AndTheCopiesTurnAtTheOwnersPoint(int clients)
    {
        using var log = new LogCapture();
        var wallAt = new Vector3(0f, 1f, 4f);
        // Turned by 25 degrees, the wall sends a throw along +z away at 50 degrees from straight
        // back, so a plain reversal would fail the checks below.
        Block("Wall", LayerContent.StaticCollisionObject, wallAt, new Vector3(20f, 4f, 1f), yaw: -25f);
        var (face, normal) = FaceOf(wallAt, -25f);
        var match = Duel(clients, CharacterType.Indian, new Vector3(8f, 0f, -8f));
        var axes = CoresOf<IndianFlyingAxeCore>(match, CharacterStateEnum.Skill_1);
        var ownerAxe = axes.Single(axe => axe.View!.IsMine);
        Cast(match, CharacterStateEnum.Skill_1);
        RunUntil(match, () => ownerAxe.IsFlying);
        var outward = ownerAxe.Dir;
        var height = ownerAxe.Transform.Position.Y;
        // The distance the axe covers in one fixed step, which is also the precision with which a
        // bounce can be located.
        var step = ownerAxe.Speed * Time.FixedDeltaTime;
        // The normal points toward the start, so the product is negative on the way out and turns
        // positive at the bounce.
        RunUntil(match, () => Vector3.Dot(ownerAxe.Dir, normal) > 0f);
        // The turn is seen only after the axe has moved on, so one step along the new direction is
        // taken back to get the point where it turned.
        var bounceAt = ownerAxe.Transform.Position - (ownerAxe.Dir * step);

        var back = Vector3.Reflect(outward, normal);
        Assert.True(Vector3.Distance(back, ownerAxe.Dir) < 1e-4f, "flies back along " + ownerAxe.Dir + ", not " + back);
        // The owner turns in front of the face and at most one step from it; a negative value
        // would mean that it had entered the wall.
        Assert.InRange(Vector3.Dot(bounceAt - face, normal), 0f, step + 1e-3f);
        Assert.True(MathF.Abs(height - bounceAt.Y) < 1e-3f, "the axe left its height");

        // Each copy was put where the owner bounced; the effect shows there, on the others only.
        RunUntil(match, () => axes.All(axe => Vector3.Dot(axe.Dir, normal) > 0f));
        // Leaves the effects a moment to show; they must be looked at while they are still active.
        match.Run(100);
        Assert.All(axes, axe =>
        {
            var shown = axe.m_bounceParticlePool!.PoolObjectList.Where(effect => effect.ActiveSelf).ToList();
            if (axe == ownerAxe)
            {
                Assert.Empty(shown);
                return;
            }

            var effect = Assert.Single(shown);
            Assert.True(Vector3.Distance(bounceAt, effect.Transform.Position) < 0.05f, "bounced at " + effect.Transform.Position + ", the owner at " + bounceAt);
            Assert.True(Vector3.Distance(ownerAxe.Dir, axe.Dir) < 0.01f);
        });
        match.Run(2000);
        log.AssertNoErrors();
        Assert.All(axes, axe => Assert.False(axe.IsWorking));
        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void PushOnAFlyingAxe_BelowItsGradeCarriesItAside_AndOfItsGradeKnocksItDown(int grade, bool flies)
    {
        var match = Duel(1, CharacterType.Indian, new Vector3(8f, 0f, -8f));
        var axe = CoresOf<IndianFlyingAxeCore>(match, CharacterStateEnum.Skill_1).Single(axe => axe.View!.IsMine);
        Cast(match, CharacterStateEnum.Skill_1);
        RunUntil(match, () => axe.IsFlying);
        // Level and at right angles to the flight, so the product taken below leaves out the axe's
        // own travel and measures only what the push added.
        var aside = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axe.Dir));
        var from = axe.Transform.Position;

        // The same impulse is used in both rows and only the grade differs, so the outcome depends
        // on the grade alone.
        axe.ForceReceivableBody!.AddForce(grade, aside * 2f, impulse: true);
        match.Run(200);

        Assert.Equal(flies, axe.IsFlying);
        if (flies)
        {
            Assert.InRange(Vector3.Dot(axe.Transform.Position - from, aside), 0.2f, 2f);
        }
    }

    [Fact]
    public void StraightLineYoyo_GoesItsDistance_BrakesWaitsAndComesBackToItsOwner()
    {
        var match = Duel(1, CharacterType.Wingstar, new Vector3(8f, 0f, -8f));
        var yoyo = CoresOf<StraightLineYoyoCore>(match, CharacterStateEnum.Skill_1).Single(yoyo => yoyo.View!.IsMine);
        // Longer than the 4 s run below, so the end time cannot cut the trip short.
        yoyo.Duration = 10f;
        var phases = new List<StraightLineYoyoCore.YoyoStateEnum>();
        var farthest = 0f;
        var trailPoints = 0;

        // Waiting, its trail records nothing; flying, it draws one.
        Assert.Equal(0, yoyo.Trail!.PositionCount);
        Cast(match, CharacterStateEnum.Skill_1);
        RunUntil(match, () => yoyo.IsWorking);
        var from = yoyo.Transform.Position;

        match.Run(4000, () =>
        {
            // Adds a phase only when it differs from the last one noted. A phase entered twice
            // would be listed twice and fail the comparison with the expected order.
            if (yoyo.IsWorking && (phases.Count == 0 || phases[^1] != yoyo.m_yoyoStateEnum))
            {
                phases.Add(yoyo.m_yoyoStateEnum);
            }

            farthest = MathF.Max(farthest, Vector3.Distance(from, yoyo.Transform.Position));
            trailPoints = Math.Max(trailPoints, yoyo.Trail.PositionCount);
        });

        Assert.True(trailPoints > 1);
        // The trail has to be empty again after the end, or the next launch would begin with the
        // old line.
        Assert.Equal(0, yoyo.Trail.PositionCount);

        Assert.Equal([StraightLineYoyoCore.YoyoStateEnum.Shot, StraightLineYoyoCore.YoyoStateEnum.Tension, StraightLineYoyoCore.YoyoStateEnum.Stop, StraightLineYoyoCore.YoyoStateEnum.Return], phases);
        Assert.False(yoyo.IsWorking);

        // Out its distance and a braking stretch beyond, then back where its owner stands.
        Assert.InRange(farthest, yoyo.Distance, yoyo.Distance + 3f);
        Assert.True(Vector3.Distance(yoyo.Transform.Position, match.Owner(Player).CenterTr.Position) < 0.1f);
    }

    [Fact]
    public void StraightLineYoyoShorterThanItsTrip_EndsWhereItIsAtItsEndTime()
    {
        var match = Duel(1, CharacterType.Wingstar, new Vector3(8f, 0f, -8f));
        var yoyo = CoresOf<StraightLineYoyoCore>(match, CharacterStateEnum.Skill_1).Single(yoyo => yoyo.View!.IsMine);
        // Short enough to run out during the outward flight, before the yoyo has gone its
        // distance.
        yoyo.Duration = 0.2f;
        Cast(match, CharacterStateEnum.Skill_1);
        RunUntil(match, () => yoyo.IsWorking);
        var from = yoyo.Transform.Position;
        // Follows the yoyo only while it works, so it ends up as the last position in flight, to
        // be compared with where the core rests afterwards.
        var last = from;

        match.Run(1000, () =>
        {
            if (yoyo.IsWorking)
            {
                last = yoyo.Transform.Position;
            }
        });

        Assert.False(yoyo.IsWorking);
        Assert.Equal(StraightLineYoyoCore.YoyoStateEnum.Shot, yoyo.m_yoyoStateEnum);
        // The lower bound shows that it really flew, the upper one that time and not distance
        // ended it.
        Assert.InRange(Vector3.Distance(from, last), 0.5f, yoyo.Distance - 0.1f);
        Assert.True(Vector3.Distance(last, yoyo.Transform.Position) < 0.5f, "moved on after its end");
    }

    [Fact]
    public void StayingYoyo_EndsOnEachClientItsDurationAfterItStartedThere()
    {
        var match = Duel(2, CharacterType.Bubbling, new Vector3(8f, 0f, -8f));
        var yoyos = CoresOf<StayingYoyoCore>(match, CharacterStateEnum.Skill_1);
        // 0 stands for not seen yet. This works because the match has already run 500 ms, so a
        // real start cannot be at time 0.
        var started = new float[yoyos.Length];
        var ended = new float[yoyos.Length];
        Cast(match, CharacterStateEnum.Skill_1);

        match.Run(4000, () =>
        {
            for (var i = 0; i < yoyos.Length; i++)
            {
                if (yoyos[i].IsWorking && started[i] == 0f)
                {
                    started[i] = Time.GameTime;
                }
                else if (!yoyos[i].IsWorking && started[i] != 0f && ended[i] == 0f)
                {
                    ended[i] = Time.GameTime;
                }
            }
        });

        Assert.All(started, static at => Assert.NotEqual(0f, at));
        // The remote copy starts later because the launch has to cross the link. Without this
        // difference the test could not tell a duration counted on each client from one end time
        // shared by both.
        Assert.NotEqual(started[0], started[1]);
        for (var i = 0; i < yoyos.Length; i++)
        {
            Assert.InRange(ended[i] - started[i], yoyos[i].Duration, yoyos[i].Duration + 0.04f);
        }
    }

    /// <summary>
    /// In the air, gravity adds -15 * 0.02 = -0.3 to the speed and the move is 3 * 0.02 = 0.06.
    /// Falling onto the ground at -5 gives 5 * 0.6 = 3 and no move in that step. Already rising at
    /// 2 with the ground still touching, it is not bounced again: 2 - 0.3 = 1.7, and it moves on.
    /// </summary>
    [Theory]
    [InlineData(0f, false, -0.3f, 0.06f)]
    [InlineData(-5f, true, 3f, 0f)]
    [InlineData(2f, true, 1.7f, 0.06f)]
    public void StayingYoyoStep_FallsInTheAir_BouncesDampedOffTheGround_AndLeavesItAfterABounce(float vy, bool ground, float newVy, float moved)
    {
        var velocity = new Vector3(3f, vy, 0f);

        var at = StayingYoyoCore.Step(Vector3.Zero, ref velocity, ground ? Vector3.UnitY : null, gravity: -15f, yDamp: 0.6f, dt: 0.02f);

        Assert.Equal(newVy, velocity.Y, 3);
        Assert.Equal(3f, velocity.X);
        Assert.Equal(moved, at.X, 4);
    }

    [Fact]
    public void AxeHitByAllItsBoxes_DropsItsLooseCopyEverywhere_AndReturnsOnlyAtItsEnd()
    {
        using var log = new LogCapture();
        // The enemy stands straight ahead at 3 m, in the path of the throw.
        var match = Duel(2, CharacterType.Indian, new Vector3(0f, 0f, 3f));
        var axes = CoresOf<IndianFlyingAxeCore>(match, CharacterStateEnum.Skill_1);
        var hp = match.Owner(Enemy).Hp;
        Cast(match, CharacterStateEnum.Skill_1);
        // Working but no longer flying is the state between the last hit and the end, during which
        // the loose copy is shown and the core is not yet back.
        RunUntil(match, () => axes.All(axe => axe.IsWorking && !axe.IsFlying));

        Assert.All(axes, axe =>
        {
            Assert.True(axe.IsWorking);
            Assert.True(axe.FakeModel!.IsWorking, "no loose copy");
        });
        Assert.True(match.Owner(Enemy).Hp < hp, "the enemy was not hit");
        RunUntil(match, () => axes.All(axe => !axe.IsWorking));
        log.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f)]
    [InlineData(0.1f, 0f, 0.3f)]
    [InlineData(-0.2f, 0f, 0.5f)]
    public void HurricaneSlide_KeepsItsDistanceFromTheWall_AndKeepsTheMoveAlongIt(float alongX, float startZ, float intoZ)
    {
        // A wall facing -z at z = 0.5; the body keeps 0.45 from it.
        var position = new Vector3(0f, 0f, startZ);
        var move = new Vector3(alongX, 0f, intoZ);
        // The hit point lies 0.3 m to the side, so the distance must be measured along the normal
        // and not to the point itself. The end is then at z = 0.5 - 0.45 = 0.05 in every row; in
        // the first, a move of 0.3 into the wall is cut to 0.05.
        var slid = HurricaneCore.SlideAlong(position, move, new Vector3(0.3f, 0f, 0.5f), -Vector3.UnitZ, 0.45f);

        var end = position + slid;
        Assert.Equal(0.05f, end.Z, 5);
        Assert.Equal(alongX, slid.X, 5);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void HurricaneDrivenDiagonallyIntoAWall_SlidesAlongIt_OnEveryClient(int clients)
    {
        using var log = new LogCapture();
        var wallAt = new Vector3(0f, 1f, 3f);
        // At 45 degrees the wall's normal points to -x and -z. A move along +z without its part
        // into the wall becomes (-0.5, 0, 0.5), so sliding shows as a growing negative x.
        Block("Wall", LayerContent.StaticCollisionObject, wallAt, new Vector3(30f, 4f, 1f), yaw: 45f);
        var (face, normal) = FaceOf(wallAt, 45f);
        var match = Duel(clients, CharacterType.Indian, new Vector3(8f, 0f, -8f));
        var storms = CoresOf<HurricaneCore>(match, CharacterStateEnum.Skill_2);
        Cast(match, CharacterStateEnum.Skill_2);
        var nearest = float.MaxValue;
        RunUntil(match, () => storms.All(storm => storm.IsWorking));
        // The distance is taken along the normal from the face and sampled throughout the run, so
        // a brief dip into the wall on any one copy is caught even if it slides out again.
        match.Run(1100, () => nearest = MathF.Min(nearest, storms.Min(storm => Vector3.Dot(storm.Transform.Position - face, normal))));

        Assert.True(nearest > 0.4f - 0.01f, "came within " + nearest + " of the wall");
        Assert.All(storms, storm =>
        {
            // Had the wall counted as an obstacle, the storm would be working but no longer
            // flying, as it is in front of the crate in the next test.
            Assert.True(storm.IsFlying, "stopped at the wall");
            Assert.True(storm.Transform.Position.X < -1f, "did not slide: x " + storm.Transform.Position.X);
            Assert.True(MathF.Abs(storm.Transform.Position.Y) < 0.01f, "left the ground");
        });
        match.Run(1500);
        log.AssertNoErrors();
        Assert.All(storms, storm => Assert.False(storm.IsWorking));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void HurricaneAtAnObstacle_StopsWhereItIsOnEveryClient_AndHitsOnUntilItsEnd(int clients)
    {
        using var log = new LogCapture();
        // On this layer a block stops the hurricane, whereas a StaticCollisionObject makes it
        // slide. The 1 m cube centred at z = 3 has its front at z = 2.5.
        Block("Crate", LayerContent.DynamicObject, new Vector3(0f, 0.5f, 3f), Vector3.One);
        // Beside the path and just short of the crate, so the stopped hurricane still reaches the
        // enemy.
        var match = Duel(clients, CharacterType.Indian, new Vector3(0.9f, 0f, 2.2f));
        var storms = CoresOf<HurricaneCore>(match, CharacterStateEnum.Skill_2);
        var hp = match.Owner(Enemy).Hp;
        Cast(match, CharacterStateEnum.Skill_2);
        RunUntil(match, () => storms.All(storm => storm.IsWorking && !storm.IsFlying));
        var stoppedAt = storms.Select(storm => storm.Transform.Position).ToArray();
        // Read at the stop and not before the cast, since hits on the way there would otherwise be
        // enough to pass the last check on Hp.
        var hpAtStop = match.Owner(Enemy).Hp;
        RunUntil(match, () => storms.All(storm => !storm.IsWorking));

        Assert.All(stoppedAt, at => Assert.True(Vector3.Distance(stoppedAt[0], at) < 0.3f, "stopped at " + at + " and " + stoppedAt[0]));
        Assert.True(stoppedAt[0].Z < 2.5f, "passed into the crate");
        Assert.True(match.Owner(Enemy).Hp < hpAtStop, "no hits after the stop: " + hp + " " + hpAtStop + " " + match.Owner(Enemy).Hp);
        Assert.All(match.Copies, copy => Assert.Equal(match.Owner(Enemy).Hp, copy.Characters[Enemy].Hp));
        log.AssertNoErrors();
    }

    [Fact]
    public void ChainOfThree_StrikesAtTheSendTimePlusZeroOneAndTwoSeconds_AClientGettingItLateStrikesTwoAtOnce()
    {
        using var log = new LogCapture();

        // Each link is 0.75 s slow: the enemies' client hears everything 1.5 s after it was sent.
        var match = new CharacterMatch(2, new LinkConditions(LatencyMs: 750, JitterMs: 0, LossRate: 0), seed: 3);
        // The second enemy is 1.44 m from the first and the third 2.13 m, which makes the expected
        // order of the chain unambiguous.
        match.Spawn(
            (Player, 1, CharacterType.Wingstar, Vector3.Zero),
            (Enemy, 2, CharacterType.Diro, new Vector3(0f, 0f, 3f)),
            (SecondEnemy, 2, CharacterType.Diro, new Vector3(1.2f, 0f, 3.8f)),
            (ThirdEnemy, 2, CharacterType.Diro, new Vector3(-1.6f, 0f, 4.4f)));
        OnClientLayers(match);
        foreach (var (_, characters) in match.Copies)
        {
            foreach (var yoyo in characters[Player].SceneObject.GetComponentsInChildren<ElectricYoyoCore>(includeInactive: true))
            {
                // A single bit for the layer this copy's player is on. The layer is read here, so
                // the loop has to come after OnClientLayers.
                yoyo.ChainMask = 1 << characters[Player].SceneObject.Layer;
            }
        }

        // Much longer than the usual 500 ms, because each message takes 1.5 s to arrive.
        match.Run(3500);
        var ownerYoyo = CoresOf<ElectricYoyoCore>(match, CharacterStateEnum.Skill_2).Single(yoyo => yoyo.View!.IsMine);
        var enemies = new[] { Enemy, SecondEnemy, ThirdEnemy };
        var hp = enemies.ToDictionary(id => id, id => match.Owner(id).Hp);
        var struckAt = new Dictionary<int, int>();
        var sentAt = 0;
        Cast(match, CharacterStateEnum.Skill_2);
        match.Run(6000, () =>
        {
            // The first frame with a filled list is taken as the send time; 0 means that nothing
            // has been sent yet.
            if (sentAt == 0 && ownerYoyo.m_affectedViewID_List.Count > 0)
            {
                sentAt = match.Clients[0].ServerTimestamp;
            }

            // Damage is read on the enemies' own client and stamped with that client's server
            // time. Both clients share this clock, so the stamps can be subtracted from each
            // other.
            foreach (var id in enemies.Where(id => !struckAt.ContainsKey(id) && match.Owner(id).Hp < hp[id]))
            {
                struckAt[id] = match.Clients[1].ServerTimestamp;
            }
        });

        log.AssertNoErrors();
        Assert.Equal(enemies.Select(id => match.Owner(id).View!.ViewId), ownerYoyo.m_affectedViewID_List);
        Assert.Equal(3, struckAt.Count);

        // The first two strike together when the list arrives, 1.5 s late; the third at the send time + 2 s.
        Assert.InRange(struckAt[Enemy] - sentAt, 1500, 1500 + 40);
        // They were due at 0 and 1000 ms, both already past when the list came at 1500 ms, so they
        // fall in the same frame. The third, due at 2000 ms, still lay ahead and is not delayed by
        // the link.
        Assert.Equal(struckAt[Enemy], struckAt[SecondEnemy]);
        Assert.InRange(struckAt[ThirdEnemy] - sentAt, 2000, 2000 + 40);
        Assert.Equal(0, match.Clients[0].Refusals.Total + match.Clients[1].Refusals.Total);
    }

    [Fact]
    public void ChainLongerThanItsLines_StrikesEveryLink_TheLinksBeyondTheLinesDrawNothing()
    {
        using var log = new LogCapture();
        var match = Duel(2, CharacterType.Wingstar, new Vector3(6f, 0f, 0f));
        var yoyos = CoresOf<ElectricYoyoCore>(match, CharacterStateEnum.Skill_2);
        foreach (var yoyo in yoyos)
        {
            // Quick links that leave the enemy alive: every strike is accepted and confirmed all the same.
            yoyo.AffectDelay = 0.05f;
            yoyo.HPAffector!.Damage = 0;
        }

        var owner = yoyos.Single(yoyo => yoyo.View!.IsMine);
        var enemyId = match.Owner(Enemy).View!.ViewId;
        Cast(match, CharacterStateEnum.Skill_2);
        RunUntil(match, () => yoyos.All(yoyo => yoyo.IsWorking));

        // An object with several colliders is listed once per collider: fourteen links on one enemy.
        var links = owner.ElectricLine_List.Count + 2;
        owner.View!.Call("WorkAffector", CallTarget.All, Enumerable.Repeat(enemyId, links).ToArray());
        // Fourteen links at 0.05 s take about 0.7 s, well inside this run.
        match.Run(2000);

        log.AssertNoErrors();
        Assert.All(yoyos, yoyo => Assert.Equal(links, yoyo.m_ElectricLineIndex));
        // The strikes of both copies together make up the number of links, so each link is counted
        // on one client only and none twice.
        Assert.Equal(links, owner.StruckCount + yoyos.Single(yoyo => yoyo != owner).StruckCount);
    }

    [Fact]
    public void ChainFromANonOwner_OrNamingMatesAndNothing_StrikesNoOne()
    {
        using var log = new LogCapture();
        var match = Duel(2, CharacterType.Wingstar, new Vector3(6f, 0f, 0f));
        var yoyos = CoresOf<ElectricYoyoCore>(match, CharacterStateEnum.Skill_2);
        var owner = yoyos.Single(yoyo => yoyo.View!.IsMine);
        var other = yoyos.Single(yoyo => !yoyo.View!.IsMine);
        var enemy = match.Owner(Enemy);
        var hp = enemy.Hp;
        Cast(match, CharacterStateEnum.Skill_2);
        RunUntil(match, () => yoyos.All(yoyo => yoyo.IsWorking));

        // Names a real enemy, so the sender is the only thing wrong with this call.
        other.View!.Call("WorkAffector", CallTarget.All, new[] { enemy.View!.ViewId });
        // Comes from the rightful owner, but none of the three ids is an enemy: the thrower
        // itself, an id with no view, and the yoyo's own view.
        owner.View!.Call("WorkAffector", CallTarget.All, new[] { match.Owner(Player).View!.ViewId, 999_999, owner.View.ViewId });
        match.Run(1500);

        Assert.Equal(hp, enemy.Hp);
        // All includes the caller, so both clients judge both calls: one refusal each for the
        // wrong sender and three each for the ids.
        Assert.All(match.Clients, client => Assert.Equal(1, client.Refusals.CountOf(RefusalCause.CallOn(typeof(ElectricYoyoCore), "WorkAffector"), ViewAuthority.NonOwner)));
        Assert.All(match.Clients, client => Assert.Equal(3, client.Refusals.CountOf(ElectricYoyoCore.NamingNoEnemy)));
        Assert.All(yoyos, yoyo => Assert.Empty(yoyo.m_affectedViewID_List));
        log.AssertNoErrors();
    }

    public static TheoryData<CharacterType, CharacterStateEnum> PushableCores => new()
    {
        { CharacterType.Indian, CharacterStateEnum.Skill_1 },
        { CharacterType.Bubbling, CharacterStateEnum.Skill_2 },
    };

    // A waiting core under its character must meet nothing (pushes confirmed hits on invisible cores); its own trigger
    // sphere, what pushes find, is in the world from its launch to its end only.
    [Theory]
    [MemberData(nameof(PushableCores))]
    public void WaitingCores_SitOutThePhysicsWorld_TheirSphereInItFromLaunchToEnd(CharacterType type, CharacterStateEnum slot)
    {
        using var log = new LogCapture();
        var match = Duel(2, type, new Vector3(8f, 0f, -8f));
        var copies = Copies(match, Player);
        var pools = ((ShotSkill)copies[0].GetSkill(slot)!).ProjectilePools.Length;
        var cores = copies.SelectMany(copy => ((ShotSkill)copy.GetSkill(slot)!).ProjectilePools.SelectMany(pool => pool!.GameObjLists.Select(p => p.GetComponent<LaunchedCore>()!))).ToList();
        // True only if the collider is enabled and its object active, so either way of taking the
        // sphere out of the world counts.
        static bool InWorld(LaunchedCore core) => core.GetComponent<SphereCollider>()!.IsActiveAndEnabled;
        Assert.All(cores, core => Assert.False(InWorld(core)));

        Cast(match, slot);
        // One cast launches one core from every pool on every client; with three pools and two
        // clients that would be six.
        RunUntil(match, () => cores.Count(core => core.IsWorking) == copies.Count * pools);
        // Compares both ways at once: launched cores must be in the world, and those still waiting
        // in the same pools must not be.
        Assert.All(cores, core => Assert.Equal(core.IsWorking, InWorld(core)));

        RunUntil(match, () => cores.All(core => !core.IsWorking), 4000);
        Assert.All(cores, core => Assert.False(InWorld(core)));
        log.AssertNoErrors();
    }

    public static TheoryData<CharacterType, CharacterStateEnum> Launchers => new()
    {
        { CharacterType.Indian, CharacterStateEnum.Skill_1 },
        { CharacterType.Indian, CharacterStateEnum.Skill_2 },
        { CharacterType.Wingstar, CharacterStateEnum.Skill_1 },
        { CharacterType.Wingstar, CharacterStateEnum.Skill_2 },
    };

    [Theory]
    [MemberData(nameof(Launchers))]
    public void SecondStop_AndStopOfACoreNeverLaunched_EndNothing(CharacterType type, CharacterStateEnum slot)
    {
        using var log = new LogCapture();
        var match = Duel(2, type, new Vector3(8f, 0f, -8f));
        var copies = Copies(match, Player);
        var pools = copies.Select(copy => ((ShotSkill)copy.GetSkill(slot)!).ProjectilePools[0]!).ToArray();
        // Takes the cores of the first pool only, so one cast makes exactly one of them work on
        // each client, however many pools the skill has.
        var cores = copies.SelectMany(copy => ((ShotSkill)copy.GetSkill(slot)!).ProjectilePools[0]!.GameObjLists.Select(p => p.GetComponent<LaunchedCore>()!)).ToList();
        var ends = 0;
        foreach (var core in cores)
        {
            // Every client's cores add to the same counter, so one proper end of one shot counts
            // once per client.
            core.OnStateEnd_Call += _ => ends++;
        }

        // Never launched: nothing ends.
        var idle = cores.First(core => core.View!.IsMine);
        idle.View!.RPC_Now("Stop", CallTarget.All);
        match.Run(300);
        Assert.Equal(0, ends);

        Cast(match, slot);
        RunUntil(match, () => cores.Count(core => core.IsWorking) == copies.Count);
        var flying = cores.First(core => core.IsWorking && core.View!.IsMine);
        // Sent twice in a row, so the second stop reaches cores that the first has already ended.
        flying.View!.RPC_Now("Stop", CallTarget.All);
        flying.View!.RPC_Now("Stop", CallTarget.All);
        match.Run(300);

        log.AssertNoErrors();
        // Two clients give two ends. A second stop that took effect would make it four.
        Assert.Equal(copies.Count, ends);
        // The core has to be back exactly once; an end handled twice could also return it twice
        // and upset the count.
        Assert.All(pools, pool => Assert.Equal(Pebblerush.Content.Characters.SkillContent.CoresPerPool, pool.CurrentCount));
    }
}
