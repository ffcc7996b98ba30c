using System.Globalization;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Xunit;

namespace Pebblerush.Testing.Scenarios;

/// <summary>Returning players and their whole matches, for the whole-match scenarios.</summary>
public static class WholeMatches
{
    /// <summary>Match length of these runs: the shortest that pays, so their settlements pay rank and gold.</summary>
    public const float MatchSeconds = Pebblerush.BackendService.Sdk.MatchModeTerms.PaidMatchMinSeconds;

    public static MatchPlay Play(ScenarioRun run, List<ClientSandbox> clients, string mode, int matches)
    {
        var play = new MatchPlay(run.Seed);
        // One script per client: its matches follow one another.
        var scripts = clients.ToDictionary(c => c.Name, c => run.Driver.Script(c));
        for (var n = 0; n < matches; n++)
        {
            foreach (var client in clients)
            {
                play.AddTo(scripts[client.Name], mode, MatchSeconds);
            }
        }

        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, matches * MatchPlay.SecondsFor(MatchSeconds));
        run.AssertNoScriptFailure();
        Assert.All(clients, static c => Assert.Equal("Lobby", c.SceneRoot));
        clients.AssertNoFailure();
        return play;
    }

    /// <summary>A shown number; "-" (the gold result shows no change when there is none) is 0.</summary>
    public static int Number(string text) => text == "-" ? 0 : int.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>Returning players whose matches last <see cref="MatchSeconds"/>.</summary>
    public static List<ClientSandbox> Returning(ScenarioRun run, int count) => run.AddReturningPlayers(count, MatchPlay.MatchLength(MatchSeconds));
}
