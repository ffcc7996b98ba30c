/*
 * Tests the seeded nickname generator and the rule for valid names. Nicknames.For makes a random
 * source from a seed and a client number, and Draw takes one name from it at each call.
 */
using Pebblerush.Host.Driving;

namespace Pebblerush.Host.Tests.Driving;

public sealed class NicknamesTests
{
    [Fact]
    public void Draws_AreValidAndRepeatForTheSameSeedAndClient()
    {
        var random = Nicknames.For(7, 2);
        var sequence = Enumerable.Range(0, 200).Select(_ => Nicknames.Draw(random)).ToList();
        var again = Nicknames.For(7, 2);

        Assert.All(sequence, name => Assert.True(Nicknames.IsValid(name) && name.All(char.IsAsciiLetterOrDigit), name));
        // The second source is drawn from once for each name in the first list, so the two must
        // agree in order as well as in content.
        Assert.Equal(sequence, sequence.Select(_ => Nicknames.Draw(again)));

        // A refused name is followed by a new one, not the same again.
        Assert.True(sequence.Distinct().Count() > 190);
    }

    [Fact]
    public void OtherClientsAndSeeds_DrawOtherNames()
    {
        // The second source differs from the first in client number and the third in seed, so each
        // of the two must change the name by itself.
        var names = new[] { Nicknames.For(1, 1), Nicknames.For(1, 2), Nicknames.For(2, 1) }.Select(Nicknames.Draw).ToList();

        Assert.Equal(3, names.Distinct().Count());
    }

    /// <summary>
    /// A valid name has 3 to 25 characters: the 25 letters up to y pass and the full alphabet of 26
    /// fails. A space is refused, and Hangul letters are allowed.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("abcdefghijklmnopqrstuvwxy", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", false)]
    [InlineData("peb ble", false)]
    [InlineData("조약돌", true)]
    public void IsValid_FollowsTheGamesRules(string? name, bool valid) => Assert.Equal(valid, Nicknames.IsValid(name));
}
