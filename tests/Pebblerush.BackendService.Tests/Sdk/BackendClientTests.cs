/*
 * Exercises the static BackendClient against a service that runs inside the test process. A test
 * makes a request, pumps replies with Dispatch or an engine frame, then checks what the callbacks
 * recorded. The harness also scripts errors and delays, and its clock moves only when a test
 * advances it. Client and engine state is static, so it is reset before and after each test.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.BackendService.Tests.Sdk;

/// <summary>
/// Joins the collection that runs without parallel tests, which the static client and engine state
/// require.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BackendClientTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so each one gets its own service
    /// and clock.
    /// </summary>
    private readonly ServiceHarness _harness = new();

    public BackendClientTests()
    {
        // The resets come first so that the device id and the connection set below are not wiped
        // by them.
        EngineRuntime.Reset();
        BackendClient.Reset();
        BackendClient.DeviceId = "device-1";
        BackendClient.Connect(_harness.Service.Connect());
    }

    public void Dispose()
    {
        // The client lets go of its connection before the service behind it is disposed.
        BackendClient.Reset();
        EngineRuntime.Reset();
        _harness.Dispose();
    }

    [Fact]
    public void SignIn_ResultArrivesAtALaterDispatch_NeverInsideTheCall()
    {
        // Stays null until the callback runs, which lets the test tell a reply inside the call
        // from one at Dispatch.
        DeviceSignInResult? result = null;
        BackendClient.DeviceSignIn(new DeviceSignInRequest { CreateAccount = true }, r => result = r, e => Assert.Fail(e.ToString()));

        Assert.Null(result);
        Assert.False(BackendClient.IsSignedIn);
        BackendClient.Dispatch();

        Assert.NotNull(result);
        Assert.True(result!.NewlyCreated);
        Assert.Equal(result.PlayerId, BackendClient.PlayerId);
        Assert.True(BackendClient.IsSignedIn);
    }

    [Fact]
    public void CallFromACallback_IsAnsweredAtTheNextDispatch()
    {
        ServerTimeResult? time = null;
        BackendClient.DeviceSignIn(
            new DeviceSignInRequest { CreateAccount = true },
            _ => BackendClient.GetServerTime(new ServerTimeRequest(), r => time = r, e => Assert.Fail(e.ToString())),
            e => Assert.Fail(e.ToString()));

        // This dispatch delivers the sign-in, whose callback sends the time request. The reply
        // must not join the delivery already in progress, so time is still null afterwards and
        // only the second dispatch sets it.
        BackendClient.Dispatch();
        Assert.Null(time);
        BackendClient.Dispatch();

        Assert.Equal(ServiceHarness.Start.UtcDateTime, time!.Time);
    }

    [Fact]
    public void DispatchFromACallback_DeliversNothingInsideTheCallback()
    {
        var order = new List<string>();
        BackendClient.DeviceSignIn(
            new DeviceSignInRequest { CreateAccount = true },
            _ =>
            {
                // The request is queued before the nested Dispatch, so there is something it could
                // wrongly deliver. If it did, "time" would be recorded ahead of "sign-in done".
                BackendClient.GetServerTime(new ServerTimeRequest(), _ => order.Add("time"), null);
                BackendClient.Dispatch();
                order.Add("sign-in done");
            },
            null);

        BackendClient.Dispatch();
        BackendClient.Dispatch();

        Assert.Equal(["sign-in done", "time"], order);
    }

    [Fact]
    public void EngineFrames_DeliverRepliesAtTheStartOfTheNextFrame()
    {
        // The start value of -1 makes the final comparison fail when no reply comes at all.
        var frameOfReply = -1;
        EngineRuntime.Frame(1 / 60.0);
        var frameOfCall = Time.FrameCount;
        BackendClient.DeviceSignIn(new DeviceSignInRequest { CreateAccount = true }, _ => frameOfReply = Time.FrameCount, null);

        // No Dispatch is called here: running a frame has to deliver the reply by itself.
        EngineRuntime.Frame(1 / 60.0);

        Assert.True(frameOfReply > frameOfCall, "the reply came in frame " + frameOfReply + " for a call in frame " + frameOfCall);
    }

    [Fact]
    public void WithoutTransport_FailsAtTheNextDispatch()
    {
        // Drops the connection made in the constructor. The failure must still arrive through
        // Dispatch, like an ordinary reply, and not inside the call.
        BackendClient.Reset();
        ServiceError? error = null;
        BackendClient.GetServerTime(new ServerTimeRequest(), _ => Assert.Fail("no service"), e => error = e);

        Assert.Null(error);
        BackendClient.Dispatch();
        Assert.Equal(ServiceErrorCodes.NotConnected, error!.Code);
    }

    [Theory]
    [InlineData(ServiceErrorCodes.ServiceUnavailable, true)]
    [InlineData(ServiceErrorCodes.DownstreamServiceUnavailable, true)]
    [InlineData(ServiceErrorCodes.InvalidEndpoint, true)]
    [InlineData(ServiceErrorCodes.ConcurrentEdit, true)]
    [InlineData(ServiceErrorCodes.ClientRateLimitExceeded, true)]
    [InlineData(ServiceErrorCodes.OverLimit, true)]
    [InlineData(ServiceErrorCodes.DataUpdateRateExceeded, true)]
    [InlineData(ServiceErrorCodes.ConcurrentRequestLimitExceeded, true)]
    [InlineData(ServiceErrorCodes.EndpointRejected, false)]
    [InlineData(ServiceErrorCodes.NameNotAvailable, false)]
    public void ScriptedError_ReachesTheErrorCallbackForTheNextCallsOnly(int code, bool retryable)
    {
        // Two failures are scripted and three calls are made, so the first two get the code and
        // the third succeeds. All three are answered by the one dispatch, which gives 2 errors and
        // 1 result.
        _harness.Service.Faults.FailNext(Operations.DeviceSignIn, 2, code);
        var errors = new List<ServiceError>();
        var results = 0;
        for (var i = 0; i < 3; i++)
        {
            BackendClient.DeviceSignIn(new DeviceSignInRequest { CreateAccount = true }, _ => results++, errors.Add);
        }

        BackendClient.Dispatch();

        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal(code, e.Code));
        Assert.All(errors, e => Assert.Equal(retryable, e.IsRetryable));
        Assert.Equal(1, results);
    }

    [Fact]
    public void ScriptedFunctionError_FailsOnlyThatFunction()
    {
        SignIn();
        // The fault is keyed by the function's name and not by the shared CallFunction operation,
        // so the setUserIcon call made right after it goes through.
        _harness.Service.Faults.FailNext("purchaseItem", 1, ServiceErrorCodes.ClientRateLimitExceeded);
        ServiceError? error = null;
        FunctionCallResult? icon = null;
        BackendClient.CallFunction(new FunctionCallRequest { FunctionName = "purchaseItem", Arguments = new { itemId = "char_1", virtualCurrency = "GD" } }, _ => Assert.Fail("scripted"), e => error = e);
        BackendClient.CallFunction(new FunctionCallRequest { FunctionName = "setUserIcon", Arguments = new { IconKey = "icon_2" } }, r => icon = r, e => Assert.Fail(e.ToString()));

        BackendClient.Dispatch();

        Assert.Equal(ServiceErrorCodes.ClientRateLimitExceeded, error!.Code);
        Assert.Equal("{\"IconKey\":\"icon_2\"}", icon!.ReturnValueJson);
    }

    [Fact]
    public void ScriptedDelay_HoldsTheReplyUntilTheServiceClockPassesIt()
    {
        SignIn();
        _harness.Service.Faults.DelayNext(Operations.GetServerTime, 1, TimeSpan.FromSeconds(5));
        ServerTimeResult? time = null;
        BackendClient.GetServerTime(new ServerTimeRequest(), r => time = r, null);

        // The clock stands at 0 of the 5 seconds here, then at 4, where the reply must still be
        // held. One more second makes exactly 5, and that is already enough for delivery.
        BackendClient.Dispatch();
        _harness.Clock.Advance(TimeSpan.FromSeconds(4));
        BackendClient.Dispatch();
        Assert.Null(time);
        _harness.Clock.Advance(TimeSpan.FromSeconds(1));
        BackendClient.Dispatch();

        Assert.NotNull(time);
    }

    [Fact]
    public void ThrowingCallback_DoesNotStopTheOthers()
    {
        var delivered = 0;
        using var log = new LogCapture();
        // The faulty callback is queued first, so the second reply can count only if the dispatch
        // carries on after the exception. The exception must also show up in the captured log.
        BackendClient.DeviceSignIn(new DeviceSignInRequest { CreateAccount = true }, _ => throw new InvalidOperationException("listener fault"), null);
        BackendClient.DeviceSignIn(new DeviceSignInRequest { CreateAccount = true }, _ => delivered++, null);

        BackendClient.Dispatch();

        Assert.Equal(1, delivered);
        Assert.Contains(log.Lines, line => line.Type == LogType.Exception);
    }

    [Fact]
    public void FunctionArguments_GoOutWithEnumerationsByNameAndIntegersAsNumbers()
    {
        // Calls the serializer directly, without the client. The comparison is with the exact
        // text, so key order and the absence of spaces count as well.
        var text = WireJson.Write(new Dictionary<string, object> { ["Kind"] = DayOfWeek.Monday, ["StatId"] = 2, ["Name"] = "x" });

        Assert.Equal("{\"Kind\":\"Monday\",\"StatId\":2,\"Name\":\"x\"}", text);
    }

    [Fact]
    public void PlayerEvent_IsRecordedWithoutCallbacks()
    {
        // Signing in supplies the PlayerId by which the recorded events are looked up below.
        SignIn();
        // Both callbacks are null, so the only evidence of success is the event held by the
        // service. LogType.Error is expected there as the text "Error".
        BackendClient.WritePlayerEvent(
            new PlayerEventRequest { EventName = "player_crash", Body = new Dictionary<string, object> { ["net"] = "NotReachable", ["type"] = LogType.Error, ["message"] = "boom", ["stacktrace"] = "at X" } },
            null,
            null);
        BackendClient.Dispatch();

        var events = _harness.Service.EventsOf(BackendClient.PlayerId!);
        var crash = Assert.Single(events, e => e.Name == "player_crash");
        Assert.Equal("{\"net\":\"NotReachable\",\"type\":\"Error\",\"message\":\"boom\",\"stacktrace\":\"at X\"}", crash.Body);
    }

    /// <summary>
    /// Brings the client to the signed-in state with a dispatch of its own, so a test that calls it
    /// starts with no sign-in reply pending. The last assertion stops the test here if the sign-in
    /// did not take effect.
    /// </summary>
    private void SignIn()
    {
        BackendClient.DeviceSignIn(new DeviceSignInRequest { CreateAccount = true }, null, e => Assert.Fail(e.ToString()));
        BackendClient.Dispatch();
        Assert.True(BackendClient.IsSignedIn);
    }
}
