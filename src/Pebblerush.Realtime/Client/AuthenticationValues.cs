namespace Pebblerush.Realtime;

/// <summary>Kinds of authentication the client can present.</summary>
public enum AuthenticationKind : byte
{
    /// <summary>No check; the server accepts the client only when it runs without a validator.</summary>
    None = 0,

    /// <summary>Parameters checked by the host's validator (the backend's "username" and "token").</summary>
    Custom = 1,
}

/// <summary>Authentication presented on connect: a kind and ordered parameters.</summary>
public sealed class AuthenticationValues
{
    private readonly List<KeyValuePair<string, string>> _parameters = [];

    public AuthenticationValues(AuthenticationKind kind = AuthenticationKind.Custom)
    {
        Kind = kind;
    }

    public AuthenticationKind Kind { get; set; }

    /// <summary>The user id to present; the "username" parameter takes precedence on the server.</summary>
    public string? UserId { get; set; }

    /// <summary>Parameters in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Parameters => _parameters;

    /// <summary>Appends a parameter.</summary>
    public void AddParameter(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _parameters.Add(new KeyValuePair<string, string>(key, value));
    }

    /// <summary>The authentication text without secrets, for logs.</summary>
    public override string ToString() => Kind + " (" + _parameters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " parameters)";
}
