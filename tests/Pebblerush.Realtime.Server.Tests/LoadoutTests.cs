/*
 * Puts one player with an equipment code ("ce") and a stat code ("cs") into a simulated room and
 * checks what the server lets through. Room builds a world whose OwnsLoadout callback is the fixed
 * table Owns, sets the codes before the join and returns once both clients are in. Assertions read
 * the codes through Seen, from the second client's copy, so they show what the server passed on
 * and not what the player wrote locally. Refusals are counted on the server by key and reason. The
 * last test leaves OwnsLoadout unset to show the behaviour without a check.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

/// <summary>A player plays only with the equipment and stat levels the backend says it owns.</summary>
public class LoadoutTests
{
    // What the backend holds of player "p": character 1 with head 2 at levels 2_1_0, character 3 with nothing bought.
    private static bool Owns(string user, string equipment, string? stats) => (user, equipment, stats) switch
    {
        ("p", "1_0_0_0" or "1_2_0_0", null or "0_0_0" or "2_1_0" or "1_1_0") => true,
        ("p", "3_0_0_0", null or "0_0_0") => true,
        _ => false,
    };

    private static (RealtimeWorld World, RealtimeClient Player, RealtimeClient Other) Room(string? equipment, string? stats)
    {
        var world = new RealtimeWorld(settings: new ServerSettings
        {
            TokenValidator = static (user, token) => token == RealtimeWorld.TokenFor(user),
            OwnsLoadout = Owns,
        });
        var other = world.Connected("other");
        // PublishUserId is needed because Seen looks the player up by user id in the other
        // client's list.
        other.CreateRoom("room", new RoomOptions { MaxPlayers = 4, PublishUserId = true });
        world.RunUntil(() => other.InRoom);
        var player = world.Connected("p");
        // Set before JoinRoom so that the codes enter with the player; a null argument stores a
        // null value under its key.
        player.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = equipment, ["cs"] = stats });
        player.JoinRoom("room");
        world.RunUntil(() => player.InRoom && other.PlayerList.Length == 2);
        return (world, player, other);
    }

    private static PropertyTable Seen(RealtimeClient other) => other.PlayerList.Single(p => p.UserId == "p").CustomProperties;

    /// <summary>
    /// Stats are judged together with the equipment: "0_0_0" is refused beside the unowned
    /// "1_0_0_1", giving counts 1 and 1, and also beside null equipment, giving 0 and 1. A null
    /// stat code is not counted, as the "2_0_0_0" row shows.
    /// </summary>
    [Theory]
    [InlineData("1_2_0_0", "2_1_0", "1_2_0_0", "2_1_0", 0, 0)]
    [InlineData("1_0_0_0", "1_1_0", "1_0_0_0", "1_1_0", 0, 0)]
    [InlineData("1_0_0_1", "0_0_0", null, null, 1, 1)]
    [InlineData("2_0_0_0", null, null, null, 1, 0)]
    [InlineData("1_0_0_0", "9_9_9", "1_0_0_0", null, 0, 1)]
    [InlineData("3_0_0_0", "2_1_0", "3_0_0_0", null, 0, 1)]
    [InlineData(null, "0_0_0", null, null, 0, 1)]
    public void EnteringPlayer_KeepsOnlyTheCodesItOwns(string? equipment, string? stats, string? keptEquipment, string? keptStats, long equipmentRefused, long statsRefused)
    {
        var (world, _, other) = Room(equipment, stats);

        var seen = Seen(other);
        Assert.Equal((keptEquipment, keptStats), (seen.GetValueOrDefault("ce") as string, seen.GetValueOrDefault("cs") as string));
        Assert.Equal(equipmentRefused, world.Server.Refusals.CountOf("ce", RoomServer.CodeNotOwned));
        Assert.Equal(statsRefused, world.Server.Refusals.CountOf("cs", RoomServer.CodeNotOwned));
    }

    /// <summary>
    /// Neither a value of the wrong type (7) nor a stat code of two parts ("2_1") is in the table,
    /// so both end like an unowned code: the old value stays and one refusal is counted under the
    /// written key.
    /// </summary>
    [Theory]
    [InlineData("ce", "1_9_0_0")]
    [InlineData("ce", 7)]
    [InlineData("cs", "3_1_0")]
    [InlineData("cs", "2_1")]
    public void ChangeToACodeNotOwned_IsRefusedAndCounted(string key, object value)
    {
        var (world, player, other) = Room("1_2_0_0", "2_1_0");
        var recorder = RealtimeRecorder.On(player);

        player.LocalPlayer.SetCustomProperties(new PropertyTable { [key] = value });
        world.Run(300);

        Assert.Equal(("1_2_0_0", "2_1_0"), ((string?)Seen(other)["ce"], (string?)Seen(other)["cs"]));
        Assert.Equal(1, world.Server.Refusals.CountOf(key, RoomServer.CodeNotOwned));
        // The sender gets no property event either, so a refused write is not echoed back to it.
        Assert.DoesNotContain(recorder.Lines, static line => line.StartsWith("player props", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangeToAnOwnedCharacterWithoutTheHeldLevels_DropsTheStatCode_UntilItsOwnIsWritten()
    {
        var (world, player, other) = Room("1_2_0_0", "2_1_0");

        // Owns holds "3_0_0_0" with "0_0_0" alone, so the held "2_1_0" no longer fits. The
        // equipment change passes, and the stat code disappears from both clients' copies.
        player.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "3_0_0_0" });
        world.Run(300);
        Assert.Equal("3_0_0_0", Seen(other)["ce"]);
        Assert.False(Seen(other).ContainsKey("cs"));
        Assert.False(player.LocalPlayer.CustomProperties.ContainsKey("cs"));
        Assert.Equal(1, world.Server.Refusals.CountOf(RoomServer.StatCodeOfAnotherCharacter));

        player.LocalPlayer.SetCustomProperties(new PropertyTable { ["cs"] = "0_0_0" });
        world.Run(300);
        Assert.Equal("0_0_0", Seen(other)["cs"]);
    }

    [Fact]
    public void WithoutTheHostsCheck_EveryPlayersOwnWordIsKept()
    {
        // With no settings there is no OwnsLoadout, so codes that Owns would turn down pass.
        var world = new RealtimeWorld();
        var (a, b) = world.TwoInARoom();

        b.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "9_9_9_9", ["cs"] = "9_9_9" });
        world.Run(300);

        Assert.Equal("9_9_9_9", a.PlayerList.Single(p => p.ActorNumber == b.LocalPlayer.ActorNumber).CustomProperties["ce"]);
    }
}
