/*
 * Checks the AddFriend and RemoveFriend functions through a service harness, reading the outcome
 * as the region tags a player sees on a friend. Each test signs players in on a harness of its
 * own, calls a function by name with a session, then compares tags or a refusal code. Tags reads
 * the list of one viewer, so a change to both sides needs one call per side.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;

namespace Pebblerush.BackendService.Tests.Service.Functions;

public class FriendshipTests
{
    [Fact]
    public void AskingBack_MakesFriendsOfTheRegion()
    {
        using var harness = new ServiceHarness();
        var (alice, aliceSession) = harness.SignIn("a");
        var (bob, bobSession) = harness.SignIn("b");

        harness.Succeed<object>(aliceSession, "AddFriend", new { TargetUserId = bob, RegionCode = "KR" });
        // One ask marks both lists: the asker's row gets KR_R, the other's KR_S. Asking again
        // while that is pending is already refused as AlreadyFriends, though neither side has KR_F
        // yet.
        Assert.Equal(["KR_R"], Tags(harness, aliceSession, bob));
        Assert.Equal(["KR_S"], Tags(harness, bobSession, alice));
        Assert.Equal(FunctionErrorCodes.AlreadyFriends, harness.Refusal(aliceSession, "AddFriend", new { TargetUserId = bob, RegionCode = "KR" }));

        harness.Succeed<object>(bobSession, "AddFriend", new { TargetUserId = alice, RegionCode = "KR" });
        Assert.Equal(["KR_F"], Tags(harness, aliceSession, bob));
        Assert.Equal(["KR_F"], Tags(harness, bobSession, alice));

        // A new region is asked for separately: JP_R is added after KR_F, which stays as it was.
        harness.Succeed<object>(aliceSession, "AddFriend", new { TargetUserId = bob, RegionCode = "JP" });
        Assert.Equal(["KR_F", "JP_R"], Tags(harness, aliceSession, bob));
    }

    [Fact]
    public void Removing_ClearsBothSidesOfTheRegionOnly()
    {
        using var harness = new ServiceHarness();
        var (alice, aliceSession) = harness.SignIn("a");
        var (bob, bobSession) = harness.SignIn("b");
        harness.Succeed<object>(aliceSession, "AddFriend", new { TargetUserId = bob, RegionCode = "KR" });
        harness.Succeed<object>(aliceSession, "AddFriend", new { TargetUserId = bob, RegionCode = "US" });

        // The one who was asked does the removing, and it must clear the asker's tag too.
        harness.Succeed<object>(bobSession, "RemoveFriend", new { TargetUserId = alice, RegionCode = "KR" });

        Assert.Equal(["US_R"], Tags(harness, aliceSession, bob));
        // The players are still linked through US, so this refusal shows that the lookup goes by
        // region and not by friend alone.
        Assert.Equal(FunctionErrorCodes.FriendNotFound, harness.Refusal(bobSession, "RemoveFriend", new { TargetUserId = alice, RegionCode = "KR" }));
    }

    [Theory]
    [InlineData("unknown player", "NOBODY", FunctionErrorCodes.FriendAccountNotFound)]
    [InlineData("oneself", "self", FunctionErrorCodes.FriendAccountNotFound)]
    public void AddingWhoCannotBeAFriend_IsRefused(string label, string target, int code)
    {
        using var harness = new ServiceHarness();
        var (alice, session) = harness.SignIn("a");
        // Attribute arguments must be constants, so "self" is swapped here for the id known only
        // after signing in.
        Assert.Equal(code, harness.Refusal(session, "AddFriend", new { TargetUserId = target == "self" ? alice : target, RegionCode = "KR" }));
    }

    /// <summary>
    /// Single throws when the row is missing or doubled, so this cannot be used to show that a
    /// friend is gone.
    /// </summary>
    private static List<string> Tags(ServiceHarness harness, string session, string friend)
        => harness.Call<FriendsListResult>(session, Operations.GetFriendsList, new FriendsListRequest()).Friends.Single(row => row.FriendPlayerId == friend).Tags;
}
