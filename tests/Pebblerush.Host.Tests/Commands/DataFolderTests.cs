using Pebblerush.Host.Commands;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Commands;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void FolderTaken_IsRefusedToASecondRun_AndTakenAgainOnceTheFirstEnds_ThroughTheSameFile()
    {
        var data = new DataFolder(_folder.Path);
        var marker = _folder.Combine(DataFolder.InUseFileName);

        var first = data.Take();
        var refused = Assert.Throws<CommandFailure>(() => data.Take());
        Assert.Contains("is in use by another run", refused.Message, StringComparison.Ordinal);

        // Every run locks one file that outlives it: a removed one could be locked by a run that opened it just before
        // while the next run locked a new one, and both would use the folder.
        first.Dispose();
        Assert.True(File.Exists(marker));
        using var second = data.Take();
        Assert.Throws<CommandFailure>(() => data.Take());
    }

    public void Dispose() => _folder.Dispose();
}
