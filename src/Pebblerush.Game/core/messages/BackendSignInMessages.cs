namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Sign in silently with the device identity (a non-empty CustomId replaces the device id), then obtain the realtime service's authentication.</summary>
public sealed class LoginRequestMsg : BackendRequestMsg
{
    public string CustomId = string.Empty;
}

/// <summary>Answer to <see cref="LoginRequestMsg"/>: account id and display name (empty while the account has no nickname).</summary>
public sealed class LoginResponseMsg : BackendResponseMsg
{
    public string UserID = string.Empty;
    public string DisplayName = string.Empty;
}

/// <summary>Set the account's display name (the nickname typed on the first run).</summary>
public sealed class UpdateDisplayNameRequestMsg : BackendRequestMsg
{
    public string DisplayName = string.Empty;
}

/// <summary>Answer to <see cref="UpdateDisplayNameRequestMsg"/>: the stored name.</summary>
public sealed class UpdateDisplayNameResponseMsg : BackendResponseMsg
{
    public string DisplayName = string.Empty;
}
