/*
 * Checks the rule that turns an asset name into a path below a root folder. Accepted names must
 * give exactly the root plus their segments, and refused names must give an empty path together
 * with a reason.
 */
using Pebblerush.Engine;

namespace Pebblerush.Engine.Tests.Assets;

public sealed class AssetPathTests
{
    /// <summary>
    /// Used as path text only, no folder is created for it here.
    /// </summary>
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "pebblerush-root");

    /// <summary>
    /// The last two cases contain dots but no segment that is exactly one or two dots, so they
    /// count as ordinary names.
    /// </summary>
    [Theory]
    [InlineData("tables/soundtable", "tables/soundtable")]
    [InlineData("scenes/lobby", "scenes/lobby")]
    [InlineData("contentresources/globalcontent", "contentresources/globalcontent")]
    [InlineData("character/model/ruv/skin_0", "character/model/ruv/skin_0")]
    [InlineData("metal_box", "metal_box")]
    [InlineData("a..b/c.d", "a..b/c.d")]
    [InlineData("...", "...")]
    public void OrdinaryName_ResolvesUnderRoot(string name, string expected)
    {
        Assert.True(AssetPath.TryResolve(Root, name, out var path, out var reason), reason);
        // Names use a forward slash on every platform, while the result uses the platform's own
        // separator.
        Assert.Equal(Path.Combine(Root, expected.Replace('/', Path.DirectorySeparatorChar)), path);
    }

    /// <summary>
    /// Covers blank names, dot segments, rooted and drive paths, backslashes, empty segments, a URL
    /// and control characters. A name such as "tables/.." is refused although it would not leave
    /// the root, because the segment itself is not allowed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("..")]
    [InlineData("../settings.json")]
    [InlineData("tables/../../etc/passwd")]
    [InlineData("tables/..")]
    [InlineData("./tables")]
    [InlineData("/etc/passwd")]
    [InlineData("//server/share/file")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("C:tables")]
    [InlineData("tables\\..\\..\\secret")]
    [InlineData("\\\\server\\share")]
    [InlineData("tables//soundtable")]
    [InlineData("tables/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("tables/sound\0table")]
    [InlineData("tables/sound\ntable")]
    public void HostileName_IsRejected(string? name)
    {
        Assert.False(AssetPath.TryResolve(Root, name, out var path, out var reason));
        Assert.Equal(string.Empty, path);
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void RootWithTrailingSeparator_GivesTheSamePath()
    {
        // A separator at the end of the root must not be doubled or change the result.
        Assert.True(AssetPath.TryResolve(Root + Path.DirectorySeparatorChar, "a/b", out var withSeparator, out _));
        Assert.True(AssetPath.TryResolve(Root, "a/b", out var without, out _));
        Assert.Equal(without, withSeparator);
    }

    [Fact]
    public void SiblingFolderWithSamePrefix_IsNotInsideTheRoot()
    {
        // "root-evil" starts with "root" as text but is not below it; only a rooted or ".." name could reach it,
        // and both are refused before the final containment check.
        Assert.False(AssetPath.TryResolve(Root, "../pebblerush-root-evil/x", out _, out _));
    }
}
