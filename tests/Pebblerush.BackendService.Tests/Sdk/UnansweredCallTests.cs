/*
 * Runs the SDK client against a real in-process service through a transport that can lose answers,
 * and compares the request ids of repeated calls. Each call goes through Send, which lets the
 * service run it, then queues either the true reply or a "no answer" envelope; the following
 * Dispatch delivers it to the callbacks. The ids sent and the number of answers still to lose are
 * shared by all helpers, so every helper call, Balance included, adds an id and can use up a loss.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.BackendService.Tests.Sdk;

/// <summary>
/// A call whose answer was lost on the way (the service went away after running it, say) is sent again under its own
/// request id when the same call is made again, so the service answers with what it kept instead of running it twice.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UnansweredCallTests : IDisposable
{
    private readonly ServiceHarness _harness = new();
    private readonly InProcessTransport _service;
    private readonly List<int> _sentIds = [];
    private readonly Queue<string> _replies = new();
    /// <summary>
    /// How many of the next answers to drop. Set it right before the call it is meant for, since
    /// any call counts it down.
    /// </summary>
    private int _answersToLose;

    public UnansweredCallTests()
    {
        EngineRuntime.Reset();
        BackendClient.Reset();
        _service = _harness.Service.Connect();
        BackendClient.Connect(new DelegateTransport(Send, () => _replies.TryDequeue(out var reply) ? reply : null));
    }

    [Fact]
    public void PurchaseWhoseAnswerWasLost_MadeAgain_GetsTheFirstAnswer()
    {
        SignIn();
        // Read before the loss is set up; otherwise this call would lose its answer instead of the
        // purchase.
        var gold = Balance();
        _answersToLose = 1;
        var first = Purchase("char_0_head_1");
        var again = Purchase("char_0_head_1");

        Assert.Equal(ServiceErrorCodes.ServiceUnavailable, first.Error?.Code);
        // The last two ids are those of the two purchases only until Balance sends another call,
        // so this check has to come before the balance is read.
        Assert.Equal(_sentIds[^2], _sentIds[^1]);
        Assert.Null(again.Error);
        // Had the service run the purchase twice, the second run would have found the item already
        // owned and logged that code, as an answered repeat does.
        Assert.Empty(again.Result!.Logs);
        // The price of 500 is charged once: the lost call did take effect in the service.
        Assert.Equal(gold - 500, Balance());
    }

    [Fact]
    public void AnsweredCall_MadeAgain_IsANewCall()
    {
        SignIn();
        var first = Purchase("char_0_head_1");
        var again = Purchase("char_0_head_1");

        Assert.NotEqual(_sentIds[^2], _sentIds[^1]);
        Assert.Empty(first.Result!.Logs);
        // The new id makes the service run the purchase again, and the refusal comes back as a log
        // entry in an otherwise successful result.
        Assert.Equal("{\"ErrorCode\":" + FunctionErrorCodes.AlreadyOwned.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", again.Result!.Logs[0].DataJson);
    }

    [Fact]
    public void AnotherCallAfterALostAnswer_TakesANewId()
    {
        SignIn();
        _answersToLose = 1;
        Purchase("char_0_head_1");
        Purchase("char_0_body_1");

        // Only a repeat of the same call takes over the id. Another item under the old id would
        // get the stored answer of the first purchase.
        Assert.NotEqual(_sentIds[^2], _sentIds[^1]);
    }

    public void Dispose()
    {
        BackendClient.Reset();
        EngineRuntime.Reset();
        _harness.Dispose();
    }

    // The service runs every call; an answer to lose is replaced by the transport's own "no answer" envelope.
    private void Send(int id, string operation, string? session, string body)
    {
        _sentIds.Add(id);
        _service.Send(id, operation, session, body);
        // The in-process service has its reply ready as soon as Send returns, so there is no
        // waiting here.
        var reply = _service.Receive()!;
        if (_answersToLose > 0)
        {
            _answersToLose--;
            // Unanswered marks the error as a lost answer rather than a refusal by the service,
            // and the id lets the client match it to its call.
            reply = WireJson.Write(new ReplyEnvelope { RequestId = id, Error = new ReplyError { Code = ServiceErrorCodes.ServiceUnavailable }, Unanswered = true });
        }

        _replies.Enqueue(reply);
    }

    private static void SignIn()
    {
        BackendClient.DeviceSignIn(new DeviceSignInRequest { DeviceId = "device", CreateAccount = true }, null, e => Assert.Fail(e.ToString()));
        BackendClient.Dispatch();
    }

    /// <summary>
    /// Both parts stay null if no callback runs during the dispatch; otherwise exactly one of them
    /// is set.
    /// </summary>
    private static (FunctionCallResult? Result, ServiceError? Error) Purchase(string itemId)
    {
        (FunctionCallResult?, ServiceError?) outcome = default;
        BackendClient.CallFunction(
            new FunctionCallRequest { FunctionName = "purchaseItem", Arguments = new { itemId, virtualCurrency = "GD" } },
            result => outcome = (result, null),
            error => outcome = (null, error));
        BackendClient.Dispatch();
        return outcome;
    }

    private static int Balance()
    {
        var gold = 0;
        BackendClient.GetCombinedInfo(new CombinedInfoRequest { GetCurrencies = true }, info => gold = info.Currencies!["GD"], e => Assert.Fail(e.ToString()));
        BackendClient.Dispatch();
        return gold;
    }
}
