/*
 * Checks that repeating a changing call with the same session, request id and body returns the
 * stored answer without running it again, and that each currency change reaches the ledger. Tests
 * send purchases with chosen request ids, compare the raw answers and then read balances or
 * inventory to see what really happened. Each works on a database file of its own, which lets one
 * test reopen it with a second harness.
 */
using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Tests.Service;

/// <summary>A changing call's answer is kept under its session and request id: a retry gets it again, changing nothing.</summary>
public sealed class RequestReplayTests : IDisposable
{
    /// <summary>
    /// Owned by the test instance and deleted in Dispose, so it outlives every harness opened on it
    /// within a test.
    /// </summary>
    private readonly TemporaryFile _file = new();

    [Fact]
    public void RetriedPurchase_GetsTheFirstAnswer_AndIsChargedOnce()
    {
        using var harness = new ServiceHarness(_file.Path);
        var (player, session) = harness.SignIn("a");
        var start = harness.Balances(session)["GD"];

        var first = harness.Send(9000, Operations.CallFunction, session, Purchase("char_0_head_1", "GD"));
        var retry = harness.Send(9000, Operations.CallFunction, session, Purchase("char_0_head_1", "GD"));
        // The same body under a new id is a new call. It runs for real and is refused because the
        // item is owned by now.
        var again = harness.Send(9001, Operations.CallFunction, session, Purchase("char_0_head_1", "GD"));

        Assert.Equal(Text(first), Text(retry));
        Assert.Null(Call(first).ExecutionError);
        Assert.Empty(Call(first).Logs);
        Assert.Equal(FunctionErrorCodes.AlreadyOwned, RefusalCode(Call(again)));
        // The item costs 500, so a retry that ran again and charged would show as start - 1000.
        Assert.Equal(start - 500, harness.Balances(session)["GD"]);
        Assert.Equal(harness.Balances(session)["GD"], harness.LedgerSum(player, "GD"));
    }

    [Fact]
    public void Retry_AfterARestartOnTheSameFile_GetsTheAnswerThatWasCommitted()
    {
        string session;
        ReplyEnvelope first;
        // The block closes the first harness before the second opens the same file. The session is
        // used again afterwards without a sign-in, so it must be stored in the file as well.
        using (var harness = new ServiceHarness(_file.Path))
        {
            (_, session) = harness.SignIn("a");
            first = harness.Send(9000, Operations.CallFunction, session, Purchase("char_1"));
        }

        using var restarted = new ServiceHarness(_file.Path);
        var retry = restarted.Send(9000, Operations.CallFunction, session, Purchase("char_1"));

        Assert.Equal(Text(first), Text(retry));
    }

    [Fact]
    public void Refusal_IsKeptToo_SoARetryIsNotRunAgainOnChangedData()
    {
        using var harness = new ServiceHarness(_file.Path);
        var (player, session) = harness.SignIn("a");
        // Takes away the whole balance, leaving 0, so the purchase is refused for lack of funds.
        harness.Service.Inspect(store => store.AddCurrency(player, "DM", -store.Balance(player, "DM")));

        var refused = harness.Send(9000, Operations.CallFunction, session, Purchase("char_1"));
        // Changes the data between call and retry. If the retry ran again it would see 500 and not
        // 0, so matching answers prove the refusal was replayed.
        harness.Service.Inspect(store => store.AddCurrency(player, "DM", 500));
        var retry = harness.Send(9000, Operations.CallFunction, session, Purchase("char_1"));

        Assert.Equal(FunctionErrorCodes.InsufficientFunds, RefusalCode(Call(refused)));
        Assert.Equal(Text(refused), Text(retry));
        Assert.Equal(500, harness.Balances(session)["DM"]);
    }

    [Fact]
    public void SameRequestIdForAnotherCall_IsRefusedAndChangesNothing()
    {
        using var harness = new ServiceHarness(_file.Path);
        var (_, session) = harness.SignIn("a");
        harness.Send(9000, Operations.CallFunction, session, Purchase("char_1"));
        // Read after the first purchase, so it already includes that charge and any further
        // difference would come from the refused call.
        var balance = harness.Balances(session)["DM"];

        var other = harness.Send(9000, Operations.CallFunction, session, Purchase("char_2"));

        Assert.Equal(ServiceErrorCodes.InvalidRequest, other.Error?.Code);
        Assert.Equal(balance, harness.Balances(session)["DM"]);
        Assert.DoesNotContain(harness.Inventory(session), item => item.ItemId == "char_2");
    }

    [Fact]
    public void NewSignIn_StartsAFreshRangeOfRequestIds()
    {
        using var harness = new ServiceHarness(_file.Path);
        var (_, first) = harness.SignIn("a");
        harness.Send(1, Operations.CallFunction, first, Purchase("char_1"));

        var (_, second) = harness.SignIn("a");
        // Reuses id 1 with a different body, which is refused within one session. It succeeds here
        // because ids are counted per session.
        var reply = harness.Send(1, Operations.CallFunction, second, Purchase("char_2", "GD"));

        Assert.Null(reply.Error);
        Assert.Contains(harness.Inventory(second), item => item.ItemId == "char_2");
    }

    [Fact]
    public void EveryCurrencyChange_IsALedgerLine()
    {
        using var harness = new ServiceHarness(_file.Path);
        var (player, session) = harness.SignIn("a");
        // Spends one currency, while the battle won next pays out the other, so both ledgers have
        // a change to account for.
        harness.Succeed<object>(session, "purchaseItem", new { itemId = "char_1", virtualCurrency = "DM" });
        harness.WinTeamBattle(session, player);

        var balances = harness.Balances(session);

        // The sum equals the full balance and not just the changes since sign-in, so the starting
        // amount must be a ledger line too.
        Assert.Equal(balances["GD"], harness.LedgerSum(player, "GD"));
        Assert.Equal(balances["DM"], harness.LedgerSum(player, "DM"));
        Assert.Equal(new ServiceRules().StartingGold + new ServiceRules().WinGold, balances["GD"]);
    }

    public void Dispose() => _file.Dispose();

    private static FunctionCallBody Purchase(string itemId, string virtualCurrency = "DM")
        => new() { FunctionName = "purchaseItem", ArgumentsJson = WireJson.Write(new { itemId, virtualCurrency }) };

    /// <summary>
    /// Compares the raw JSON, so a replay has to match to the character. Data must be present: on
    /// an answer without it this throws.
    /// </summary>
    private static string Text(ReplyEnvelope envelope) => envelope.Data!.Value.GetRawText();

    private static FunctionCallResult Call(ReplyEnvelope envelope) => envelope.Data!.Value.Deserialize<FunctionCallResult>(WireJson.Options)!;

    /// <summary>
    /// Gives a code only when there is exactly one log entry and it carries data. A successful call
    /// has no logs and gives null, so it cannot pass for a refusal.
    /// </summary>
    private static int? RefusalCode(FunctionCallResult result)
        => result.Logs.Count == 1 && result.Logs[0].DataJson is { } data
            ? JsonDocument.Parse(data).RootElement.GetProperty("ErrorCode").GetInt32()
            : null;
}
