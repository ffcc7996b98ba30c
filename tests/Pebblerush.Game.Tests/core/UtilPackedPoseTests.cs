/*
 * Checks how a position and a heading are squeezed into one long. Each coordinate becomes a 16-bit
 * count of steps above -50, X lowest, then Y and Z, and the yaw takes bits 48 to 63. The
 * single-value codecs are tested first, then the whole pack built from them.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Game.Tests.Core;

public sealed class UtilPackedPoseTests
{
    /// <summary>
    /// Width of one coordinate code; 65536 of them cover slightly more than the 100 units from -50
    /// to 50.
    /// </summary>
    private const float Step = 0.001526f;

    /// <summary>Every worked value of the codec; a decoded value of NaN means none is given for that row.</summary>
    [Theory]
    [InlineData("coordinate", -50f, 0, -50f)]
    [InlineData("coordinate", -50.5f, 0, -50f)]
    [InlineData("coordinate", -100f, 0, -50f)]
    [InlineData("coordinate", 0f, 32765, -0.00061f)]
    [InlineData("coordinate", 50f, 65530, 49.99878f)]
    [InlineData("coordinate", 50.01f, 1, -49.9985f)]
    [InlineData("coordinate", 60f, 6547, float.NaN)]
    [InlineData("coordinate", float.NaN, 0, -50f)]
    [InlineData("coordinate", float.PositiveInfinity, 65535, 50.0064f)]
    [InlineData("yaw", 90f, 16381, 89.9972f)]
    [InlineData("yaw", 180f, 32763, float.NaN)]
    [InlineData("yaw", 360f, 65526, float.NaN)]
    [InlineData("yaw", -10f, 0, 0f)]
    [InlineData("yaw", 400f, 7270, float.NaN)]
    public void WorkedValues_EncodeAndDecode(string kind, float value, int encoded, float decoded)
    {
        // Any kind other than "yaw" runs the coordinate codec.
        var isYaw = kind == "yaw";
        var actual = isYaw ? Util.CompressRotationEulerAngle(value) : Util.CompressCoordinate(value);

        // The count is truncated, then cut to 16 bits. Zero gives 50 / 0.001526 = 32765.4, so
        // 32765, while 50.01 gives 65537, which wraps to 1 and decodes near -50. Values below the
        // range stop at 0 instead.
        Assert.Equal((ushort)encoded, actual);
        if (!float.IsNaN(decoded))
        {
            var back = isYaw ? Util.DecompressRotationEulerAngle(actual) : Util.DecompressCoordinate(actual);
            Assert.Equal(decoded, back, 0.0001f);
        }
    }

    [Fact]
    public void MinusFifty_DecodesExactly()
    {
        Assert.Equal(-50f, Util.DecompressCoordinate(Util.CompressCoordinate(-50f)));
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

        // Truncation makes the decoded value the lower one; the small negative bound only allows
        // for float rounding.
        Assert.InRange(coordinate - decoded, -0.00001f, Step);
    }

    [Fact]
    public void PackedPoseAtOrigin_HoldsThreeMidFieldsAndNoHeading()
    {
        var pack = Util.ConvertStandUpMovementToLongBytePack(Vector3.Zero, Quaternion.Identity);

        // This is 0x7FFD7FFD7FFD, the code 32765 for zero repeated in three fields.
        Assert.Equal(140726750773245L, pack);
        Assert.Equal(0, pack >> 48);
    }

    [Fact]
    public void PackedPose_KeepsPositionAndHeadingOnly()
    {
        var position = new Vector3(12.5f, -3.25f, 40f);
        var rotation = Rotations.Euler(20f, 135f, 10f);

        var pack = Util.ConvertStandUpMovementToLongBytePack(position, rotation);

        // Three axes, each off by up to one step, give at most about 1.73 steps of distance.
        Assert.True(Vector3.Distance(position, Util.UnpackStandUpMovementToPos(pack)) < 2 * Step);
        var euler = Rotations.ToEuler(Util.UnpackStandUpMovementToRot(pack));
        // Pitch 20 and roll 10 have no field in the pack, so they come back as zero.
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

        // The low 48 bits start as ones, so the expected value appears only if the old fields are
        // cleared before writing.
        var pack = Util.PackToLongWithCompression(Heading | 0xFFFF_FFFF_FFFFL, 0, Vector3.Zero);

        Assert.Equal(Heading | 140726750773245L, pack);
    }
}
