using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.Realtime.Server;

namespace Pebblerush.Host.World;

/// <summary>
/// What the room server tells and asks the backend and the game's tables, wired alike in every host (in process and
/// served): a match began, a player left or came back to a begun match's room, its master started play, which lobby a mode's rooms belong in, what a player's
/// equipment and stat codes may name. The backend pays from these, never from a client's word about them.
/// </summary>
internal static class BackendRoomHooks
{
    /// <summary>Points the settings' hooks at the backend and returns the settings.</summary>
    public static ServerSettings WiredTo(this ServerSettings settings, BackendServer backend)
    {
        settings.MatchStarted = match => backend.OpenMatch(match.RoomName, match.Mode, match.UserIds, match.Seats, match.MasterUserId, match.LengthSeconds, playStartTold: true);
        settings.MatchLeft = backend.LeaveMatch;
        settings.MatchReturned = backend.ReturnToMatch;
        settings.MatchPlayStarted = backend.StartMatchPlay;
        settings.ModeFitsLobby = MatchModeTerms.FitsLobby;

        // The room server's user ids are backend ids only when it checks their tokens.
        settings.OwnsLoadout = settings.TokenValidator is null ? null : backend.OwnsLoadout;
        return settings;
    }
}
