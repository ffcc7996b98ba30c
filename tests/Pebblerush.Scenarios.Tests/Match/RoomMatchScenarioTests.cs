/*
 * Takes clients from a first start through the lobby into a match room, as a party, as solo
 * searchers, or both together. InLobby brings the named clients to a ready lobby; the tests then
 * start LobbyRoomScript with one command at a time and wait on Facts for its effect before the
 * next. These waits fix the order in which clients enter the match room, and the roster checks
 * rely on that order.
 */
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Match;

public sealed class RoomMatchScenarioTests
{
    private const double StartLimitSeconds = 120;
    private static readonly LinkConditions s_link = new(40, 10, 0);

    [Fact]
    public void PartyOfThreeAndThreeSoloSearchers_MeetInOneTeamRoom_WithIdenticalRosters()
    {
        using var run = new ScenarioRun(conditions: s_link, scripts: [typeof(LobbyRoomScript).Assembly]);
        var clients = InLobby(run, "owner", "member1", "member2", "solo1", "solo2", "solo3");
        // Slices follow the order of the names above: index 0 is the owner, 1 and 2 the members, 3
        // to 5 the solo searchers.
        var (owner, members, solos) = (clients[0], clients[1..3], clients[3..]);

        owner.Start<LobbyRoomScript>("create");
        // The members join by room number, so the owner's room has to exist and be known first.
        run.RunUntil(() => Facts(owner) is { State: "Host", Room: not null });
        var number = Facts(owner).Room!;
        foreach (var member in members)
        {
            member.Start<LobbyRoomScript>("join", number);
        }

        // The owner must see all three players, and each member its ready button, before the
        // members can answer.
        run.RunUntil(() => Facts(owner).Players == 3 && members.All(m => Facts(m).Buttons == "ready"));
        Assert.Equal("wait", Facts(owner).Buttons);
        foreach (var member in members)
        {
            member.Start<LobbyRoomScript>("ready");
        }

        run.RunUntil(() => Facts(owner).Buttons == "play" && members.All(m => Facts(m).Buttons == "cancel"));

        solos[0].Start<LobbyRoomScript>("play");
        // The first searcher is in a match room before the others start, so they search while that
        // room already exists.
        run.RunUntil(() => Facts(solos[0]).State == "InMatchRoom");
        foreach (var solo in solos.Skip(1))
        {
            solo.Start<LobbyRoomScript>("play");
        }

        // All searchers are seated before the party comes, which gives them the first three places
        // in the roster.
        run.RunUntil(() => solos.All(s => Facts(s).State == "InMatchRoom"));
        owner.Start<LobbyRoomScript>("play");
        run.RunUntil(() => clients.All(static c => c.SceneRoot == "InGame"), 30);

        var facts = clients.Select(Facts).ToList();
        Assert.Single(facts.Select(static f => f.Room).Distinct());
        var roster = facts[0].Roster;
        Assert.All(facts, f => Assert.Equal(roster, f.Roster));
        // The first two fields of each row are compared. The first matches the Local values
        // checked below; the second runs from 1 to 6 in order of arrival.
        Assert.Equal(["20 1", "21 2", "22 3", "10 4", "11 5", "12 6"], roster.Select(static r => string.Join(" ", r.Split(' ')[..2])));
        // The solo searchers came first, then the owner, whom its members followed.
        Assert.Equal([20, 21, 22], solos.Select(s => Facts(s).Local).Order());
        Assert.Equal(10, Facts(owner).Local);
        Assert.Equal([11, 12], members.Select(m => Facts(m).Local).Order());
        Assert.All(roster, static r => Assert.Contains(" Ruv 0_0_0_0 ", r, StringComparison.Ordinal));
        Assert.Equal(6, roster.Select(static r => r.Split(' ')[^1]).Distinct().Count());
        clients.AssertNoFailure();
    }

    [Fact]
    public void ThreeSoloSearchers_CloseAfterTenSecondsWithIdenticalBots_AndALeaverBecomesABotEverywhere()
    {
        using var run = new ScenarioRun(seed: 2, conditions: s_link, scripts: [typeof(LobbyRoomScript).Assembly]);
        var clients = InLobby(run, "solo1", "solo2", "solo3");
        foreach (var client in clients)
        {
            client.Start<LobbyRoomScript>("play");
            // One at a time, so that clients[1] is surely the second to arrive and holds the
            // second roster row.
            run.RunUntil(() => Facts(client).State == "InMatchRoom");
        }

        // The time is taken once the third searcher is in; the room must then close within a
        // second of ten.
        var joined = run.Driver.ElapsedSeconds;
        run.RunUntil(() => clients.All(static c => c.SceneRoot == "InGame"), 15);
        Assert.InRange(run.Driver.ElapsedSeconds - joined, 9, 11);

        var roster = Facts(clients[0]).Roster;
        Assert.All(clients, c => Assert.Equal(roster, Facts(c).Roster));
        // The second field is 0 for the three places filled by bots.
        Assert.Equal(["1", "2", "3", "0", "0", "0"], roster.Select(static r => r.Split(' ')[1]));

        clients[1].Start<LobbyRoomScript>("leave");
        run.RunUntil(() => new[] { clients[0], clients[2] }.All(static c => Facts(c).Players == 2));
        // The leaver's row keeps its 21 while its second field goes from 2 to 0, as on a bot's
        // row.
        Assert.All(new[] { clients[0], clients[2] }, static c => Assert.Equal("21 0", string.Join(" ", Facts(c).Roster[1].Split(' ')[..2])));
    }

    /// <summary>Starts each client on its own device; a first run passes the nickname and the tutorial root, then the script goes to the lobby.</summary>
    private static List<ClientSandbox> InLobby(ScenarioRun run, params string[] names)
    {
        var clients = new List<ClientSandbox>();
        var random = new Random(5);
        foreach (var name in names)
        {
            var client = run.AddGameClient(name);
            // The answer stays active until the client is past the nickname, in either root; one
            // seeded random serves all clients, so runs repeat.
            new NicknameAnswer(name + "Pebble", random, static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(client));
            clients.Add(client);
        }

        run.RunUntil(() => clients.All(static c => c.SceneRoot is "Tutorial" or "Lobby"), StartLimitSeconds);
        foreach (var client in clients)
        {
            client.Start<LobbyRoomScript>("lobby");
        }

        run.RunUntil(() => clients.All(static c => c.SceneRoot == "Lobby" && Facts(c).Ready), StartLimitSeconds);
        return clients;
    }

    /// <summary>
    /// Starts the script's "watch" command before reading, so each check of a waiting condition
    /// starts it again.
    /// </summary>
    private static LobbyRoomFacts Facts(ClientSandbox client)
    {
        client.Start<LobbyRoomScript>("watch");
        return client.Probe<LobbyRoomFacts>(LobbyRoomScript.ProbeName);
    }
}
