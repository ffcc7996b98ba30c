/*
 * Tests list searches that compare by reference instead of by Equals. One sample type has value
 * equality, so a search through Equals would pick the wrong object, and another type exists only
 * to measure the first search without prior use.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Collections;

public sealed class IdentityListsTests
{
    [Fact]
    public void Searches_FindTheObjectItself_NotAnEqualOne()
    {
        var first = new Sample(1);
        var twin = new Sample(1);
        // Both items are equal, so a search through Equals would return index 0 for the twin. The
        // second removal must fail although an equal item is still in the list.
        var list = new List<Sample> { first, twin };

        Assert.Equal(1, list.IndexOfReference(twin));
        Assert.False(list.ContainsReference(new Sample(1)));
        Assert.True(list.RemoveReference(twin));
        Assert.False(list.RemoveReference(twin));
        Assert.Same(first, Assert.Single(list));
    }

    [Fact]
    public void FirstSearchesOfAType_AllocateNothing()
    {
        // A type no other code searches: the list's own search would make its equality comparer here.
        var item = new Unsearched();
        // The capacity of 4 keeps Add from growing the array. With no warm-up, the very first
        // calls are the measured ones.
        var list = new List<Unsearched>(4) { new(), item };

        Allocations.AssertSteadyState(
            () =>
            {
                _ = list.ContainsReference(item);
                _ = list.RemoveReference(item);
                list.Add(item);
            },
            warmup: 0,
            measured: 1);
    }

    private sealed class Sample(int value)
    {
        public int Value { get; } = value;

        public override bool Equals(object? obj) => obj is Sample other && other.Value == Value;

        public override int GetHashCode() => Value;
    }

    private sealed class Unsearched;
}
