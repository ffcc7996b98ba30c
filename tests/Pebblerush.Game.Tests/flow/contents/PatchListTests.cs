/*
 * Checks how PatchList turns the text of a patch list into download and deletion keys, and those
 * keys into local paths. Most tests hand Parse a semicolon-separated text with the installed
 * version and compare the resulting keys. The last one feeds it mutated texts and requires each
 * surviving key to map inside the bundle folder under the temp folder that the constructor sets.
 */
using System.Text;
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class PatchListTests : GameTest
{
    /// <summary>Lists of the fuzz run.</summary>
    public const int FuzzedLists = 4_000;

    /// <summary>
    /// Starting points for the mutations: well-formed lists, and one whose paths try to climb out,
    /// start at the root or name a drive.
    /// </summary>
    private static readonly string[] s_fuzzSamples =
    [
        "Add:0.0.5\\ab\\scenes\\lobby;Add:0.0.5\\ab\\contentresources\\lobbycontent;Del:0.0.5\\ab\\old",
        "Add:1.2.10\\android\\maps\\map_2;",
        "Add:0.0.5\\ab\\..\\..\\etc;Add:0.0.5\\ab\\/abs;Add:0.0.6\\ab\\C:\\x",
    ];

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

    /// <summary>
    /// In order: an equal version, an older one, a second colon, no colon at all, separators only,
    /// and empty text.
    /// </summary>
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
        // Del counts with its exact case and also inside a longer kind: AddDelta goes to the
        // deletion list, while lower-case del downloads like Change does.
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
        // The good entry behind the bad one shows that only the bad entry is dropped, not the rest
        // of the list.
        var list = PatchList.Parse(text + ";Add:0.0.5\\ab\\good", "0.0.4");

        Assert.Equal(["0.0.5/ab/good"], list.DownloadKeys);
    }

    [Fact]
    public void ListKey_NamesTheVersionTwice() => Assert.Equal("0.0.5/0.0.5.txt", PatchList.KeyOf("0.0.5"));

    [Fact]
    public void MutatedLists_ParseWithoutThrowing_AndNameOnlyFilesInTheBundleFolder()
    {
        var inputs = new FuzzInputs(4405);
        // The closing separator matters: without it, a sibling folder whose name merely begins
        // with the bundle folder's name would pass the prefix check.
        var bundles = Path.Combine(_folder.Path, BundleArchive.FolderName) + Path.DirectorySeparatorChar;
        for (var i = 0; i < FuzzedLists; i++)
        {
            var text = inputs.MutateText(s_fuzzSamples);
            // About one run in four also mutates the installed version, so that Parse meets
            // damaged text in both arguments.
            var local = inputs.Random.Next(4) == 0 ? inputs.MutateText(["0.0.4"]) : "0.0.4";
            FuzzInputs.Expect(Encoding.UTF8.GetBytes(text + "|" + local), () =>
            {
                var list = PatchList.Parse(text, local);
                foreach (var key in list.DownloadKeys.Concat(list.DeleteKeys))
                {
                    var path = PatchList.LocalPathOf(key);
                    Assert.NotNull(path);
                    // GetFullPath resolves any parent steps first, so a path that climbs out
                    // cannot hide behind the right prefix.
                    Assert.StartsWith(bundles, Path.GetFullPath(path!), StringComparison.Ordinal);
                }
            });
        }
    }
}
