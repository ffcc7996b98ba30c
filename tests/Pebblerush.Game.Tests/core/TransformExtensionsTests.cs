/*
 * Tests the Transform and SceneObject extensions for searching, tagging, layering, destroying,
 * posing and measuring, plus a Util helper for the model child. The constructor builds a small
 * named tree afresh for each test, and the search tests rely on its depth and sibling order. Tests
 * of poses and distances mostly add loose objects of their own, with positions chosen so that
 * height, or the parent's offset, would show up in a wrong result.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

/// <summary>
/// Has no behaviour of its own. Tests attach it and compare references to see which object a search
/// reached.
/// </summary>
public sealed class Marker : Behaviour
{
}

[Collection(EngineCollection.Name)]
public sealed class TransformExtensionsTests : GameTest
{
    private readonly SceneObject _root;

    public TransformExtensionsTests()
    {
        // root ─ arm ─ hand ─ finger
        //      └ legLeft
        //      └ leg
        _root = new SceneObject("root");
        var arm = Child(_root, "arm");
        var hand = Child(arm, "hand");
        Child(hand, "finger");
        // Added before "leg" on purpose: partial matches depend on sibling order, so swapping
        // these two lines breaks the tests that expect "legLeft" first.
        Child(_root, "legLeft");
        Child(_root, "leg");
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // With keepWorldPose off, the child's local values are kept as they are and now count from
        // the parent.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }

    [Fact]
    public void FindChildRecursive_FindsAGrandchildByBareNameOnlyBySearchingSubtrees()
    {
        // Find takes a bare name as a direct child only, so this null shows that the next call
        // really needs its subtree search.
        Assert.Null(_root.Transform.Find("hand"));

        var byName = _root.Transform.FindChildRecursive("hand", containsWord: false);
        var byPath = _root.Transform.FindChildRecursive("arm/hand", containsWord: false);

        Assert.Equal("hand", byName?.Name);
        Assert.Same(byName, byPath);
        Assert.Equal("finger", _root.Transform.FindChildRecursive("finger", containsWord: false)?.Name);
        Assert.Null(_root.Transform.FindChildRecursive("tail", containsWord: false));
    }

    [Fact]
    public void FindChildRecursive_WithContainsWordTakesTheFirstMatchingChild()
    {
        // The first child containing the word wins, even though a later sibling matches it
        // exactly.
        Assert.Equal("legLeft", _root.Transform.FindChildRecursive("leg", containsWord: true)?.Name);
        // Only "finger" contains "ing", three levels down, so partial matching goes into subtrees
        // as well.
        Assert.Equal("finger", _root.Transform.FindChildRecursive("ing", containsWord: true)?.Name);
    }

    [Fact]
    public void FindChildAll_MatchesDirectChildrenByNameOrPart()
    {
        Assert.Equal(["leg"], _root.Transform.FindChildAll("leg", containsWord: false).Select(t => t.Name));
        Assert.Equal(["legLeft", "leg"], _root.Transform.FindChildAll("leg", containsWord: true).Select(t => t.Name));
        // "hand" is a grandchild, and this search stays with direct children.
        Assert.Empty(_root.Transform.FindChildAll("hand", containsWord: true));
    }

    [Fact]
    public void GetComponentsInAllChildren_WalksDepthFirstIncludingInactive()
    {
        var hand = _root.Transform.FindChildRecursive("hand", false)!;
        var finger = hand.Find("finger")!;
        var leg = _root.Transform.Find("leg")!;
        // Markers are added in the order leg, finger, hand, which differs from the expected
        // result. The order found must therefore come from walking the tree and not from creation.
        var legMarker = leg.SceneObject.AddComponent<Marker>();
        var fingerMarker = finger.SceneObject.AddComponent<Marker>();
        var handMarker = hand.SceneObject.AddComponent<Marker>();
        // This makes the finger below it inactive in the hierarchy too, yet both markers have to
        // be found.
        hand.SceneObject.SetActive(false);

        var found = _root.Transform.GetComponentsInAllChildren<Marker>();

        Assert.Equal([handMarker, fingerMarker, legMarker], found);
    }

    [Fact]
    public void FindChildComponent_GivesTheComponentOfTheNamedChildOrNull()
    {
        var marker = _root.Transform.Find("arm/hand")!.SceneObject.AddComponent<Marker>();

        Assert.Same(marker, _root.Transform.FindChildComponent<Marker>("arm/hand"));
        // The child exists but carries no Marker. This gives null just as the unknown name below
        // does, so callers cannot tell the two cases apart.
        Assert.Null(_root.Transform.FindChildComponent<Marker>("arm"));
        Assert.Null(_root.Transform.FindChildComponent<Marker>("nothing"));
    }

    [Fact]
    public void FindChildGameObjectWithTag_SearchesTheObjectFirstThenDepthFirst()
    {
        _root.Transform.Find("arm/hand/finger")!.SceneObject.Tag = "Ball";
        // "leg" is nearer the root than "finger", but "finger" lies under the earlier child.
        // Finding it first proves the search goes depth first and not level by level.
        _root.Transform.Find("leg")!.SceneObject.Tag = "Ball";

        Assert.Equal("finger", _root.FindChildGameObjectWithTag("Ball")?.Name);
        _root.Tag = "Ball";
        Assert.Same(_root, _root.FindChildGameObjectWithTag("Ball"));
        Assert.Null(_root.FindChildGameObjectWithTag("Goal"));
    }

    [Fact]
    public void SetLayerInChildren_ReachesEveryDescendant()
    {
        _root.Transform.Find("arm")!.SetLayerInChildren(12);

        Assert.Equal(12, _root.Transform.Find("arm/hand/finger")!.SceneObject.Layer);
        // Lies outside the arm's subtree and so keeps layer 0.
        Assert.Equal(0, _root.Transform.Find("leg")!.SceneObject.Layer);
    }

    [Fact]
    public void DestroyChildren_DetachesAndDestroysThemAll()
    {
        var arm = _root.Transform.Find("arm")!.SceneObject;

        _root.Transform.DestroyChildren();

        // The children are detached at once, before any frame runs. Their destruction is checked
        // only after the next frame, so code that counts children need not wait for it.
        Assert.Equal(0, _root.Transform.ChildCount);
        EngineRuntime.Frame(0.02);
        Assert.False(arm.IsAlive());
        Assert.True(_root.IsAlive());
    }

    [Fact]
    public void PoseHelpers_ResetCopyAndCompare()
    {
        var a = _root.Transform.Find("arm")!;
        // Moves the parent off the origin so that local and world resets give different results.
        // The arm then stands at world (5, 2, 3).
        _root.Transform.Position = new Vector3(1, 2, 3);
        a.LocalPosition = new Vector3(4, 0, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var other = new SceneObject("other").Transform;

        other.CopyValue(a);
        Assert.True(other.AlmostEqual(a, 0.001f));

        a.ResetLocal();
        // A local reset puts the arm exactly on its parent, so its world position becomes the
        // root's.
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.False(other.AlmostEqual(a, 0.001f));

        // A world reset ignores the parent and puts the arm at the world origin, although the root
        // stays at (1, 2, 3).
        a.ResetWorld();
        Assert.True(a.Position.AlmostEqual(Vector3.Zero, 1e-6f));
        Assert.True(a.Rotation.AlmostEqual(Quaternion.Identity, 0.01f));
    }

    [Fact]
    public void GroundDistances_IgnoreHeight()
    {
        var origin = new SceneObject("a").Transform;
        origin.Position = new Vector3(0, 10, 0);
        var target = new SceneObject("b").Transform;
        target.Position = new Vector3(3, -5, 4);

        // The offset is (3, -15, 4). Without its height it is a 3-4-5 triangle, so the distance is
        // 5 and its square 25.
        Assert.Equal(5f, origin.DistanceOnGround(target), 1e-5f);
        Assert.Equal(25f, origin.SqrDistanceOnGround(new Vector3(3, 99, 4)), 1e-4f);
        Assert.True(origin.DirectionOnGround(target).AlmostEqual(new Vector3(0.6f, 0, 0.8f), 1e-6f));
        // Unlike the ground helpers, this one keeps height: the point lies 10 above the X axis.
        Assert.Equal(10f, origin.DistanceToLine(Vector3.Zero, Vector3.UnitX), 1e-5f);
    }

    [Fact]
    public void SetLocalRotationToEulerAngles_UsesDegrees()
    {
        var tm = new SceneObject("a").Transform;

        tm.SetLocalRotationToEulerAngles(new Vector3(0, 90, 0));

        // A quarter turn about Y takes forward from +Z to +X, which would not hold if 90 were read
        // as radians.
        Assert.True(tm.Forward.AlmostEqual(Vector3.UnitX, 1e-5f));
    }

    [Fact]
    public void AddLerpToTrToModel_AddsTheSmoothingToTheModelChild()
    {
        var body = new SceneObject("body");
        var model = Child(body, "Model");

        var lerp = Util.AddLerpToTrToModel(body.Transform);

        Assert.NotNull(lerp);
        Assert.Same(model, lerp.SceneObject);
        // This tree has no child called "Model", so the helper returns null and callers must check
        // for it.
        Assert.Null(Util.AddLerpToTrToModel(_root.Transform));
    }
}
