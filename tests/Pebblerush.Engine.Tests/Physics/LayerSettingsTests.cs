/*
 * Checks that layer settings, applied directly or read from a resource in the data folder, set the
 * engine's layer names and ignored layer pairs. A name's index in the list is its layer number,
 * and pairs refer to layers by name.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class LayerSettingsTests : EngineTest
{
    [Fact]
    public void Apply_NamesTheLayersAndIgnoresTheListedPairsOnly()
    {
        // Ignored beforehand to show that Apply replaces earlier pairs instead of adding to them.
        Engine.Physics.IgnoreLayerCollision(3, 4);
        var settings = new LayerSettings
        {
            Names = ["Default", "", "", "", "", "", "", "", "Floor", "WindObject", "GrassObject"],
            IgnoredPairs = [new LayerPair { A = "WindObject", B = "Floor" }, new LayerPair { A = "WindObject", B = "Nowhere" }],
        };

        settings.Apply();

        Assert.Equal((8, 9, "Default"), (Layers.NameToLayer("Floor"), Layers.NameToLayer("WindObject"), Layers.LayerToName(0)));
        // The pair was listed as 9 with 8 and is asked for as 8 with 9, so order does not matter.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(8, 9));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(9, 10));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(3, 4));
        // The pair naming Nowhere cannot be resolved; it logs one error and the valid pair still
        // applies.
        Assert.Single(Logs.Of(LogType.Error));
    }

    [Fact]
    public void ApplyPackaged_ReadsTheSettingsFromTheDataFolder()
    {
        using var folder = new TempFolder();
        var writer = new ResourceWriter();
        writer.Add(LayerSettings.ResourcePath, new LayerSettings
        {
            Names = ["Default", "", "", "", "", "", "", "", "Coin", "FakeObject"],
            IgnoredPairs = [new LayerPair { A = "Coin", B = "FakeObject" }],
        });
        writer.WriteTo(folder.Path);
        ApplicationEnvironment.DataPath = folder.Path;

        Assert.True(LayerSettings.ApplyPackaged());

        Assert.Equal(9, Layers.NameToLayer("FakeObject"));
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(8, 9));
    }
}
