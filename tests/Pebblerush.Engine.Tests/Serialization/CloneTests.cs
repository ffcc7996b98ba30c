/*
 * Checks cloning of live objects and building objects from JSON templates. Template.Clone copies
 * an object with its children and components, and the tests look at the references, pose and
 * active state of the copy. Creation and enabling steps are read from Holder.Journal, a static
 * list, so it is cleared before each test and again where setup itself may add entries.
 */
using System.Numerics;
using System.Text.Json;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Serialization;

[Collection(EngineCollection.Name)]
public sealed class CloneTests : EngineTest
{
    public CloneTests() => Holder.Journal.Clear();

    [Fact]
    public void Clone_RemapsReferencesInsideAndSharesWhatLiesOutside()
    {
        var outside = new SceneObject("Outside");
        var material = new Material { Name = "Shared" };
        var original = new SceneObject("Bar");
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(original.Transform, keepWorldPose: false);
        var holder = original.AddComponent<Holder>();
        // Tip belongs to the cloned tree, so the copy must point at its own Tip; outside does not,
        // so original and copy share it.
        holder.Target = tip.Transform;
        holder.Other = outside;
        holder.Settings = new Row { Prices = [1, 2] };
        var renderer = original.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        Holder.Journal.Clear();

        var copy = Template.Clone(original, outside.Transform)!;

        var copied = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Transform.Find("Tip"), copied.Target);
        Assert.Same(outside, copied.Other);
        Assert.Same(material, copy.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.NotSame(holder.Settings, copied.Settings);
        Assert.Equal([1, 2], copied.Settings.Prices);
        Assert.Same(outside.Transform, copy.Transform.Parent);
        // The creation entry already names Tip, so references are in place before the creation
        // step runs.
        Assert.Equal(["Bar.Create count=0 target=Tip", "Bar.Enabled"], Holder.Journal);
        Logs.AssertNoErrors();
        Assert.Empty(Logs.Of(LogType.Warning));
    }

    [Fact]
    public void CloneWithoutParent_TakesTheOriginalsWorldPose()
    {
        var parent = new SceneObject("Group");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var original = new SceneObject("Bar");
        original.Transform.SetParent(parent.Transform, keepWorldPose: false);
        original.Transform.LocalPosition = new Vector3(1, 0, 0);

        var copy = Template.Clone(original)!;

        Assert.Null(copy.Transform.Parent);
        // Parent offset 5 plus local offset 1 gives world x 6, which the parentless copy has to
        // hold by itself.
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), copy.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void CloneOfAnInactiveObject_StaysInactiveAndWaits()
    {
        var original = new SceneObject("Bar");
        original.AddComponent<Holder>();
        original.SetActive(false);
        Holder.Journal.Clear();

        // The new parent is active, so the copy's inactive state comes from the original alone.
        var copy = Template.Clone(original, new SceneObject("Group").Transform)!;

        Assert.False(copy.ActiveSelf);
        Assert.Empty(Holder.Journal);
    }

    /// <summary>
    /// The damage sits in the root's components, one level down in a child, and in the kind of the
    /// root value itself. In the second case the parent is sound, so nothing built for it may
    /// remain.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"Broken\", \"components\": 7}")]
    [InlineData("{\"name\": \"Broken\", \"children\": [{\"name\": \"Child\", \"components\": [{\"type\": 3}]}]}")]
    [InlineData("[1, 2, 3]")]
    public void DamagedTree_CreatesNothingAndReports(string json)
    {
        using var document = JsonDocument.Parse(json);
        var template = new Template("Broken", document.RootElement.Clone());

        Assert.Null(template.Instantiate());
        Assert.True(Logs.Contains(LogType.Error, "damaged"));
        Assert.Equal(0, Scenes.ActiveScene.RootCount);
    }
}
