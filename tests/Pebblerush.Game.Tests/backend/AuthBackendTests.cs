/*
 * Tests signing in and renaming a player against a simulated backend, driven by messages: a test
 * sends a request on the bus, lets time run and reads the recorded responses, the requests sent
 * and the static account state. A sign-in takes two backend calls, first the device sign-in and
 * then a token, which together fill the realtime authentication values. Faults injected before a
 * request make a chosen call fail once, which shows when the client retries and when it answers
 * with an error.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class AuthBackendTests : BackendClientTest
{
    [Fact]
    public void FirstSignIn_CreatesTheAccountWithoutANameAndSetsTheRealtimeAuthentication()
    {
        var response = SignIn();

        Assert.True(response.IsSuccess);
        Assert.Equal(BackendClient.PlayerId, response.UserID);
        Assert.Equal(response.UserID, BackendFacade.UserId);
        Assert.True(string.IsNullOrEmpty(response.DisplayName));
        Assert.Null(RealtimeNetwork.NickName);

        var auth = RealtimeNetwork.AuthValues!;
        Assert.Equal(AuthenticationKind.Custom, auth.Kind);
        // The order is part of the check: the assertions below read the user id at index 0 and the
        // token at index 1.
        Assert.Equal(["username", "token"], auth.Parameters.Select(parameter => parameter.Key));
        Assert.Equal(response.UserID, auth.Parameters[0].Value);
        Assert.Equal(AuthBackend.PhotonCustomAuthenticationToken, auth.Parameters[1].Value);
        Assert.True(World.Server.RealtimeTokenValidator(response.UserID, auth.Parameters[1].Value));
    }

    [Theory]
    [InlineData(false, ClientState.OnMaster)]
    [InlineData(true, ClientState.Disconnected)]
    public void RealtimeServerCheckingTokensWithTheBackend_AdmitsOnlyTheSignedInPlayer(bool tamper, ClientState expected)
    {
        var response = SignIn();
        if (tamper)
        {
            // Only the token is wrong; the user name is the real one, so the refusal must come
            // from checking the token. The values are replaced after the sign-in, which would
            // otherwise overwrite them.
            var forged = new AuthenticationValues();
            forged.AddParameter("username", response.UserID);
            forged.AddParameter("token", "forged");
            RealtimeNetwork.AuthValues = forged;
        }

        // The realtime server asks the same backend that issued the token, so a token counts only
        // together with the player it was issued to.
        var world = new RealtimeWorld(settings: new ServerSettings { TokenValidator = World.Server.RealtimeTokenValidator });
        RealtimeNetwork.Transport = world.Network.CreateClient();
        RealtimeNetwork.Connect();
        // Stops at either outcome, so a wrong one shows in the assertion. The limit of 200 steps
        // keeps a connection that never settles from hanging the test.
        for (var i = 0; i < 200 && RealtimeNetwork.State is not (ClientState.OnMaster or ClientState.Disconnected); i++)
        {
            world.Step();
            RealtimeNetwork.Service();
        }

        Assert.Equal(expected, RealtimeNetwork.State);
    }

    [Fact]
    public void SignIn_SendsTheDeviceIdentityAndAsksToCreateTheAccount()
    {
        SignIn();

        var body = WireJson.Read<DeviceSignInRequest>(World.SentOf(Operations.DeviceSignIn)[0].Body)!;
        Assert.Equal(("device-1", true), (body.DeviceId, body.CreateAccount));
        Assert.False(string.IsNullOrEmpty(body.DeviceModel));
        Assert.False(string.IsNullOrEmpty(body.OperatingSystem));
        Assert.Equal("Pebblerush", body.TitleId);
    }

    [Fact]
    public void LaterSignIn_FindsTheSameAccountAndItsName()
    {
        var first = SignIn();
        MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "Pebble" });
        // The rename has to complete before the second sign-in, whose reply is where the name and
        // the realtime nickname are then expected.
        RunFor(0.3);

        var second = SignIn();

        Assert.Equal(first.UserID, second.UserID);
        Assert.Equal("Pebble", second.DisplayName);
        Assert.Equal("Pebble", RealtimeNetwork.NickName);
    }

    [Fact]
    public void CustomId_ReplacesTheDeviceId()
    {
        var device = SignIn();
        var custom = SignIn("another-device");

        Assert.NotEqual(device.UserID, custom.UserID);
        // Index 1 is the second sign-in request; the first one carried the device's own id.
        Assert.Equal("another-device", WireJson.Read<DeviceSignInRequest>(World.SentOf(Operations.DeviceSignIn)[1].Body)!.DeviceId);
    }

    [Theory]
    [InlineData(AuthTypeEnum.None)]
    [InlineData(AuthTypeEnum.Google)]
    [InlineData(AuthTypeEnum.Facebook)]
    [InlineData((AuthTypeEnum)42)]
    public void UnsupportedStoredKind_SignsInSilentlyAndSaysSo(AuthTypeEnum kind)
    {
        AuthBackend.AuthType = kind;

        Assert.True(SignIn().IsSuccess);
        Assert.True(Logs.Contains(LogType.Warning, "not supported"));
    }

    [Fact]
    public void DeviceSignInError_DeletesTheStoredKindAndRetriesTheSameObject()
    {
        AuthBackend.AuthType = AuthTypeEnum.Google;
        World.Faults.FailNext(Operations.DeviceSignIn, 1, ServiceErrorCodes.ServiceUnavailable);
        var responses = Record<LoginResponseMsg>();
        var request = new LoginRequestMsg();

        MessageBus.Send(request);
        // 0.2 s is long enough for the failure to arrive but not for the retry. In between, the
        // stored kind is already gone and nobody has been answered; the 3 s below leave room for
        // the retry.
        RunFor(0.2);
        Assert.False(SettingsStore.HasKey(AuthBackend.playFabAuthTypeKey));
        Assert.Empty(responses);
        RunFor(3);

        Assert.True(Assert.Single(responses).IsSuccess);
        // The count is kept on the request object itself, so a value of 1 shows that the same
        // object was sent again.
        Assert.Equal(1, request._retryCount);
    }

    [Fact]
    public void DeviceSignInErrorWithoutRetry_AnswersWithoutIdOrName()
    {
        AuthBackend.AuthType = AuthTypeEnum.Silent;
        // Unlike ServiceUnavailable in the test above, InvalidRequest is not retried, so the
        // single response comes within 0.3 s. The stored kind is deleted in both cases.
        World.Faults.FailNext(Operations.DeviceSignIn, 1, ServiceErrorCodes.InvalidRequest);
        var responses = Record<LoginResponseMsg>();

        MessageBus.Send(new LoginRequestMsg());
        RunFor(0.3);

        var response = Assert.Single(responses);
        Assert.Equal((CustomErrorTypeEnum.PF_PlayFabError, 1901), (response.Error!.ErrorType, response.Error.ErrorCode));
        // Both fields are empty strings and not null, so a listener may read them from a failed
        // response.
        Assert.Equal((string.Empty, string.Empty), (response.UserID, response.DisplayName));
        Assert.False(SettingsStore.HasKey(AuthBackend.playFabAuthTypeKey));
    }

    [Fact]
    public void TokenError_ClearsTheRealtimeAuthenticationAndRunsTheWholeSignInAgain()
    {
        SignIn();
        World.Faults.FailNext(Operations.GetRealtimeToken, 1, ServiceErrorCodes.OverLimit);
        var responses = Record<LoginResponseMsg>();
        var before = World.Sent.Count;

        MessageBus.Send(new LoginRequestMsg());
        RunFor(0.3);
        // Caught between the failure and the retry: the token and the realtime values are cleared,
        // so no connection can use the old ones, while the user id from the successful device
        // sign-in stays.
        Assert.Null(AuthBackend.PhotonCustomAuthenticationToken);
        Assert.Null(RealtimeNetwork.AuthValues);
        Assert.NotNull(AuthBackend.UserId);
        RunFor(3);

        Assert.True(Assert.Single(responses).IsSuccess);
        // The retry starts again at the device sign-in and does not repeat just the token call.
        // Requests from the first sign-in are skipped by the count taken above.
        Assert.Equal(
            [Operations.DeviceSignIn, Operations.GetRealtimeToken, Operations.DeviceSignIn, Operations.GetRealtimeToken],
            World.Sent.Skip(before).Select(call => call.Operation));
        Assert.NotNull(RealtimeNetwork.AuthValues);
    }

    [Fact]
    public void DisplayNameChange_SetsTheNameAndTheRealtimeNicknameFromTheReply()
    {
        SignIn();
        var responses = Record<UpdateDisplayNameResponseMsg>();

        MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "Tinder" });
        RunFor(0.3);

        Assert.Equal("Tinder", Assert.Single(responses).DisplayName);
        // The response, the stored account name and the realtime nickname must all agree after a
        // rename.
        Assert.Equal("Tinder", AuthBackend.DisplayName);
        Assert.Equal("Tinder", RealtimeNetwork.NickName);
    }

    [Theory]
    [InlineData("taken")]
    [InlineData("TAKEN")]
    [InlineData("ab")]
    public void NameNotAvailable_IsAnsweredAtOnceAsNameNotAvailableWithoutRetry(string name)
    {
        SignIn();
        MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = "Taken" });
        RunFor(0.3);
        // The first account now owns "Taken", and this sign-in switches to a second account, so
        // the clash is with another player. "taken" and "TAKEN" show that case is ignored; "ab"
        // belongs to nobody and is still answered the same way.
        SignIn("another-device");
        var responses = Record<UpdateDisplayNameResponseMsg>();
        var request = new UpdateDisplayNameRequestMsg { DisplayName = name };

        MessageBus.Send(request);
        RunFor(0.2);

        var error = Assert.Single(responses).Error!;
        Assert.Equal((CustomErrorTypeEnum.PF_Auth_NameNotAvailable, 200200), (error.ErrorType, error.ErrorCode));
        // A retry could not make the name available, so the count stays at 0, and the second
        // account is left without a name.
        Assert.Equal(0, request._retryCount);
        Assert.Null(AuthBackend.DisplayName);
    }
}
