namespace Pebblerush.Realtime;

/// <summary>Stored connection settings, read at the next connect.</summary>
public sealed class ConnectionSettings
{
    /// <summary>The name server's default address.</summary>
    public const string DefaultNameServer = "ns.pebblerush.local";

    /// <summary>The dedicated name server of the China region.</summary>
    public const string ChinaNameServer = "ns-cn.pebblerush.local";

    /// <summary>The application id the server expects.</summary>
    public string AppId { get; set; } = string.Empty;

    /// <summary>Region to connect to, such as "KR"; sent to the server with the login.</summary>
    public string? FixedRegion { get; set; }

    /// <summary>Name server the transport resolves; "host:port" for UDP.</summary>
    public string NameServerAddress { get; set; } = DefaultNameServer;

    /// <summary>When set, the address connected to directly instead of the name server.</summary>
    public string? ServerAddress { get; set; }

    /// <summary>The address the next connect uses.</summary>
    public string EffectiveAddress => string.IsNullOrEmpty(ServerAddress) ? NameServerAddress : ServerAddress;
}
