/*
 * Plays a new player through the tutorial into its training match, lets five seconds pass and
 * checks how ClientStatus reports it.
 */
using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Host.Tests.Commands;

public sealed class TrainingRowTests
{
    [Fact]
    public void NewPlayersTrainingRow_CountsItsClockUp_WithoutTeamOrGold()
    {
        using var run = new ScenarioRun();
        var client = run.AddGameClient("client1");
        new NicknameAnswer("Pebble", new Random(1), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(client));
        TutorialPlay.AddTo(run.Driver.Script(client), seed: 1);
        run.RunUntil(() => client.Match.InMatch, TutorialPlay.ArrivalTimeoutSeconds + TutorialPlay.IntroTimeoutSeconds);
        // Measured as a difference, since the clock may already have moved when InMatch turns
        // true.
        var first = client.Match.Clock;

        run.Run(5);
        var row = ClientStatus.Read(client);

        Assert.Equal(ClientStatus.TrainingMode, client.Match.Mode);
        // One second of slack either way around the five that were run.
        Assert.InRange(client.Match.Clock - first, 4, 6);
        // The seconds are padded to two digits, so a clock of 7 reads "training 0:07".
        Assert.Equal("training 0:" + client.Match.Clock.ToString("00", System.Globalization.CultureInfo.InvariantCulture), row.Doing);
        Assert.Equal(("-", "-"), (row.Team, row.Score));
    }
}
