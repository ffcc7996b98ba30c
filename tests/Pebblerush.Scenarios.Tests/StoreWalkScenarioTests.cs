/*
 * Plays one player through three successive clients in a single run: the first only creates the
 * account, the second does the store and ranking walk, and the third re-enters the lobby. The
 * backend's stored balances and records are the reference, and they are compared both with sums
 * worked out from the service rules and with the text read off the screens. The player id taken
 * from the first client ties all the lookups together.
 */
using System.Globalization;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>A returning player walks through the store by pressing its controls; the service then holds what the screens showed.</summary>
public sealed class StoreWalkScenarioTests
{
    private const double StartLimitSeconds = 120;

    [Fact]
    public void ReturningPlayer_BuysACharacterAndASkin_LevelsAStat_TheServiceHoldsWhatTheScreensShow()
    {
        using var run = new ScenarioRun();
        var first = run.AddGameClient("shopper");
        new NicknameAnswer("Shopper", new Random(7), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(first));
        run.RunUntil(() => first.SceneRoot == "Tutorial", StartLimitSeconds);
        var id = first.Facts.PlayerId!;
        // The id has to be read before this client goes, because each backend lookup below is
        // keyed by it.
        run.Driver.RemoveClient(first);

        var client = run.AddGameClient("shopper");
        var walk = LobbyWalk.AddTo(run.Driver, [client]);
        // Stopping on a failure as well as on completion lets the assertion below report the
        // script's own error instead of a wait that ran out.
        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, StartLimitSeconds);

        Assert.Null(run.Driver.ScriptFailure);
        Assert.True(walk.Store.PointGiven);
        var backend = run.World.Backend;
        var balances = backend.Inspect(store => store.Balances(id));
        var rules = new ServiceRules();
        var claimed = walk.Rank.Claimed!;

        // The ranking page's claimed reward, less Diro (2000 gold), its first head skin (50 diamonds) and Ruv's first HP level.
        Assert.Equal(rules.StartingGold + claimed.Gold - 2000 - rules.StatLevelUpGold[1], balances["GD"]);
        Assert.Equal(rules.StartingDiamond + claimed.Diamonds - 50, balances["DM"]);
        // The store comes before the ranking page: home from it, the money panel did not have the reward yet.
        Assert.Equal((Text(balances["GD"] - claimed.Gold), Text(balances["DM"] - claimed.Diamonds)), walk.Store.MoneyShown!.Value);
        Assert.True(backend.Inspect(store => store.Owns(id, "char_1") && store.Owns(id, "char_1_head_1")));
        var equip = Read<EquipData>(backend.Inspect(store => store.PlayerData(id, "Equip"))!.Value.Value);
        Assert.Equal(1, equip.EquipDatas.Single(row => row.c == 1).h);
        var ruv = Read<CharData>(backend.Inspect(store => store.PlayerData(id, "Char"))!.Value.Value).Datas.Single(row => row.Id == 0);
        // One HP level was bought and no SP level, so the pair also shows that the purchase
        // touched nothing but the chosen stat.
        Assert.Equal((1, 0), (ruv.Hp, ruv.Sp));
        Assert.Equal(Text((int)Com.Quillhaven.Pebblerush.CharacterType.Ruv), client.Setting("char"));
        client.AssertNoFailure();

        // A new lobby entry shows the same money.
        run.Driver.RemoveClient(client);
        var again = run.AddGameClient("shopper");
        // The money wait takes an empty text or "0" as not filled in yet, so it relies on the
        // final gold balance being above zero.
        run.Driver.Script(again)
            .WaitUntil("the lobby home", static c => c.SceneRoot == "Lobby" && c.Input.IsShown(LobbyModeDialogs.PlayButton), StartLimitSeconds)
            .WaitUntil("the money", static c => c.Input.ReadText(LobbyHomeDialogs.GoldText) is { Length: > 0 } text && text != "0");
        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, StartLimitSeconds);

        Assert.Null(run.Driver.ScriptFailure);
        Assert.Equal(Text(balances["GD"]), again.Input.ReadText(LobbyHomeDialogs.GoldText));
        Assert.Equal(Text(balances["DM"]), again.Input.ReadText(LobbyHomeDialogs.DiaText));
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// JSON that reads as null becomes a default T, so a test fails on its contents rather than on
    /// a null reference.
    /// </summary>
    private static T Read<T>(string json)
        where T : new() => WireJson.Read<T>(json) ?? new T();
}
