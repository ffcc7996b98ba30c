using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;
using Pebblerush.WholeMatchScenarios.Tests.Scripts;

namespace Pebblerush.WholeMatchScenarios.Tests;

/// <summary>Returning players press through the lobby into one room, play a match with bots to its end, see the results and come back.</summary>
public sealed class WholeMatchScenarioTests
{
    [Theory]
    [InlineData("TeamBattle")]
    [InlineData("TeamBattle_Football")]
    [InlineData("GoldBattle")]
    public void SixPlayers_MeetInOneMatch_AndNoHonestClientRefusesAnything(string mode)
    {
        using var run = new ScenarioRun();
        var clients = WholeMatches.Returning(run, 6);

        var play = WholeMatches.Play(run, clients, mode, matches: 1);

        var outcomes = clients.ConvertAll(c => Assert.Single(play.Outcomes[c.Name]));
        var summary = string.Join(Environment.NewLine, play.Summary().Select(static fact => fact.Key + " " + fact.Value));
        // The gold battle's score is each player's own gold; the team modes' is the match's.
        Assert.Single(outcomes.Select(o => (o.Map, o.Winner, mode == "GoldBattle" ? string.Empty : o.Score)).Distinct());
        Assert.All(clients, c => Assert.True(c.WarningCount == 0, c.Name + " warned " + c.WarningCount + " times" + Environment.NewLine + string.Join(Environment.NewLine, c.Log.Where(static l => l.Type == Pebblerush.Engine.LogType.Warning).Select(static l => l.Text))));
        Assert.All(clients, static c => Assert.Equal(0, c.RefusalCount));
    }

    /// <summary>
    /// Six new installs play the tutorial and then a football match of the options' length, as `play --fresh` plays
    /// them: players race for the ball, so a claim often reaches the server just before the thrower's end of its
    /// throw, and a kick may come before another client's copy of the kicker has begun its grab.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    public void SixNewPlayers_PlayAFootballMatch_AndNoHonestClientRefusesAnything(int seed)
    {
        using var run = new ScenarioRun(seed);
        var play = new MatchPlay(seed);
        var clients = new List<ClientSandbox>();
        for (var i = 1; i <= 6; i++)
        {
            var client = run.AddGameClient("client" + i.ToString(CultureInfo.InvariantCulture));
            var script = new NicknameAnswer(null, Nicknames.For(seed, i), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(client));
            TutorialPlay.AddTo(script, unchecked((seed * 31) + i - 1));
            play.AddTo(script, "TeamBattle_Football", GameModes.DefaultMatchSeconds);
            clients.Add(client);
        }

        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, TutorialPlay.Seconds + MatchPlay.SecondsFor(GameModes.DefaultMatchSeconds));
        run.AssertNoScriptFailure();

        Assert.All(clients, c => Assert.Single(play.Outcomes[c.Name]));
        Assert.True(clients.Sum(c => play.Outcomes[c.Name][0].BallGrabs) > 20, string.Join(Environment.NewLine, play.Summary().Select(static fact => fact.Key + " " + fact.Value)));
        Assert.All(clients, static c => Assert.Equal(0, c.RefusalCount));
        clients.AssertNoFailure();
    }

    [Theory]
    [InlineData("TeamBattle")]
    [InlineData("TeamBattle_Football")]
    [InlineData("GoldBattle")]
    public void TwoPlayersAndBots_PlayAMatchFromTheLobbyToTheSettledResultsAndBack(string mode)
    {
        using var run = new ScenarioRun(scripts: [typeof(HudWatchScript).Assembly]);
        var clients = WholeMatches.Returning(run, 2);
        clients.ForEach(static c => c.Start<HudWatchScript>());

        var play = WholeMatches.Play(run, clients, mode, matches: 1);

        Assert.All(clients, c =>
        {
            var outcome = Assert.Single(play.Outcomes[c.Name]);
            Assert.Equal(mode, outcome.Mode);
            Assert.StartsWith("Map_", outcome.Map, StringComparison.Ordinal);
            Assert.NotEqual("-", outcome.Winner);
            if (mode != "GoldBattle")
            {
                Assert.NotEqual("-", outcome.RankName);

                // Read once the result screen's count-up ended: the backend's new rank score, which the lobby shows
                // too, and the change its rules give the result (the best score's bonus on top; never below 0).
                Assert.Equal(outcome.RankInLobby, outcome.RankAfter);
                var rules = new ServiceRules();
                var change = outcome.Result switch { "won" => rules.WinRankScore, "lost" => rules.LoseRankScore, _ => rules.DrawRankScore };
                int[] possible = [change, change + rules.MvpRankScore];
                Assert.Contains(outcome.RankChange!.Value, possible.Select(delta => Math.Max(0, outcome.RankBefore!.Value + delta) - outcome.RankBefore.Value));
            }
            else
            {
                Assert.Equal(outcome.RankBefore, outcome.RankAfter);
            }

            // The lobby shows the gold the backend settled, the result screen the same change.
            Assert.Equal(WholeMatches.Number(outcome.GoldBefore) + WholeMatches.Number(outcome.Gold), WholeMatches.Number(outcome.GoldAfter));
        });

        // The players played: each cast skills through the HUD's stick, and their skills hit (in football they kick the ball).
        var summary = string.Join(Environment.NewLine, play.Summary().Select(static fact => fact.Key + " " + fact.Value));
        Assert.True(clients.TrueForAll(c => play.Outcomes[c.Name][0].Casts > 0), summary);
        Assert.True(mode == "TeamBattle_Football" || clients.Exists(c => play.Outcomes[c.Name][0].Damage.Dealt > 0), summary);

        // The maps' items are taken as the players pass them, and the summary counts each player's pick-ups.
        Assert.True(clients.Exists(c => play.Outcomes[c.Name][0].Items > 0), summary);
        Assert.All(play.Summary().Where(static fact => !fact.Key.EndsWith(" rule", StringComparison.Ordinal)), static fact => Assert.Contains(", items ", fact.Value, StringComparison.Ordinal));

        // In football the characters take the ball: someone held it while the players watched.
        Assert.True(mode != "TeamBattle_Football" || clients.Exists(c => play.Outcomes[c.Name][0].BallGrabs > 0), summary);

        // Both players saw one match: the same map and the same winner.
        Assert.Single(clients.Select(c => play.Outcomes[c.Name][0].Map).Distinct());
        Assert.Single(clients.Select(c => play.Outcomes[c.Name][0].Winner).Distinct());

        // And one HUD: every character's widget, the timer counting the match down to 0:00, the scores the board
        // ended with and the same kill feed, alike on both. A knock-out within a network delay of the end may reach
        // one player's screen only, so one's scores may stop a change short of the other's, and its kills one short.
        var huds = clients.ConvertAll(static c => c.Probe<HudFacts>(HudWatchScript.ProbeName));
        Assert.All(huds, hud =>
        {
            Assert.Equal(6, hud.MostWidgets);
            Assert.Equal(huds[0].Names, hud.Names);
            Assert.Equal(huds[0].Timers, hud.Timers);
            var (fewer, more) = hud.Scores.Length <= huds[0].Scores.Length ? (hud, huds[0]) : (huds[0], hud);
            Assert.Equal(fewer.Scores, more.Scores.Take(fewer.Scores.Length));
            Assert.InRange(more.Scores.Length - fewer.Scores.Length, 0, 1);
            var (kills, allKills) = (hud.Kills.ToHashSet(StringComparer.Ordinal), huds[0].Kills.ToHashSet(StringComparer.Ordinal));
            (kills, allKills) = kills.Count <= allKills.Count ? (kills, allKills) : (allKills, kills);
            Assert.Subset(allKills, kills);
            Assert.InRange(allKills.Count - kills.Count, 0, 1);
        });
        Assert.Equal(6, huds[0].Names.Length);
        Assert.All(huds, static hud =>
        {
            Assert.Equal(["m_ready", "m_go"], hud.Banners.Take(2));
            Assert.Equal("m_end", hud.Banners[^1]);
        });
        Assert.Equal("0:00", huds[0].Timers[^1]);
        Assert.Contains("0:10", huds[0].Timers);
        if (mode != "GoldBattle")
        {
            var board = huds[0].Scores[^1].Split(':');
            Assert.Equal("red " + board[0] + " blue " + board[1], play.Outcomes[clients[0].Name][0].Score);

            // In football a goal's banner names its scorer (one scored in the ceremony's delay before the end shows none).
            var goals = mode == "TeamBattle_Football" ? board.Sum(WholeMatches.Number) : 0;
            var banners = huds[0].Banners.Where(static banner => banner.StartsWith("m_goalBigImage", StringComparison.Ordinal)).ToList();
            Assert.InRange(banners.Count, Math.Max(0, goals - 1), goals);
            Assert.All(banners, static banner => Assert.True(banner.Length > "m_goalBigImage ".Length, banner));
        }
    }
}
