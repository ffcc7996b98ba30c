/*
 * Pins down, as tables, when SceneManager regards the server's version as newer than the client's,
 * once for each of its two comparisons.
 */
using Com.Quillhaven.Pebblerush.Managers;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class VersionComparisonTests
{
    /// <summary>
    /// Parts compare as numbers: 0.9.0 is older than 0.10.0, and 04 equals 4. A missing or
    /// unreadable client part counts as older, as in 1.0 against 1.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.1.5", false)]
    [InlineData("1.1.5", "1.2.0", true)]
    [InlineData("0.3.4", "0.3.4", false)]
    [InlineData("1.0", "1.0.0", true)]
    [InlineData("0.0.0", "0.0.1", true)]
    [InlineData("0.0.1", "0.0.1", false)]
    [InlineData("0.2.0", "0.0.1", false)]
    [InlineData("0.9.0", "0.10.0", true)]
    [InlineData("0.3.04", "0.3.4", false)]
    [InlineData("0.x.0", "0.1.0", true)]
    public void CheckPatchVersion_ServerNewer_MatchesTable(string client, string server, bool newer) =>
        Assert.Equal(newer, SceneManager.CheckPatchVersion(client, server));

    /// <summary>
    /// Parts that just one side has are ignored, so 1.0 is not older than 1.0.3.
    /// </summary>
    [Theory]
    [InlineData("1.0", "1.0.3", false)]
    [InlineData("0.1.0", "0.0.5", false)]
    [InlineData("0.0.5", "0.1.0", true)]
    [InlineData("0.0.4", "0.0.5", true)]
    [InlineData("0.0.5", "0.0.5", false)]
    [InlineData("0.0.5", "0.1", true)]
    [InlineData("0.0.5", "", false)]
    public void CheckLowPatchVersion_ComparesCommonParts(string client, string server, bool newer) =>
        Assert.Equal(newer, SceneManager.CheckLowPatchVersion(client, server));
}
