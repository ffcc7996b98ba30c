/*
 * Checks MatchRoomCheck.IsPlayable, which decides from a room's properties whether the game may
 * stay, and gives a reason when it may not. The theories build a room on an offline client, so
 * that a single value can be wrong while the others stay good. The last test runs the whole search
 * against a peer's room instead, and checks that the refusal makes the game leave without a stake.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Match;

/// <summary>A room another client made is played only when it is the match its player looked for.</summary>
[Collection(EngineCollection.Name)]
public sealed class MatchRoomCheckTests : RoomManagerTest
{
    // An offline room holds whatever its creator wrote, as a room server that bounds nothing would.
    private static Room Room(MatchRoomProperties properties, float? length = null)
    {
        var table = properties.ToTable();
        // Written over the finished table, so that lengths such as NaN or a negative one get into
        // the room. Without a length the table keeps the one it came with.
        if (length is { } seconds)
        {
            table["gt"] = seconds;
        }

        // Offline, the room exists as soon as CreateRoom returns, so no world has to run before
        // CurrentRoom is read.
        var client = new RealtimeClient { OfflineMode = true };
        client.CreateRoom("checked", new RoomOptions { MaxPlayers = 6, CustomProperties = table });
        return client.CurrentRoom!;
    }

    /// <summary>
    /// Modes 1 and 2 both belong to group 1 and mode 3 to group 2; a search looks for a group, not
    /// for a single mode.
    /// </summary>
    private static readonly MatchRoomProperties TeamBattle = new() { Mode = 1, ModeGroup = 1, MapId = "Map_2" };
    private static readonly MatchRoomProperties Football = new() { Mode = 2, ModeGroup = 1, MapId = "Map_4" };
    private static readonly MatchRoomProperties GoldBattle = new() { Mode = 3, ModeGroup = 2, MapId = "Map_3" };

    /// <summary>
    /// Passes the rooms by name, and the test turns the name back into properties. A row is
    /// playable when the room's group is the one looked for, so football is fine for a team search.
    /// </summary>
    public static TheoryData<string, GameModeGroupEnum, bool> Modes => new()
    {
        { nameof(TeamBattle), GameModeGroupEnum.TeamBattle, true },
        { nameof(Football), GameModeGroupEnum.TeamBattle, true },
        { nameof(GoldBattle), GameModeGroupEnum.GoldBattle, true },
        { nameof(GoldBattle), GameModeGroupEnum.TeamBattle, false },
        { nameof(TeamBattle), GameModeGroupEnum.GoldBattle, false },
        { nameof(TeamBattle), GameModeGroupEnum.Tutorial, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void RoomOfAModeOfAnotherSearch_IsLeft(string mode, GameModeGroupEnum lookedFor, bool playable)
    {
        var properties = mode switch
        {
            nameof(Football) => Football,
            nameof(GoldBattle) => GoldBattle,
            _ => TeamBattle,
        };

        Assert.Equal(playable, MatchRoomCheck.IsPlayable(Room(properties), lookedFor, out var reason));
        Assert.Equal(playable ? string.Empty : "a mode not looked for", reason);
    }

    /// <summary>
    /// Both ends count as playable: 0 and MaxMatchSeconds pass, one second more does not. NaN needs
    /// its own row because every ordered comparison with it is false, so a test for "too long or
    /// negative" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(900f, true)]
    [InlineData(MatchRoomRules.MaxMatchSeconds, true)]
    [InlineData(MatchRoomRules.MaxMatchSeconds + 1f, false)]
    [InlineData(float.MaxValue, false)]
    [InlineData(-0.5f, false)]
    [InlineData(float.NaN, false)]
    public void Length_IsPlayedOnlyWithinTheLongestMatch(float seconds, bool playable)
    {
        Assert.Equal(playable, MatchRoomCheck.IsPlayable(Room(GoldBattle, seconds), GameModeGroupEnum.GoldBattle, out var reason));
        Assert.Equal(playable ? string.Empty : "a bad match length", reason);
    }

    [Fact]
    public void TeamSearch_FindingAGoldBattleOfItsLobby_LeavesItAndStakesNothing()
    {
        // A raw master's gold battle in the team lobby, on a server that does not hide it.
        var master = PeerWithTeamRoom("master", 2, new MatchRoomProperties { Mode = 3, ModeGroup = 2, MapId = "Map_3" }.ToTable());
        Press<Com.Quillhaven.Pebblerush.Event.OnClick_PlayMsg>();
        // Stops on either state, since the game may have entered the room and left it again
        // between two looks.
        RunUntil(() => Game.InRoom || Game.State == ClientState.Disconnected);
        Run(300);

        Assert.Equal(PUNMyRoomManager.MyRoomStateEnum.None, RoomManager.State);
        // The master is alone again, which shows that the game left the room and did not merely
        // stay idle in it.
        Assert.Single(master.Client.PlayerList);
        Assert.Empty(GameManagerBase.PuppetList);
        Assert.Equal(0, Game.LocalPlayer.GetGold());
    }
}
