/*
 * Checks poses, parenting, sibling order and Euler angles on small hand-worked cases. The tests
 * create objects in the active scene, change a parent or pose, and read back world and local
 * values. Vectors are compared through AssertClose, since rotations leave small rounding errors.
 * The conventions underneath are that z is forward, y is up and a yaw of 90 degrees turns forward
 * to +x.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TransformTests : EngineTest
{
    [Fact]
    public void ChildPose_FollowsParentTranslationRotationAndScale()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0,0,1) is scaled to (0,0,2), turned by the yaw to (2,0,0) and moved by 10 to
        // (12,0,0).
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(new Vector3(1, 0, 0), child.Forward);
        // Forward keeps unit length despite the scale, so one world unit ahead is only half a unit
        // in the child's space, which inherits the factor of 2.
        AssertClose(new Vector3(0, 0, 0.5f), child.InverseTransformPoint(child.Position + child.Forward));
    }

    [Fact]
    public void WorldPose_ReadThenAncestorMovedOrReparented_IsReadAfresh()
    {
        var grand = new SceneObject("g").Transform;
        var parent = new SceneObject("p").Transform;
        parent.SetParent(grand, keepWorldPose: false);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // These first reads give the child world values to keep; the test then shows that changes
        // further up the chain replace them, in both directions of conversion.
        AssertClose(new Vector3(0, 0, 1), child.Position);
        AssertClose(new Vector3(0, 0, 1), child.InverseTransformPoint(new Vector3(0, 0, 2)));

        grand.Rotation = Rotations.Euler(0, 90, 0);
        AssertClose(new Vector3(1, 0, 0), child.Position);
        AssertClose(new Vector3(1, 0, 0), child.Forward);
        // Undoing the yaw takes (2,0,0) to (0,0,2), and subtracting the child's offset of 1 leaves
        // (0,0,1).
        AssertClose(new Vector3(0, 0, 1), child.InverseTransformPoint(new Vector3(2, 0, 0)));

        var other = new SceneObject("o").Transform;
        other.Position = new Vector3(10, 0, 0);
        parent.SetParent(other, keepWorldPose: false);
        // The yaw belonged to the old grandparent and is gone, so the offset points along z again,
        // from x = 10.
        AssertClose(new Vector3(10, 0, 1), child.Position);
        AssertClose(Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void SetParent_KeepWorldPose_RecomputesLocal()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(5, 0, 3);

        child.SetParent(parent);

        AssertClose(new Vector3(5, 0, 3), child.Position);
        // The child lies (0,0,3) from the parent. Undoing a yaw of 90 degrees turns +z into -x,
        // which gives (-3,0,0).
        AssertClose(new Vector3(-3, 0, 0), child.LocalPosition);
        Assert.True(Rotations.Angle(Quaternion.Identity, child.Rotation) < 0.01f);
    }

    /// <summary>
    /// The opposite choice: local stays (1,0,0), so the world position jumps from 1 to 1 + 5 = 6.
    /// </summary>
    [Fact]
    public void SetParent_DropWorldPose_KeepsLocal()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var child = new SceneObject("c").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        child.SetParent(parent, keepWorldPose: false);
        AssertClose(new Vector3(1, 0, 0), child.LocalPosition);
        AssertClose(new Vector3(6, 0, 0), child.Position);
    }

    /// <summary>
    /// A loop of parents would have no root, and a walk up the chain would never end.
    /// </summary>
    [Fact]
    public void SetParent_UnderOwnChild_IsRefused()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// RootCount covers only objects without a parent: one while the child is attached, two after
    /// its release.
    /// </summary>
    [Fact]
    public void SetParentToNull_MakesARootOfTheSameScene()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        Assert.Equal(1, Scenes.ActiveScene.RootCount);
        child.SetParent(null);
        Assert.Equal(2, Scenes.ActiveScene.RootCount);
        Assert.Same(Scenes.ActiveScene, child.SceneObject.Scene);
    }

    [Fact]
    public void SiblingIndex_OrdersChildren()
    {
        var parent = new SceneObject("p").Transform;
        var a = Child(parent, "a");
        var b = Child(parent, "b");
        var c = Child(parent, "c");

        c.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], Names(parent));
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], Names(parent));
        // An index past the end is cut back to the last place, so b ends up behind a.
        b.SetSiblingIndex(99);
        Assert.Equal(["c", "a", "b"], Names(parent));
        Assert.Equal(1, a.GetSiblingIndex());
        // A root has an index too, counted among the roots of its scene; parent is the only one
        // here.
        Assert.Equal(0, parent.GetSiblingIndex());
    }

    /// <summary>
    /// The object's own active flag is never touched, so changing its parent alone must switch the
    /// behaviour off and on again.
    /// </summary>
    [Fact]
    public void ReparentUnderInactive_DisablesAndReactivates()
    {
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var obj = new SceneObject("o");
        var plain = obj.AddComponent<Plain>();
        obj.Transform.SetParent(inactive.Transform);
        Assert.False(plain.IsActiveAndEnabled);
        obj.Transform.SetParent(null);
        Assert.True(plain.IsActiveAndEnabled);
    }

    /// <summary>
    /// Compares rotations, not angles, because different triples can mean the same rotation. At a
    /// pitch of 90 yaw and roll turn about the same axis, so the original pair cannot be recovered
    /// from the quaternion.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 30, 0)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(rotation));
        Assert.True(Rotations.Angle(rotation, back) < 0.05f);
    }

    [Fact]
    public void Euler_YawTurnsForwardToRight_PitchTurnsItDown()
    {
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        // A positive pitch looks down, toward -y.
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
        AssertClose(new Vector3(0, 90, 0), Rotations.ToEuler(Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY)));
    }

    /// <summary>
    /// Appends at the end of the parent's children, so the order of calls is the starting order in
    /// the sibling test.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent);
        return child;
    }

    private static string[] Names(Transform parent) => Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name).ToArray();

    /// <summary>
    /// Allows a distance below 0.001 and names both vectors when it fails, which a bare Assert.True
    /// would not.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + " but was " + actual);
}
