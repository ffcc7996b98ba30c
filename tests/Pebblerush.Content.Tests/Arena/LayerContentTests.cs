/*
 * Checks the game's layers in two ways. The first test builds the content and applies the packaged
 * settings from it, as at start-up; the second applies the settings straight from LayerContent
 * without a build. Both then ask the engine, by layer name, for numbers and for the pairs that
 * ignore each other.
 */
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class LayerContentTests : EngineTest
{
    private readonly TempFolder _temp = new();

    public override void Dispose()
    {
        base.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void BuiltContent_AppliedAtStartUp_NamesEveryGameLayer()
    {
        Program.Build(_temp.Path);
        ApplicationEnvironment.DataPath = _temp.Path;

        Assert.True(LayerSettings.ApplyPackaged());

        string[] names = ["Floor", "StaticCollisionObject", "DynamicObject", "CharacterObject", "WindObject", "GrassObject", "Dice", "ItemBox", "GhostCharacter", "AnotherCharacter", "FakeObject", "Coin"];
        // A name that resolves to a number outside 8 to 31 fails here, which also catches a layer
        // that was left out of the package.
        Assert.All(names, name => Assert.InRange(Layers.NameToLayer(name), 8, 31));
        Assert.Equal(LayerContent.CharacterObject, Layers.NameToLayer("CharacterObject"));
        // PlayerCard has a number in LayerContent but must stay unnamed in the engine.
        Assert.Equal(string.Empty, Layers.LayerToName(LayerContent.PlayerCard));
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// The flag is true when the pair passes through each other: wind ignores the floor but meets
    /// the grass. Both names go through NameToLayer, so the rows hold even if the numbers change.
    /// </summary>
    [Theory]
    [InlineData("WindObject", "GrassObject", false)]
    [InlineData("WindObject", "CharacterObject", true)]
    [InlineData("WindObject", "Floor", true)]
    [InlineData("CharacterObject", "CharacterObject", false)]
    [InlineData("AnotherCharacter", "CharacterObject", true)]
    [InlineData("AnotherCharacter", "Floor", false)]
    [InlineData("GhostCharacter", "StaticCollisionObject", false)]
    [InlineData("Default", "CharacterObject", false)]
    [InlineData("Default", "GhostCharacter", false)]
    [InlineData("Coin", "CharacterObject", false)]
    [InlineData("FakeObject", "Floor", false)]
    public void CollisionMatrix_LetsTheRightLayersMeet(string a, string b, bool ignored)
    {
        LayerContent.Settings().Apply();

        Assert.Equal(ignored, Engine.Physics.GetIgnoreLayerCollision(Layers.NameToLayer(a), Layers.NameToLayer(b)));
        Logs.AssertNoErrors();
    }
}
