/*
 * Checks the contact manifolds that Narrowphase.Collide computes for pairs of boxes, capsules and
 * spheres. The shapes are built directly in world space, so no scene, engine or physics step is
 * involved. Collide returns whether the shapes touch within the given margin and fills the
 * manifold passed by reference. The normal points from the second shape toward the first, and a
 * negative separation is a depth of overlap.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Engine.Tests.Physics;

public sealed class NarrowphaseTests
{
    /// <summary>
    /// The last argument holds half extents, so the box spans y from -1 to 0 and its top lies at
    /// zero.
    /// </summary>
    private static readonly WorldShape Floor = WorldShape.Box(new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(10f, 0.5f, 10f));

    [Fact]
    public void CrateRestingOnFloor_HasFourCornerContacts()
    {
        // The crate's bottom is at 0.49 - 0.5 = -0.01, the separation expected at each corner;
        // turning about Y leaves that depth unchanged.
        var crate = WorldShape.Box(new Vector3(1f, 0.49f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), new Vector3(0.5f));
        var manifold = default(ContactManifold);

        Assert.True(Narrowphase.Collide(crate, Floor, 0.02f, ref manifold));

        Assert.Equal(4, manifold.Count);
        ShapeMathTests.AssertClose(Vector3.UnitY, manifold.Normal);
        for (var i = 0; i < manifold.Count; i++)
        {
            Assert.Equal(-0.01f, manifold.Separations[i], 3);
        }
    }

    [Fact]
    public void FloorAgainstCrate_TurnsTheNormalRound()
    {
        var crate = WorldShape.Box(new Vector3(0f, 0.4f, 0f), Quaternion.Identity, new Vector3(0.5f));
        var manifold = default(ContactManifold);

        Assert.True(Narrowphase.Collide(Floor, crate, 0f, ref manifold));

        // The floor is the first shape here, so the normal points down toward it.
        ShapeMathTests.AssertClose(-Vector3.UnitY, manifold.Normal);
        Assert.Equal(-0.1f, manifold.Deepest(), 3);
    }

    [Fact]
    public void CrateOnItsEdge_HasEdgeOrCornerContactsBelowItsCentre()
    {
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // Turned by 45 degrees, the crate reaches sqrt(0.5), about 0.707, below its centre, so its
        // lowest edge lies 0.01 under the floor's top at x = 0.
        var halfDiagonal = MathF.Sqrt(0.5f);
        var crate = WorldShape.Box(new Vector3(0f, halfDiagonal - 0.01f, 0f), tilted, new Vector3(0.5f));
        var manifold = default(ContactManifold);

        Assert.True(Narrowphase.Collide(crate, Floor, 0f, ref manifold));

        ShapeMathTests.AssertClose(Vector3.UnitY, manifold.Normal);
        for (var i = 0; i < manifold.Count; i++)
        {
            Assert.Equal(0f, manifold.Points[i].X, 2);
        }
    }

    [Fact]
    public void SeparatedBoxes_HaveNoContact()
    {
        var crate = WorldShape.Box(new Vector3(0f, 0.6f, 0f), Quaternion.Identity, new Vector3(0.5f));
        var manifold = default(ContactManifold);

        // The gap is 0.6 - 0.5 = 0.1, wider than the margin of 0.05.
        Assert.False(Narrowphase.Collide(crate, Floor, 0.05f, ref manifold));
    }

    [Fact]
    public void LyingCapsuleOnFloor_TouchesAtBothEnds()
    {
        var capsule = WorldShape.Rounded(new Vector3(-1f, 0.29f, 0f), new Vector3(1f, 0.29f, 0f), 0.3f);
        var manifold = default(ContactManifold);

        Assert.True(Narrowphase.Collide(capsule, Floor, 0.02f, ref manifold));

        Assert.Equal(2, manifold.Count);
        Assert.Equal(-0.01f, manifold.Separations[0], 3);
        Assert.Equal(-0.01f, manifold.Separations[1], 3);
    }

    [Fact]
    public void SphereAgainstSphere_NormalPointsTowardTheFirst()
    {
        // Equal end points make the rounded shape a sphere. The centres are 1.5 apart and the
        // radii add up to 2, so the separation is -0.5.
        var a = WorldShape.Rounded(new Vector3(1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f), 1f);
        var b = WorldShape.Rounded(Vector3.Zero, Vector3.Zero, 1f);
        var manifold = default(ContactManifold);

        Assert.True(Narrowphase.Collide(a, b, 0f, ref manifold));

        ShapeMathTests.AssertClose(Vector3.UnitX, manifold.Normal);
        Assert.Equal(-0.5f, manifold.Separations[0], 4);
        // The surfaces cross the line between the centres at 0.5 and 1, and the contact point lies
        // midway.
        ShapeMathTests.AssertClose(new Vector3(0.75f, 0f, 0f), manifold.Points[0]);
    }
}
