using Com.Quillhaven.Pebblerush;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>A team mode that scores its own way, added as its row, entry, rule and mission text only, plays from the lobby to a settled result.</summary>
[Collection(WholeMatchCollection.Collection)]
public sealed class RegisteredTeamModeScenarioTests
{
    [Fact]
    public void TeamModeOfItsOwnScoring_IsPressedInTheLobby_PlayedAndSettledByThatScoring()
    {
        // The build and the services hold the mode as the clients do.
        using var registered = GameModes.Register(RelayMode.Entry());
        using var build = new TempFolder();
        Assert.Empty(Pebblerush.Content.Program.Build(build.Path).Problems);
        using var run = new ScenarioRun(scripts: [typeof(RelayModeScript).Assembly], build: build.Path);
        var clients = WholeMatches.Returning(run, 2);
        clients.ForEach(static c => c.Start<RelayModeScript>());

        var play = WholeMatches.Play(run, clients, RelayMode.Name, matches: 1);

        var summary = string.Join(Environment.NewLine, play.Summary().Select(static fact => fact.Key + " " + fact.Value));
        Assert.All(clients, c =>
        {
            var outcome = Assert.Single(play.Outcomes[c.Name]);
            Assert.Equal(RelayMode.Name, outcome.Mode);
            Assert.True(outcome.Settled, summary);

            var facts = c.Probe<RelayFacts>(RelayModeScript.ProbeName);
            Assert.NotNull(facts.Outcome);
            Assert.Equal(6, facts.Records.Length);

            // The backend scored every player by the row, and the board counted each team's knock-outs of the other.
            Assert.All(facts.Records, static r => Assert.Equal((3 * r.Kills) - r.Deaths, r.Score));
            int Kills(int team) => facts.Records.Where(r => r.Team == team).Sum(static r => r.Kills);
            Assert.Equal([Kills(1), Kills(2)], facts.Board);
            var (red, blue) = (facts.Board[0], facts.Board[1]);
            Assert.Equal(red > blue ? "Red" : red < blue ? "Blue" : "Draw", outcome.Winner);
        });
        Assert.True(clients.Exists(c => c.Probe<RelayFacts>(RelayModeScript.ProbeName).Records.Any(static r => r.Kills > 0)), summary);
    }
}
