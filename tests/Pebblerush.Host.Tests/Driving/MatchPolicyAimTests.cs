/*
 * Tests which goal a player heads for: the named target, or an item when one is near enough or
 * nothing else is wanted.
 */
using Pebblerush.Host.Driving;

namespace Pebblerush.Host.Tests.Driving;

public sealed class MatchPolicyAimTests
{
    [Theory]
    [InlineData("opponent", 3f, 0f, "item")]
    [InlineData("opponent", 4f, 0f, "item")]
    [InlineData("opponent", 4.1f, 0f, "opponent")]
    [InlineData("ball", 0f, 3.9f, "item")]
    [InlineData("ball", 0f, 9f, "ball")]
    [InlineData("", 15f, 0f, "item")]
    public void Aim_TurnsAsideForAnItemInReach_AndGoesForAnyWhenNothingElseIs(string target, float itemX, float itemZ, string expected)
    {
        // The player stands at 0, 0. An item 4 away is still in reach and one 4.1 away is not;
        // with an empty target even one 15 away is taken.
        var (aim, x, z) = MatchPolicy.Aim(target, 0f, 0f, 10f, 10f, (itemX, itemZ));

        Assert.Equal(expected, aim);
        // The coordinates must belong to the chosen goal, not just its name.
        Assert.Equal(expected == "item" ? (itemX, itemZ) : (10f, 10f), (x, z));
    }

    [Fact]
    public void Aim_WithoutAnItem_KeepsTheTarget() =>
        Assert.Equal(("opponent", 10f, 10f), MatchPolicy.Aim("opponent", 0f, 0f, 10f, 10f, null));
}
