using Pebblerush.Host.Sandbox;

namespace Pebblerush.Testing.Scenarios;

/// <summary>Seating a run's clients in one room through their <see cref="RoomScript"/>s, as matchmaking would.</summary>
public static class RoomSeating
{
    /// <summary>
    /// The first of <paramref name="clients"/> creates the room (sized for all of them unless <paramref name="seats"/> says more, with
    /// <paramref name="properties"/>) and becomes its master; the others join once it exists. Returns when every one
    /// sees all of them in the room; fails the test after <paramref name="limitSeconds"/> of world time per stage.
    /// </summary>
    /// <param name="run">The run the clients belong to.</param>
    /// <param name="clients">The clients in seating order (actor 1 first).</param>
    /// <param name="room">The room's name.</param>
    /// <param name="properties">The room's custom properties (int, float or string values); none when null.</param>
    /// <param name="limitSeconds">World seconds each stage may take.</param>
    /// <param name="seats">The room's size; the number of clients when null.</param>
    public static void Seat(this ScenarioRun run, IReadOnlyList<ClientSandbox> clients, string room, IReadOnlyDictionary<string, object>? properties = null, double limitSeconds = 30, int? seats = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(clients);
        ArgumentOutOfRangeException.ThrowIfZero(clients.Count);
        var creator = clients[0];
        creator.Start<RoomScript>(RoomScript.Create(room, seats ?? clients.Count, properties));
        run.RunUntil(() => creator.Facts.Room == room, limitSeconds);
        foreach (var guest in clients.Skip(1))
        {
            guest.Start<RoomScript>(RoomScript.Join(room));
        }

        run.RunUntil(
            () => clients.All(client =>
            {
                var facts = client.Facts;
                return facts.Room == room && facts.Players == clients.Count;
            }),
            limitSeconds);
    }
}
