using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Game.Tests.Core;

public sealed class UtilPackedPoseTests
{
    private const float Step = 0.001526f;

    [Theory]
    [InlineData(-50f, 0)]
    [InlineData(-50.5f, 0)]
    [InlineData(-100f, 0)]
    [InlineData(0f, 32765)]
    [InlineData(50f, 65530)]
    [InlineData(50.01f, 1)]
    [InlineData(60f, 6547)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 65535)]
    public void CompressCoordinate_WorkedValues(float coordinate, int expected)
    {
        Assert.Equal((ushort)expected, Util.CompressCoordinate(coordinate));
    }

    [Theory]
    [InlineData(0, -50f)]
    [InlineData(32765, -0.00061f)]
    [InlineData(65530, 49.99878f)]
    [InlineData(65535, 50.0064f)]
    [InlineData(1, -49.9985f)]
    public void DecompressCoordinate_WorkedValues(int value, float expected)
    {
        Assert.Equal(expected, Util.DecompressCoordinate((ushort)value), 0.0001f);
    }

    [Fact]
    public void MinusFifty_DecodesExactly()
    {
        Assert.Equal(-50f, Util.DecompressCoordinate(Util.CompressCoordinate(-50f)));
    }

    [Theory]
    [InlineData(90f, 16381)]
    [InlineData(180f, 32763)]
    [InlineData(360f, 65526)]
    [InlineData(-10f, 0)]
    [InlineData(400f, 7270)]
    [InlineData(0f, 0)]
    public void CompressRotationEulerAngle_WorkedValues(float angle, int expected)
    {
        Assert.Equal((ushort)expected, Util.CompressRotationEulerAngle(angle));
    }

    [Fact]
    public void DecompressRotationEulerAngle_OfNinetyDegrees()
    {
        Assert.Equal(89.9972f, Util.DecompressRotationEulerAngle(16381), 0.0001f);
    }

    [Theory]
    [InlineData(-49.9f)]
    [InlineData(-12.345f)]
    [InlineData(0.5f)]
    [InlineData(33.333f)]
    [InlineData(49.99f)]
    public void CoordinateRoundTrip_LiesBelowWithinOneStep(float coordinate)
    {
        var decoded = Util.DecompressCoordinate(Util.CompressCoordinate(coordinate));

        Assert.InRange(coordinate - decoded, -0.00001f, Step);
    }

    [Fact]
    public void PackedPoseAtOrigin_HoldsThreeMidFieldsAndNoHeading()
    {
        var pack = Util.ConvertStandUpMovementToLongBytePack(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(140726750773245L, pack);
        Assert.Equal(0, pack >> 48);
    }

    [Fact]
    public void PackedPose_KeepsPositionAndHeadingOnly()
    {
        var position = new Vector3(12.5f, -3.25f, 40f);
        var rotation = Rotations.Euler(20f, 135f, 10f);

        var pack = Util.ConvertStandUpMovementToLongBytePack(position, rotation);

        Assert.True(Vector3.Distance(position, Util.UnpackStandUpMovementToPos(pack)) < 2 * Step);
        var euler = Rotations.ToEuler(Util.UnpackStandUpMovementToRot(pack));
        Assert.Equal(0f, euler.X, 0.01f);
        Assert.Equal(0f, euler.Z, 0.01f);
        Assert.Equal(Rotations.ToEuler(rotation).Y, euler.Y, 0.01f);
    }

    [Fact]
    public void PackedVector_FillsBitsZeroToFortySevenOnly()
    {
        var velocity = new Vector3(-7.5f, 0.25f, 3f);

        var pack = Util.PackToLongWithCompression(0, 0, velocity);

        Assert.Equal(0, pack >> 48);
        Assert.Equal(Util.CompressCoordinate(-7.5f), (ushort)pack);
        Assert.Equal(Util.CompressCoordinate(0.25f), (ushort)(pack >> 16));
        Assert.Equal(Util.CompressCoordinate(3f), (ushort)(pack >> 32));
        Assert.True(Vector3.Distance(velocity, Util.UnpackToVectorWithDecompression(pack, 0)) < 2 * Step);
    }

    [Fact]
    public void PackToLongWithCompression_LeavesOtherBitsUnchanged()
    {
        const long Heading = 0x1234L << 48;

        var pack = Util.PackToLongWithCompression(Heading | 0xFFFF_FFFF_FFFFL, 0, Vector3.Zero);

        Assert.Equal(Heading | 140726750773245L, pack);
    }
}
