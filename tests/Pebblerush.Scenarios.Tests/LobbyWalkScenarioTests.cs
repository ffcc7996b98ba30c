using Pebblerush.BackendService.Service.Records;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Two returning players walk through the lobby home by pressing its buttons and meet in a party room.</summary>
public sealed class LobbyWalkScenarioTests
{
    private const double StartLimitSeconds = 120;

    [Fact]
    public void TwoReturningPlayers_SeeTheirAccounts_ChangeSettingsAndModes_AndMeetInAPartyRoom()
    {
        using var run = new ScenarioRun();
        var names = new List<string>();
        for (var i = 1; i <= 2; i++)
        {
            // The first run on each device: a nickname, then the tutorial; then the game is quit.
            var first = run.AddGameClient("player" + i);
            var answer = new NicknameAnswer("Walker" + i, new Random(i), static c => c.SceneRoot is "Tutorial" or "Lobby");
            answer.AddTo(run.Driver.Script(first));
            run.RunUntil(() => first.SceneRoot == "Tutorial", StartLimitSeconds);
            names.Add(answer.Accepted!);
            run.Driver.RemoveClient(first);
        }

        var host = run.AddGameClient("player1");
        var guest = run.AddGameClient("player2");
        var walk = LobbyWalk.AddTo(run.Driver, [host, guest]);
        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, StartLimitSeconds);

        Assert.Null(run.Driver.ScriptFailure);
        var rules = new ServiceRules();
        Assert.Equal(rules.StartingGold.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Input.ReadText(LobbyHomeDialogs.GoldText));
        Assert.Equal(rules.StartingDiamond.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Input.ReadText(LobbyHomeDialogs.DiaText));
        Assert.Equal(names[0], host.Input.ReadText(LobbyHomeDialogs.NickNameText));
        Assert.Equal("총알 II", host.Input.ReadText(LobbyHomeDialogs.RankTitleText));
        Assert.Equal("0/100", host.Input.ReadText(LobbyHomeDialogs.RankFigureText));
        foreach (var client in new[] { host, guest })
        {
            Assert.Equal("0.42", client.Setting("masterbgm"));
            Assert.Equal("60", client.Setting("FramePerSecond"));
            Assert.Equal(("1", "1"), (client.Setting("GameModeGroup"), client.Setting("GameModeEnum")));
            Assert.Equal("100", walk.GoldFees[client.Name]);
            Assert.Equal(walk.RoomNumber, client.Facts.Room);
            Assert.Equal(2, client.Facts.Players);
            Assert.True(client.Input.IsShown(LobbyModeDialogs.TeamBattleMarker));
            Assert.DoesNotContain(client.Log, line => line.IsFailure);
        }

        // The host's party panel shows the guest in its first member slot.
        Assert.Equal(names[1], host.Input.ReadText(LobbyWalk.MemberSlotPrefix + "0/Nickname"));
    }
}
