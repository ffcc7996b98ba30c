/*
 * Drives whole game clients through the lobby by scripted key presses and taps, then checks the
 * screen text, the clients' stored settings and the service's balances. Two of the tests first run
 * a client as far as the tutorial, remove it and add another under the same name, which then
 * starts as a returning player in the lobby. Steps are queued on run.Driver first; RunUntil then
 * plays them until the awaited state is reached or a script fails.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Two returning players walk through the lobby home and its ranking screens (the first also through the store) by pressing their buttons and meet in a party room.</summary>
public sealed class LobbyWalkScenarioTests
{
    /// <summary>
    /// Given to each RunUntil separately, so it limits one stage of a test and not the whole of it.
    /// </summary>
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
        // Escape goes down and up twice, so the game sees two separate presses, and the first
        // comes only once the play button shows the lobby is ready. The popups are counted after
        // the settling wait and before OK is tapped, since the tap ends the client.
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
        // Stopping on a script failure as well lets the assertion below report the step that
        // failed, without waiting out the limit.
        run.RunUntil(() => client.Facts.Quitting || run.Driver.ScriptFailure is not null, StartLimitSeconds);

        Assert.Null(run.Driver.ScriptFailure);
        Assert.True(client.Facts.Quitting);
    }

    [Theory]
    [InlineData(new[] { 100 }, "the season's reward table has no reward 2 for the walk to claim")]
    [InlineData(new[] { 100, 300, 300 }, "the season's rewards need rank 300 and then 300: no season of the walk lies between them")]
    public void SeasonWithoutRoomForTheClaim_FailsTheWalkWithOnePlainLine(int[] steps, string why)
    {
        using var run = new ScenarioRun();
        // Turns the steps into rewards numbered from 1: 100, 300, 300 become rewards 1, 2 and 3.
        // The walk claims reward 2 and needs a season rank between it and reward 3, so a single
        // step has nothing to claim and two equal ones leave no gap.
        var rewards = steps.Select(static (rp, i) => new RankRewardRow { Id = i + 1, Rp = rp, ItemId = "bundle_rank_" + (i + 1).ToString(CultureInfo.InvariantCulture) }).ToList();
        run.World.Backend.LoadTitleData(new Dictionary<string, string>
        {
            ["RankReward"] = WireJson.Write(new RankRewardTitle { TableDatas = [new() { Id = 1, RewardDatas = rewards }] }),
        });
        var client = run.AddGameClient("player");
        new NicknameAnswer("Walker", new Random(5), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(client));
        LobbyWalk.AddTo(run.Driver, [client]);
        // Only a failure is awaited, because the walk is expected to break off. The message then
        // has to name the client, the step and the reason.
        run.RunUntil(() => run.Driver.ScriptFailure is not null, StartLimitSeconds);

        Assert.Equal("player: wait for the season's rank: " + why, run.Driver.ScriptFailure);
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
            // Keeps the nickname the game accepted, as the later checks compare it with the text
            // on screen.
            names.Add(answer.Accepted!);
            run.Driver.RemoveClient(first);
        }

        // The names match those of the first runs, so each client finds the account made there.
        // The host comes first in the list given to the walk, and names[0] is its nickname.
        var host = run.AddGameClient("player1");
        var guest = run.AddGameClient("player2");
        var walk = LobbyWalk.AddTo(run.Driver, [host, guest]);
        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, StartLimitSeconds);

        Assert.Null(run.Driver.ScriptFailure);
        var rules = new ServiceRules();

        // The season's second reward: 300 rank, a bundle of 500 gold and 20 diamonds.
        var claimed = walk.Rank.Claimed!;
        Assert.Equal((300, 500, 20), (claimed.Rp, claimed.Gold, claimed.Diamonds));
        // Both players claim the same reward, so these totals hold for each; the host's spending
        // is taken off separately.
        var gold = rules.StartingGold + claimed.Gold;
        var diamonds = rules.StartingDiamond + claimed.Diamonds;

        // The host also shopped: Diro (2000 gold), its first head skin (50 diamonds) and an HP level.
        var spent = (Gold: 2000 + rules.StatLevelUpGold[1], Diamonds: 50);
        Assert.Equal((gold - spent.Gold).ToString(CultureInfo.InvariantCulture), host.Input.ReadText(LobbyHomeDialogs.GoldText));
        Assert.Equal((diamonds - spent.Diamonds).ToString(CultureInfo.InvariantCulture), host.Input.ReadText(LobbyHomeDialogs.DiaText));
        Assert.Equal(names[0], host.Input.ReadText(LobbyHomeDialogs.NickNameText));

        // The walk spread the two walkers between the 300 and 800 rewards: the host got 633 this season, a rank from
        // 600 with the next at 800.
        Assert.Equal(((633, 883), (466, 716)), (walk.Rank.Seasons[host.Name], walk.Rank.Seasons[guest.Name]));
        Assert.Equal("수류탄 IV", host.Input.ReadText(LobbyHomeDialogs.RankTitleText));
        Assert.Equal("633/800", host.Input.ReadText(LobbyHomeDialogs.RankFigureText));
        foreach (var client in new[] { host, guest })
        {
            // The claimed reward reached the service's balances once (and the host's purchases left them).
            var shopped = client == host ? spent : (Gold: 0, Diamonds: 0);
            // Asks the service itself, apart from what the screen shows. A reward paid twice would
            // leave 500 gold and 20 diamonds too many.
            Assert.Equal((gold - shopped.Gold, diamonds - shopped.Diamonds), (run.World.Backend.Balance(client.Facts.PlayerId!, "GD"), run.World.Backend.Balance(client.Facts.PlayerId!, "DM")));
            Assert.Equal("0.42", client.Setting("masterbgm"));
            Assert.Equal("60", client.Setting("FramePerSecond"));
            Assert.Equal(("1", "1"), (client.Setting("GameModeGroup"), client.Setting("GameModeEnum")));
            Assert.Equal("200", walk.GoldFees[client.Name]);
            // Both clients must report the walk's room number and two players, which together show
            // that they met in one room.
            Assert.Equal(walk.RoomNumber, client.Facts.Room);
            Assert.Equal(2, client.Facts.Players);
            Assert.True(client.Input.IsShown(LobbyModeDialogs.TeamBattleMarker));
            client.AssertNoFailure();
        }

        // The host's party panel shows the guest in its first member slot.
        Assert.Equal(names[1], host.Input.ReadText(LobbyWalk.MemberSlotPrefix + "0/Nickname"));
    }
}
