using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.BackendService.Tests.Sdk;

/// <summary>
/// A call the service does not answer fails after the SDK's time limit on the engine's real-time clock, as a transient
/// "service unavailable" whose answer was lost: made again, it goes under the same request id, and an answer that
/// comes late answers it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CallTimeLimitTests : IDisposable
{
    private readonly VirtualClock _clock = new();
    private readonly List<int> _sentIds = [];
    private readonly Queue<string> _replies = new();

    public CallTimeLimitTests()
    {
        EngineRuntime.Reset();
        Time.ClockSource = _clock;
        BackendClient.Reset();
        BackendClient.Connect(new DelegateTransport((id, _, _, _) => _sentIds.Add(id), () => _replies.TryDequeue(out var reply) ? reply : null));
    }

    [Theory]
    [InlineData(0.1, false)]
    [InlineData(BackendClient.CallTimeLimitSeconds - 0.01, false)]
    [InlineData(BackendClient.CallTimeLimitSeconds, true)]
    public void UnansweredCall_FailsAsUnavailableOnceItsTimeLimitHasPassed(double waited, bool failed)
    {
        var error = ServerTime();

        At(waited);

        Assert.Equal(failed ? ServiceErrorCodes.ServiceUnavailable : null, error()?.Code);
        Assert.Equal(failed, error()?.IsRetryable ?? false);
        Assert.Equal(failed ? "the service did not answer within 3 s" : null, BackendClient.Trouble);
        Assert.Equal(failed ? 0 : 1, BackendClient.PendingCount);
    }

    [Fact]
    public void CallMadeAgainAfterItsTimeLimit_GoesUnderTheSameId_AndTheLateAnswerAnswersIt()
    {
        ServerTime();
        At(BackendClient.CallTimeLimitSeconds);
        ServerTimeResult? time = null;
        BackendClient.GetServerTime(new ServerTimeRequest(), r => time = r, e => Assert.Fail(e.ToString()));

        _replies.Enqueue(WireJson.Write(new ReplyEnvelope<ServerTimeResult> { RequestId = _sentIds[0], Data = new ServerTimeResult() }));
        At(BackendClient.CallTimeLimitSeconds + 0.1);

        Assert.Equal(_sentIds[0], _sentIds[1]);
        Assert.NotNull(time);
        Assert.Null(BackendClient.Trouble);
    }

    public void Dispose()
    {
        BackendClient.Reset();
        EngineRuntime.Reset();
    }

    private static Func<ServiceError?> ServerTime()
    {
        ServiceError? error = null;
        BackendClient.GetServerTime(new ServerTimeRequest(), _ => Assert.Fail("no answer was given"), e => error = e);
        BackendClient.Dispatch();
        return () => error;
    }

    // Moves the engine's real time to the given seconds since the clock was set, then delivers.
    private void At(double seconds)
    {
        _clock.Advance(TimeSpan.FromSeconds(seconds) - TimeSpan.FromTicks(_clock.Ticks));
        BackendClient.Dispatch();
    }
}
