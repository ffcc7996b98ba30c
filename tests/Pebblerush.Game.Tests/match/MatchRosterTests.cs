/*
 * Checks PUNMyRoomManager.BuildRoster, which turns a room and its players into the match records
 * that GameManagerBase holds. Each test seats bare peers, writes their properties and calls Build
 * for one client, which first lets the writes arrive and then builds from that client's view. The
 * roster is static, so a second Build replaces the first; tests that compare two clients take a
 * Snapshot after each. The rule behind most cases is that clients must reach the same roster on
 * their own, whatever a peer has written.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Platform.Localization;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Match;

[Collection(EngineCollection.Name)]
public sealed class MatchRosterTests : RoomManagerTest
{
    /// <summary>
    /// In mode 1 the first three seats are 20 to 22 and the next three 10 to 12; in mode 3 each
    /// seat has a group of its own, 10, 20, 30 and so on. With six seats and two players, actors 1
    /// and 2 take the first two ids and the other four records have actor number 0.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 2, new[] { 20, 21, 22, 10, 11, 12 })]
    [InlineData(1, 6, 6, new[] { 20, 21, 22, 10, 11, 12 })]
    [InlineData(3, 6, 2, new[] { 10, 20, 30, 40, 50, 60 })]
    [InlineData(3, 4, 1, new[] { 10, 20, 30, 40 })]
    public void Roster_GivesIdsByGroupWithPlayersFirstInActorOrder(int mode, int seats, int players, int[] ids)
    {
        var host = PeerWithTeamRoom("host", seats, Props(mode));
        // The host is already one of the players, so one fewer joins; for a single player the
        // range is empty.
        var others = Enumerable.Range(1, players - 1).Select(i => JoinPeer("p" + i, host)).ToList();

        Build(host.Client);

        Assert.Equal(ids, GameManagerBase.PuppetList.Select(static r => r.InGameID));
        Assert.Equal([.. Enumerable.Range(1, players), .. Enumerable.Repeat(0, seats - players)], GameManagerBase.PuppetList.Select(static r => r.ActorNr));
        Assert.Equal(ids, GameManagerBase.PlayerInfo_Dic.Keys);
        Assert.Same(GameManagerBase.PuppetList[0], GameManagerBase.LocalPlayerInfo);
        Assert.All(GameManagerBase.PuppetList, static r => Assert.InRange((int)r.CharacterType, 1, 10));
        Assert.All(GameManagerBase.PuppetList, static r => Assert.NotEmpty(r.Nickname));
        Assert.Equal("nick-host", GameManagerBase.PuppetList[0].Nickname);
    }

    [Fact]
    public void TwoClientsOfOneRoom_BuildIdenticalRosters()
    {
        var host = PeerWithTeamRoom("host", 6);
        var guest = JoinPeer("guest", host);
        Write(guest.Client, "3_0_0_0", "1_0_2");

        Build(host.Client);
        // Must be taken before the next Build, which overwrites the static roster.
        var seenByHost = Snapshot();
        Build(guest.Client);
        var seenByGuest = Snapshot();

        Assert.Equal(seenByHost, seenByGuest);
        Assert.Equal("21 2 Doctor 3_0_0_0 1_0_2 0 nick-guest", seenByHost[1]);
        // IsLocal is the one value here that may differ between clients. The guest's build came
        // last, so 21 is local and the host's 20 is not.
        Assert.False(GameManagerBase.PlayerInfo_Dic[20].IsLocal);
        Assert.True(GameManagerBase.PlayerInfo_Dic[21].IsLocal);
    }

    [Fact]
    public void BotsInAGoldBattle_StakeTheFirstPlayersGold_AndATeamBattlesBotsNone()
    {
        GoldFees(500);
        var host = PeerWithTeamRoom("host", 4, Props(3));
        host.Client.LocalPlayer.SetGold(300);
        var guest = JoinPeer("guest", host);
        guest.Client.LocalPlayer.SetGold(100);
        Run(200);

        Build(guest.Client);

        // The two players keep their own stakes of 300 and 100; both bots take the 300 of the
        // first player, although the guest is the one building.
        Assert.Equal([300, 100, 300, 300], GameManagerBase.PuppetList.Select(static r => r.Gold));

        var team = PeerWithTeamRoom("team", 6);
        Build(team.Client);
        Assert.All(GameManagerBase.PuppetList, static r => Assert.Equal(0, r.Gold));
    }

    [Fact]
    public void EveryNicknameTaken_TheSeventhDrawIsUsed()
    {
        Localizer.Reset();
        // With a single term every draw gives "solo", so no redraw can find a free name and the
        // drawing has to give up and accept a duplicate.
        Localizer.AddSheet(new TermSheet("ko", [new("Nickname/nickname_0", "solo")]));
        var host = PeerWithTeamRoom("host", 4);
        host.Client.NickName = string.Empty;
        Run(100);

        Build(host.Client);

        // The player without a nickname draws as a bot does; all four end up sharing the one term.
        Assert.All(GameManagerBase.PuppetList, static r => Assert.Equal("solo", r.Nickname));
    }

    [Fact]
    public void DrawnNicknames_AvoidOnesAlreadyTaken()
    {
        var host = PeerWithTeamRoom("host", 3);

        Build(host.Client);

        var names = GameManagerBase.PuppetList.Select(static r => r.Nickname).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    /// <summary>
    /// Three codes that name something the tables do not hold, and one player without any code. In
    /// each case the whole equipment is replaced, not just the bad part.
    /// </summary>
    [Theory]
    [InlineData("42_0_0_0", "0_0_0")]
    [InlineData("1_9_0_0", "0_0_0")]
    [InlineData("1_0_0_-1", "0_0_0")]
    [InlineData(null, null)]
    public void UnknownEquipment_TakesTheSeatsDrawnEquipmentOnEveryClient(string? code, string? stats)
    {
        var host = PeerWithTeamRoom("host", 2);
        var guest = JoinPeer("guest", host);
        Write(guest.Client, code, stats);
        // The seed is the seat's id plus the room's seed, 21 + 4242 = 4263. Both are the same on
        // each client, so host and guest draw the same equipment without exchanging it.
        var drawn = PUNMyRoomManager.DrawEquipment(unchecked(21 + 4242));

        Build(host.Client);
        var seenByHost = Snapshot();
        Build(guest.Client);

        Assert.Equal(seenByHost, Snapshot());
        var record = GameManagerBase.PlayerInfo_Dic[21];
        Assert.Equal(Tinderwick.Backend.BackendUtil.EncodeToCharEquipCode(drawn), Tinderwick.Backend.BackendUtil.EncodeToCharEquipCode(record.EquipInfo));
        Assert.Equal(drawn.CharType, record.CharacterType);
    }

    [Fact]
    public void PeerStatsAndStakes_AreClampedToTheTables()
    {
        GoldFees(500);
        var host = PeerWithTeamRoom("host", 2, Props(3));
        var guest = JoinPeer("guest", host);
        Write(guest.Client, "1_0_0_0", "999_-5_2");
        guest.Client.LocalPlayer.SetGold(int.MaxValue);
        // A stake that is not a number counts as 0, while the guest's int.MaxValue is cut down to
        // the fee of 500.
        host.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["gd"] = "lots" });
        Run(200);

        Build(host.Client);

        // Levels are positions in the price list, so the highest is its count less one. From
        // "999_-5_2" the 999 falls to that top, the -5 rises to 0 and the 2 stays.
        var top = Com.Quillhaven.Pebblerush.Managers.DataManager.Instance.CharacterStatDataAsset!.HpStatLevelUpPriceGoldList.Count - 1;
        var stats = GameManagerBase.PlayerInfo_Dic[20].StatInfo;
        Assert.Equal((top, 0, 2), (stats.HpStatLevel, stats.MpStatLevel, stats.FvStatLevel));
        Assert.Equal([0, 500], GameManagerBase.PuppetList.Select(static r => r.Gold));
    }

    [Fact]
    public void RoomPropertiesWrittenAfterTheRoster_DoNotReachTheMatch()
    {
        var host = PeerWithTeamRoom("host", 6, Props(1));
        var guest = JoinPeer("guest", host);
        Build(guest.Client);

        host.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["m"] = "Map_Nowhere", ["gt"] = 100000f, ["rs"] = 7, ["gm"] = 3 });
        Run(200);

        var room = guest.Client.CurrentRoom!;
        // Proves that the late write reached this client; otherwise the unchanged values below
        // would show nothing.
        Assert.Equal("Map_Nowhere", room.CustomProperties["m"]);
        // Returns the values fixed when the roster was built and not the room's present
        // properties, so a master cannot swap the map, seed, length or mode under a running match.
        var values = GameManagerBase.MatchRoom(room);
        Assert.Equal(("Map_2", 4242, 180f, GameModeEnum.TeamBattle), (values.MapId, values.Seed, values.GameTime, values.GameModeData?.GameModeEnum));
        Assert.Equal("Map_2", values.MapData?.Id);
    }

    /// <summary>
    /// Keeps mode, group and map in step: mode 3 goes with group 2 and Map_3, any other mode given
    /// here with group 1 and Map_2.
    /// </summary>
    private static PropertyTable Props(int mode) => new Testing.Realtime.MatchRoomProperties
    {
        Seed = 4242,
        Mode = mode,
        ModeGroup = mode == 3 ? 2 : 1,
        MapId = mode == 3 ? "Map_3" : "Map_2",
    }.ToTable();

    private static void Write(RealtimeClient client, string? equip, string? stats)
    {
        client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = equip, ["cs"] = stats });
    }

    /// <summary>
    /// Runs first so that properties written by other peers reach this client. The actor number
    /// passed last decides which record becomes the local one.
    /// </summary>
    private void Build(RealtimeClient client)
    {
        Run(200);
        PUNMyRoomManager.BuildRoster(client.CurrentRoom!, client.PlayerList, client.LocalPlayer.ActorNumber);
    }

    /// <summary>
    /// Turns each record into a line of text that outlives the next Build. IsLocal is left out on
    /// purpose, since it differs from client to client.
    /// </summary>
    private static List<string> Snapshot() =>
    [
        .. GameManagerBase.PuppetList.Select(static r => string.Join(
            " ",
            r.InGameID,
            r.ActorNr,
            r.CharacterType,
            Tinderwick.Backend.BackendUtil.EncodeToCharEquipCode(r.EquipInfo),
            Tinderwick.Backend.BackendUtil.EncodeToCharStatCode(r.StatInfo),
            r.Gold,
            r.Nickname)),
    ];
}
