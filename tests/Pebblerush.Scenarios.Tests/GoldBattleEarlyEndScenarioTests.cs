using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Driving;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// A lone player with bots in a gold battle whose match ends long before its length: knocked out and giving up, or
/// the last one standing. Its settlement is taken and its result screen shows it, as the lobby's gold then does.
/// </summary>
[Collection(WholeMatchCollection.Collection)]
public sealed class GoldBattleEarlyEndScenarioTests
{
    // Far longer than either end takes, so only an early end settles within the run.
    private const float MatchSeconds = 120;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LonePlayerWithBots_EndingEarly_IsSettledAndShown(bool survives)
    {
        using var run = new ScenarioRun(scripts: [typeof(GoldBattleEndScript).Assembly]);
        var player = run.AddReturningPlayers(1, MatchPlay.MatchLength(MatchSeconds))[0];
        player.Start<GoldBattleEndScript>();
        var play = new MatchPlay(run.Seed);
        play.AddTo(run.Driver.Script(player), "GoldBattle", MatchSeconds);

        run.RunUntil(() => player.Probe<string>(GoldBattleEndScript.ProbeName) == nameof(GameState.Play), MatchPlay.HomeTimeoutSeconds + MatchPlay.RoomTimeoutSeconds);
        if (survives)
        {
            player.Call(typeof(GoldBattleEndScript).FullName!, nameof(GoldBattleEndScript.KnockOutBots));
        }
        else
        {
            // Knocked out at once, its player gives up once its coins are scattered.
            player.Call(typeof(MatchEndScript).FullName!, nameof(MatchEndScript.KnockOutOwn));
            run.Run(2);
            player.Call(typeof(GoldBattleEndScript).FullName!, nameof(GoldBattleEndScript.GiveUp));
        }

        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, MatchPlay.AroundMatchSeconds + 30);

        run.AssertNoScriptFailure();
        var outcome = Assert.Single(play.Outcomes[player.Name]);
        Assert.Null(outcome.SettlementError);
        Assert.Equal(WholeMatches.Number(outcome.GoldBefore) + WholeMatches.Number(outcome.Gold), WholeMatches.Number(outcome.GoldAfter));
        Assert.True(!survives || WholeMatches.Number(outcome.Gold) >= 0, outcome.ToString());
        Assert.Equal(survives ? 0 : 1, outcome.Deaths);
    }
}
