namespace Pebblerush.BackendService.Sdk;

/// <summary>Device sign-in: the device's identity, and whether a first sign-in may create the account.</summary>
public sealed class DeviceSignInRequest
{
    /// <summary>The device id; the SDK fills in <see cref="BackendClient.DeviceId"/> when this is empty.</summary>
    public string? DeviceId { get; set; }

    public string? DeviceModel { get; set; }

    public string? OperatingSystem { get; set; }

    /// <summary>Create the account when the device is not known yet.</summary>
    public bool CreateAccount { get; set; }

    /// <summary>The title the SDK is configured for; the SDK fills it in from <see cref="BackendClient.TitleId"/>.</summary>
    public string? TitleId { get; set; }
}

/// <summary>The account the device signed in to.</summary>
public sealed class DeviceSignInResult
{
    public string PlayerId { get; set; } = string.Empty;

    /// <summary>The title display name; null while the account has none.</summary>
    public string? DisplayName { get; set; }

    /// <summary>True when this sign-in created the account.</summary>
    public bool NewlyCreated { get; set; }
}

/// <summary>Asks for a token with which the realtime service admits the signed-in player.</summary>
public sealed class RealtimeTokenRequest
{
    /// <summary>The realtime application the token is for.</summary>
    public string? RealtimeAppId { get; set; }
}

/// <summary>The issued realtime token; it expires, and the realtime server checks it with the backend.</summary>
public sealed class RealtimeTokenResult
{
    public string Token { get; set; } = string.Empty;
}

/// <summary>Changes the signed-in player's title display name (unique across accounts).</summary>
public sealed class UpdateDisplayNameRequest
{
    public string? DisplayName { get; set; }
}

/// <summary>The display name the service stored.</summary>
public sealed class UpdateDisplayNameResult
{
    public string DisplayName { get; set; } = string.Empty;
}
