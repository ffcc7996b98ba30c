/*
 * Checks friend lookup, nicknames and repeatable sessions with several clients in one simulated
 * world. Each request is followed by running the world until its effect shows, since the next
 * client relies on it, for example on the room existing before it joins.
 */
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

public class FriendsAndNamesTests
{
    [Fact]
    public void FindFriends_ReportsOnlineStateAndRoomInTheOrderAsked()
    {
        var world = new RealtimeWorld();
        var owner = world.Connected("owner");
        // The room is hidden, yet the friend lookup below must still name it so that a friend can
        // join.
        owner.CreateRoom("482913", new RoomOptions { MaxPlayers = 3, IsVisible = false });
        world.RunUntil(() => owner.InRoom);
        world.Connected("idle");
        var member = world.Connected("member");
        var recorder = RealtimeRecorder.On(member);

        Assert.True(member.FindFriends(["owner", "idle", "gone"]));
        world.RunUntil(() => recorder.Lines.Count > 0);

        // Answers keep the order asked: a room name after the @, a dash for online without a room,
        // and off for a player who is not connected.
        Assert.Equal(["friends owner@482913,idle@-,gone off"], recorder.Lines);
        member.JoinRoom("482913");
        world.RunUntil(() => member.InRoom);
    }

    [Fact]
    public void NicknameSetAfterConnecting_IsWhatTheRoomSees()
    {
        var world = new RealtimeWorld();
        var host = world.Connected("host");
        // Set when the client is already connected, so the name must still reach the room created
        // next.
        host.NickName = "Renamed";
        host.CreateRoom("room", new RoomOptions { MaxPlayers = 2 });
        world.RunUntil(() => host.InRoom);
        var guest = world.Connected("guest");
        guest.JoinRoom("room");
        world.RunUntil(() => guest.InRoom);

        // The host created the room and is therefore player 1.
        Assert.Equal("Renamed", guest.CurrentRoom!.GetPlayer(1)!.NickName);
    }

    [Fact]
    public void SameSeed_GivesTheSameSession()
    {
        // Plays one whole session from the seed and returns what the third client recorded, so two
        // runs can be compared line by line.
        List<string> Session(int seed)
        {
            var world = new RealtimeWorld(seed, new LinkConditions(30, 40, 0.2));
            var clients = new[] { world.Connected("a"), world.Connected("b"), world.Connected("c") };
            var recorder = RealtimeRecorder.On(clients[2]);
            clients[0].CreateRoom("room", new RoomOptions { MaxPlayers = 3 });
            world.RunUntil(() => clients[0].InRoom);
            clients[1].JoinRoom("room");
            clients[2].JoinRoom("room");
            world.RunUntil(() => clients[1].InRoom && clients[2].InRoom);
            for (var i = 0; i < 20; i++)
            {
                // The first two clients take turns, the codes cycle through 0 to 4, and every
                // third event is unreliable, so both kinds of delivery are in the record.
                clients[i % 2].RaiseEvent((byte)(i % 5), i, EventReceivers.All, reliable: i % 3 != 0);
                world.Step();
            }

            // Lets events still under way arrive before the record is closed.
            world.Run(1000);
            // Adds the server time as the third client sees it, so the clock is compared too.
            recorder.Lines.Add("time " + clients[2].ServerTimestamp);
            return recorder.Lines;
        }

        Assert.Equal(Session(4), Session(4));
        // Another seed must give another record; otherwise the equality above could hold without
        // the seed having any effect.
        Assert.NotEqual(Session(4), Session(5));
    }
}
