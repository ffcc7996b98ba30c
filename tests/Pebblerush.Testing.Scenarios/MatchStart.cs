using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Testing.Scenarios;

/// <summary>
/// The sandboxed match fixture: N game clients of a scenario run, seated in one room with the properties the match
/// root reads, each entering the match root straight from the start-up (no sign-in root, no lobby).
/// </summary>
public static class MatchStart
{
    /// <summary>World seconds each stage of the start may take before the test fails.</summary>
    public const double StageLimitSeconds = 30;

    /// <summary>
    /// Starts <paramref name="clients"/> game clients ("player1" first, the room's creator and master), seats them in
    /// the room <see cref="InProcessMatch.RoomName"/> with <paramref name="properties"/> (its mode, mode group and map
    /// taken from <paramref name="mode"/>, the creator's table and <paramref name="map"/>) and returns once every one
    /// has entered the match root.
    /// </summary>
    /// <param name="run">The run whose world the clients join.</param>
    /// <param name="mode">The match's mode.</param>
    /// <param name="map">The map id; one of the mode's maps.</param>
    /// <param name="clients">How many game clients play.</param>
    /// <param name="properties">The rest of the room's properties (seed, length, lobby flag); the defaults when null.</param>
    /// <param name="seats">The room's size when larger than <paramref name="clients"/>: bots take the empty seats.</param>
    /// <param name="roster">True: every client builds the roster, so the mode manager spawns every participant; false: no participants, for scripts that spawn their own.</param>
    /// <param name="developmentBuilds">Which clients, in order, run as development builds; release builds where not given.</param>
    public static IReadOnlyList<ClientSandbox> StartMatch(
        this ScenarioRun run,
        GameModeEnum mode,
        string map,
        int clients,
        MatchRoomProperties? properties = null,
        int? seats = null,
        bool roster = false,
        IReadOnlyList<bool>? developmentBuilds = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentOutOfRangeException.ThrowIfLessThan(clients, 1);
        var players = new List<ClientSandbox>(clients);
        for (var i = 1; i <= clients; i++)
        {
            var client = run.AddGameClient("player" + i, developmentBuild: developmentBuilds is { } builds && i <= builds.Count && builds[i - 1]);
            client.Start<MatchEntryScript>();
            players.Add(client);
        }

        run.RunUntil(() => players.TrueForAll(static client => client.Probe<MatchFacts>(MatchEntryScript.ProbeName).Prepared), StageLimitSeconds);

        var row = players[0].Probe<ModeFacts>(MatchEntryScript.ModeProbeName, mode.ToString());
        if (!row.Maps.Contains(map))
        {
            throw new ArgumentException("The mode " + mode + " plays none of its maps as '" + map + "' (" + string.Join(", ", row.Maps) + ").", nameof(map));
        }

        var table = (properties ?? new MatchRoomProperties()) with { Mode = (int)mode, ModeGroup = row.Group, MapId = map };
        run.Seat(players, InProcessMatch.RoomName, table.ToTable().ToDictionary(static p => (string)p.Key, static p => p.Value!), StageLimitSeconds, seats);
        foreach (var client in players)
        {
            client.Call(typeof(MatchEntryScript).FullName!, roster ? nameof(MatchEntryScript.EnterWithRoster) : nameof(MatchEntryScript.Enter));
        }

        run.RunUntil(() => players.TrueForAll(static client => client.Facts.SceneRoot == nameof(SceneName.InGame)), StageLimitSeconds);
        return players;
    }
}
