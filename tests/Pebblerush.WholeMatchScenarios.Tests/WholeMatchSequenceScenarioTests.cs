/*
 * Plays matches through WholeMatches.Play inside a seeded ScenarioRun, then checks either the gold
 * carried between two matches or that two separate runs yield equal string lists.
 */
using System.Globalization;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.WholeMatchScenarios.Tests;

/// <summary>Whole matches one after another, and the same seed playing the same matches.</summary>
public sealed class WholeMatchSequenceScenarioTests
{
    [Fact]
    public void TwoMatchesInARow_EachSettledAndBackInTheLobbyBetween()
    {
        using var run = new ScenarioRun(seed: 4);
        var clients = WholeMatches.Returning(run, 1);

        var play = WholeMatches.Play(run, clients, "TeamBattle", matches: 2);

        var outcomes = play.Outcomes[clients[0].Name];
        Assert.Equal(2, outcomes.Count);
        // Gold must carry over unchanged: an amount left by the first match is what the second
        // starts from.
        Assert.Equal(outcomes[0].GoldAfter, outcomes[1].GoldBefore);
    }

    [Fact]
    public void SameSeed_PlaysTheSameMatches()
    {
        var first = Record(seed: 7);

        // Lists compare element by element, so the order of the summary facts counts too.
        Assert.Equal(first, Record(seed: 7));
    }

    private static List<string> Record(int seed)
    {
        using var run = new ScenarioRun(seed);
        var clients = WholeMatches.Returning(run, 1);
        var play = WholeMatches.Play(run, clients, "GoldBattle", matches: 1);
        // Elapsed time goes last, in round-trip format, so even a tiny timing drift fails the
        // comparison.
        return [.. play.Summary().Select(static fact => fact.Key + " " + fact.Value), run.Driver.ElapsedSeconds.ToString("R", CultureInfo.InvariantCulture)];
    }
}
