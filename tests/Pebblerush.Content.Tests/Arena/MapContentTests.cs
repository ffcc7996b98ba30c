/*
 * Loads each battle map from its built bundle and checks what the map's MapMain exposes and what
 * hangs below its root. Load opens the bundle, loads the scene alone, makes it active and returns
 * MapMain.Instance, which the tests then walk. Theories cover the rules shared by the maps, and
 * facts cover what a single map holds. Tests that depend on spawned items, navigation or the
 * robot's state run a frame or two first; the others read the map as loaded.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena.Maps;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class MapContentTests : BuiltContentTest
{
    public override void Dispose()
    {
        base.Dispose();
        // The instance is static and would outlive the test, so it is cleared to keep a later test
        // from seeing a map that is gone.
        MapMain.Instance = null;
    }

    [Theory]
    [InlineData("Map_2")]
    [InlineData("Map_3")]
    [InlineData("Map_4")]
    public void Map_LoadsFromItsBundle_WithOneAnchorSetInsideThePoseRangeAndUniqueSceneViews(string id)
    {
        var main = Load(id);

        // One root that is also MapMain's own object means that the searches below it cover the
        // whole scene.
        var root = Assert.Single(Scenes.ActiveScene.GetRootObjects());
        Assert.Same(root, main.SceneObject);
        var ids = root.GetComponentsInChildren<NetworkView>(includeInactive: true).Select(static view => view.ViewId).ToList();
        // Dropping duplicates must not shorten the list; two views with the same id would make the
        // counts differ. Inactive objects are included, because their ids count too.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, static viewId => Assert.InRange(viewId, 1, 999));
        // Every node, even an inactive one, must lie within 50 units of the origin along X and Z
        // and between -20 and 50 in height. A node at X = -51 fails, since the absolute value is
        // compared.
        Assert.All(root.GetComponentsInChildren<Transform>(includeInactive: true), static node =>
        {
            Assert.InRange(Math.Abs(node.Position.X), 0f, 50f);
            Assert.InRange(Math.Abs(node.Position.Z), 0f, 50f);
            Assert.InRange(node.Position.Y, -20f, 50f);
        });
        Assert.Equal((3, 3), (main.SpawnATrs.Length, main.SpawnBTrs.Length));
        Assert.Equal("Floor", Layers.LayerToName(root.Transform.Find("Floor")!.SceneObject.Layer));
        Assert.Equal("StaticCollisionObject", Layers.LayerToName(root.Transform.Find("Wall_N")!.SceneObject.Layer));
        Assert.NotEmpty(main.StaticLookAtObject);
        Assert.True(main.CameraLimitX.X < main.CameraLimitX.Y && main.ControlStateCameraLimitZ.X < main.ControlStateCameraLimitZ.Y);
        Logs.AssertNoErrors();
    }

    [Theory]
    [InlineData("Map_2")]
    [InlineData("Map_3")]
    [InlineData("Map_4")]
    public void Map_AgentReachesTheRaisedDeckFromEverySpawnOverItsJumpLink(string id)
    {
        var main = Load(id);
        // The loaded map gets one frame before any path is asked for.
        RunFrames(1, 0.02);

        var deck = main.Transform.Find("Deck_JumpTo")!.Position;
        var path = new NavPath();
        Assert.All(main.SpawnATrs.Concat(main.SpawnBTrs), spawn =>
        {
            // The return value alone is not enough: the status must be Complete too, so a path
            // that stops short of the deck fails. The one path object is refilled for each spawn.
            Assert.True(Navigation.CalculatePath(spawn.Position, deck, Navigation.AllAreas, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
        });
        // Clearing the jump area's bit from the mask bars the jump link. The route must then be
        // missing or incomplete, which proves that the deck is reached by the link and not by a
        // walkable slope. One spawn is enough for this check.
        Assert.False(Navigation.CalculatePath(main.SpawnATrs[0].Position, deck, ~(1 << NavLink.JumpArea), path) && path.Status == NavPathStatus.Complete);
    }

    /// <summary>
    /// The numbers after the map id are its live item spots, crates and wire fences; Map_4 has no
    /// fences.
    /// </summary>
    [Theory]
    [InlineData("Map_2", 3, 2, 2)]
    [InlineData("Map_3", 3, 2, 2)]
    [InlineData("Map_4", 2, 2, 0)]
    public void Map_PlacesItsItemSpotsCratesAndFences_AndEachSpotOffersAnItemOnItsFirstFrame(string id, int spots, int crates, int fences)
    {
        var main = Load(id);
        RunFrames(2, 0.02);

        var root = main.SceneObject;
        // Spots in ItemSpawnerList are left out because they do not have to offer an item by
        // themselves; on Map_2 they are checked to have their start spawn off.
        var live = root.GetComponentsInChildren<ItemSpawner>(includeInactive: true).Where(spot => !main.ItemSpawnerList.Contains(spot)).ToList();
        Assert.Equal(spots, live.Count);
        Assert.All(live, static spot =>
        {
            Assert.True(spot.IsOnStartSpawn && spot.IsAutoRespawn);
            var item = Assert.IsType<SceneItem>(spot.OfferedItem);
            Assert.True(item.IsActiveAndEnabled && !item.IsTaken);
            Assert.Equal("ItemBox", Layers.LayerToName(item.SceneObject.Layer));
        });
        // A football carries a SceneProp as well, so objects with the ball tag are filtered out to
        // leave only crates in the count.
        var props = root.GetComponentsInChildren<SceneProp>(includeInactive: true).Where(static prop => !prop.SceneObject.CompareTag(Define.Ball_Tag)).ToList();
        Assert.Equal(crates, props.Count);
        Assert.All(props, static crate =>
        {
            Assert.True(crate.IsSpawnItem && crate.HP > 0 && !crate.IsDead);
            Assert.NotNull(crate.CircularMark);
            // After the two frames a crate must still rest near the ground; one that sank or was
            // placed too high falls outside this band.
            Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.7f);
        });
        var wires = root.GetComponentsInChildren<WireMesh>(includeInactive: true);
        Assert.Equal(fences, wires.Length);
        Assert.All(wires, static wire => Assert.Equal("StaticCollisionObject", Layers.LayerToName(wire.SceneObject.Layer)));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Map2_HoldsItsTurretZonesAndGoldAndTutorialSpots()
    {
        var main = Load(MapContent.Map2);

        var turret = Assert.Single(main._turretGimmick_List);
        // The lists are compared element by element, so the turret must name the same zones as
        // MapMain and in the same order.
        Assert.Equal(main._warningGimmick_List, turret._warningGimmicks_List);
        Assert.All(main._warningGimmick_List, static zone =>
        {
            // Each zone has exactly one strike, and its one moving platform must stop by itself.
            var strike = Assert.Single(zone._affectorGimmick_List);
            Assert.NotEmpty(strike._animator_List);
            Assert.True(Assert.Single(zone._movingPlatform_List)._useAutoStop);
        });
        Assert.Equal(6, main.BattleRoyaleSpawnTrs.Length);
        Assert.NotEmpty(main.BombPos_Trs);
        Assert.NotNull(main.TutorialLocalPuppetSpawnTr);
        Assert.Equal(3, main.TutorialRobotPuppetSpawnTrList.Count);
        Assert.Equal(4, main.ItemSpawnerList.Count);
        // These spots wait for a call instead of filling at the start, unlike the live spots of
        // the theory above.
        Assert.All(main.ItemSpawnerList, static spot => Assert.False(spot.IsOnStartSpawn));
        // Single fails on no entrance and on two, so exactly one manhole lets a player in; its two
        // outputs are exits only.
        var entrance = main.SceneObject.GetComponentsInChildren<Manhole>().Single(static manhole => manhole.CanIn);
        Assert.Equal(2, entrance.OutputManhole_List.Count);
        Assert.All(entrance.OutputManhole_List, static exit => Assert.False(exit.CanIn));
        Assert.Equal(2, main.SceneObject.GetComponentsInChildren<Plant>().Length);
        Assert.Equal(2, main.SceneObject.GetComponentsInChildren<Com.Quillhaven.Pebblerush.TechArt.GrassAnimation>().Length);
        // The static instance must be the manager of this map and not one left over from an
        // earlier scene.
        Assert.Same(main.SceneObject.GetComponentInChildren<Com.Quillhaven.Pebblerush.TechArt.StagePropsManager>(), Com.Quillhaven.Pebblerush.TechArt.StagePropsManager.instance);
        Assert.NotNull(main.SceneObject.GetComponentInChildren<Com.Quillhaven.Pebblerush.TechArt.CannonAnimation>());
    }

    [Fact]
    public void Map3_HoldsTwoCarsAndTheMoversAuthoredOff()
    {
        var main = Load(MapContent.Map3);

        Assert.Equal(2, main.SceneCar_List.Count);
        Assert.All(main.SceneCar_List, static car =>
        {
            Assert.Equal((new Vector2(2f, 4f), new Vector2(3f, 6f), new Vector2(10f, 30f)), (car.ArriveTimeRange, car.IntervalRange, car.ForceRange));
            Assert.Equal(2, car.CarModelGO_List.Count);
            Assert.Equal(2, car.m_forceAffector_List.Count);
        });
        // Both movers must be present in MapMain's lists yet disabled, so a missing one fails at
        // Single and a running one at Enabled.
        Assert.False(Assert.Single(main._kinematicMove_List).Enabled);
        Assert.False(Assert.Single(main._kinematicRotate_List).Enabled);
        Assert.Single(main._warningGimmick_List);
        Assert.Equal(6, main.BattleRoyaleSpawnTrs.Length);
    }

    [Fact]
    public void Map3_HoldsTheRobotWaitingAtItsPlace_BoardedThroughItsPickUpPoint_WithTheAimOnAViewOfItsOwn()
    {
        var main = Load(MapContent.Map3);
        RunFrames(2, 0.02);

        var robot = Assert.Single(main.SceneObject.GetComponentsInChildren<VehicleCore>());
        Assert.Equal(VehicleStateEnum.Ready, robot.VehicleState);
        Assert.Equal(robot.RuvHP, robot.HP);
        // X and Z are compared to three decimals; the height is left out of the check.
        Assert.Equal(Map3Content.RobotPosition.X, robot.Transform.Position.X, 3);
        Assert.Equal(Map3Content.RobotPosition.Z, robot.Transform.Position.Z, 3);
        Assert.Same(robot, robot.PickUpRequester!.VehicleCore);
        var boarding = Assert.Single(robot.PickUpRequester.OnPickUpCall.Listeners);
        // Target and method are both compared, so the pick-up point must call GetOn on this very
        // robot, with no second listener. Using nameof keeps the check in step with a rename.
        Assert.Equal((robot, nameof(VehicleCore.GetOn)), (boarding.Target, boarding.Method));
        Assert.All(new[] { robot.Skill_0, robot.Skill_1, robot.Skill_2 }, static skill => Assert.NotNull(skill!.GetComponent<ISkill>()));

        // The root streams the pose, another view the aim; the move state's calls reach it on a view of its own.
        var root = robot.SceneObject.GetComponent<NetworkView>()!;
        Assert.IsType<TransformSync>(Assert.Single(root.ObservedComponents));
        // Single demands that exactly one view observes the robot itself; the next line makes sure
        // it is not the root, whose only observed component is the TransformSync.
        var aim = robot.SceneObject.GetComponentsInChildren<NetworkView>(includeInactive: true).Single(view => view.ObservedComponents.Contains(robot));
        Assert.NotSame(root, aim);
        Assert.NotNull(robot.MoveState!.SceneObject.GetComponent<NetworkView>());
        // Inactive views count as well, so adding networked parts to the robot uses up this limit
        // even while they are switched off.
        Assert.True(robot.SceneObject.GetComponentsInChildren<NetworkView>(includeInactive: true).Length < 80);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Map4_HoldsTheBallAtItsKickOffPointAndBothGoals()
    {
        var main = Load(MapContent.Map4);

        Assert.NotNull(main.Ball);
        Assert.Equal(Define.Ball_Tag, main.Ball.SceneObject.Tag);
        // The positions are compared exactly, which works because no frame has run that could let
        // the ball fall or roll.
        Assert.Equal(main.BallInitPos_Tr!.Position, main.Ball.Transform.Position);
        // The pattern also fails on a null view, so the push affector must have one, and it must
        // be a scene view.
        Assert.True(main.Ball.ThrowAffectorContainer!.SceneObject.GetComponentInChildren<PushAffector>()!.View is { IsSceneView: true });
        Assert.NotNull(main.Goalpost_A);
        Assert.NotNull(main.Goalpost_B);
        Assert.Empty(main.SceneCar_List);
    }

    /// <summary>
    /// Opens the map's bundle under its lower-case name and replaces the loaded scenes with the
    /// map. It is made active because the tests read Scenes.ActiveScene. The result is the static
    /// instance, so it must already be set when the load returns.
    /// </summary>
    private static MapMain Load(string id)
    {
        Assert.NotNull(BundleArchive.Open(BundleArchive.PathOf(MapContent.BundleOf(id).ToLowerInvariant())!));
        var scene = Scenes.Load(id, SceneLoadMode.Single)!;
        Scenes.SetActiveScene(scene);
        return MapMain.Instance!;
    }
}
