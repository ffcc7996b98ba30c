/*
 * Checks an icon key for length and control characters, then writes it into the player's "Profile"
 * record by reading, changing and saving the whole record.
 */
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>"setUserIcon" {IconKey}: stores the player's icon in "Profile" and returns the stored key.</summary>
internal static class SetUserIcon
{
    public static object Run(FunctionContext call)
    {
        var context = call.Request;
        var key = call.RequireString("IconKey", maxLength: 64);
        if (key.Any(char.IsControl))
        {
            throw FunctionContext.Invalid("IconKey is not valid");
        }

        var profile = context.ReadPlayer<ProfileData>(call.PlayerId, "Profile");
        // Id and display name are set again from the call and the store, so each save also brings
        // those copies up to date.
        profile.UserId = call.PlayerId;
        profile.DisplayName = context.Store.DisplayName(call.PlayerId);
        profile.IconKey = key;
        context.WritePlayer(call.PlayerId, "Profile", profile);
        return new SetUserIconResultData { IconKey = key };
    }
}
