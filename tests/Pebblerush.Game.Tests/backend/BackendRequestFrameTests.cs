/*
 * Follows requests from the bus to the in-process service and back, by counting the calls the
 * service saw and the responses the bus carried. The rules under test are one pending request per
 * kind, retries of the same request object after 2, 8 and 30 real seconds, and no second answer to
 * a request. Faults are queued and recording is started before the request is sent, and waits pass
 * only while a test runs frames. The last tests cover handler registration and the script revision
 * that goes out with function calls.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class BackendRequestFrameTests : BackendClientTest
{
    [Fact]
    public void RequestOfAPendingKind_IsDroppedWithoutACallOrAResponseOfItsOwn()
    {
        var responses = Record<LoginResponseMsg>();
        var first = new LoginRequestMsg();
        // Sign-in has two steps, device sign-in and then the realtime token, and the kind stays
        // pending through both. The second message arrives during the first step and the third one
        // frame later, and neither leads to a call.
        MessageBus.Send(first);
        MessageBus.Send(new LoginRequestMsg());
        EngineRuntime.Frame(FrameSeconds);
        MessageBus.Send(new LoginRequestMsg()); // during the token step

        RunFor(5);

        Assert.Single(World.SentOf(Operations.DeviceSignIn));
        Assert.Single(World.SentOf(Operations.GetRealtimeToken));
        Assert.True(Assert.Single(responses).IsSuccess);
    }

    [Fact]
    public void SlotIsClearedBeforeTheResponse_SoAListenerMaySendTheNextRequestOfTheKind()
    {
        SignIn();
        var responses = Record<UpdateDisplayNameResponseMsg>();
        // Sends from inside the first response, which works only if the slot is already empty by
        // then. The name check keeps the listener from sending again on its own second response.
        MessageBus.AddListener<UpdateDisplayNameResponseMsg>(response =>
        {
            if (response.DisplayName == "First")
            {
                MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "Second" });
            }
        });

        MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "First" });
        RunFor(1);

        Assert.Equal(["First", "Second"], responses.Select(response => response.DisplayName));
    }

    [Fact]
    public void RetryableErrors_RetryTheSameObjectAfter2_8And30RealSeconds_ThenAnswerSafeToRetry()
    {
        // Four failures use up the first send and all three retries, so the last one has to be
        // answered.
        World.Faults.FailNext(Operations.DeviceSignIn, 4, ServiceErrorCodes.ClientRateLimitExceeded);
        var responses = Record<LoginResponseMsg>();
        var request = new LoginRequestMsg();
        Time.TimeScale = 0; // the waits are real time: a stopped game clock does not hold them

        MessageBus.Send(request);
        RunUntil(() => responses.Count > 0);

        var sends = World.SentOf(Operations.DeviceSignIn).Select(call => call.RealTime).ToList();
        Assert.Equal(4, sends.Count);
        // Each wait starts at the failure, a frame after the send; a retry leaves at the first frame past its wait.
        double[] waits = [2, 8, 30];
        // The first gap, for example, must lie between 2 and 2.3 seconds. The 1e-6 absorbs
        // rounding in the summed frame times.
        for (var i = 0; i < waits.Length; i++)
        {
            var gap = sends[i + 1] - sends[i];
            Assert.InRange(gap, waits[i], waits[i] + 3 * FrameSeconds + 1e-6);
        }

        var error = Assert.Single(responses).Error!;
        Assert.Equal((CustomErrorTypeEnum.PF_PlayFabErrorSafeToRetry, 1199), (error.ErrorType, error.ErrorCode));
        // The count lives on the request object itself, which shows that the same object was sent
        // each time.
        Assert.Equal(3, request._retryCount);
    }

    [Fact]
    public void RetryWait_IsNotCutShort()
    {
        World.Faults.FailNext(Operations.DeviceSignIn, 1, ServiceErrorCodes.ServiceUnavailable);
        MessageBus.Send(new LoginRequestMsg());

        // The wait starts at the failure, a frame after the send, so 2 seconds from the send are
        // still too early; 0.3 more carry it past the end.
        RunFor(2);
        Assert.Single(World.SentOf(Operations.DeviceSignIn));
        RunFor(0.3);
        Assert.Equal(2, World.SentOf(Operations.DeviceSignIn).Count);
    }

    /// <summary>
    /// One failure is queued, so the retry after 2 seconds meets a working service and the 5
    /// seconds of frames cover both calls.
    /// </summary>
    [Theory]
    [InlineData(1123)]
    [InlineData(1127)]
    [InlineData(1131)]
    [InlineData(1133)]
    [InlineData(1199)]
    [InlineData(1214)]
    [InlineData(1287)]
    [InlineData(1342)]
    public void RetryableCode_IsRetriedAndTheRetrySucceeds(int code)
    {
        World.Faults.FailNext(Operations.DeviceSignIn, 1, code);
        var responses = Record<LoginResponseMsg>();
        var request = new LoginRequestMsg();

        MessageBus.Send(request);
        RunFor(5);

        Assert.True(Assert.Single(responses).IsSuccess);
        Assert.Equal(1, request._retryCount);
    }

    [Theory]
    [InlineData(1132)]
    [InlineData(1901)]
    [InlineData(1905)]
    [InlineData(1058)]
    public void OtherCode_IsAnsweredAtOnceAsAPlainServiceError(int code)
    {
        World.Faults.FailNext(Operations.DeviceSignIn, 1, code);
        var responses = Record<LoginResponseMsg>();
        var request = new LoginRequestMsg();

        MessageBus.Send(request);
        // Two frames are far less than the shortest wait, so an answer by now proves there was no
        // retry delay. The 40 seconds further down then rule out a late resend.
        RunFor(0.2);

        var error = Assert.Single(responses).Error!;
        Assert.Equal((CustomErrorTypeEnum.PF_PlayFabError, code), (error.ErrorType, error.ErrorCode));
        Assert.Equal(0, request._retryCount);
        Assert.Equal(string.Empty, responses[0].UserID);
        RunFor(40);
        Assert.Single(World.SentOf(Operations.DeviceSignIn));
    }

    [Fact]
    public void ObjectWithItsRetriesUsedUp_IsAnsweredAtItsFirstRetryableErrorWithoutWaiting()
    {
        World.Faults.FailNext(Operations.DeviceSignIn, 1, ServiceErrorCodes.OverLimit);
        var responses = Record<LoginResponseMsg>();

        // Three is the count at which retries end, so this object is answered at once although its
        // code, 1214, is a retryable one.
        MessageBus.Send(new LoginRequestMsg { _retryCount = 3 });
        RunFor(0.2);

        var error = Assert.Single(responses).Error!;
        Assert.Equal((CustomErrorTypeEnum.PF_PlayFabErrorSafeToRetry, 1214), (error.ErrorType, error.ErrorCode));
    }

    [Fact]
    public void RetriedObject_IsDroppedWhenANewRequestOfTheKindIsPendingAtTheEndOfItsWait()
    {
        SignIn();
        World.Faults.FailNext(Operations.UpdateDisplayName, 1, ServiceErrorCodes.ConcurrentEdit);
        var responses = Record<UpdateDisplayNameResponseMsg>();
        MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "Retried" });
        // Long enough for the failure to arrive. The slot is free during the retry wait, which is
        // why the newer request can begin.
        RunFor(0.2);

        // The new request is handled at once and held by the service past the retry's wait (within the call's time limit).
        World.Faults.DelayNext(Operations.UpdateDisplayName, 1, TimeSpan.FromSeconds(2.5));
        MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "Newer" });
        RunFor(40);

        // The wait ends about 2.1 seconds after the first send, while the newer request, sent at
        // 0.2 and held for 2.5, is still pending. The service therefore sees the failed call and
        // the newer one, and the retried request gets no response.
        Assert.Equal(2, World.SentOf(Operations.UpdateDisplayName).Count);
        Assert.Equal("Newer", Assert.Single(responses).DisplayName);
    }

    [Fact]
    public void RetriedObject_IsHandledAsAFreshCallWhenTheKindIsIdleAgain()
    {
        SignIn();
        World.Faults.FailNext(Operations.UpdateDisplayName, 1, ServiceErrorCodes.ConcurrentEdit);
        var responses = Record<UpdateDisplayNameResponseMsg>();
        MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "Retried" });
        RunFor(0.2);
        // Nothing delays this one, so it is answered well before the 2-second wait ends and the
        // retry finds the kind idle. That is why the responses come in the reverse order of the
        // sends.
        MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "Newer" });
        RunFor(5);

        Assert.Equal(["Newer", "Retried"], responses.Select(response => response.DisplayName));
    }

    [Fact]
    public void SecondInit_RegistersNoHandlerTwice()
    {
        // The base constructor has already called Init once. A second listener would handle each
        // request twice.
        BackendFacade.Init();

        Assert.Equal(1, MessageBus.ListenerCount<LoginRequestMsg>());
        Assert.Equal(1, MessageBus.ListenerCount<UpdateDisplayNameRequestMsg>());
        Logs.AssertNoErrors();
    }

    [Fact]
    public void FunctionCall_PinsTheCurrentRevisionAndAsksForThePlayerEvent()
    {
        // Called on the facade without signing in: the test reads only the bodies as sent and
        // ignores the replies. Before a build reading the revision is 0; after the matching one it
        // is 230.
        BackendFacade.ExecuteFunction(CloudScriptFunctionNames.setUserIcon, new { IconKey = "icon_1" }, _ => { }, _ => { });
        BackendFacade.ApplyBuildRevision("0.3.4", 230, "0.3.4");
        BackendFacade.ExecuteFunction(CloudScriptFunctionNames.setUserIcon, new { IconKey = "icon_2" }, _ => { }, _ => { });

        var calls = World.SentOf(Operations.CallFunction).Select(call => WireJson.Read<FunctionBody>(call.Body)!).ToList();
        Assert.Equal([0, 230], calls.Select(call => call.Revision));
        Assert.All(calls, call => Assert.True(call.RecordEvent));
        Assert.Equal("{\"IconKey\":\"icon_2\"}", calls[1].ArgumentsJson);
    }

    /// <summary>
    /// 226 acts as the floor. A matching build raises it to 230 but cannot lower it to 200, and a
    /// different or null build version leaves it at 226 whatever the revision says.
    /// </summary>
    [Theory]
    [InlineData("0.3.4", 230, 230)]
    [InlineData("0.3.4", 200, 226)]
    [InlineData("0.3.3", 230, 226)]
    [InlineData(null, 230, 226)]
    public void BuildReading_PinsTheLargerRevisionOnlyForTheMatchingBuild(string? buildVersion, int revision, int pinned)
    {
        Assert.Equal(0, BackendFacade.CurCloudScriptRevision);

        BackendFacade.ApplyBuildRevision(buildVersion, revision, "0.3.4");

        Assert.Equal(pinned, BackendFacade.CurCloudScriptRevision);
    }

    private sealed class FunctionBody
    {
        public string? FunctionName { get; set; }

        public string? ArgumentsJson { get; set; }

        /// <summary>
        /// Nullable, so a body without the field reads as null and fails the comparison with 0.
        /// </summary>
        public int? Revision { get; set; }

        public bool RecordEvent { get; set; }
    }
}
