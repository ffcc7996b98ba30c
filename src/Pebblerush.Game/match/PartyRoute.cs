using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The way a party takes to its match: the number of the party room a member typed to join, the members whose seats
/// the owner's search keeps (the owner first), and the owner a member follows into the match room.
/// </summary>
internal sealed class PartyRoute
{
    /// <summary>The lobby filter of a two-member party: rooms no other pair made.</summary>
    public const string PairFilter = "C0 = 0";

    private readonly List<string> _uid_List = [];
    private string m_joinRoomName = string.Empty;
    private string _leaderUserId = string.Empty;

    /// <summary>The party room number a member typed to join.</summary>
    public string JoinRoomName
    {
        get => m_joinRoomName;
        set => m_joinRoomName = value ?? string.Empty;
    }

    /// <summary>The member user ids of the owner's search, the owner first; none in a search alone.</summary>
    public IReadOnlyList<string> MemberUserIds => _uid_List;

    /// <summary>The user id of the owner a member follows; empty until the owner sets off.</summary>
    public string LeaderUserId => _leaderUserId;

    /// <summary>A party of two searches only rooms no other pair made, so a match holds at most one pair.</summary>
    public string? SearchFilter => IsPair ? PairFilter : null;

    /// <summary>The lobby flag of a room the owner's search makes: 1 for a pair's.</summary>
    public int PartyFlag => IsPair ? 1 : 0;

    private bool IsPair => _uid_List.Count == 2;

    /// <summary>A search alone keeps no seats.</summary>
    public void SearchAlone() => _uid_List.Clear();

    /// <summary>The owner sets off with every player of the party room, in list order, itself included.</summary>
    public void LeadAll(Player[] players)
    {
        _uid_List.Clear();
        foreach (var player in players)
        {
            _uid_List.Add(player.UserId ?? string.Empty);
        }
    }

    /// <summary>A member follows the owner by the user id the server stamped on the owner's call.</summary>
    public void Follow(string? leaderUserId) => _leaderUserId = leaderUserId ?? string.Empty;

    /// <summary>The user ids whose seats the owner's search reserves.</summary>
    public string[] ExpectedUsers() => [.. _uid_List];
}
