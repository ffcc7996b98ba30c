namespace Pebblerush.Realtime;

/// <summary>The room the client is in, as the server last reported it.</summary>
public sealed class Room
{
    private readonly RealtimeClient _client;
    private readonly SortedDictionary<int, Player> _players = [];

    // The same players for lookups: a received stream or call looks its sender up, and a walk down the sorted tree
    // costs several times a hash lookup.
    private readonly Dictionary<int, Player> _byActor = [];

    internal Room(RealtimeClient client, string name)
    {
        _client = client;
        Name = name;
    }

    public string Name { get; }

    public int MaxPlayers { get; internal set; }

    /// <summary>Accepts new players. Setting it sends a change that only the master client may make.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _client.SetRoomProperties(new PropertyTable { [RoomPropertyKey.IsOpen] = value }, null);
    }

    /// <summary>Found by random join. Setting it sends a change that only the master client may make.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => _client.SetRoomProperties(new PropertyTable { [RoomPropertyKey.IsVisible] = value }, null);
    }

    public bool PublishUserId { get; internal set; }

    public int PlayerTtl { get; internal set; }

    public int EmptyRoomTtl { get; internal set; }

    /// <summary>Actor number of the master client.</summary>
    public int MasterClientId { get; internal set; }

    /// <summary>The room's custom properties.</summary>
    public PropertyTable CustomProperties { get; } = [];

    /// <summary>Keys of the custom properties listed in the lobby.</summary>
    public IReadOnlyList<string> PropertiesListedInLobby { get; internal set; } = [];

    /// <summary>User ids whose seats are reserved, or null.</summary>
    public string[]? ExpectedUsers { get; internal set; }

    /// <summary>Players present and inactive, by actor number.</summary>
    public IReadOnlyDictionary<int, Player> Players => _players;

    /// <summary>Players present (not inactive).</summary>
    public int PlayerCount
    {
        get
        {
            var count = 0;
            foreach (var player in _players.Values)
            {
                if (!player.IsInactive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal bool OpenFlag { get; set; } = true;

    internal bool VisibleFlag { get; set; } = true;

    /// <summary>The player with that actor number, or null.</summary>
    public Player? GetPlayer(int actorNumber) => _byActor.GetValueOrDefault(actorNumber);

    /// <summary>Sets custom properties (null deletes); with <paramref name="expected"/> only while those keys hold those values.</summary>
    public bool SetCustomProperties(PropertyTable properties, PropertyTable? expected = null) =>
        _client.SetRoomProperties(properties, expected);

    /// <summary>Replaces the expected users, only while the server still holds <paramref name="expectedCurrent"/>.</summary>
    public bool SetExpectedUsers(string[]? users, string[]? expectedCurrent) =>
        _client.SetRoomProperties(
            new PropertyTable { [RoomPropertyKey.ExpectedUsers] = users },
            new PropertyTable { [RoomPropertyKey.ExpectedUsers] = expectedCurrent });

    internal void Add(Player player)
    {
        _players[player.ActorNumber] = player;
        _byActor[player.ActorNumber] = player;
    }

    internal bool Remove(int actorNumber)
    {
        _byActor.Remove(actorNumber);
        return _players.Remove(actorNumber);
    }

    public override string ToString() => Name + " (" + PlayerCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + MaxPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
