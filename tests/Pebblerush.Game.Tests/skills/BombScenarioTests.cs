/*
 * Plays whole matches in one shared physics world and compares what every client's copy of the
 * thrower did. The constructor lays the floor and the layer rules before a match exists; Match
 * then spawns three characters and lets them settle, and Fire casts one skill through the
 * thrower's owner. A bomb is held by its skill only during the throw, so the tests sample it in
 * the callback given to Run and compare the samples afterwards. The last test skips casting and
 * sends the peer calls itself to count the refusals.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Content.Characters;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>
/// Doctor throws its bombs in a match of two or three clients over a jittery link: every client throws the same
/// pooled bomb, shows the same die and fuse, blows it, damages the enemy where it lands through the blast on its
/// owner's client and not the team mate, and has every bomb back in its pool.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BombScenarioTests : CharacterTest
{
    private const int Player = 11;
    private const int Mate = 12;
    private const int Enemy = 21;

    public BombScenarioTests()
        : base(withSkills: true)
    {
        Layers.SetName(LayerContent.Floor, "Floor");

        // Every client's copy of a bomb flies in the one shared world: the copies pass through each other and
        // through the other clients' bodies, as each client's world has only its own.
        Physics.IgnoreLayerCollision(LayerContent.Dice, LayerContent.Dice, true);
        // Covers layers 24, 25 and 26, as many as the largest match here has clients.
        for (var layer = 24; layer < 27; layer++)
        {
            Physics.IgnoreLayerCollision(LayerContent.Dice, layer, true);
        }

        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        // A box 1 m high centred at -0.5 has its top at y = 0, the height the characters spawn at.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    /// <summary>
    /// The mate has a client of its own when there are three and shares the enemy's client when
    /// there are two. It stands 1.2 m nearer and 0.3 m aside, about 1.24 m from the enemy, so a
    /// blast that spared nobody would be likely to show on it.
    /// </summary>
    private static CharacterMatch Match(int clients, float enemyZ)
    {
        var match = new CharacterMatch(clients, new LinkConditions(LatencyMs: 40, JitterMs: 15, LossRate: 0), seed: 9);
        match.Spawn(
            (Player, 1, CharacterType.Doctor, Vector3.Zero),
            (Mate, clients == 3 ? 3 : 2, CharacterType.Vova, new Vector3(0.3f, 0f, enemyZ - 1.2f)),
            (Enemy, 2, CharacterType.Indian, new Vector3(0f, 0f, enemyZ)));
        // Gives the spawns time to cross the delayed link, so every client has its copies before a
        // test reads them.
        match.Run(500);
        return match;
    }

    private static void Fire(CharacterMatch match, CharacterStateEnum slot)
    {
        var owner = match.Owner(Player);
        // Topped up first, so that a shortage of Mp cannot hold the skill back.
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(slot);
    }

    [Theory]
    [InlineData(2, CharacterStateEnum.Skill_0)]
    [InlineData(3, CharacterStateEnum.Skill_0)]
    [InlineData(2, CharacterStateEnum.Skill_1)]
    [InlineData(3, CharacterStateEnum.Skill_1)]
    public void ThrownBomb_IsTheSamePooledBombEverywhere_HitsOnlyTheEnemy_AndComesBack(int clients, CharacterStateEnum slot)
    {
        using var log = new LogCapture();
        // The two slots' bombs land at different ranges, so the enemy stands at 4.8 m or at 6 m,
        // which puts the mate at 3.6 m or 4.8 m.
        var match = Match(clients, enemyZ: slot == CharacterStateEnum.Skill_0 ? 4.8f : 6f);
        var copies = match.Copies.Select(copy => copy.Characters[Player]).ToList();
        var enemyHp = match.Owner(Enemy).Hp;
        var mateHp = match.Owner(Mate).Hp;
        // -1 marks a copy on which no bomb has been seen yet. Faces and fuses are filled for the
        // dice skill only; for Skill_0 they stay 0 and their comparisons hold trivially.
        var thrown = copies.ToDictionary(copy => copy, _ => -1);
        var faces = copies.ToDictionary(copy => copy, _ => 0);
        var fuses = copies.ToDictionary(copy => copy, _ => 0f);
        // Keeps the first bomb seen on each copy and skips that copy from then on. Copies may show
        // it in different frames because of the link, so each is tracked separately.
        void Watch()
        {
            foreach (var copy in copies)
            {
                if (thrown[copy] >= 0)
                {
                    continue;
                }

                switch (copy.GetSkill(slot))
                {
                    // The pattern matches only while the field is not null, so frames before the
                    // throw leave the -1 in place.
                    case BombSkill { m_diceBomb: { } bomb }:
                        thrown[copy] = bomb.View!.ViewId;
                        break;
                    case BombDiceSkill { m_diceBomb: { } dice }:
                        thrown[copy] = dice.View!.ViewId;
                        faces[copy] = dice.DiceModel!.Num;
                        fuses[copy] = dice.Seconds;
                        break;
                }
            }
        }

        Fire(match, slot);
        match.Run(6000, Watch);

        log.AssertNoErrors();
        var ownerCopy = match.Owner(Player);
        Assert.All(copies, copy => Assert.Equal(thrown[ownerCopy], thrown[copy]));
        // Needed beside the equality above: if no copy had thrown, all would agree on -1.
        Assert.True(thrown[ownerCopy] > 0);
        Assert.All(copies, copy => Assert.Equal(faces[ownerCopy], faces[copy]));
        Assert.All(copies, copy => Assert.Equal(fuses[ownerCopy], fuses[copy]));
        Assert.All(copies, copy =>
        {
            var skill = (ISkill)copy.GetSkill(slot)!;
            Assert.False(skill.IsWorking);
            Assert.Equal(CharacterStateEnum.None, copy.CharStateEnum);
            var pool = slot == CharacterStateEnum.Skill_0 ? ((BombSkill)skill).Pool! : ((BombDiceSkill)skill).Pool!;
            // A full count on each client shows that the bomb was returned there too, not only on
            // the thrower's client.
            Assert.Equal(BombContent.PoolSize, pool.CurrentCount);
        });

        Assert.True(match.Owner(Enemy).Hp < enemyHp, "the enemy was not hit");
        Assert.All(match.Copies, copy => Assert.Equal(match.Owner(Enemy).Hp, copy.Characters[Enemy].Hp));
        Assert.All(match.Copies, copy => Assert.Equal(mateHp, copy.Characters[Mate].Hp));
        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    [Fact]
    public void RemoteDiceThrow_LeavesTheHandFromTheCarriedPoseAfterTheThrowerMoved()
    {
        // At 20 m the enemy, and the mate at 18.8 m, are far from where the throw starts.
        var match = Match(2, enemyZ: 20f);
        var owner = match.Owner(Player);
        var remote = match.Remotes(Player).Single();
        var ownerSkill = (BombDiceSkill)owner.GetSkill(CharacterStateEnum.Skill_1)!;
        var remoteSkill = (BombDiceSkill)remote.GetSkill(CharacterStateEnum.Skill_1)!;
        Vector3? ownerStart = null;
        Vector3? remoteStart = null;
        var moved = false;

        Fire(match, CharacterStateEnum.Skill_1);
        match.Run(1500, () =>
        {
            // Stays null until the skill holds a bomb, then keeps the first position seen and
            // ignores the later flight.
            ownerStart ??= ownerSkill.m_diceBomb?.Transform.Position;
            remoteStart ??= remoteSkill.m_diceBomb?.Transform.Position;
            if (ownerStart is not null && !moved)
            {
                // Away at once: the remote copy follows this pose before its throw cue replays.
                moved = true;
                owner.Teleport(owner.Transform.Position + new Vector3(4f, 0f, 0f), owner.Transform.Rotation);
            }
        });

        Assert.NotNull(remoteStart);
        // The owner was moved 4 m away, so a remote throw taken from the thrower's present
        // position would start about 4 m off and exceed the 0.6 m limit.
        Assert.True(Vector3.Distance(ownerStart!.Value, remoteStart.Value) < 0.6f, ownerStart + " vs " + remoteStart);
    }

    [Fact]
    public void PeerCalls_FromANonOwnerOrWithADieOutsideOneToSix_AreRefused()
    {
        var match = Match(2, enemyZ: 20f);
        var owner = match.Owner(Player);
        var remote = match.Remotes(Player).Single();
        var ownerSkill = (BombDiceSkill)owner.GetSkill(CharacterStateEnum.Skill_1)!;
        var remoteSkill = (BombDiceSkill)remote.GetSkill(CharacterStateEnum.Skill_1)!;
        var bombSkill = (BombSkill)remote.GetSkill(CharacterStateEnum.Skill_0)!;
        // The id of a bomb that really is in the pool, so the refusals come from the die or the
        // sender and not from an unknown view.
        var id = ownerSkill.Pool!.PeekPhotonViewID();
        var remoteClient = remote.View!.Client;

        // The owner's client sends a die of 7; the other client pretends to own the throw and the blast.
        ownerSkill.View!.Call("ThrowDice_RPC", CallTarget.Others, id, 7, Vector3.Zero, 0f);
        remoteSkill.View!.Call("ThrowDice_RPC", CallTarget.Others, id, 3, Vector3.Zero, 0f);
        bombSkill.View!.Call("Use", CallTarget.Others, bombSkill.Pool!.PeekPhotonViewID());
        var simple = bombSkill.Pool.GameObjLists[0].GetComponent<SimpleBomb>()!;
        simple.View!.Call("Explode", CallTarget.Others);
        match.Run(1000);

        // With two clients, Others reaches just the opposite one. The remote client therefore gets
        // the single call with the die of 7, and the owner's client gets the three from the
        // non-owner: the throw, Use and Explode.
        Assert.Equal(1, remoteClient.Refusals.Total);
        Assert.Equal(3, owner.View!.Client.Refusals.Total);
        Assert.Null(remoteSkill.m_diceBomb);
        Assert.Null(ownerSkill.m_diceBomb);
        // Neither Use nor Explode may have taken a bomb out of the pool on either client.
        Assert.All(match.Copies, copy => Assert.Equal(BombContent.PoolSize, ((BombSkill)copy.Characters[Player].GetSkill(CharacterStateEnum.Skill_0)!).Pool!.CurrentCount));
    }
}
