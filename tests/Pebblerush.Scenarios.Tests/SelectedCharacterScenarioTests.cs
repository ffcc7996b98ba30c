/*
 * Launches the game three times on one device and checks that a character bought in the second
 * launch is still the selected one in the third. Start and Quit alternate, because each launch
 * reuses the client name "player"; Facts reads the selection through LobbyPlayerScript's probe.
 */
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

public sealed class SelectedCharacterScenarioTests
{
    private const double StartLimitSeconds = 120;

    [Fact]
    public void CharacterSelectedInTheLobby_IsStillSelectedAfterTheGameIsQuitAndStartedAgain()
    {
        using var run = new ScenarioRun(scripts: [typeof(LobbyPlayerScript).Assembly]);

        // First run on the device: a nickname, then the tutorial.
        var client = Start(run, "Tutorial");
        Quit(run, client);

        client = Start(run, "Lobby");
        // The baseline before buying: "Ruv" is selected here, so "Diro" in the third launch can
        // only come from the purchase below.
        Assert.Equal(new LobbyPlayerFacts("Ruv", true), Facts(client));
        client.Start<LobbyPlayerScript>("buy", "Diro");
        run.RunUntil(() => Facts(client) == new LobbyPlayerFacts("Diro", true));
        Quit(run, client);

        client = Start(run, "Lobby");

        Assert.Equal(new LobbyPlayerFacts("Diro", true), Facts(client));
        client.AssertNoFailure();
    }

    /// <summary>Starts the game on the device (the same folder every time) and waits for the root it should reach.</summary>
    private static ClientSandbox Start(ScenarioRun run, string root)
    {
        var client = run.AddGameClient("player");
        new NicknameAnswer("Pebble", new Random(1), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(client));
        run.RunUntil(() => client.SceneRoot == root, StartLimitSeconds);
        return client;
    }

    /// <summary>
    /// Waits until the game itself reports quitting before the client is removed, so the shutdown
    /// starts from inside the game.
    /// </summary>
    private static void Quit(ScenarioRun run, ClientSandbox client)
    {
        client.Start<LobbyPlayerScript>("quit");
        run.RunUntil(() => client.Facts.Quitting);
        run.Driver.RemoveClient(client);
    }

    /// <summary>
    /// Starts the script with "watch" on each call, also when RunUntil polls it; callers compare
    /// the returned facts by value.
    /// </summary>
    private static LobbyPlayerFacts Facts(ClientSandbox client)
    {
        client.Start<LobbyPlayerScript>("watch");
        return client.Probe<LobbyPlayerFacts>(LobbyPlayerScript.ProbeName);
    }
}
