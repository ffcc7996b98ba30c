using Pebblerush.Realtime.Server.Rooms;

namespace Pebblerush.Realtime.Server.Matchmaking;

/// <summary>
/// Two players who search a random room in the same instant each find none, each make a room of their own and never
/// meet. So a peer told that its random join found nothing is, for a short while, a maker of a room in its lobby, and
/// a random join of the same lobby that finds nothing while a maker is at work waits for the maker's room instead of
/// failing: once the room is made the waiting join is tried again and joins it when it matches. A join whose makers
/// all gave up (left, joined elsewhere, or let their while pass) fails as it would have, and its peer makes the room.
/// A peer that searches again and again without making a room would hold every other search back for as long as it
/// went on, so a peer makes a room once per failed search, not again until it entered a room or left, and a join
/// waits at most one such while, whatever other peers do.
/// </summary>
internal sealed class RoomsInMaking
{
    /// <summary>How long a peer told "no match" counts as making its room: a client's answer takes a frame and a round trip.</summary>
    public const long MakingMilliseconds = 2000;

    private readonly Dictionary<int, (string Place, long Until)> _makers = [];
    private readonly List<WaitingJoin> _waiting = [];

    /// <summary>The joins that wait for a room in making, oldest first.</summary>
    public IReadOnlyList<WaitingJoin> Waiting => _waiting;

    /// <summary>Where rooms meet: the game version, the lobby and its kind.</summary>
    public static string PlaceOf(string version, string? lobbyName, LobbyKind lobbyKind) =>
        version + "\n" + lobbyName + "\n" + ((int)lobbyKind).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The peer was told its random join found nothing: it makes a room in <paramref name="place"/> now, unless it was
    /// told so before and has entered no room since, when its first while stands.
    /// </summary>
    public void Making(int peerId, string place, long now) => _makers.TryAdd(peerId, (place, now + MakingMilliseconds));

    /// <summary>True while a peer other than <paramref name="peerId"/> makes a room in <paramref name="place"/>.</summary>
    public bool IsMaking(string place, int peerId, long now)
    {
        foreach (var (maker, making) in _makers)
        {
            if (maker != peerId && making.Place == place && now < making.Until)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Keeps the peer's join waiting; a join it sent before and that still waits is replaced.</summary>
    public void Wait(WaitingJoin join)
    {
        _waiting.RemoveAll(waiting => waiting.Peer.Id == join.Peer.Id);
        _waiting.Add(join);
    }

    /// <summary>Whether the join waits no more: no maker but its own peer is at work in its place, or its own while is over.</summary>
    public bool IsOver(WaitingJoin join, long now) => now >= join.Until || !IsMaking(join.Place, join.Peer.Id, now);

    public void Remove(WaitingJoin join) => _waiting.Remove(join);

    /// <summary>The peer entered a room or left the server: it makes no room and waits for none.</summary>
    public void Forget(int peerId)
    {
        _makers.Remove(peerId);
        _waiting.RemoveAll(join => join.Peer.Id == peerId);
    }
}

/// <summary>A random join that waits for a room in making until <paramref name="Until"/> at the latest, with everything its request asked for.</summary>
internal sealed record WaitingJoin(ServerPeer Peer, string Place, RandomJoin Join, long Until);

/// <summary>What a random join asks for.</summary>
internal sealed record RandomJoin(
    string? NickName,
    string? LobbyName,
    LobbyKind LobbyKind,
    PropertyTable? ExpectedProperties,
    int MaxPlayers,
    MatchmakingMode Mode,
    LobbyFilter? Filter,
    string[]? ExpectedUsers,
    PropertyTable? PlayerProperties);
