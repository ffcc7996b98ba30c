/*
 * Checks the vector, float, rotation, layer-mask and yaw helpers against results that can be
 * worked out by hand. The tests share no state and run no engine frames, so their order does not
 * matter. Tolerances appear where square roots or trigonometry round the result.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Game.Tests.Core;

public sealed class GeometryExtensionsTests
{
    [Fact]
    public void AngleToRad_IsTheDotProduct()
    {
        // The expected value is the plain dot product, so parallel unit vectors give 1 rather than
        // an angle of 0.
        Assert.Equal(1f, Vector3.UnitX.AngleToRad(Vector3.UnitX));
        Assert.Equal(-1f, Vector3.UnitX.AngleToRad(-Vector3.UnitX));
        Assert.Equal(0f, Vector3.UnitX.AngleToRad(Vector3.UnitZ));
    }

    [Fact]
    public void AngleAcos_GivesRadiansAndDegrees()
    {
        Assert.Equal(MathF.PI / 2f, Vector3.UnitX.AngleAcosToRad(Vector3.UnitZ), 0.0001f);
        Assert.Equal(90f, Vector3.UnitX.AngleAcosToDeg(Vector3.UnitZ), 0.001f);
        Assert.Equal(180f, Vector3.UnitX.AngleAcosToDeg(-Vector3.UnitX), 0.001f);
    }

    [Fact]
    public void AngleAcos_OfEqualUnitVectorsIsZeroNotNaN()
    {
        // Rounding can push a normalised vector's dot product with itself just above 1, where an
        // arc cosine is NaN.
        var dir = Vector3.Normalize(new Vector3(0.3f, 0.1f, 0.7f));

        // The arc cosine is steep near 1: one float step below it already gives about 0.02
        // degrees, hence the wide tolerance.
        Assert.Equal(0f, dir.AngleAcosToDeg(dir), 0.05f);
        Assert.False(float.IsNaN(dir.AngleAcosToRad(dir)));
    }

    [Fact]
    public void DirectionOnGround_DropsHeightAndNormalises()
    {
        var direction = new Vector3(0, 5, 0).DirectionOnGround(new Vector3(3, -2, 4));

        Assert.True(direction.AlmostEqual(new Vector3(0.6f, 0f, 0.8f), 1e-6f));
        // The points differ only in height, so nothing is left to normalise and the result must be
        // zero, not NaN.
        Assert.Equal(Vector3.Zero, new Vector3(1, 5, 2).DirectionOnGround(new Vector3(1, -9, 2)));
    }

    [Fact]
    public void DistanceToLine_IsTheCrossProductLength()
    {
        var point = new Vector3(2, 3, 0);

        Assert.Equal(3f, point.DistanceToLine(Vector3.Zero, Vector3.UnitX), 1e-6f);
        Assert.Equal(9f, point.SqrDistanceToLine(Vector3.Zero, Vector3.UnitX), 1e-5f);
        // The line direction is not normalised: doubling it doubles the result from 3 to 6, so a
        // true distance needs a unit direction.
        Assert.Equal(6f, point.DistanceToLine(Vector3.Zero, 2 * Vector3.UnitX), 1e-5f);
    }

    [Theory]
    [InlineData(0.11f, true)]
    [InlineData(0.09f, false)]
    public void AlmostEqual_ComparesEachComponentWithTheTolerance(float tolerance, bool expected)
    {
        var a = new Vector3(1f, 2f, 3f);
        // The gaps are 0.05, 0.1 and 0.02, so Y alone decides between the two tolerances.
        var b = new Vector3(1.05f, 1.9f, 3.02f);

        Assert.Equal(expected, a.AlmostEqual(b, tolerance));
    }

    [Fact]
    public void ValueHelpers_WorkAsUniformScaleAndTolerance()
    {
        Assert.Equal(new Vector3(2.5f, 2.5f, 2.5f), 2.5f.ToVector3());
        Assert.True(1f.AlmostEqual(1.25f, 0.25f));
        Assert.False(1f.AlmostEqual(1.26f, 0.25f));
        // The rotation tolerance is in degrees: 4 apart passes at 5, 6 apart fails.
        Assert.True(Rotations.Euler(0, 10, 0).AlmostEqual(Rotations.Euler(0, 14, 0), 5f));
        Assert.False(Rotations.Euler(0, 10, 0).AlmostEqual(Rotations.Euler(0, 16, 0), 5f));
    }

    /// <summary>
    /// Mask 8 has only bit 3 set. Layer 35 matches too, because an int shift uses the low five bits
    /// of its count and 35 &amp; 31 is 3.
    /// </summary>
    [Theory]
    [InlineData(8, 3, true)]
    [InlineData(8, 2, false)]
    [InlineData(8, 35, true)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 0, false)]
    public void LayerMaskContains_TestsTheLayersBit(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, mask.Contains(layer));
    }

    /// <summary>
    /// Yaw runs from +Z towards +X and stays positive, so -X is 270 and not -90. The height of 5 in
    /// the last row has no effect.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(1f, 5f, 1f, 45f)]
    public void DirToEulerAngleY_IsTheYawOfTheDirection(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, Util.DirToEulerAngleY(new Vector3(x, y, z)), 0.001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    [InlineData(359f)]
    public void YawConversions_RoundTrip(float yaw)
    {
        Assert.Equal(yaw, Util.DirToEulerAngleY(Util.EulerAngleYToDir(yaw)), 0.01f);
        Assert.Equal(yaw, Util.RotationToEulerAngleY(Util.EulerAngleYToRotation(yaw)), 0.01f);
    }

    [Fact]
    public void EulerAngleYToDir_OfNinetyIsPlusX()
    {
        Assert.True(Util.EulerAngleYToDir(90f).AlmostEqual(Vector3.UnitX, 1e-6f));
    }
}
