/*
 * Tests the static helpers that move a number, vector or rotation toward a target by a limited
 * step, plus projection onto a normal. They are plain calculations without engine state, so the
 * class needs neither the EngineTest base nor the shared collection.
 */
using System.Numerics;

namespace Pebblerush.Engine.Tests.Objects;

public sealed class TowardsTests
{
    /// <summary>
    /// The third row moves downward, 5 toward -5 by 2 gives 3, so the step is a distance and takes
    /// its sign from the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(1f, 1f, 2f, 1f)]
    public void MoveTowardsNumber_StepsWithoutOvershooting(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Vectors.MoveTowards(current, target, step), 5);

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(7f, 5f)]
    [InlineData(0f, 0f)]
    public void MoveTowardsVector_StepsAlongTheLineWithoutOvershooting(float step, float expectedX)
    {
        var moved = Vectors.MoveTowards(Vector3.Zero, new Vector3(5f, 0f, 0f), step);

        Assert.Equal(new Vector3(expectedX, 0f, 0f), moved);
    }

    /// <summary>
    /// The step is in degrees here, unlike the radians of Vectors.RotateTowards. A negative step
    /// leaves the rotation where it is; it does not turn it away from the target.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(120f, 90f)]
    [InlineData(-10f, 0f)]
    public void RotateTowards_TurnsByAtMostTheStep(float step, float expectedYaw)
    {
        var turned = Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0f, 90f, 0f), step);

        Assert.Equal(expectedYaw, Rotations.ToEuler(turned).Y, 2);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(120f, 90f)]
    [InlineData(0f, 0f)]
    [InlineData(-10f, 0f)]
    public void RotateTowardsDirection_TurnsByAtMostTheStepAndKeepsTheLength(float stepDegrees, float expectedDegrees)
    {
        // Forward (z) of length 3 turned toward a short x: the yaw from z grows toward x.
        var turned = Vectors.RotateTowards(new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0f, 0f), stepDegrees * MathF.PI / 180f);

        // Only the direction follows the target; its length of 0.5 must not pull the 3 down.
        Assert.Equal(3f, turned.Length(), 4);
        Assert.Equal(expectedDegrees, MathF.Atan2(turned.X, turned.Z) * 180f / MathF.PI, 2);
    }

    /// <summary>
    /// Opposite vectors have a zero cross product and so give no turning axis. With the up axis
    /// used instead, a quarter turn ends on the x axis; either side is accepted, hence the Abs.
    /// </summary>
    [Fact]
    public void RotateTowardsDirection_OppositeDirectionTurnsAboutTheUpAxis()
    {
        var turned = Vectors.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, MathF.PI / 2f);

        Assert.Equal(0f, turned.Y, 4);
        Assert.Equal(1f, MathF.Abs(turned.X), 4);
    }

    [Fact]
    public void RotateTowardsDirection_ZeroTargetKeepsTheDirection() =>
        Assert.Equal(new Vector3(1f, 0f, 0f), Vectors.RotateTowards(new Vector3(1f, 0f, 0f), Vector3.Zero, 1f));

    /// <summary>
    /// The result is normal * dot(v, normal) / dot(normal, normal). For (3,4,0) on (1,1,0) that is
    /// 7 / 2 = 3.5 in x and y. The division makes the normal's length and sign irrelevant, and a
    /// zero normal gives zero, not NaN.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0f, 2f, 0f, 0f, 4f, 0f)]
    [InlineData(3f, 4f, 0f, 1f, 1f, 0f, 3.5f, 3.5f, 0f)]
    [InlineData(3f, 4f, 5f, 0f, -1f, 0f, 0f, 4f, 0f)]
    [InlineData(3f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(3f, 4f, 5f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Project_KeepsThePartAlongTheNormalOfAnyLength(float x, float y, float z, float nx, float ny, float nz, float ex, float ey, float ez)
    {
        var projected = Vectors.Project(new Vector3(x, y, z), new Vector3(nx, ny, nz));

        Assert.Equal(ex, projected.X, 4);
        Assert.Equal(ey, projected.Y, 4);
        Assert.Equal(ez, projected.Z, 4);
    }
}
