/*
 * Checks the prefabs of the arena prop bundle one by one, outside any scene. The constructor
 * builds the content, points the application paths at it and keeps the bundle open for the whole
 * test; Spawn then instantiates single templates from it. The tests read tuned values and wiring
 * right after instantiation and run no frames.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class ArenaPropContentTests : EngineTest
{
    private readonly TempFolder _temp = new();
    private readonly BundleArchive _bundle;

    public ArenaPropContentTests()
    {
        Assert.Empty(Program.Build(_temp.Path).Problems);
        ApplicationEnvironment.DataPath = _temp.Path;
        // The paths must point into the built folder before PathOf is asked for the bundle below,
        // and the persistent path is the same folder, so both lead to this build.
        ApplicationEnvironment.StreamingAssetsPath = Path.Combine(_temp.Path, "StreamingAssets");
        ApplicationEnvironment.PersistentDataPath = ApplicationEnvironment.StreamingAssetsPath;
        LayerSettings.ApplyPackaged();
        _bundle = BundleArchive.Open(BundleArchive.PathOf(ArenaPropContent.Bundle.ToLowerInvariant())!)!;
    }

    public override void Dispose()
    {
        // The bundle and its assets are released first, while the engine is still up and the
        // folder with the bundle's file still exists.
        _bundle.Unload(true);
        base.Dispose();
        _temp.Dispose();
        RealtimeNetwork.Reset();
    }

    [Fact]
    public void Crate_BreaksInThreeHitsDropsOneOfItsSixItemsAndHearsItsReceiver()
    {
        var crate = Spawn(ArenaPropContent.Crate).GetComponent<SceneProp>()!;

        Assert.Equal((3, 10f, true), (crate.HP, crate.RespawnInterval, crate.IsSpawnItem));
        var items = new[] { crate.NoDamageItem, crate.DoubleDamageItem, crate.SpeedUpItem, crate.HealItem, crate.StaminaFullItem, crate.ChargingUpItem };
        Assert.Equal(ArenaPropContent.SlotItems, items.Select(static item => item!.ItemEnum));
        // IndexOf gives the item's slot, so the slots must follow the enum's order from NoDamage
        // on: the heal item sits in slot 3 and must have the effect NoDamage + 3.
        Assert.All(items, item => Assert.Equal(CharacterEffectEnum.NoDamage + Array.IndexOf(items, item), ItemDataManager.ItemDataDic[item!.ItemEnum].CharacterEffectEnum));
        var sender = crate.SceneObject.GetComponentInChildren<PUNDamageEventSender>()!;
        Assert.Equal(CallTarget.AllViaServer, sender.RpcTarget);
        Assert.Same(crate, Assert.Single(sender.OnDamageUnityEvent.Listeners).Target);
        Assert.NotNull(crate.Motor);
        Assert.NotNull(crate.CircularMark);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void FootballCoinAndSpot_CarryTheirTuning()
    {
        var ball = Spawn(ArenaPropContent.Football).GetComponent<SceneProp>()!;
        Assert.True(ball.SceneObject.CompareTag(Define.Ball_Tag));
        Assert.True(ball.IsNoDamage);
        Assert.NotNull(ball.ShootVelocityEffect);
        Assert.NotNull(ball.Pivot_Tr);

        var coin = Spawn(ArenaPropContent.Coin).GetComponent<PUNGainableObject>()!;
        Assert.Equal((0.5f, 1.5f), (coin.FollowDuration, coin.FollowYHeight));
        // Halfway through the follow the height curve must reach its full value of 1, compared to
        // three decimals.
        Assert.Equal(1f, coin.FollowYCurve.Evaluate(0.5f), 3);

        var spot = Spawn(ArenaPropContent.ItemSpawnerName).GetComponent<ItemSpawner>()!;
        Assert.Equal(15f, spot.RespawnInterval);
        Assert.NotNull(Spawn(ArenaPropContent.WireMeshName).GetComponent<WireMesh>());
        Assert.NotNull(Spawn(ArenaPropContent.GoalpostName).GetComponent<Goalpost>());
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// The name must be that of a template in the prop bundle; each call makes a new object, so
    /// tests share no instance.
    /// </summary>
    private SceneObject Spawn(string name) => _bundle.LoadAsset<Template>(name)!.Instantiate()!;
}
