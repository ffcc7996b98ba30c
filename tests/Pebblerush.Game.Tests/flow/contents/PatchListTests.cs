using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class PatchListTests : GameTest
{
    private readonly TempFolder _folder = new();

    public PatchListTests()
    {
        ApplicationEnvironment.PersistentDataPath = _folder.Path;
    }

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void NewerEntry_KeyKeepsEverySegment_LocalPathDropsTheFirstTwo()
    {
        var list = PatchList.Parse("Add:0.0.5\\ab\\scenes\\lobby", "0.0.4");

        Assert.Equal(["0.0.5/ab/scenes/lobby"], list.DownloadKeys);
        Assert.Equal(Path.Combine(_folder.Path, "AssetBundle", "scenes", "lobby"), PatchList.LocalPathOf(list.DownloadKeys[0]));
    }

    [Theory]
    [InlineData("Add:0.0.5\\ab\\scenes\\lobby", "0.0.5")]
    [InlineData("Add:0.0.4\\ab\\scenes\\lobby", "0.0.5")]
    [InlineData("Add:0.0.5:x\\ab\\scenes\\lobby", "0.0.4")]
    [InlineData("Add0.0.5\\ab\\scenes\\lobby", "0.0.4")]
    [InlineData(";;;", "0.0.4")]
    [InlineData("", "0.0.4")]
    public void SkippedOrMalformedEntries_DownloadNothing(string text, string local)
    {
        var list = PatchList.Parse(text, local);

        Assert.Empty(list.DownloadKeys);
        Assert.Empty(list.DeleteKeys);
    }

    [Fact]
    public void KindsAndOrder_DelGoesToDeletionList_OthersDownloadInListOrder()
    {
        var list = PatchList.Parse(
            "Add:0.0.6\\ab\\b;;Del:0.0.6\\ab\\old;Change:0.0.5\\ab\\a;del:0.0.6\\ab\\c;AddDelta:0.0.6\\ab\\d",
            "0.0.4");

        Assert.Equal(["0.0.6/ab/b", "0.0.5/ab/a", "0.0.6/ab/c"], list.DownloadKeys);
        Assert.Equal(["0.0.6/ab/old", "0.0.6/ab/d"], list.DeleteKeys);
    }

    [Theory]
    [InlineData("Add:0.0.5\\ab\\..\\..\\settings")]
    [InlineData("Add:0.0.5\\ab\\scenes\\..\\..\\x")]
    [InlineData("Add:0.0.5\\ab\\a/../../../x")]
    [InlineData("Add:0.0.5\\ab\\/etc\\passwd")]
    [InlineData("Add:0.0.5\\ab\\scenes\\\\lobby")]
    [InlineData("Add:0.0.5\\ab\\.")]
    [InlineData("Add:0.0.5\\ab\\")]
    [InlineData("Add:0.0.5\\ab")]
    [InlineData("Add:0.0.5")]
    public void PathLeavingOrMissingTheBundleFolder_IsRefused(string text)
    {
        var list = PatchList.Parse(text + ";Add:0.0.5\\ab\\good", "0.0.4");

        Assert.Equal(["0.0.5/ab/good"], list.DownloadKeys);
    }

    [Fact]
    public void ListKey_NamesTheVersionTwice() => Assert.Equal("0.0.5/0.0.5.txt", PatchList.KeyOf("0.0.5"));
}
