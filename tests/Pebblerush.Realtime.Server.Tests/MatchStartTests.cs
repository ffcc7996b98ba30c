using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

public class MatchStartTests
{
    private readonly List<MatchStart> _started = [];
    private readonly RealtimeWorld _world;

    public MatchStartTests()
    {
        _world = new RealtimeWorld(settings: new ServerSettings
        {
            TokenValidator = (user, token) => token == RealtimeWorld.TokenFor(user),
            MatchStarted = _started.Add,
        });
    }

    [Fact]
    public void MasterClosesAModeRoom_AnnouncesTheMatchOnceWithItsPlayersInActorOrder()
    {
        var (master, guest) = Room(new PropertyTable { ["gm"] = 3 });

        guest.CurrentRoom!.IsOpen = false;
        _world.Run(100);
        Assert.Empty(_started);

        master.CurrentRoom!.IsOpen = false;
        _world.RunUntil(() => !guest.CurrentRoom!.IsOpen);
        master.CurrentRoom!.IsOpen = false;
        _world.Run(100);

        var match = Assert.Single(_started);
        Assert.Equal(("room", 3), (match.RoomName, match.Mode));
        Assert.Equal(["p0", "p1"], match.UserIds);
    }

    [Fact]
    public void ReopenedAndClosedAgain_IsASecondMatch()
    {
        var (master, _) = Room(new PropertyTable { ["gm"] = 1 });

        master.CurrentRoom!.IsOpen = false;
        _world.Run(100);
        master.CurrentRoom!.IsOpen = true;
        _world.Run(100);
        master.CurrentRoom!.IsOpen = false;
        _world.Run(100);

        Assert.Equal(2, _started.Count);
    }

    [Theory]
    [InlineData("a party room names no mode", null)]
    [InlineData("a mode that is not a number", "TeamBattle")]
    public void ClosingARoomWithoutAModeNumber_StartsNoMatch(string label, object? mode)
    {
        var (master, _) = Room(mode is null ? new PropertyTable { ["gmg"] = 1 } : new PropertyTable { ["gm"] = mode });

        master.CurrentRoom!.IsOpen = false;
        _world.Run(100);

        Assert.Empty(_started);
    }

    [Fact]
    public void FailingAnnouncement_IsLogged_AndTheRoomStillCloses()
    {
        var log = new List<string>();
        var world = new RealtimeWorld(settings: new ServerSettings { MatchStarted = _ => throw new InvalidOperationException("no backend"), Log = log.Add });
        var master = world.Connected("p0");
        master.CreateRoom("room", new RoomOptions { MaxPlayers = 2, CustomProperties = new PropertyTable { ["gm"] = 1 } });
        world.RunUntil(() => master.InRoom);

        master.CurrentRoom!.IsOpen = false;
        world.RunUntil(() => !master.CurrentRoom!.IsOpen);

        Assert.Contains(log, line => line.Contains("not announced", StringComparison.Ordinal) && line.Contains("no backend", StringComparison.Ordinal));
    }

    private (RealtimeClient Master, RealtimeClient Guest) Room(PropertyTable properties)
    {
        var master = _world.Connected("p0");
        master.CreateRoom("room", new RoomOptions { MaxPlayers = 4, CustomProperties = properties });
        _world.RunUntil(() => master.InRoom);
        var guest = _world.Connected("p1");
        guest.JoinRoom("room");
        _world.RunUntil(() => guest.InRoom && master.PlayerList.Length == 2);
        return (master, guest);
    }
}
