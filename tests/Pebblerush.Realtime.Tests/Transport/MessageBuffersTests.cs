/*
 * Checks the pool of byte arrays that messages are written into. Rent rounds a length up to a
 * power of two between 16 and 1,048,576, and longer requests get an array of exact length. Return
 * takes an array back for a later Rent, and callers must use their own length, since the array may
 * be longer.
 */
using Pebblerush.Realtime.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Transport;

public sealed class MessageBuffersTests
{
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(1000, 1024)]
    [InlineData(1 << 20, 1 << 20)]
    [InlineData((1 << 20) + 1, (1 << 20) + 1)]
    public void Rent_GivesAPowerOfTwoAtLeastAsLong_OrExactlyWhatIsAskedPastTheLargest(int length, int expected)
    {
        var array = MessageBuffers.Rent(length);

        Assert.Equal(expected, array.Length);
        MessageBuffers.Return(array);
    }

    [Fact]
    public void SeveralOfOneSizeInFlight_ComeBackAfterFullCollections_WithoutNewArrays()
    {
        // The length is this test's own, so no other test's buffers stand in the same bucket.
        const int Length = 300_000;
        var inFlight = new byte[6][];
        void Round()
        {
            for (var i = 0; i < inFlight.Length; i++)
            {
                inFlight[i] = MessageBuffers.Rent(Length);
            }

            // A full collection while all six are out must not cost the pool its ability to keep
            // them on return.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            for (var i = 0; i < inFlight.Length; i++)
            {
                MessageBuffers.Return(inFlight[i]);
            }
        }

        // Six arrays of 524,288 bytes are out at once, so the pool has to hold several per size.
        // Two warm-up rounds create them; the 20 measured ones must allocate nothing.
        Allocations.AssertSteadyState(Round, warmup: 2, measured: 20);
    }

    /// <summary>
    /// 100 is no size of the pool. Kept, such an array could be handed to someone who counts on
    /// 128.
    /// </summary>
    [Fact]
    public void AnArrayNotOfThePoolsSizes_IsNotKept()
    {
        var odd = new byte[100];

        MessageBuffers.Return(odd);

        Assert.NotSame(odd, MessageBuffers.Rent(100));
    }
}
