/*
 * Plays a new player's whole first session: nickname, tutorial, training match and lobby.
 * NicknameAnswer handles the first screen, then TutorialPlayScript takes over and records the
 * steps it sees, which are checked at the end.
 */
using Pebblerush.Host.Driving;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Match;

public sealed class TutorialScenarioTests
{
    private const double LimitSeconds = 240;

    [Fact]
    public void NewPlayer_PlaysTheTutorialThroughItsTrainingMatch_AndLandsInTheLobby()
    {
        using var run = new ScenarioRun(scripts: [typeof(TutorialPlayScript).Assembly]);
        var client = run.AddGameClient("player");
        new NicknameAnswer("Pebble", new Random(1), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(client));
        run.RunUntil(() => client.SceneRoot == "Tutorial", LimitSeconds);
        client.Start<TutorialPlayScript>();

        run.RunUntil(() => client.SceneRoot == "InGame", LimitSeconds);
        // The two waits come in this order to show that the training match was entered; waiting
        // for the lobby alone would not.
        run.RunUntil(() => client.SceneRoot == "Lobby", LimitSeconds);

        // Skipped timed steps can pass within one frame; the lessons' waits are each seen, in order; the last step leaves in its first frame.
        var steps = client.Probe<TutorialPlayFacts>(TutorialPlayScript.ProbeName).Steps;
        // Steps must rise without repeats: 0, 5, 9 passes, while 0, 9, 5 or 0, 5, 5 fails.
        Assert.Equal(steps.Distinct().Order(), steps);
        Assert.Equal((0, 29), (steps[0], steps[^1]));
        Assert.Superset(new HashSet<int> { 5, 9, 14, 15, 21, 25, 27, 28, 29 }, steps.ToHashSet());
        client.AssertNoFailure();
    }
}
