using Pebblerush.BackendService.Sdk;
using Pebblerush.Realtime;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Host.Tests.World;

/// <summary>The room server cannot see the mode table; its one mode whose room runs for ever is the table's tutorial.</summary>
public sealed class TutorialRoomLengthTests
{
    public static TheoryData<int> Modes => [.. MatchModeTerms.All.Select(static terms => terms.Number)];

    [Theory]
    [MemberData(nameof(Modes))]
    public void EndlessLength_IsKeptForTheTablesTutorialOnly(int mode)
    {
        var world = new RealtimeWorld();
        var host = world.Connected("host");
        host.CreateRoom("room", new RoomOptions { MaxPlayers = 2, CustomProperties = new PropertyTable { ["gm"] = mode, ["gt"] = float.MaxValue } });
        world.RunUntil(() => host.InRoom);

        Assert.Equal(mode == MatchModeTerms.Tutorial.Number ? float.MaxValue : MatchRoomRules.MaxMatchSeconds, host.CurrentRoom!.CustomProperties["gt"]);
    }
}
