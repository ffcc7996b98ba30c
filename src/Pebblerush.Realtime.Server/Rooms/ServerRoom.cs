namespace Pebblerush.Realtime.Server.Rooms;

/// <summary>A room as the server keeps it: options, properties, the players in actor order, the master.</summary>
internal sealed class ServerRoom(string name, string versionKey, long order)
{
    public string Name { get; } = name;

    public string VersionKey { get; } = versionKey;

    /// <summary>Creation order, for the oldest-first matching modes.</summary>
    public long Order { get; } = order;

    public string? LobbyName { get; set; }

    public LobbyKind LobbyKind { get; set; }

    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public bool PublishUserId { get; set; }

    public bool CleanupCacheOnLeave { get; set; }

    public int PlayerTtlMilliseconds { get; set; }

    public int EmptyRoomTtlMilliseconds { get; set; }

    public PropertyTable Properties { get; } = [];

    public string[] ListedKeys { get; set; } = [];

    public string[]? ExpectedUsers { get; set; }

    public List<ServerActor> Actors { get; } = [];

    /// <summary>Buffered calls as routed, in order, for players who join later.</summary>
    public List<(int Sender, byte[] Message)> CachedCalls { get; } = [];

    public int NextActorNumber { get; set; } = 1;

    /// <summary>The server's time when the room was created, in milliseconds.</summary>
    public long CreatedAt { get; init; }

    /// <summary>Whether the creator set the mode, the map and the length when it created the room, as a random-match room has them.</summary>
    public bool DefinedAtCreation { get; set; }

    public int MasterActorNumber { get; set; }

    /// <summary>Whether the host was told that the room's match began.</summary>
    public bool MatchBegun { get; set; }

    /// <summary>Whether the host was told that the master started play of the room's match.</summary>
    public bool PlayStarted { get; set; }

    /// <summary>When the last active player left, or -1 while someone is in.</summary>
    public long EmptySince { get; set; } = -1;

    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var actor in Actors)
            {
                if (!actor.IsInactive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Most buffered calls a room keeps; the oldest go first.</summary>
    public const int MaxCachedCalls = 1000;

    public void KeepCall(int sender, ReadOnlySpan<byte> routed)
    {
        if (CachedCalls.Count >= MaxCachedCalls)
        {
            CachedCalls.RemoveAt(0);
        }

        CachedCalls.Add((sender, routed.ToArray()));
    }

    /// <summary>Removes an actor for good; with cleanup on leave its buffered calls go too.</summary>
    public void RemoveActor(ServerActor actor)
    {
        Actors.Remove(actor);
        if (CleanupCacheOnLeave)
        {
            CachedCalls.RemoveAll(call => call.Sender == actor.Number);
        }
    }

    public ServerActor? FindActor(int number)
    {
        foreach (var actor in Actors)
        {
            if (actor.Number == number)
            {
                return actor;
            }
        }

        return null;
    }

    public ServerActor? FindUser(string userId)
    {
        foreach (var actor in Actors)
        {
            if (actor.UserId == userId)
            {
                return actor;
            }
        }

        return null;
    }

    /// <summary>Seats taken by players (inactive ones too) and by expected users not yet in the room, except <paramref name="joiningUserId"/>.</summary>
    public int TakenSeats(string? joiningUserId)
    {
        var taken = Actors.Count;
        if (ExpectedUsers is { } expected)
        {
            foreach (var user in expected)
            {
                if (user != joiningUserId && FindUser(user) is null)
                {
                    taken++;
                }
            }
        }

        return taken;
    }

    /// <summary>The lobby-listed subset of the custom properties, which filters test.</summary>
    public Dictionary<object, object?> ListedProperties()
    {
        var listed = new Dictionary<object, object?>();
        foreach (var key in ListedKeys)
        {
            if (Properties.TryGetValue(key, out var value))
            {
                listed[key] = value;
            }
        }

        return listed;
    }

    /// <summary>The lowest active actor number, or 0 when nobody is active.</summary>
    public int LowestActiveActor()
    {
        var lowest = 0;
        foreach (var actor in Actors)
        {
            if (!actor.IsInactive && (lowest == 0 || actor.Number < lowest))
            {
                lowest = actor.Number;
            }
        }

        return lowest;
    }
}
