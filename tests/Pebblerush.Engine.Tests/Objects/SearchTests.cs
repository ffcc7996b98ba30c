/*
 * Checks how components and objects are found by type, path, layer and tag, all on one small tree
 * with two inactive branches. The constructor builds that tree anew for each test through Make,
 * which gives every object a Marker whose Name is that of its object, so results can be compared
 * as names. Order of creation is order of children, and the expected strings depend on it.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class SearchTests : EngineTest
{
    // root(A) ─ a(A) ─ a1(A, inactive) ─ a1x(A)
    //         │      └ a2(A)
    //         └ b(A, inactive)
    //         └ c(A)
    private readonly SceneObject _root;

    /// <summary>
    /// Deactivates a1 only after a1x is in place, so a1x keeps its own active flag and is hidden
    /// purely by its parent.
    /// </summary>
    public SearchTests()
    {
        _root = Make("root", null);
        var a = Make("a", _root);
        var a1 = Make("a1", a);
        Make("a1x", a1);
        Make("a2", a);
        Make("b", _root).SetActive(false);
        Make("c", _root);
        a1.SetActive(false);
    }

    /// <summary>
    /// With inactive objects left out, a1x goes missing although its own flag is on, because the
    /// search does not enter a1. The list-filling and the returning overload must agree.
    /// </summary>
    [Theory]
    [InlineData(false, "root,a,a2,c")]
    [InlineData(true, "root,a,a1,a1x,a2,b,c")]
    public void ComponentsInChildren_AreDepthFirstInChildOrder(bool includeInactive, string expected)
    {
        var found = new List<Marker>();
        _root.GetComponentsInChildren(found, includeInactive);
        Assert.Equal(expected, string.Join(",", found.Select(marker => marker.Name)));
        Assert.Equal(expected, string.Join(",", _root.GetComponentsInChildren<Marker>(includeInactive).Select(marker => marker.Name)));
    }

    /// <summary>
    /// The object the search starts from is subject to the filter too: a1 is inactive, so its own
    /// Marker is not returned by default.
    /// </summary>
    [Fact]
    public void ComponentInChildren_SkipsInactiveUnlessAsked()
    {
        var a1 = _root.Transform.Find("a/a1")!.SceneObject;
        Assert.Null(a1.GetComponentInChildren<Marker>());
        Assert.Equal("a1", a1.GetComponentInChildren<Marker>(includeInactive: true)!.Name);
    }

    [Fact]
    public void FindFirstOfType_SearchesLoadedScenesThenKeptObjects()
    {
        var kept = Make("kept", null);
        Scenes.KeepAcrossLoads(kept);
        Assert.Equal("root", Scenes.FindFirstOfType<Marker>()!.Name);

        _root.SetActive(false);
        Assert.Equal("kept", Scenes.FindFirstOfType<Marker>()!.Name);
        // Scenes are searched before kept objects, so once inactive ones count, root is first
        // again.
        Assert.Equal("root", Scenes.FindFirstOfType<Marker>(includeInactive: true)!.Name);
    }

    [Fact]
    public void InterfaceSearch_FindsImplementingComponents()
    {
        Assert.Equal("root", _root.GetComponent<IMarker>()!.Label);
        Assert.NotNull(_root.GetComponentInChildren<Behaviour>());
    }

    [Fact]
    public void GetComponentInParent_WalksUpFromSelf()
    {
        // Find leads through names only; the upward search then starts at a2 itself and gives null
        // once it passes the root without a match.
        var a2 = _root.Transform.Find("a/a2")!;
        Assert.Equal("a2", a2.GetComponentInParent<Marker>()!.Name);
        Assert.Same(_root.Transform, a2.GetComponentInParent<Transform>()!.Root);
        Assert.Null(a2.GetComponentInParent<Plain>());
    }

    /// <summary>
    /// A name is matched against direct children only, so a2, a grandchild, needs its path.
    /// Inactive objects are found as well, as b and a/a1/a1x show.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/a1/a1x", "a1x")]
    [InlineData("b", "b")]
    [InlineData("a/missing", null)]
    [InlineData("a2", null)]
    public void Find_ByNameOrPath_DirectChildrenAtEachLevel(string path, string? expected)
    {
        Assert.Equal(expected, _root.Transform.Find(path)?.Name);
    }

    [Fact]
    public void Layers_ByNameAndNumber_SetRecursively()
    {
        Layers.SetName(8, "CharacterObject");
        _root.SetLayerRecursively(Layers.NameToLayer("CharacterObject"));

        Assert.Equal(8, _root.Transform.Find("a/a1/a1x")!.SceneObject.Layer);
        Assert.Equal("CharacterObject", Layers.LayerToName(8));
        Assert.Equal("Default", Layers.LayerToName(0));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // A name without a layer adds no bit to the mask, although NameToLayer gives -1 for it.
        Assert.Equal(1 << 8, Layers.GetMask("CharacterObject", "Nope"));
        // Layers are bits of a 32-bit mask, so 31 is the last. In C# 1 << 32 equals 1, which would
        // pass for layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => _root.Layer = 32);
    }

    [Fact]
    public void Tags_DefaultUntagged_Compare()
    {
        Assert.True(_root.CompareTag(SceneObject.Untagged));
        _root.Tag = "Ball";
        Assert.True(_root.GetComponent<Marker>()!.CompareTag("Ball"));
        // The comparison is case-sensitive.
        Assert.False(_root.CompareTag("ball"));
    }

    [Fact]
    public void InstanceIds_AreSmallAndIncreasing()
    {
        var first = new SceneObject("x");
        var second = new SceneObject("y");
        Assert.True(second.InstanceId > first.InstanceId);
        Assert.True(first.Transform.InstanceId > first.InstanceId);
        // The upper bound leaves room for the ids used up by the constructor's tree.
        Assert.InRange(first.InstanceId, 1, 100);
    }

    /// <summary>
    /// A null parent makes a root. The Marker is added after parenting, while the whole chain is
    /// still active.
    /// </summary>
    private static SceneObject Make(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent?.Transform);
        obj.AddComponent<Marker>();
        return obj;
    }

    public interface IMarker
    {
        string Label { get; }
    }

    public sealed class Marker : Behaviour, IMarker
    {
        public string Label => Name;
    }
}
