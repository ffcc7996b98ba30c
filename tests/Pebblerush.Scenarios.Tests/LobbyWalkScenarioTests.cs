using System.Globalization;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Two returning players walk through the lobby home and its ranking screens (the first also through the store) by pressing their buttons and meet in a party room.</summary>
public sealed class LobbyWalkScenarioTests
{
    private const double StartLimitSeconds = 120;

    [Fact]
    public void BackKeyInTheLobbyHome_AsksOnce_OkEndsTheClient()
    {
        using var run = new ScenarioRun();
        var first = run.AddGameClient("player");
        new NicknameAnswer("Leaver", new Random(3), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(first));
        run.RunUntil(() => first.SceneRoot == "Tutorial", StartLimitSeconds);
        run.Driver.RemoveClient(first);

        var client = run.AddGameClient("player");
        var okPath = NicknameAnswer.PopupOkPath;
        run.Driver.Script(client)
            .WaitUntil("the lobby home", static c => c.SceneRoot == "Lobby" && c.Input.IsShown(LobbyModeDialogs.PlayButton), StartLimitSeconds)
            .PressKey(Pebblerush.Engine.Key.Escape)
            .Wait(0.1)
            .ReleaseKey(Pebblerush.Engine.Key.Escape)
            .Wait(0.1)
            .PressKey(Pebblerush.Engine.Key.Escape)
            .Wait(0.1)
            .ReleaseKey(Pebblerush.Engine.Key.Escape)
            .WaitForShown(okPath)
            .Wait(NicknameAnswer.PopupSettleSeconds)
            .WaitUntil("one question", static c => c.ActiveChildren(nameof(GlobalPopupDialog)).Count(static name => name.StartsWith(GlobalPopupDialog.OkCancelTemplateName, StringComparison.Ordinal)) == 1)
            .Tap(okPath);
        run.RunUntil(() => client.Facts.Quitting || run.Driver.ScriptFailure is not null, StartLimitSeconds);

        Assert.Null(run.Driver.ScriptFailure);
        Assert.True(client.Facts.Quitting);
    }

    [Fact]
    public void TwoReturningPlayers_SeeTheirAccounts_ChangeSettings_ClaimARankReward_ChangeModes_AndMeetInAPartyRoom()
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
        var gold = rules.StartingGold + RankWalk.ClaimedGold;
        var diamonds = rules.StartingDiamond + RankWalk.ClaimedDiamonds;

        // The host also shopped: Diro (2000 gold), its first head skin (50 diamonds) and an HP level.
        var spent = (Gold: 2000 + rules.StatLevelUpGold[1], Diamonds: 50);
        Assert.Equal((gold - spent.Gold).ToString(CultureInfo.InvariantCulture), host.Input.ReadText(LobbyHomeDialogs.GoldText));
        Assert.Equal((diamonds - spent.Diamonds).ToString(CultureInfo.InvariantCulture), host.Input.ReadText(LobbyHomeDialogs.DiaText));
        Assert.Equal(names[0], host.Input.ReadText(LobbyHomeDialogs.NickNameText));

        // The walk gave the host 500 this season: a rank from 450, the next at 600.
        Assert.Equal("수류탄 III", host.Input.ReadText(LobbyHomeDialogs.RankTitleText));
        Assert.Equal("500/600", host.Input.ReadText(LobbyHomeDialogs.RankFigureText));
        foreach (var client in new[] { host, guest })
        {
            // The claimed reward reached the service's balances once (and the host's purchases left them).
            var shopped = client == host ? spent : (Gold: 0, Diamonds: 0);
            Assert.Equal((gold - shopped.Gold, diamonds - shopped.Diamonds), (run.World.Backend.Balance(client.Facts.PlayerId!, "GD"), run.World.Backend.Balance(client.Facts.PlayerId!, "DM")));
            Assert.Equal("0.42", client.Setting("masterbgm"));
            Assert.Equal("60", client.Setting("FramePerSecond"));
            Assert.Equal(("1", "1"), (client.Setting("GameModeGroup"), client.Setting("GameModeEnum")));
            Assert.Equal("200", walk.GoldFees[client.Name]);
            Assert.Equal(walk.RoomNumber, client.Facts.Room);
            Assert.Equal(2, client.Facts.Players);
            Assert.True(client.Input.IsShown(LobbyModeDialogs.TeamBattleMarker));
            client.AssertNoFailure();
        }

        // The host's party panel shows the guest in its first member slot.
        Assert.Equal(names[1], host.Input.ReadText(LobbyWalk.MemberSlotPrefix + "0/Nickname"));
    }
}
