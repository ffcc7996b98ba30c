/*
 * Loads a map scene with the gold battle scene on top and checks how the mode's manager, coins and
 * bomb stand before play begins. It also checks network view ids across both scenes, since they
 * have to share one id range without clashing.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena.Maps;
using Pebblerush.Content.Match;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Match;

[Collection(EngineCollection.Name)]
public sealed class ModeScenesTests : BuiltContentTest
{
    /// <summary>
    /// These statics would otherwise still refer to this test's scenes when the next one starts.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        GameManagerBase.ResetStatics();
        MapMain.Instance = null;
    }

    [Theory]
    [InlineData("Map_2")]
    [InlineData("Map_3")]
    public void GoldBattleOnItsMaps_HoldsHiddenCoinsForSixLargestStakes_AndTheBomb_WithSceneViewsOfTheirOwn(string map)
    {
        // The map is loaded alone first and the mode is added to it, so both are present when the
        // view ids are gathered.
        Load(MapContent.BundleOf(map), map, SceneLoadMode.Single);
        var scene = Load(ModeScenes.BundleOf(ModeScenes.GoldBattle), ModeScenes.GoldBattle, SceneLoadMode.Additive);

        // Single throws unless exactly one root object carries the manager.
        var manager = scene.GetRootObjects().Select(static root => root.GetComponent<BattleRoyaleGameManager>()).Single(static m => m is not null)!;
        Assert.Equal(480, manager._coins.Length);
        Assert.All(manager._coins, static coin =>
        {
            Assert.False(coin.Collider!.Enabled);
            Assert.False(coin.Model_GO!.ActiveSelf);
        });
        Assert.False(manager.BombIndicator_GO!.ActiveSelf);
        Assert.False(manager.Bomb_GO!.ActiveSelf);
        Assert.Single(manager.BombAffector!.m_iAffectors);
        Assert.NotNull(manager.FireResidueHPAffector);
        Assert.Equal((10f, 15f, 1.5f), (manager.BombStartTime, manager.BombInterval, manager.BombShowSpan));
        // Inactive objects are included because the hidden ones can carry views too. An id used in
        // both the map and the mode scene shows up as a duplicate.
        var ids = Enumerable.Range(0, Scenes.LoadedCount).SelectMany(static i => Scenes.GetLoaded(i).GetRootObjects())
            .SelectMany(static root => root.GetComponentsInChildren<NetworkView>(includeInactive: true))
            .Select(static view => view.ViewId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, static id => Assert.InRange(id, 1, 999));
        Logs.AssertNoErrors();
    }

    private static Scene Load(string bundle, string scene, SceneLoadMode mode)
    {
        // The bundle must be open before its scene is loaded by name, and its path is looked up in
        // lower case.
        Assert.NotNull(BundleArchive.Open(BundleArchive.PathOf(bundle.ToLowerInvariant())!));
        return Scenes.Load(scene, mode)!;
    }
}
