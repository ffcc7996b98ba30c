using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Device;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>
/// Signs the player in silently with the device's identity (the first run creates the account), obtains the
/// realtime token and sets the realtime client's authentication, and changes the display name.
/// </summary>
public static class AuthBackend
{
    /// <summary>The settings-store key of the sign-in kind.</summary>
    public const string playFabAuthTypeKey = "PlayFabAuthType";

    private static readonly BackendRequestSlot<LoginRequestMsg> loginReqMsg = new(OnLoginRequestMsg);
    private static readonly BackendRequestSlot<UpdateDisplayNameRequestMsg> updateDisplayNameReqMsg = new(OnUpdateDisplayNameRequestMsg);

    private static DeviceSignInResult? loginResult;

    // The realtime token lives in memory only and is never logged.
    private static string? photonCustomAuthenticationToken;

    /// <summary>The signed-in player's backend id; null until the first successful device sign-in.</summary>
    public static string? UserId { get; private set; }

    /// <summary>The player's display name for this game; null or empty while the account has none.</summary>
    public static string? DisplayName { get; private set; }

    /// <summary>True while the realtime token of a completed sign-in is held.</summary>
    public static bool IsSignedIn => photonCustomAuthenticationToken is not null;

    /// <summary>The realtime authentication token issued by the backend; null before it and after a failed token request.</summary>
    public static string? PhotonCustomAuthenticationToken => photonCustomAuthenticationToken;

    /// <summary>The stored sign-in kind; Silent when none is stored.</summary>
    public static AuthTypeEnum AuthType
    {
        get => (AuthTypeEnum)SettingsStore.GetInt(playFabAuthTypeKey, (int)AuthTypeEnum.Silent);
        set => SettingsStore.SetInt(playFabAuthTypeKey, (int)value);
    }

    /// <summary>Adds the handlers of the sign-in and the display-name change.</summary>
    public static void Init()
    {
        MessageBus.AddListener<LoginRequestMsg>(OnLoginRequestMsg);
        MessageBus.AddListener<UpdateDisplayNameRequestMsg>(OnUpdateDisplayNameRequestMsg);
    }

    /// <summary>Forgets the stored sign-in kind, so the next sign-in is the silent one.</summary>
    public static void ClearLocalData() => SettingsStore.DeleteKey(playFabAuthTypeKey);

    public static void OnLoginRequestMsg(LoginRequestMsg msg) => loginReqMsg.Begin<LoginResponseMsg>(msg, StartDeviceSignIn);

    public static void OnUpdateDisplayNameRequestMsg(UpdateDisplayNameRequestMsg msg) =>
        updateDisplayNameReqMsg.Begin<UpdateDisplayNameResponseMsg>(msg, request =>
            BackendClient.UpdateDisplayName(new UpdateDisplayNameRequest { DisplayName = request.DisplayName }, OnUpdateDisplayNameResult, OnUpdateDisplayNameError));

    /// <summary>Clears every sign-in value, the pending slots and the handlers; for tests and the client sandbox.</summary>
    public static void Reset()
    {
        MessageBus.RemoveListener<LoginRequestMsg>(OnLoginRequestMsg);
        MessageBus.RemoveListener<UpdateDisplayNameRequestMsg>(OnUpdateDisplayNameRequestMsg);
        loginReqMsg.Take();
        updateDisplayNameReqMsg.Take();
        loginResult = null;
        photonCustomAuthenticationToken = null;
        UserId = null;
        DisplayName = null;
    }

    private static void StartDeviceSignIn(LoginRequestMsg msg)
    {
        // Only the silent sign-in exists: any other stored kind would leave the login unanswered for ever.
        if (AuthType != AuthTypeEnum.Silent)
        {
            Log.Warning("AuthBackend: sign-in kind " + AuthType + " is not supported; signing in silently with the device");
        }

        var request = new DeviceSignInRequest
        {
            DeviceId = string.IsNullOrEmpty(msg.CustomId) ? null : msg.CustomId,
            DeviceModel = DeviceServices.DeviceModel,
            OperatingSystem = DeviceServices.OperatingSystem,
            CreateAccount = true,
        };
        BackendClient.DeviceSignIn(request, OnDeviceSignInResult, OnDeviceSignInError);
    }

    private static void OnDeviceSignInResult(DeviceSignInResult result)
    {
        loginResult = result;
        UserId = result.PlayerId;
        DisplayName = result.DisplayName;
        RealtimeNetwork.NickName = DisplayName;
        BackendClient.GetRealtimeToken(new RealtimeTokenRequest { RealtimeAppId = RealtimeNetwork.Settings.AppId }, OnRealtimeTokenResult, OnRealtimeTokenError);
    }

    private static void OnDeviceSignInError(ServiceError error)
    {
        ClearLocalData();
        loginReqMsg.Fail<LoginResponseMsg>(error);
    }

    private static void OnRealtimeTokenResult(RealtimeTokenResult result)
    {
        photonCustomAuthenticationToken = result.Token;
        var values = new AuthenticationValues(AuthenticationKind.Custom);
        values.AddParameter("username", UserId ?? string.Empty);
        values.AddParameter("token", result.Token ?? string.Empty);
        RealtimeNetwork.AuthValues = values;
        var signedIn = loginResult;
        loginReqMsg.Succeed<LoginResponseMsg>(response =>
        {
            response.UserID = signedIn?.PlayerId ?? string.Empty;
            response.DisplayName = signedIn?.DisplayName ?? string.Empty;
        });
    }

    private static void OnRealtimeTokenError(ServiceError error)
    {
        photonCustomAuthenticationToken = null;
        RealtimeNetwork.AuthValues = null;
        loginReqMsg.Fail<LoginResponseMsg>(error);
    }

    private static void OnUpdateDisplayNameResult(UpdateDisplayNameResult result)
    {
        DisplayName = result.DisplayName;
        RealtimeNetwork.NickName = DisplayName;
        updateDisplayNameReqMsg.Succeed<UpdateDisplayNameResponseMsg>(response => response.DisplayName = result.DisplayName ?? string.Empty);
    }

    private static void OnUpdateDisplayNameError(ServiceError error)
    {
        if (error.Code == ServiceErrorCodes.NameNotAvailable)
        {
            updateDisplayNameReqMsg.Send(new UpdateDisplayNameResponseMsg { Error = BackendErrorUtil.GenerateCustomError(CustomErrorTypeEnum.PF_Auth_NameNotAvailable) });
            return;
        }

        updateDisplayNameReqMsg.Fail<UpdateDisplayNameResponseMsg>(error);
    }
}
