namespace Pebblerush.Realtime;

/// <summary>A named, typed lobby. Rooms belong to the lobby they were created in.</summary>
public sealed record Lobby(string? Name, LobbyKind Kind)
{
    /// <summary>The unnamed default lobby.</summary>
    public static Lobby Default { get; } = new(null, LobbyKind.Default);
}
