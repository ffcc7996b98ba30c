/*
 * Checks whom and what a character can find around it: enemies, damage volumes to avoid, and
 * something to look at. Characters are spawned through a test game manager, whose
 * PlayerTargetManager keeps the lists that the tests query. In the ids used here the tens digit
 * tells the team, so 11 and 12 stand against 21 and 22. The look-at tests go one step further and
 * let a finder or a LookAtTarget act on a target.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class TargetTests : CharacterTest
{
    private readonly TestGameManager _manager;

    public TargetTests() => _manager = Manager(OfflineClient());

    private TargetManager Registry => _manager.PlayerTargetManager!;

    private PlayerManager Spawn(int inGameId, Vector3 at) => _manager.CreateCharacter(Puppet(inGameId, 1, CharacterType.Ruv), at, Quaternion.Identity)!;

    /// <summary>
    /// The object stays inactive until its flags are set, so the volume starts with them in place.
    /// The owner is given after activation, through Affector, so a volume can be listed before its
    /// team is known and the team has to be judged when the list is asked for.
    /// </summary>
    private static HPAffector Volume(PlayerManager? owner, bool working, bool affectAll = false)
    {
        var obj = new SceneObject("volume");
        obj.SetActive(false);
        var volume = obj.AddComponent<HPAffector>();
        volume.IsWorking = working;
        volume.IsAffectAll = affectAll;
        obj.SetActive(true);
        volume.Affector!.CharCore = owner;
        return volume;
    }

    [Fact]
    public void EnemyList_HoldsOtherTeamsOnlyAndSkipsDestroyed()
    {
        var a = Spawn(11, Vector3.Zero);
        var b = Spawn(12, Vector3.UnitX);
        var c = Spawn(21, Vector3.UnitZ);
        var d = Spawn(22, -Vector3.UnitZ);
        // Destroyed at once, with no frame run afterwards, so the list itself has to leave the
        // dead entry out.
        EngineObject.DestroyImmediate(d.SceneObject);

        Assert.Equal([c], Registry.GetEnemyTarget(a)!);
        Assert.Equal([a, b], Registry.GetEnemyTarget(c)!);
        Assert.Null(Registry.GetEnemyTarget(null));
    }

    [Fact]
    public void EvasionList_FollowsTheVolumesAndTheirTeams()
    {
        var me = Spawn(11, Vector3.Zero);
        var mate = Spawn(12, Vector3.UnitX);
        var enemy = Spawn(21, Vector3.UnitZ);
        var mine = Volume(mate, working: true);
        var mineForAll = Volume(mate, working: true, affectAll: true);
        var hazard = Volume(null, working: true);
        var theirs = Volume(enemy, working: true);
        var idle = Volume(enemy, working: false);

        Assert.Equal([mineForAll, hazard, theirs], Registry.GetAllEvasionObject(me));
        hazard.Enabled = false;
        Assert.Equal([mineForAll, theirs], Registry.GetAllEvasionObject(me));
        hazard.Enabled = true;
        idle.IsWorking = true;
        // The order follows enabling, not the moment a volume starts working. The hazard was
        // enabled again and moved to the end, while idle kept its earlier place and was merely
        // passed over until IsWorking became true.
        Assert.Equal([mineForAll, theirs, idle, hazard], Registry.GetAllEvasionObject(me));
        Assert.DoesNotContain(mine, Registry.GetAllEvasionObject(me));
    }

    /// <summary>
    /// An enemy at 9 is found and one at 10.5 is not, so the radius lies between them. The 75
    /// degree row keeps the distance of 9, about (8.7, 0, 2.3), so the angle alone rules it out.
    /// </summary>
    public static TheoryData<string, Vector3?, bool, string?> LookAtRows => new()
    {
        { "enemy ahead beats a nearer static target", new Vector3(0f, 0f, 9f), false, "enemy" },
        { "enemy 75 degrees off is outside the cone", 9f * new Vector3(MathF.Sin(75f * MathF.PI / 180f), 0f, MathF.Cos(75f * MathF.PI / 180f)), false, "near" },
        { "enemy beyond the radius", new Vector3(0f, 0f, 10.5f), false, "near" },
        { "hiding enemy", new Vector3(0f, 0f, 5f), true, "near" },
        { "no enemy", null, false, "near" },
    };

    [Theory]
    [MemberData(nameof(LookAtRows))]
    public void LookAt_PicksTheNearestEnemyInTheConeElseAStaticTarget(string row, Vector3? enemyAt, bool hiding, string? expected)
    {
        var me = Spawn(11, Vector3.Zero);
        if (enemyAt is { } at)
        {
            var enemy = Spawn(21, at);
            enemy.SceneObject.Name = "enemy";
            if (hiding)
            {
                enemy.EnterHIdeArea();
            }
        }

        var behind = new SceneObject("behind").Transform;
        behind.Position = new Vector3(0f, 0f, -1f);
        var near = new SceneObject("near").Transform;
        near.Position = new Vector3(0.5f, 0f, 2f);
        var gone = new SceneObject("gone").Transform;
        var statics = new List<Transform> { near, gone, behind };
        Registry.SetStaticTarget(statics);
        // Destroyed after the list was handed over, so the finder meets a dead entry in it and has
        // to get past it.
        EngineObject.DestroyImmediate(gone.SceneObject);
        var finder = me.SceneObject.GetComponent<CharacterLookAtTargetFinder>()!;

        finder.PlayLookAt();

        // The row's text is the failure message, since the name alone would not tell which case
        // broke.
        Assert.True(finder.LookAtPlayer!.Target?.Name == expected, row);
        if (expected != "enemy")
        {
            // The finder works on the caller's own list: it drops the destroyed entry and sorts
            // the rest by distance, 1 for behind and about 2.06 for near. Near is still the one
            // chosen, because behind lies at the character's back.
            Assert.Equal([behind, near], statics);
        }

        finder.StopLookAt();
        Assert.Null(finder.LookAtPlayer.Target);
    }

    /// <summary>
    /// With smoothing on, clearing the target does not end the movement at once: one frame later
    /// the look is no longer played but is being released.
    /// </summary>
    [Fact]
    public void LookAtTarget_ReleasesAfterATargetIsCleared()
    {
        var look = new SceneObject("head").AddComponent<LookAtTarget>();
        look.SetApplyTransform(look.Transform, new Vector3(0f, 30f, 0f));
        look.m_useSmooth = true;

        look.SetLookAtTarget(new SceneObject("t").Transform);
        RunFrames(1, 0.02);
        Assert.True(look.IsPlayedLookAt);
        look.SetLookAtTarget(null);
        RunFrames(1, 0.02);

        Assert.False(look.IsPlayedLookAt);
        Assert.True(look.IsReleaseLookAt);
    }
}
