/*
 * Checks ray, sphere cast and overlap queries against a small fixed scene, and that queries see
 * edits made since the last physics step. The constructor lays a floor with its top at y = 0, a
 * wall filling x 4.5 to 5.5 and a trigger sphere filling x 1.5 to 2.5 at y = 1. xUnit creates the
 * class anew for each test case, so that scene is rebuilt each time. Tests that add their own
 * collider put it at about y = 10 or higher, clear of these three, and often mask out the floor.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;
using Queries = Pebblerush.Engine.Physics;

namespace Pebblerush.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class QueryTests : EngineTest
{
    /// <summary>
    /// Layers are numbers, while queries take bit masks, hence 1 &lt;&lt; FloorLayer at the calls.
    /// </summary>
    private const int FloorLayer = 8;
    private const int WallLayer = 9;

    public QueryTests()
    {
        Floor(FloorLayer);
        Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 4f), WallLayer);
        Trigger("Zone", new Vector3(2f, 1f, 0f), 0.5f);
    }

    [Fact]
    public void RayDown_HitsTheFloorFromAnyHeight()
    {
        // The floor's top is at y = 0, so the distance equals the starting height. The mask leaves
        // the floor as the only candidate.
        Assert.True(Queries.Raycast(new Vector3(1f, 1000f, 1f), -Vector3.UnitY, out var hit, layerMask: 1 << FloorLayer));

        Assert.Equal("Floor", hit.Collider.Name);
        Assert.Equal(1000f, hit.Distance, 2);
        ShapeMathTests.AssertClose(new Vector3(1f, 0f, 1f), hit.Point, 0.01f);
        ShapeMathTests.AssertClose(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// A mask of -1 has every bit set. Along y = 1 the ray meets the trigger at 1.5 and the wall at
    /// 4.5, so ignoring triggers uncovers the wall. It runs parallel to the floor and above it, so
    /// the floor's mask finds nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, TriggerQuery.Include, "Zone")]
    [InlineData(-1, TriggerQuery.Ignore, "Wall")]
    [InlineData(1 << WallLayer, TriggerQuery.Include, "Wall")]
    [InlineData(1 << FloorLayer, TriggerQuery.Include, null)]
    public void RaySideways_HonoursMaskAndTriggers(int mask, TriggerQuery triggers, string? expected)
    {
        var found = Queries.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var hit, 100f, mask, triggers);

        Assert.Equal(expected is not null, found);
        if (found)
        {
            Assert.Equal(expected, hit.Collider.Name);
        }
    }

    [Fact]
    public void DefaultTriggerRule_FollowsTheGlobalSetting()
    {
        Queries.QueriesHitTriggers = false;

        // No trigger argument is passed, so the global setting decides. If it were not followed,
        // the nearer Zone would be returned.
        Queries.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var hit);

        Assert.Equal("Wall", hit.Collider.Name);
    }

    [Fact]
    public void RaycastAll_ListsEveryHitNearestFirst()
    {
        var hits = Queries.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitX, 100f);

        // The order matters here, so the names are compared unsorted. The distances are centre
        // minus half width: 2 - 0.5 and 5 - 0.5.
        Assert.Equal(["Zone", "Wall"], hits.Select(h => h.Collider.Name));
        Assert.Equal(1.5f, hits[0].Distance, 2);
        Assert.Equal(4.5f, hits[1].Distance, 2);
    }

    [Fact]
    public void RayStartingInsideACollider_DoesNotHitIt()
    {
        // The ray starts at the wall's centre and leaves through its face at z = 2, well within
        // the range of 10, so passing out through a face must not count as a hit either.
        Assert.False(Queries.Raycast(new Vector3(5f, 1f, 0f), Vector3.UnitZ, out _, 10f, 1 << WallLayer));
    }

    [Fact]
    public void SphereCast_StopsWhereTheSphereTouches()
    {
        Assert.True(Queries.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitX, out var hit, 100f, 1 << WallLayer));

        // The distance is how far the sphere's centre travels: the wall's face at 4.5 less the
        // radius of 0.5.
        Assert.Equal(4f, hit.Distance, 2);
        ShapeMathTests.AssertClose(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void OverlapSphere_FillsTheCallersBufferWithoutAllocating()
    {
        var buffer = new Collider[8];
        // This first call takes any one-time cost, such as bringing the new colliders up to date,
        // so that only the repeated call below is measured.
        Queries.OverlapSphereNonAlloc(new Vector3(3f, 0.5f, 0f), 1.2f, buffer);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var count = Queries.OverlapSphereNonAlloc(new Vector3(3f, 0.5f, 0f), 1.2f, buffer);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The wall's face is 1.5 away, beyond the radius of 1.2. The floor is 0.5 away, and the
        // zone's centre about 1.12, less its own radius. The names are sorted because the test
        // does not rely on the buffer's order, and only the first count entries are read.
        Assert.Equal(["Floor", "Zone"], buffer.Take(count).Select(c => c.Name).Order());
        Assert.Equal(1, Queries.OverlapSphereNonAlloc(new Vector3(3f, 0.5f, 0f), 1.2f, buffer, triggers: TriggerQuery.Ignore));
    }

    /// <summary>
    /// The wall's face is at x = 4.5. At 4.6 the centre is already inside the wall, while at 4.3
    /// the sphere reaches only to 4.4.
    /// </summary>
    [Theory]
    [InlineData(4.6f, true)]
    [InlineData(4.3f, false)]
    public void CheckSphere_SeesTheWallOnlyWhenTouching(float x, bool expected)
    {
        Assert.Equal(expected, Queries.CheckSphere(new Vector3(x, 1f, 0f), 0.1f, 1 << WallLayer));
    }

    [Fact]
    public void MovedCollider_IsFoundAtItsNewPlaceBeforeAnyStep()
    {
        var wall = Box("Moved", new Vector3(0f, 10f, 0f), Vector3.One);

        wall.Transform.Position = new Vector3(0f, 20f, 0f);

        // The ray ends at y = 15, so it cannot reach the old place, whose top was at 10.5. At the
        // new place the top is at 20.5, which gives 9.5.
        Assert.True(Queries.Raycast(new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var hit, 15f));
        Assert.Equal("Moved", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance, 2);
    }

    /// <summary>
    /// The box starts at y = 20 and expectedY adds only the moves that carry it: the root's 5 gives
    /// 25, and the new parent going from 2 to 14 adds 12 and gives 32. A parent it has left adds
    /// nothing. In the last case the root goes to 1 while the box is off and then on to 5, which
    /// again gives 25.
    /// </summary>
    [Theory]
    [InlineData("its grandparent moved", 25f)]
    [InlineData("moved under a new parent that moved", 32f)]
    [InlineData("left its parent, which moved", 20f)]
    [InlineData("enabled again under a parent that moved", 25f)]
    public void ColliderBelowOtherTransforms_IsFoundWhereItIsCarried(string how, float expectedY)
    {
        var root = new SceneObject("Root").Transform;
        var middle = new SceneObject("Middle").Transform;
        middle.SetParent(root, keepWorldPose: false);
        var box = Box("Carried", new Vector3(0f, 20f, 0f), Vector3.One);
        box.Transform.SetParent(middle, keepWorldPose: true);
        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(0f, 2f, 0f);
        var shadow = new SceneObject("Shadow").Transform;
        // The answer is of no interest. The query makes the world refresh its colliders, so that
        // the moves below start from an up-to-date state and must be noticed by themselves.
        Queries.CheckSphere(Vector3.Zero, 0.1f);

        switch (how)
        {
            case "its grandparent moved":
                root.Position = new Vector3(0f, 5f, 0f);
                break;
            case "moved under a new parent that moved":
                box.Transform.SetParent(other, keepWorldPose: true);
                // Refreshing between the new parent and its move separates the two changes: the
                // move alone must now mark the box as stale.
                Queries.CheckSphere(Vector3.Zero, 0.1f);
                other.Position = new Vector3(0f, 14f, 0f);
                break;
            case "left its parent, which moved":
                box.Transform.SetParent(null, keepWorldPose: true);
                Queries.CheckSphere(Vector3.Zero, 0.1f);
                middle.Position = new Vector3(0f, 9f, 0f);
                break;
            default:
                box.Enabled = false;
                // The move happens while the box is off, so switching it on must pick up the pose
                // it missed.
                root.Position = new Vector3(0f, 1f, 0f);
                box.Enabled = true;
                Queries.CheckSphere(Vector3.Zero, 0.1f);
                root.Position = new Vector3(0f, 5f, 0f);
                break;
        }

        // A move of a transform with no collider between the queries, as a shadow's each frame.
        Queries.CheckSphere(Vector3.Zero, 0.1f);
        shadow.Position = new Vector3(3f, 0f, 0f);

        Assert.True(Queries.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit, 100f, ~(1 << FloorLayer)));
        Assert.Equal("Carried", hit.Collider.Name);
        // The ray starts at y = 50 and meets the box's top, half a unit above its centre: for 32
        // that is 50 - 32 - 0.5 = 17.5.
        Assert.Equal(50f - expectedY - 0.5f, hit.Distance, 2);
    }

    /// <summary>
    /// The capsule's centre is at y = 10 and its height counts the round ends, so a height of 4
    /// puts the top at 12. A radius of 1.5 needs more than the unedited height of 2, so the shape
    /// becomes a sphere with its top at 11.5.
    /// </summary>
    [Theory]
    [InlineData("radius", 1.5f, 0f, 11.5f)]
    [InlineData("height", 0.5f, 0f, 12f)]
    [InlineData("moved", 0.5f, 3f, 11f)]
    [InlineData("moved while disabled", 0.5f, 3f, 11f)]
    public void CapsuleReadBetweenRefreshes_ShowsEveryEditAndMove(string change, float radius, float x, float top)
    {
        var capsule = new SceneObject("Capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(0f, 10f, 0f);

        // Read while the world's copy is stale (moved since its last refresh), then changed at that same pose or moved.
        _ = capsule.Bounds;
        switch (change)
        {
            case "radius":
                capsule.Radius = radius;
                break;
            case "height":
                capsule.Height = 4f;
                break;
            case "moved while disabled":
                capsule.Enabled = false;
                capsule.Transform.Position = new Vector3(x, 10f, 0f);
                // Reading the bounds while the collider is off must not make it seem up to date to
                // the world once it is switched on again.
                _ = capsule.Bounds;
                capsule.Enabled = true;
                break;
            default:
                capsule.Transform.Position = new Vector3(x, 10f, 0f);
                break;
        }

        // Three ways of reading the shape must agree: the collider's own closest point, its bounds
        // and a query through the world.
        Assert.Equal(new Vector3(x, top, 0f), capsule.ClosestPoint(new Vector3(x, 20f, 0f)));
        Assert.Equal(x + radius, capsule.Bounds.Max.X, 4);
        Assert.True(Queries.Raycast(new Vector3(x, 20f, 0f), -Vector3.UnitY, out var hit, 15f, ~(1 << FloorLayer)));
        Assert.Equal(20f - top, hit.Distance, 3);
    }

    /// <summary>
    /// The post is registered on WallLayer first and edited afterwards. Its new layer must find it
    /// and its old one must not, also when the layer comes from a parent. As a trigger it is found
    /// only when the query includes triggers.
    /// </summary>
    [Theory]
    [InlineData("layer set", 3, false, 1 << 3, TriggerQuery.Ignore, true)]
    [InlineData("layer set", 3, false, 1 << WallLayer, TriggerQuery.Ignore, false)]
    [InlineData("layer set below a parent", 3, false, 1 << 3, TriggerQuery.Ignore, true)]
    [InlineData("layer set below a parent", 3, false, 1 << WallLayer, TriggerQuery.Ignore, false)]
    [InlineData("turned trigger", WallLayer, true, 1 << WallLayer, TriggerQuery.Ignore, false)]
    [InlineData("turned trigger", WallLayer, true, 1 << WallLayer, TriggerQuery.Include, true)]
    public void RegisteredCollider_IsFoundByItsNewLayerAndTriggerFlag(string change, int layer, bool trigger, int mask, TriggerQuery triggers, bool expected)
    {
        var post = Box("Post", new Vector3(0f, 10f, 0f), Vector3.One, WallLayer);
        if (change == "layer set below a parent")
        {
            var parent = new SceneObject("Parent");
            post.Transform.SetParent(parent.Transform);
            parent.SetLayerRecursively(layer);
        }
        else
        {
            post.SceneObject.Layer = layer;
        }

        post.IsTrigger = trigger;

        Assert.Equal(expected, Queries.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out _, float.PositiveInfinity, mask, triggers));
        Assert.Equal(expected, Queries.CheckSphere(new Vector3(0f, 10f, 0f), 0.1f, mask, triggers));
    }

    // A straight ray without end looks only at the colliders in its column; near the edge of a box it must find
    // what a ray of finite length does, which looks at the box it sweeps through.
    [Theory]
    [InlineData(5.49f, -1f)]
    [InlineData(5.5f, -1f)]
    [InlineData(5.50005f, -1f)]
    [InlineData(5.5001f, -1f)]
    [InlineData(5.0005f, 1f)]
    [InlineData(4.49995f, 1f)]
    [InlineData(5.5009f, -1f)]
    [InlineData(5.5021f, -1f)]
    [InlineData(5.51f, 1f)]
    [InlineData(4.4999f, 1f)]
    public void StraightRayWithoutEnd_FindsWhatALongRayFinds(float x, float up)
    {
        // The ray starts beyond the wall on the side it comes from: at -50 going up, at 50 going
        // down. The x values lie closely around the wall's faces at 4.5 and 5.5.
        var origin = new Vector3(x, up > 0f ? -50f : 50f, 0f);
        var direction = new Vector3(0f, up, 0f);

        var endless = Queries.Raycast(origin, direction, out var far, float.PositiveInfinity, ~(1 << FloorLayer));
        var finite = Queries.Raycast(origin, direction, out var near, 1000f, ~(1 << FloorLayer));

        // The finite ray is the reference, so no row states whether it should hit. On a miss the
        // distances must still agree, and the collider may be null.
        Assert.Equal(finite, endless);
        Assert.Equal(near.Distance, far.Distance);
        Assert.Equal(near.Collider?.Name, far.Collider?.Name);
    }

    [Fact]
    public void DisabledCollider_IsNotFound()
    {
        var wall = Box("Off", new Vector3(0f, 10f, 0f), Vector3.One);
        wall.Enabled = false;

        Assert.False(Queries.CheckSphere(new Vector3(0f, 10f, 0f), 0.1f));
        // The closest point is still worked out for a disabled collider: the box's top is at 10.5,
        // straight below the point asked about.
        Assert.Equal(new Vector3(0f, 10.5f, 0f), wall.ClosestPoint(new Vector3(0f, 12f, 0f)));
    }
}
