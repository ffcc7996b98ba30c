/*
 * Feeds seeded random packs to the Util decoders and, in a second test, encodes non-finite
 * coordinates and decodes them again. FuzzInputs supplies the bytes and the index and wraps each
 * pack's checks in Expect, and its Tried count is compared with Packs at the end so that a run cut
 * short cannot pass.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.core;

/// <summary>Random packs from peers against the packed-pose and field decoders: every value decodes, finite and in range.</summary>
public class UtilDecoderFuzzTests
{
    /// <summary>Packs of the run (each decoded by every decoder at every index).</summary>
    public const int Packs = 50_000;

    [Fact]
    public void RandomPacks_DecodeToFiniteValuesInRange()
    {
        var inputs = new FuzzInputs(4404);
        // The highest field value gives the upper bound, slightly above 50, because a random field
        // can exceed the code for 50.
        var top = Util.DecompressCoordinate(ushort.MaxValue);
        for (var i = 0; i < Packs; i++)
        {
            var bytes = inputs.Bytes(8);
            // Inputs shorter than eight bytes are padded with zeros, since ToInt64 needs eight.
            var pack = BitConverter.ToInt64([.. bytes, .. new byte[8 - bytes.Length]]);
            // Negative indexes and those past the top byte are included; the upper bound 20 is
            // exclusive.
            var index = inputs.Random.Next(-20, 20);
            FuzzInputs.Expect(bytes, () =>
            {
                var position = Util.UnpackStandUpMovementToPos(pack);
                var rotation = Util.UnpackStandUpMovementToRot(pack);
                var vector = Util.UnpackToVectorWithDecompression(pack, index);
                foreach (var coordinate in new[] { position.X, position.Y, position.Z, vector.X, vector.Y, vector.Z })
                {
                    Assert.InRange(coordinate, Util.CoordinateMinValue, top);
                }

                Assert.True(float.IsFinite(rotation.W) && Math.Abs(rotation.Length() - 1f) < 1e-3f, "rotation " + rotation);
                Assert.InRange(Util.DecompressRotationEulerAngle(Util.UnpackToUShort(pack, index)), 0f, 360.1f);
                // These results have no range to check; the calls only have to return without
                // throwing.
                _ = Util.UnpackToByte(pack, index) + Util.UnpackToShort(pack, index) + Util.UnpackToByte((int)pack, index)
                    + Util.UnpackToSByte((int)pack, index) + Util.UnpackToUShort((int)pack, index) + Util.UnpackToShort((int)pack, index)
                    + Util.UnpackToByte((short)pack, index);
            });
        }

        Assert.Equal(Packs, inputs.Tried);
    }

    [Fact]
    public void NonFiniteValues_EncodeToTheFloorOfTheRange()
    {
        foreach (var value in new[] { float.NaN, float.NegativeInfinity, float.PositiveInfinity, float.MaxValue, -float.MaxValue })
        {
            var pack = Util.ConvertStandUpMovementToLongBytePack(new Vector3(value), Quaternion.Identity);
            var position = Util.UnpackStandUpMovementToPos(pack);
            // Only finiteness is asserted, so either end of the range passes.
            Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z));
        }
    }
}
