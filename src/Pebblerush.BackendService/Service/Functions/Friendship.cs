using Pebblerush.BackendService.Service.Economy;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// "AddFriend" and "RemoveFriend" {TargetUserId, RegionCode}. Friendships are per region and kept as tags on both
/// sides: the asker tags the other "region_R" (it received the request), the other tags the asker "region_S" (it sent
/// one); when the other then asks back, both sides become "region_F".
/// </summary>
internal static class Friendship
{
    public static object? Add(FunctionContext call)
    {
        var (target, region) = Arguments(call);
        if (target == call.PlayerId || !call.Request.Store.PlayerExists(target))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.FriendAccountNotFound);
        }

        var store = call.Request.Store;
        var mine = store.FriendTags(call.PlayerId, target);
        var theirs = store.FriendTags(target, call.PlayerId);
        string friend = region + "_F", sender = region + "_S", receiver = region + "_R";
        if (mine.Contains(friend) || mine.Contains(receiver))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.AlreadyFriends);
        }

        var theyAsked = mine.Remove(sender);
        theirs.Remove(receiver);
        if (theyAsked)
        {
            // The other asked first: this makes it mutual.
            mine.Add(friend);
            theirs.Add(friend);
        }
        else
        {
            mine.Add(receiver);
            theirs.Add(sender);
        }

        store.SetFriendTags(call.PlayerId, target, mine);
        store.SetFriendTags(target, call.PlayerId, theirs);
        return null;
    }

    public static object? Remove(FunctionContext call)
    {
        var (target, region) = Arguments(call);
        var store = call.Request.Store;
        var mine = store.FriendTags(call.PlayerId, target);
        var regionTags = new[] { region + "_F", region + "_S", region + "_R" };
        if (!mine.Any(regionTags.Contains))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.FriendNotFound);
        }

        var theirs = store.FriendTags(target, call.PlayerId);
        mine.RemoveAll(regionTags.Contains);
        theirs.RemoveAll(regionTags.Contains);
        store.SetFriendTags(call.PlayerId, target, mine);
        store.SetFriendTags(target, call.PlayerId, theirs);
        return null;
    }

    private static (string Target, string Region) Arguments(FunctionContext call)
    {
        var target = call.RequireString("TargetUserId");
        var region = call.String("RegionCode");
        return Regions.IsKnown(region) ? (target, region!) : throw FunctionContext.Invalid("RegionCode is not a region");
    }
}
