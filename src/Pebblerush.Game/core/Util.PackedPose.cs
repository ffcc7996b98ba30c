using System.Numerics;
using Pebblerush.Engine;

/// <summary>Shared static helpers of the game.</summary>
/// <remarks>
/// The packed pose: a value encoded on the sender's client is decoded on every other one, so the codec must
/// give the same bits everywhere. It computes in single precision, converts through a saturating unsigned
/// 32-bit conversion (negative and not-a-number give 0) and keeps the low 16 bits, so values past the top of
/// the range wrap rather than clamp. Pure arithmetic, no allocation.
/// </remarks>
public static partial class Util
{
    /// <summary>The coordinate that encodes as 0.</summary>
    public static readonly float CoordinateMinValue;

    /// <summary>Metres per step of an encoded coordinate.</summary>
    public static readonly float CoordinatePrecision;

    /// <summary>Degrees per step of an encoded yaw.</summary>
    public static readonly float RotationEulerAnglePrecision;

    static Util()
    {
        CoordinateMinValue = -50f;
        CoordinatePrecision = 0.001526f;
        RotationEulerAnglePrecision = 0.005494f;
    }

    public static ushort CompressCoordinate(float coordinate) =>
        LowSixteenBits((coordinate - CoordinateMinValue) / CoordinatePrecision);

    public static float DecompressCoordinate(ushort value) => (value * CoordinatePrecision) + CoordinateMinValue;

    public static ushort CompressRotationEulerAngle(float eulerAngle) =>
        LowSixteenBits(eulerAngle / RotationEulerAnglePrecision);

    public static float DecompressRotationEulerAngle(ushort value) => value * RotationEulerAnglePrecision;

    /// <summary>Position in bits 0-47, heading (yaw only) in bits 48-63.</summary>
    public static long ConvertStandUpMovementToLongBytePack(Vector3 position, Quaternion rotation)
    {
        var pack = PackToLongWithCompression(0, 0, position);
        var yaw = CompressRotationEulerAngle(Rotations.ToEuler(rotation).Y);
        return PackToLong(pack, 6, yaw);
    }

    public static Vector3 UnpackStandUpMovementToPos(long bytePack) => UnpackToVectorWithDecompression(bytePack, 0);

    /// <summary>The heading as a rotation about the vertical axis; pitch and roll do not travel.</summary>
    public static Quaternion UnpackStandUpMovementToRot(long bytePack) =>
        Rotations.Euler(0f, DecompressRotationEulerAngle(UnpackToUShort(bytePack, 6)), 0f);

    /// <summary>Writes the vector's three coordinate fields from byte <paramref name="byteIndex"/>; other bits stay.</summary>
    public static long PackToLongWithCompression(long bytePack, int byteIndex, Vector3 value)
    {
        var shift = 8 * byteIndex;
        bytePack = WriteField(bytePack, shift, CompressCoordinate(value.X));
        bytePack = WriteField(bytePack, shift + 16, CompressCoordinate(value.Y));
        return WriteField(bytePack, shift + 32, CompressCoordinate(value.Z));
    }

    public static Vector3 UnpackToVectorWithDecompression(long bytePack, int byteIndex)
    {
        var shift = 8 * byteIndex;
        return new Vector3(
            DecompressCoordinate((ushort)(bytePack >> (shift & 63))),
            DecompressCoordinate((ushort)(bytePack >> ((shift + 16) & 63))),
            DecompressCoordinate((ushort)(bytePack >> ((shift + 32) & 63))));
    }

    private static ushort LowSixteenBits(float steps)
    {
        uint whole;
        if (!(steps > 0f))
        {
            whole = 0;
        }
        else if (steps >= 4294967296f)
        {
            whole = uint.MaxValue;
        }
        else
        {
            whole = (uint)steps;
        }

        return (ushort)whole;
    }

    private static long WriteField(long bytePack, int shift, ushort value)
    {
        shift &= 63;
        return (bytePack & ~(0xFFFFL << shift)) | ((long)value << shift);
    }
}
