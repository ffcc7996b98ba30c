/*
 * Checks the shape arithmetic by itself, with no engine or scene: the separation of a point,
 * sphere or capsule from a world shape, and sweeps of the same forms along a direction. The moving
 * form is given as a segment with a radius, and equal ends make it a sphere, or a point at radius
 * 0. Separation is positive across a gap and negative when shapes overlap, and the normal points
 * from the measured shape towards the other form.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Engine.Tests.Physics;

public sealed class ShapeMathTests
{
    /// <summary>
    /// The last argument holds half extents, so this box has edges of 1 and faces at -0.5 and 0.5.
    /// </summary>
    private static readonly WorldShape UnitBox = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));

    /// <summary>
    /// The last row is inside the box, 0.1 below the top and 0.3 from the side, so the nearest face
    /// wins and the separation is -0.1.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 1.5f, 1f, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 2.5f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0.5f, 0f, 0f, -1f)]
    [InlineData(0.2f, 0.4f, 0f, -0.1f, 0f, 1f, 0f)]
    public void PointAgainstBox_GivesSeparationAndFaceNormal(float x, float y, float z, float separation, float nx, float ny, float nz)
    {
        var result = ShapeMath.MeasurePoint(new Vector3(x, y, z), 0f, UnitBox);

        Assert.Equal(separation, result.Separation, 4);
        AssertClose(new Vector3(nx, ny, nz), result.Normal);
    }

    [Fact]
    public void CapsuleAboveRotatedBox_MeasuresToTheTopFace()
    {
        var box = WorldShape.Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), new Vector3(2f, 0.5f, 2f));

        var result = ShapeMath.Measure(new Vector3(-1f, 1f, 0.3f), new Vector3(1f, 1f, -0.3f), 0.25f, box);

        // Turning about Y leaves the top at 0.5, and the segment lies level at y = 1, so the gap
        // is 1 - 0.5 - 0.25.
        Assert.Equal(0.25f, result.Separation, 3);
        AssertClose(Vector3.UnitY, result.Normal);
    }

    [Fact]
    public void SegmentThroughBox_PushesOutThroughTheNearestFace()
    {
        var result = ShapeMath.Measure(new Vector3(-2f, 0.3f, 0f), new Vector3(2f, 0.3f, 0f), 0.1f, UnitBox);

        // The top is the nearest way out: 0.2 for the segment plus 0.1 for the radius.
        Assert.Equal(-0.3f, result.Separation, 3);
        AssertClose(Vector3.UnitY, result.Normal);
    }

    [Fact]
    public void SphereAgainstCapsule_UsesTheCoreSegment()
    {
        var capsule = WorldShape.Rounded(new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 0f), 0.5f);

        var result = ShapeMath.Measure(new Vector3(2f, 1f, 0f), new Vector3(2f, 1f, 0f), 0.5f, capsule);

        // The cores are 2 apart and each radius takes 0.5 off. The point lies on the capsule's
        // surface, not on its core.
        Assert.Equal(1f, result.Separation, 4);
        AssertClose(new Vector3(0.5f, 1f, 0f), result.Point);
    }

    [Theory]
    [InlineData(0f, 4.5f)]
    [InlineData(0.5f, 4f)]
    public void SweepTowardBox_StopsAtFirstTouch(float radius, float expected)
    {
        var hit = ShapeMath.Sweep(new Vector3(0f, 5f, 0f), new Vector3(0f, 5f, 0f), radius, -Vector3.UnitY, 100f, UnitBox, out var distance, out var contact, out var overlapping);

        Assert.True(hit);
        Assert.False(overlapping);
        Assert.Equal(expected, distance, 3);
        AssertClose(Vector3.UnitY, contact.Normal);
    }

    [Fact]
    public void SweepPastShape_Misses()
    {
        var sphere = WorldShape.Rounded(Vector3.Zero, Vector3.Zero, 1f);

        // The paths pass 1.5 apart, more than the radii of 1 and 0.2 together.
        var hit = ShapeMath.Sweep(new Vector3(-5f, 1.5f, 0f), new Vector3(-5f, 1.5f, 0f), 0.2f, Vector3.UnitX, 100f, sphere, out _, out _, out _);

        Assert.False(hit);
    }

    [Fact]
    public void SweepShorterThanGap_Misses()
    {
        // The box's top is 4.5 away, but the sweep ends after 4.
        var hit = ShapeMath.Sweep(new Vector3(0f, 5f, 0f), new Vector3(0f, 5f, 0f), 0f, -Vector3.UnitY, 4f, UnitBox, out _, out _, out _);

        Assert.False(hit);
    }

    /// <summary>
    /// Only the downward row closes the gap. Moving away or sliding along the face must not count
    /// as a hit, or a resting body could not leave or slide.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, false)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, -1f, 0f, true)]
    public void SweepFromJustOutside_HitsOnlyWhenMovingCloser(float x, float y, float z, bool expected)
    {
        // The sphere rests a hair above the box's top face, closer than the sweep's tolerance.
        var start = new Vector3(0f, 0.5f + 0.2f + 5e-5f, 0f);

        var hit = ShapeMath.Sweep(start, start, 0.2f, new Vector3(x, y, z), 1f, UnitBox, out var distance, out _, out var overlapping);

        Assert.Equal(expected, hit);
        Assert.False(overlapping);
        Assert.Equal(0f, distance);
    }

    [Fact]
    public void SweepFromInside_ReportsTheStartOverlap()
    {
        var hit = ShapeMath.Sweep(Vector3.Zero, Vector3.Zero, 0.1f, Vector3.UnitX, 10f, UnitBox, out var distance, out _, out var overlapping);

        Assert.True(hit);
        Assert.True(overlapping);
        Assert.Equal(0f, distance);
    }

    /// <summary>
    /// Shared with the other physics tests. It compares the distance between the points, not each
    /// component.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
