/*
 * Covers listing and reading the files shipped in the streaming assets folder, and the URL that
 * leads to it. The constructor fills the folder with a small tree before each test, and the tests
 * address it by paths relative to that folder.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Assets;

[Collection(EngineCollection.Name)]
public sealed class StreamingAssetsTests : EngineTest
{
    private readonly AssetFolders _folders;

    public StreamingAssetsTests()
    {
        _folders = new AssetFolders();
        // The content of each file is its own relative path, so a read proves which file it came
        // from. The names are out of order on purpose of the listing test, which expects them
        // sorted.
        foreach (var file in new[] { "AssetBundle/tables/soundtable", "AssetBundle/tables/soundtable.manifest", "AssetBundle/AssetBundle", "AssetBundle/scenes/lobby", "Other/readme.txt" })
        {
            var path = Path.Combine(ApplicationEnvironment.StreamingAssetsPath, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void List_GivesEveryFileBelowTheFolderRelativeToThePackage()
    {
        // Capitals sort before small letters, so "AssetBundle/AssetBundle" precedes "scenes".
        // Other/readme.txt lies outside the listed folder and must not appear.
        Assert.Equal(
            ["AssetBundle/AssetBundle", "AssetBundle/scenes/lobby", "AssetBundle/tables/soundtable", "AssetBundle/tables/soundtable.manifest"],
            StreamingAssets.List("AssetBundle"));
        Assert.Empty(StreamingAssets.List("Missing"));
    }

    [Fact]
    public void Read_GivesTheFileOrNull()
    {
        Assert.Equal("AssetBundle/scenes/lobby", StreamingAssets.ReadAllText("AssetBundle/scenes/lobby"));
        Assert.Null(StreamingAssets.ReadAllBytes("AssetBundle/scenes/none"));
    }

    /// <summary>
    /// The last name starts inside a real folder but ends two levels above the root, so looking at
    /// the first segment alone wouldn't catch it.
    /// </summary>
    [Theory]
    [InlineData("../Persistent")]
    [InlineData("/etc")]
    [InlineData("AssetBundle/../../..")]
    public void HostileFolderOrFile_IsRefused(string name)
    {
        Assert.Empty(StreamingAssets.List(name));
        Assert.Null(StreamingAssets.ReadAllBytes(name));
        Assert.True(Logs.Contains(LogType.Warning, "Rejected"));
    }

    [Fact]
    public void BaseUrl_IsAFileUrlOfTheFolder()
    {
        // The path is appended without a separator, so BaseUrl has to end in a slash. LocalPath
        // undoes URL escaping, which makes it comparable with a plain file path.
        var url = new Uri(StreamingAssets.BaseUrl + "AssetBundle/scenes/lobby");

        Assert.True(url.IsFile);
        Assert.Equal(Path.Combine(ApplicationEnvironment.StreamingAssetsPath, "AssetBundle", "scenes", "lobby"), url.LocalPath);
    }
}
