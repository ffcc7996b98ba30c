/*
 * Casts skills in a simulated match and checks that each client's copy of the shooter ends up with
 * the same result. The tests collect the copies, their cores or bombs and the pools before the
 * cast, start the skill on the owner only, and then run the match clock so that the other copies
 * follow over the link. Observations are kept in dictionaries keyed by copy and compared at the
 * end: view ids seen flying, countdown state, hit points and pool counts. The lookups must come
 * before the launch, because a flying core is no longer a child of its character.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Game.Tests.Character.Vehicle;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>
/// The shots of self-moving cores (axe, hurricane, the three yo-yos) and the laid dice bomb with the real
/// templates, in matches of two or three clients: every client launches the same cores, they hit the enemy through
/// their hit boxes alike everywhere, never the team mate, and every core comes back to its pool.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CoreShotScenarioTests : LaunchTest
{
    /// <summary>
    /// Five pairs of character and slot for each of two client counts give ten cases.
    /// </summary>
    public static TheoryData<int, CharacterType, CharacterStateEnum> Shots()
    {
        var data = new TheoryData<int, CharacterType, CharacterStateEnum>();
        foreach (var clients in new[] { 2, 3 })
        {
            data.Add(clients, CharacterType.Indian, CharacterStateEnum.Skill_1);
            data.Add(clients, CharacterType.Indian, CharacterStateEnum.Skill_2);
            data.Add(clients, CharacterType.Wingstar, CharacterStateEnum.Skill_1);
            data.Add(clients, CharacterType.Wingstar, CharacterStateEnum.Skill_2);
            data.Add(clients, CharacterType.Bubbling, CharacterStateEnum.Skill_1);
        }

        return data;
    }

    /// <summary>
    /// Searches inactive children too, since pooled cores may be inactive. It finds the whole set
    /// only while the cores sit in their pools.
    /// </summary>
    private static LaunchedCore[] CoresOf(PlayerManager copy) => copy.SceneObject.GetComponentsInChildren<LaunchedCore>(includeInactive: true);

    /// <summary>The chain of the electric yo-yo searches each client's own character layer in this shared world.</summary>
    private static void ChainOnClientLayers(CharacterMatch match)
    {
        foreach (var (_, characters) in match.Copies)
        {
            foreach (var character in characters.Values)
            {
                foreach (var yoyo in character.SceneObject.GetComponentsInChildren<ElectricYoyoCore>(includeInactive: true))
                {
                    // A mask with the single bit of this character's layer: layer 9 would give
                    // 512. The layer is read here, so the match must have put its characters on
                    // their layers first.
                    yoyo.ChainMask = 1 << character.SceneObject.Layer;
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void Shot_FlyTheSameCoresEverywhere_HitTheEnemyAlikeAndAllComeBack(int clients, CharacterType type, CharacterStateEnum slot)
    {
        using var log = new LogCapture();
        var match = Match(clients, type, new Vector3(0f, 0f, 3.5f), new Vector3(-2.5f, 0f, 0.5f));
        ChainOnClientLayers(match);
        var copies = Copies(match, Player);
        var cores = copies.ToDictionary(copy => copy, CoresOf);
        var pools = copies.ToDictionary(copy => copy, copy => ((ShotSkill)copy.GetSkill(slot)!).ProjectilePools);
        // Peeks the next core of each pool without taking it, which tells before the cast which
        // ids must fly. Sorting makes the comparison independent of pool order.
        var expected = pools[copies[0]].Select(pool => pool!.PeekPhotonViewID()).Order().ToArray();
        var enemyHp = match.Owner(Enemy).Hp;
        var mateHp = match.Owner(Mate).Hp;
        var seen = copies.ToDictionary(copy => copy, _ => Array.Empty<int>());

        var owner = match.Owner(Player);
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(slot);
        // Samples during the run, because at its end the cores are back in their pools and none
        // works any more.
        match.Run(7000, () =>
        {
            foreach (var copy in copies)
            {
                var flying = cores[copy].Where(core => core.IsWorking).Select(core => core.View!.ViewId).Order().ToArray();
                // Keeps the largest set seen flying at once: counts of 1, 2, 3, 2 leave the set of
                // three. Cores that never overlap in flight would therefore fail the comparison
                // with the expected ids.
                if (flying.Length > seen[copy].Length)
                {
                    seen[copy] = flying;
                }
            }
        });

        log.AssertNoErrors();
        Assert.All(copies, copy => Assert.Equal(expected, seen[copy]));
        var hp = match.Owner(Enemy).Hp;
        // Asks for a drop, not an amount; the next check requires every client to agree on the
        // resulting value.
        Assert.True(hp < enemyHp, "the enemy was not hit");
        Assert.All(match.Copies, copy => Assert.Equal(hp, copy.Characters[Enemy].Hp));
        Assert.All(match.Copies, copy => Assert.Equal(mateHp, copy.Characters[Mate].Hp));
        Assert.All(copies, copy =>
        {
            Assert.Equal(CharacterStateEnum.None, copy.CharStateEnum);
            Assert.All(pools[copy], pool => Assert.Equal(Pebblerush.Content.Characters.SkillContent.CoresPerPool, pool!.CurrentCount));
            // A full pool could still hold another copy's core, so each core must also sit under
            // the character it started on.
            Assert.All(cores[copy], core => Assert.Same(copy, core.GetComponentInParent<PlayerManager>(includeInactive: true)));
        });
        Assert.All(match.Clients, client => Assert.True(client.Refusals.Total == 0, string.Join(" | ", log.Of(LogType.Warning))));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void DoctorLaidBomb_GoesOffEverywhere_ByFuseOrByButton(int clients, bool button)
    {
        using var log = new LogCapture();
        var match = Match(clients, CharacterType.Doctor, new Vector3(0f, 0f, 1.5f), new Vector3(-6f, 0f, -6f));
        var copies = Copies(match, Player);
        var skills = copies.ToDictionary(copy => copy, copy => (LayingSkill)copy.GetSkill(CharacterStateEnum.Skill_2)!);
        // Each copy has its own bomb object, so the countdown and the die can be compared client
        // by client.
        var bombs = copies.ToDictionary(copy => copy, copy => ((LaidDiceBomb)skills[copy].Bomb!).DiceBomb!);
        var owner = match.Owner(Player);
        var input = owner.SceneObject.AddComponent<ScriptedInput>();
        owner.InputSource = input;
        owner.Mp = owner.MpRuv;
        owner.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        // Long enough for the lay to reach each copy, yet short enough that the fuse is still
        // burning.
        match.Run(1000);
        Assert.All(copies, copy => Assert.True(bombs[copy].IsCountingDown, "no bomb laid on " + copy.SceneObject.Name));
        // The owner's die face is the reference; a copy that rolled for itself would show another
        // number.
        var face = bombs[owner].DiceModel!.Num;
        Assert.All(copies, copy => Assert.Equal(face, bombs[copy].DiceModel!.Num));

        // Walk away from the bomb before it goes off.
        owner.Teleport(new Vector3(6f, 0f, -6f), Quaternion.Identity);
        match.Run(200);
        // Read after the bomb is laid and the owner has moved, so that the drop checked below
        // comes from the blast.
        var enemyHp = match.Owner(Enemy).Hp;
        if (button)
        {
            input.Down = true;
            // The button is down for a single frame, and the following second lets the detonation
            // reach the other clients. The other branch never presses and waits out the fuse.
            match.Run(CharacterMatch.FrameMilliseconds);
            input.Down = false;
            match.Run(1000);
        }
        else
        {
            match.Run(6000);
        }

        log.AssertNoErrors();
        Assert.All(copies, copy =>
        {
            Assert.False(bombs[copy].IsCountingDown, "the bomb still counts down on " + copy.SceneObject.Name);
            Assert.False(skills[copy].IsWorking);
        });
        var hp = match.Owner(Enemy).Hp;
        Assert.True(hp < enemyHp, "the blast missed the enemy");
        Assert.All(match.Copies, copy => Assert.Equal(hp, copy.Characters[Enemy].Hp));
        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }
}
