/*
 * Sends malformed request bodies and staged storage faults to a service called directly, and
 * checks that the reply is an error, that balances stay put and that later calls work.
 * HostileBodies supplies operation and body pairs to the theory; the two facts first put the store
 * into a bad state through Inspect and then send an ordinary request. Send carries raw text to the
 * service, and IsFailure or the error code judges the reply. Each test gathers the service's log
 * in its own list: it stays empty for malformed input and holds one line after an internal fault.
 */
using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Tests.Service;

public class HostileRequestTests
{
    /// <summary>Every operation with each of its fields given what no client sends: nulls and wrong types inside lists, lists for text.</summary>
    public static TheoryData<string, string> HostileBodies()
    {
        var rows = new TheoryData<string, string>();
        // Six lists with a wrong element, then three values that are not lists at all. With three
        // fields this gives 27 rows in the loop below, for example {"TitleDataKeys":[1]}.
        string[] badLists = ["[null]", "[\"Build\",null]", "[1]", "[{}]", "[[]]", "[true]", "\"Build\"", "{}", "7"];
        foreach (var field in new[] { "TitleDataKeys", "ReadOnlyDataKeys", "StatisticNames" })
        {
            foreach (var list in badLists)
            {
                rows.Add(Operations.GetCombinedInfo, "{\"" + field + "\":" + list + "}");
            }
        }

        rows.Add(Operations.GetCombinedInfo, "{\"PlayerId\":[null]}");
        rows.Add(Operations.GetCombinedInfo, "{\"GetInventory\":[null]}");
        // Where an operation takes several fields, the others keep a plausible value, so the error
        // can only come from the one that is wrong.
        rows.Add(Operations.DeviceSignIn, "{\"TitleId\":\"Pebblerush\",\"DeviceId\":[null],\"CreateAccount\":true}");
        rows.Add(Operations.DeviceSignIn, "{\"TitleId\":[null],\"DeviceId\":\"d\"}");
        rows.Add(Operations.GetRealtimeToken, "{\"RealtimeAppId\":[null]}");
        rows.Add(Operations.UpdateDisplayName, "{\"DisplayName\":[null]}");
        rows.Add(Operations.GetCatalog, "{\"CatalogVersion\":[null]}");
        rows.Add(Operations.GetContentDownloadUrl, "{\"Key\":[null]}");
        // Here the whole body is a list instead of an object.
        rows.Add(Operations.GetServerTime, "[null]");
        rows.Add(Operations.WritePlayerEvent, "{\"EventName\":[null]}");
        rows.Add(Operations.WritePlayerEvent, "{\"EventName\":\"e\",\"BodyJson\":[null]}");
        rows.Add(Operations.GetLeaderboard, "{\"StatisticName\":[null]}");
        rows.Add(Operations.GetLeaderboard, "{\"StatisticName\":\"s\",\"ProfileConstraints\":[null]}");
        rows.Add(Operations.GetLeaderboardAroundPlayer, "{\"StatisticName\":[null]}");
        rows.Add(Operations.GetLeaderboardAroundPlayer, "{\"StatisticName\":\"s\",\"MaxResultsCount\":[null]}");
        rows.Add(Operations.GetFriendsList, "{\"ProfileConstraints\":[null]}");
        rows.Add(Operations.CallFunction, "{\"FunctionName\":[null]}");
        rows.Add(Operations.CallFunction, "{\"FunctionName\":\"setUserIcon\",\"ArgumentsJson\":[null]}");
        foreach (var list in badLists)
        {
            // Function writes the arguments as text inside a well-formed call, so the bad list is
            // met only when the arguments themselves are read. Such a failure can come back inside
            // the function's result, which is why IsFailure also looks there.
            rows.Add(Operations.CallFunction, Function("setCharacterEquipment", "{\"equipCodes\":" + list + "}"));
            rows.Add(Operations.CallFunction, Function("processTeamBattleResult", "{\"RegionCode\":\"KR\",\"GameMode\":\"TeamBattle\",\"Statistics\":" + list + "}"));
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(HostileBodies))]
    public void HostileBody_AnswersAnError_AndTheNextCallsWork(string operation, string body)
    {
        var log = new List<string>();
        using var harness = new ServiceHarness(log: log.Add);
        var (player, session) = harness.SignIn("a");
        // Taken after sign-in, so the starting balances are already in it and any later difference
        // comes from the hostile call.
        var before = harness.Balances(session);

        var reply = Send(harness, operation, session, body);

        Assert.True(IsFailure(reply), "answered without an error: " + reply.RootElement);
        Assert.Equal(before, harness.Balances(session));
        // A well-formed request on the same session shows that the bad body spoiled neither the
        // session nor the store.
        Assert.NotNull(harness.Info(session, new CombinedInfoRequest { TitleDataKeys = ["Build"], ReadOnlyDataKeys = ["Char"] }).TitleData);
        Assert.Equal(player, harness.SignIn("a").PlayerId);
        // Malformed input is the client's error, so it must not be logged as a service fault.
        Assert.Empty(log);
    }

    [Fact]
    public void TransactionLeftOpen_IsRolledBack_LoggedOnce_AndTheNextCallWorks()
    {
        var log = new List<string>();
        using var harness = new ServiceHarness(log: log.Add);
        var (player, session) = harness.SignIn("a");
        var gold = harness.Balances(session)["GD"];
        // What a handler that threw past the old error handling left behind: an open transaction holding a change.
        harness.Service.Inspect(store =>
        {
            // Begin has no matching commit, so the 1000 added next exists only inside the open
            // transaction.
            store.Database.Begin();
            store.AddCurrency(player, "GD", 1000);
            return 0;
        });

        // A plain read of currencies, so the internal error must stem from the transaction left
        // open and not from the request.
        var reply = Send(harness, Operations.GetCombinedInfo, session, "{\"GetCurrencies\":true}");

        Assert.Equal(ServiceErrorCodes.InternalError, reply.RootElement.GetProperty("Error").GetProperty("Code").GetInt32());
        var line = Assert.Single(log);
        Assert.StartsWith(Operations.GetCombinedInfo + " failed and changed nothing: InvalidOperationException", line);
        // Had the leftover change been committed, this would read gold + 1000.
        Assert.Equal(gold, harness.Balances(session)["GD"]);
        Assert.Equal(player, harness.SignIn("a").PlayerId);
        // Checked again after the follow-up calls: they must add no second line, which shows the
        // fault was cleared and does not repeat.
        Assert.Single(log);
    }

    [Fact]
    public void FaultAfterAChange_UndoesTheChange_AndAnswersTheUnknownError()
    {
        var log = new List<string>();
        using var harness = new ServiceHarness(log: log.Add);
        // A TEMP trigger is seen only by the connection that made it, so this relies on Inspect
        // and Handle sharing one. RAISE(FAIL) stops the insert but keeps earlier changes of the
        // transaction, so undoing the icon is left to the service.
        var (player, session) = harness.SignIn("a");
        // The icon is stored, then recording the call's event fails inside the store.
        harness.Service.Inspect(store => store.Database.Execute("CREATE TEMP TRIGGER no_events BEFORE INSERT ON events BEGIN SELECT RAISE(FAIL, 'disk full'); END"));

        // The event must be asked for, because the trigger fires only on an insert into events.
        var reply = Send(harness, Operations.CallFunction, session, Function("setUserIcon", "{\"IconKey\":\"icon_1\"}", recordEvent: true));

        Assert.Equal(ServiceErrorCodes.InternalError, reply.RootElement.GetProperty("Error").GetProperty("Code").GetInt32());
        Assert.StartsWith(Operations.CallFunction + " failed and changed nothing: SqliteException", Assert.Single(log), StringComparison.Ordinal);
        // Dropped before the icon is set again, since that successful call records an event too
        // and would hit the trigger.
        harness.Service.Inspect(store => store.Database.Execute("DROP TRIGGER no_events"));
        Assert.Equal(string.Empty, harness.ReadOnly<ProfileData>(session, "Profile").IconKey);
        Assert.Equal("icon_1", harness.Succeed<SetUserIconResultData>(session, "setUserIcon", new { IconKey = "icon_1" }).IconKey);
        Assert.Equal(player, harness.SignIn("a").PlayerId);
    }

    private static string Function(string name, string argumentsJson, bool recordEvent = false)
        => WireJson.Write(new FunctionCallBody { FunctionName = name, ArgumentsJson = argumentsJson, RecordEvent = recordEvent });

    /// <summary>
    /// The body goes in as text because a typed request could not hold a list where a text field
    /// belongs. A reply that is not JSON throws here and fails the test.
    /// </summary>
    private static JsonDocument Send(ServiceHarness harness, string operation, string session, string body)
        => JsonDocument.Parse(harness.Service.Handle(1, operation, session, body, out _));

    /// <summary>A service error, or a function that refused or could not run on its arguments.</summary>
    private static bool IsFailure(JsonDocument reply)
    {
        // Relies on the reply having an Error property even on success, since GetProperty throws
        // when it is missing. Data is read only after Error proves not to be an object.
        var root = reply.RootElement;
        if (root.GetProperty("Error").ValueKind == JsonValueKind.Object)
        {
            return true;
        }

        var data = root.GetProperty("Data");
        // Binds as (ExecutionError is an object) or (Logs has entries). A refusal is reported
        // through the logs, so a result with a null ExecutionError and one log entry still counts
        // as a failure.
        return data.TryGetProperty("ExecutionError", out var error) && error.ValueKind == JsonValueKind.Object
            || data.TryGetProperty("Logs", out var logs) && logs.GetArrayLength() > 0;
    }
}
