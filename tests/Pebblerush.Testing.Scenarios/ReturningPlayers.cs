using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Testing.Scenarios;

/// <summary>Installs that already ran once, so their game starts in the lobby home, not in the first run's tutorial.</summary>
public static class ReturningPlayers
{
    /// <summary>World seconds a first run may take to reach the tutorial or the lobby.</summary>
    public const double FirstRunLimitSeconds = 120;

    /// <summary>
    /// Runs the first start of "player1" ... "playerN" (each answers the nickname prompt, then is quit once in the
    /// tutorial or the lobby) and starts each install again with <paramref name="settings"/> stored before start-up.
    /// </summary>
    public static List<ClientSandbox> AddReturningPlayers(this ScenarioRun run, int count, IReadOnlyDictionary<string, float>? settings = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        var names = Enumerable.Range(1, count).Select(static i => "player" + i).ToList();
        for (var i = 0; i < names.Count; i++)
        {
            var first = run.AddGameClient(names[i]);
            new NicknameAnswer(names[i] + "Pebble", new Random(i), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(first));
            run.RunUntil(() => first.SceneRoot is "Tutorial" or "Lobby", FirstRunLimitSeconds);
            run.Driver.RemoveClient(first);
        }

        return names.Select(name => run.AddGameClient(name, settings)).ToList();
    }
}
