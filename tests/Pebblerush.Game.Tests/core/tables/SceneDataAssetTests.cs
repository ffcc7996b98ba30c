/*
 * Checks how the scene table turns a scene name into a bundle name, once after a real load and
 * once on a table built in memory. The theory writes every table bundle, replaces the scene one,
 * runs the TableManager load on a host component and queries the result. AssetBundleManager keeps
 * static state, so it is reset before and after each test.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Tables;

[Collection(EngineCollection.Name)]
public sealed class SceneDataAssetTests : GameTest
{
    private readonly TestBundles _bundles = new();

    public SceneDataAssetTests() => AssetBundleManager.Reset();

    public override void Dispose()
    {
        AssetBundleManager.Reset();
        base.Dispose();
        _bundles.Dispose();
    }

    [Theory]
    [InlineData("Lobby", "Scenes/Lobby_b")]
    [InlineData("Login", "Scenes/Login")]
    [InlineData("Nowhere", "")]
    [InlineData("", "")]
    public void LoadedTable_NamesBundleByScene_LaterRowWins_UnknownIsEmpty(string scene, string bundle)
    {
        TableBundles.WriteAll(_bundles);
        // Written after WriteAll so that these three rows replace its single default Lobby row.
        TableBundles.Write(_bundles, "SceneData", new SceneDataAsset
        {
            m_sceneDataList =
            [
                new SceneData { SceneName = "Lobby", BundleName = "Scenes/Lobby_a" },
                new SceneData { SceneName = "Login", BundleName = "Scenes/Login" },
                new SceneData { SceneName = "Lobby", BundleName = "Scenes/Lobby_b" },
            ],
        });
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        Assert.True(host.Run(TableManager.Instance.Load()).IsDone);

        var table = TableManager.Instance.GetTableClass<SceneDataAsset>()!;

        Assert.Equal(bundle, table.GetSceneBundleName(scene));
        // Three rows give two keys, because the second Lobby row replaces the first, and looking
        // up an unknown or empty name adds none.
        Assert.Equal(2, table.m_scenePath_Dic.Count);
    }

    [Fact]
    public void SetBundleName_NamesRowsWithSceneObjectAfterIt_LeavesOthers()
    {
        var table = new SceneDataAsset
        {
            m_sceneDataList =
            [
                new SceneData { SceneObject = Template.FromObject(new SceneObject("Result")), SceneName = "Old", BundleName = "Scenes/Old" },
                new SceneData { SceneName = "Kept", BundleName = "Scenes/Kept" },
            ],
        };

        table.SetBundleName();

        // The row with a scene object takes that object's name for both fields, without the
        // "Scenes/" prefix.
        Assert.Equal([("Result", "Result"), ("Kept", "Scenes/Kept")], table.m_sceneDataList.Select(static row => (row.SceneName, row.BundleName)));
    }
}
