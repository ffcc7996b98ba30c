/*
 * Starts a six-seat team match with a single client and measures what the five bots do in it.
 * MatchPlayScript reports the state of the match and BotPlayScript the bots' positions, skills and
 * damage; both are started before the first wait, and the test reads them through probes. From the
 * start of play it samples the bots second by second until the client reaches the result root,
 * then checks distance, skills and damage.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Match;

/// <summary>A match the bots play on their own: the one player in the room stands idle from start to end.</summary>
public sealed class BotMatchScenarioTests
{
    [Fact]
    public void TeamMatchOfFiveBotsAndAnIdlePlayer_OnMap3_IsPlayedByTheBotsToTheResult()
    {
        using var run = new ScenarioRun(seed: 28, new LinkConditions(LatencyMs: 40, JitterMs: 10, LossRate: 0), [typeof(BotPlayScript).Assembly]);
        var player = Assert.Single(run.StartMatch(GameModeEnum.TeamBattle, "Map_3", clients: 1, new MatchRoomProperties { Seed = 9, MatchSeconds = 20f }, seats: 6, roster: true));
        player.Start<MatchPlayScript>();
        player.Start<BotPlayScript>();
        run.RunUntil(() => player.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName).State == nameof(GameState.Play), 20);

        // Sampled each second of play: how far each bot has walked.
        BotFacts Bots() => player.Probe<BotFacts>(BotPlayScript.ProbeName);
        // The first sample is the base for the first step's distance, and its length fixes how
        // many bots are tracked.
        var last = Bots();
        var walked = new float[last.Ids.Length];
        var seconds = 0;
        while (player.SceneRoot != "Result")
        {
            run.Run(1);
            Assert.True(++seconds < 60, "the match did not end");
            // Out of game the sample is skipped, so last keeps the values of the final sampled
            // second of play for the checks below.
            if (!player.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName).InGame)
            {
                continue;
            }

            var now = Bots();
            for (var i = 0; i < walked.Length; i++)
            {
                // Adds the straight ground distance between two samples, leaving height out: a bot
                // going from (0, 0) to (3, 4) adds 5.
                walked[i] += MathF.Sqrt(((now.X[i] - last.X[i]) * (now.X[i] - last.X[i])) + ((now.Z[i] - last.Z[i]) * (now.Z[i] - last.Z[i])));
            }

            last = now;
        }

        // Knock-outs take longer than this short match; the in-process bots' match shows them.
        var ended = player.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName);
        Assert.Equal(5, last.Ids.Length);
        var summary = string.Join(", ", last.Ids.Select((id, i) => id + ": " + walked[i].ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m, " + last.Skills[i] + " skills, " + last.Damage[i] + " damage"));
        Assert.All(walked, w => Assert.True(w > 5f, summary));
        Assert.True(last.Skills.Count(static n => n > 0) >= 3, summary);
        Assert.True(last.Damage.Sum() > 0, summary);
        Assert.False(ended.InGame);
        player.AssertNoFailure();
    }
}
