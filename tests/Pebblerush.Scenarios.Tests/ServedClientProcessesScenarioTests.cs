using Pebblerush.Host.Commands;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// Two <c>client</c> processes, as the README starts them (each its own driver and --data, no --seed), against one
/// <c>serve</c> over loopback: the UDP sides in manual mode on one virtual clock, the backend over HTTP.
/// </summary>
public sealed class ServedClientProcessesScenarioTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ServedProcesses _served = new(seed: 3);

    [Fact]
    public void TwoClientProcessesWithTheirOwnFolders_ReachTheirRootsAsTwoPlayers()
    {
        var first = _served.Start("first");
        var second = _served.Start("second");

        _served.RunUntil(() => IsArrived(first) && IsArrived(second), 200_000);

        Assert.NotEqual(first.DeviceId, second.DeviceId);
        Assert.NotEqual(first.Facts.PlayerId, second.Facts.PlayerId);
        Assert.NotNull(first.Facts.PlayerId);
        new[] { first, second }.AssertNoFailure();
    }

    [Fact]
    public void SeededDeviceIds_RepeatForAFolderAndDifferBetweenFolders()
    {
        var folder = _folder.Combine("a", "clients", "client");

        Assert.Equal(ClientCommand.SeededDeviceId(1, folder), ClientCommand.SeededDeviceId(1, folder));
        Assert.NotEqual(ClientCommand.SeededDeviceId(1, folder), ClientCommand.SeededDeviceId(1, _folder.Combine("b", "clients", "client")));
        Assert.NotEqual(ClientCommand.SeededDeviceId(1, folder), ClientCommand.SeededDeviceId(2, folder));
        Assert.Matches("^[0-9a-f]{32}$", ClientCommand.SeededDeviceId(1, folder));
    }

    public void Dispose()
    {
        _served.Dispose();
        _folder.Dispose();
    }

    private static bool IsArrived(ClientSandbox client) => client.SceneRoot is { } root && PlayCommand.ArrivalRoots.Contains(root);
}
