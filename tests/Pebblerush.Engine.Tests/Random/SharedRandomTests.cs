/*
 * Checks the shared random generator: its algorithm, its seeding and the way words become ints and
 * floats. The generator is static, so each test starts and ends with Reset, and the common
 * collection keeps tests that share engine state from running in parallel. A test either seeds
 * with InitState or puts chosen words into State, draws, and compares the results or the state
 * left behind. DrawForTwoObjects supplies the draws for the test of two objects that each carry
 * their own saved state.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Random;

[Collection(EngineCollection.Name)]
public sealed class SharedRandomTests : IDisposable
{
    // Draws state words whose next output is all ones (value 1) or all zeros (value 0):
    // with S0 = 0 the output is S3 ^ (S3 >> 19).
    private static readonly RandomState NextValueIsOne = new(0, 1, 1, 0xFFFFE000);
    /// <summary>
    /// The output is 0 ^ (0 &gt;&gt; 19) = 0. S1 is 1 only because a state of four zeros is
    /// rejected. In the field above, 0xFFFFE000 &gt;&gt; 19 is 0x1FFF, which fills the 13 low bits
    /// and gives 0xFFFFFFFF.
    /// </summary>
    private static readonly RandomState NextValueIsZero = new(0, 1, 0, 0);

    public SharedRandomTests() => SharedRandom.Reset();

    public void Dispose() => SharedRandom.Reset();

    [Fact]
    public void InitState_ExpandsTheSeedWithSplitMix64()
    {
        // Each 64-bit output fills two state words, low half first: 0xE220A8397B1DCDAF gives S0 =
        // 0x7B1DCDAF and S1 = 0xE220A839.
        SharedRandom.InitState(0);

        // The first two SplitMix64 outputs from 0 are 0xE220A8397B1DCDAF and 0x6E789E6AA1B965F4.
        Assert.Equal(new RandomState(0x7B1DCDAF, 0xE220A839, 0xA1B965F4, 0x6E789E6A), SharedRandom.State);
    }

    [Fact]
    public void Draw_StepsXorshift128()
    {
        // Marsaglia's published start state, whose first output is 3701687786.
        SharedRandom.State = new RandomState(123456789, 362436069, 521288629, 88675123);

        _ = SharedRandom.Value;

        // One draw moves the words down by one place and puts the new output in S3, so the whole
        // state shows both the shift and the output.
        Assert.Equal(new RandomState(362436069, 521288629, 88675123, 3701687786), SharedRandom.State);
    }

    // Pinned outputs (checked against a separate implementation): any change of algorithm, seeding or
    // mapping shows here, and would make clients of different versions disagree.
    [Theory]
    [InlineData(0, 982, -40, -152627162, 0.862401247f)]
    [InlineData(1, 146, 39, 2009998318, 0.0846289471f)]
    [InlineData(-1, 261, 22, 765642619, 0.808494687f)]
    [InlineData(20261218, 65, -49, -980698149, 0.115746155f)]
    public void Seed_GivesThePinnedSequence(int seed, int first, int second, int third, float value)
    {
        SharedRandom.InitState(seed);

        // The order of these draws is part of the pinned data, since each one starts from the
        // state the one before it left.
        Assert.Equal(first, SharedRandom.Range(0, 1000));
        Assert.Equal(second, SharedRandom.Range(-50, 50));
        Assert.Equal(third, SharedRandom.Range(int.MinValue, int.MaxValue));
        Assert.Equal(value, SharedRandom.Value);
    }

    [Fact]
    public void SavedState_RestoredLater_RepeatsTheSameDraws()
    {
        SharedRandom.InitState(77);
        _ = SharedRandom.Range(0, 10);
        var saved = SharedRandom.State;
        // ToArray makes the draws happen here. A lazy sequence would draw only when compared,
        // after the state had been changed.
        var first = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0f, 100f)).ToArray();

        // Seeding and drawing in between moves the generator away, so only the restored state can
        // bring the same numbers back.
        SharedRandom.InitState(5);
        _ = SharedRandom.Value;
        SharedRandom.State = saved;
        var again = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0f, 100f)).ToArray();

        Assert.Equal(first, again);
    }

    [Fact]
    public void ObjectsWithOwnStates_DrawTheSameWhateverIsDrawnBetween()
    {
        var alone = DrawForTwoObjects(interleave: false);
        var interleaved = DrawForTwoObjects(interleave: true);

        Assert.Equal(alone, interleaved);
    }

    /// <summary>
    /// An empty or reversed range gives min and must leave the state alone, so that such a call
    /// does not shift the draws that follow it.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(0, int.MinValue)]
    public void IntRange_WithMaxNotAboveMin_GivesMinWithoutDrawing(int min, int max)
    {
        SharedRandom.InitState(3);
        var before = SharedRandom.State;

        Assert.Equal(min, SharedRandom.Range(min, max));
        Assert.Equal(before, SharedRandom.State);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(2, 8)]
    public void IntRange_StaysInsideAndReachesBothEnds(int min, int max)
    {
        SharedRandom.InitState(11);
        var seen = Enumerable.Range(0, 2000).Select(_ => SharedRandom.Range(min, max)).ToHashSet();

        // The upper bound is exclusive: -3 to 3 must give exactly -3, -2, -1, 0, 1 and 2. With at
        // most six values, 2000 draws from a fixed seed reach them all.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void IntRange_OverTheWholeIntSpan_UsesTheExtremeWords()
    {
        SharedRandom.State = NextValueIsZero;
        Assert.Equal(int.MinValue, SharedRandom.Range(int.MinValue, int.MaxValue));

        SharedRandom.State = NextValueIsOne;
        // The span is 4294967295, too large for an int. A plain remainder of the all-ones word by
        // that span would be 0 and give min, whereas the largest word must give the largest
        // allowed value.
        Assert.Equal(int.MaxValue - 1, SharedRandom.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-7.5f, 140f)]
    public void FloatRange_IncludesBothEnds(float min, float max)
    {
        SharedRandom.State = NextValueIsZero;
        Assert.Equal(min, SharedRandom.Range(min, max));

        SharedRandom.State = NextValueIsOne;
        // The equality is exact, although min + (max - min) in floats can round to a neighbour of
        // max.
        Assert.Equal(max, SharedRandom.Range(min, max));

        SharedRandom.InitState(9);
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.InRange(SharedRandom.Range(min, max), min, max));
    }

    [Fact]
    public void Value_IncludesZeroAndOne()
    {
        SharedRandom.State = NextValueIsZero;
        Assert.Equal(0f, SharedRandom.Value);

        SharedRandom.State = NextValueIsOne;
        Assert.Equal(1f, SharedRandom.Value);
    }

    /// <summary>
    /// Xorshift can't leave a state of four zeros, as every output would be zero. The setter has to
    /// throw before it stores anything, so the earlier state survives.
    /// </summary>
    [Fact]
    public void AllZeroState_IsRejected()
    {
        SharedRandom.InitState(1);
        var before = SharedRandom.State;

        Assert.Throws<ArgumentException>(() => SharedRandom.State = default);
        Assert.Equal(before, SharedRandom.State);
    }

    [Fact]
    public void Reset_StartsAgainFromSeedZero()
    {
        SharedRandom.InitState(0);
        var fromZero = SharedRandom.Range(0, 1_000_000);
        // Another seed makes sure that Reset has something to undo.
        SharedRandom.InitState(42);

        SharedRandom.Reset();

        Assert.Equal(fromZero, SharedRandom.Range(0, 1_000_000));
    }

    private static int[] DrawForTwoObjects(bool interleave)
    {
        var draws = new List<int>();
        SharedRandom.InitState(1000 + 1001);
        var carState = SharedRandom.State;
        SharedRandom.InitState(1000 + 1002);
        var spawnerState = SharedRandom.State;
        for (var i = 0; i < 10; i++)
        {
            // Each object puts its own state in before drawing and takes it out afterwards, so
            // draws and seeding in between can't reach the next round.
            SharedRandom.State = carState;
            draws.Add(SharedRandom.Range(0, 100));
            carState = SharedRandom.State;
            if (interleave)
            {
                _ = SharedRandom.Range(0, 5);
                SharedRandom.InitState(i);
            }

            SharedRandom.State = spawnerState;
            draws.Add(SharedRandom.Range(2, 8));
            spawnerState = SharedRandom.State;
        }

        return [.. draws];
    }
}
