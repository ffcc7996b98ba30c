/*
 * Handles sign-in by device id, the issue of realtime tokens and the change of display names.
 * DeviceSignIn finds or creates the player and opens a session, while the other two methods start
 * from RequirePlayer and act for the player it returns. Tokens and sessions each get an expiry
 * counted from the request's time.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Handlers;

/// <summary>Sign-in, realtime tokens and display names.</summary>
internal static class AuthHandlers
{
    private const int MaxDeviceIdLength = 128;

    public static DeviceSignInResult DeviceSignIn(RequestContext context, DeviceSignInRequest request)
    {
        if (request.TitleId != context.Options.TitleId)
        {
            throw new ServiceException(ServiceErrorCodes.InvalidRequest, "unknown title");
        }

        // An overlong id is refused rather than clipped like the model and system texts: it is the
        // key to the account, and clipping would make ids with the same first 128 characters share
        // one.
        if (string.IsNullOrEmpty(request.DeviceId) || request.DeviceId.Length > MaxDeviceIdLength)
        {
            throw new ServiceException(ServiceErrorCodes.InvalidRequest, "a device id is required");
        }

        var playerId = context.Store.FindPlayerByDevice(request.DeviceId);
        var created = false;
        if (playerId == null)
        {
            if (!request.CreateAccount)
            {
                throw new ServiceException(ServiceErrorCodes.AccountNotFound, "no account for this device");
            }

            // The player has to exist first, since AccountSetup writes its balances and records
            // under the new id.
            playerId = context.Store.CreatePlayer(request.DeviceId, Clip(request.DeviceModel), Clip(request.OperatingSystem), context.Now);
            AccountSetup.Apply(context, playerId);
            created = true;
        }

        // Existing and new players both get a session here. It is left on the context and is not
        // part of the returned result.
        context.OpenedSession = context.Store.OpenSession(playerId, context.Now + context.Options.SessionLifetime);
        return new DeviceSignInResult { PlayerId = playerId, DisplayName = context.Store.DisplayName(playerId), NewlyCreated = created };
    }

    public static RealtimeTokenResult RealtimeToken(RequestContext context, RealtimeTokenRequest request)
    {
        var playerId = context.RequirePlayer();
        var token = context.Store.IssueRealtimeToken(playerId, context.Now + context.Options.RealtimeTokenLifetime);
        return new RealtimeTokenResult { Token = token };
    }

    public static UpdateDisplayNameResult UpdateDisplayName(RequestContext context, UpdateDisplayNameRequest request)
    {
        var playerId = context.RequirePlayer();
        // TrySetDisplayName stands last in the condition below, so a name that fails the length or
        // character checks never reaches the store.
        var name = request.DisplayName;
        // A name outside 3..25 visible characters is "not available", as a taken one is.
        if (name == null || name.Length < 3 || name.Length > 25 || name.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
            || !context.Store.TrySetDisplayName(playerId, name))
        {
            throw new ServiceException(ServiceErrorCodes.NameNotAvailable, "the name is not available");
        }

        // The store has accepted the name by now; this updates the copy kept in the "Profile"
        // record.
        var profile = context.ReadPlayer<ProfileData>(playerId, "Profile");
        profile.UserId = playerId;
        profile.DisplayName = name;
        context.WritePlayer(playerId, "Profile", profile);
        return new UpdateDisplayNameResult { DisplayName = name };
    }

    /// <summary>
    /// Null and texts of up to 128 characters pass unchanged; longer ones keep their first 128.
    /// </summary>
    private static string? Clip(string? text) => text is { Length: > 128 } ? text[..128] : text;
}
