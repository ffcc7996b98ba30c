/*
 * Checks what the typed getters of a room and a player return when a property is absent, has an
 * unexpected type or names an unknown row, and that the player writers send only real changes.
 * Bare peers from the base class act as host and guest on the in-memory server, so a written value
 * is judged by what the host's copy of the player shows after virtual time has run.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Match;

[Collection(EngineCollection.Name)]
public sealed class RoomPropertyTests : RoomManagerTest
{
    [Fact]
    public void PartyRoom_HasNoModeLengthOrMap()
    {
        var host = Peer("host");
        host.Client.CreateRoom("123456", new RoomOptions { MaxPlayers = 3, CustomProperties = new PropertyTable { ["rs"] = -5, ["gmg"] = 1 } });
        RunUntil(() => host.Client.InRoom);
        var room = host.Client.CurrentRoom!;

        Assert.Equal((null, 0f, null, -5), (room.GetGameModeData(), room.GetGameTime(), room.GetMapData(), room.GetRandomSeed()));
        Assert.Equal(0, host.Client.LocalPlayer.GetGold());
    }

    [Theory]
    [InlineData("gm", "1")]
    [InlineData("gm", 77)]
    [InlineData("m", 2)]
    [InlineData("m", "Map_9")]
    public void ValueOfAnotherTypeOrUnknownRow_ReadsAsNone(string key, object value)
    {
        // The entry for key comes last and overwrites the valid gm or m, so just one of them is
        // bad per case. gt holds the int 90, which the float getter is expected to read as 0.
        var host = PeerWithTeamRoom("host", 2, new PropertyTable { ["rs"] = 1, ["gm"] = 1, ["m"] = "Map_2", [key] = value, ["gt"] = 90 });
        var room = host.Client.CurrentRoom!;

        Assert.Null(key == "gm" ? room.GetGameModeData() : room.GetMapData());
        Assert.Equal(0f, room.GetGameTime());
    }

    [Fact]
    public void EquipmentAndStatWriters_SendOnlyAChange()
    {
        var host = PeerWithTeamRoom("host", 2);
        var guest = JoinPeer("guest", host);
        var player = guest.Client.LocalPlayer;
        var equip = new CharacterEquipInfo { CharType = CharacterType.Diro, WeaponNum = 1 };
        player.SetCharacterEquipInfo(equip);
        player.SetCharacterStatInfo(new CharacterStatInfo { MpStatLevel = 2 });
        Run(200);
        // Two lines are expected by now, one for the equipment and one for the stats.
        var seen = host.Recorder.Lines.Count(static line => line.StartsWith("player props", StringComparison.Ordinal));

        // Fresh instances with equal contents show that the comparison is by value, not by
        // reference.
        player.SetCharacterEquipInfo(new CharacterEquipInfo { CharType = CharacterType.Diro, WeaponNum = 1 });
        player.SetCharacterStatInfo(new CharacterStatInfo { MpStatLevel = 2 });
        Run(200);

        Assert.Equal(2, seen);
        Assert.Equal(seen, host.Recorder.Lines.Count(static line => line.StartsWith("player props", StringComparison.Ordinal)));
        var remote = host.Client.CurrentRoom!.GetPlayer(player.ActorNumber)!;
        Assert.Equal(("1_0_0_1", CharacterType.Diro, 2), ((string)remote.CustomProperties["ce"]!, remote.GetCharacterType(), remote.GetCharacterStatInfo()!.MpStatLevel));

        player.ResetCustomProperties();
        Run(200);
        Assert.Empty(remote.CustomProperties);
        Assert.Equal(CharacterType.None, remote.GetCharacterType());
    }
}
