/*
 * Checks who may act on a view and how refusals are counted. Some tests hand a made-up MessageInfo
 * straight to IsSentByOwner; others send real calls or ownership changes through the world and
 * read the result on the receiving clients. Refusals are counted per client, so each assertion
 * looks at the client that did the refusing.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Views;

[Collection(EngineCollection.Name)]
public sealed class ViewAuthorityTests : EngineTest
{
    /// <summary>
    /// Owner 0 means the view belongs to the room: actor 1, the master, is then accepted and actor
    /// 2 is not.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    public void SenderOfACall_IsCheckedAgainstTheOwnerOrTheMasterForTheRoom(int owner, int sender, bool accepted)
    {
        var room = new ViewFixture(3);
        var copies = room.Spawn(40, owner);
        var view = copies[2].View;

        var info = new MessageInfo(null, sender, 0, view);

        Assert.Equal(accepted, view.IsSentByOwner(info, "Poke"));
        Assert.Equal(accepted ? 0 : 1, room.Clients[2].Refusals.CountOf("Poke", ViewAuthority.NonOwner));
    }

    [Fact]
    public void RepeatedRefusalsOfANonOwner_AreCountedUnderTheJoinedCauseWithoutAllocating()
    {
        var room = new ViewFixture(2);
        var view = room.Spawn(41, owner: 1)[1].View;
        var info = new MessageInfo(null, 2, 0, view);
        var refused = 0;

        // Past the 100th, whose log line is made, up to before the 1,000th.
        Allocations.AssertSteadyState(() => refused += view.IsSentByOwner(info, "Poke") ? 0 : 1, warmup: 101, measured: 800);

        // 101 warm-up calls and 800 measured ones make 901, so each call was both refused and
        // counted.
        Assert.Equal(901, refused);
        Assert.Equal(901, room.Clients[1].Refusals.CountOf("Poke", ViewAuthority.NonOwner));
    }

    [Fact]
    public void OwnershipChangeFromANonOwner_IsDropped()
    {
        var room = new ViewFixture(3);
        var copies = room.Spawn(7, owner: 1);

        // Client 2 (actor 3) does not own the view but tries to take it.
        copies[2].View.TransferOwnership(3);
        room.World.Run(200);

        // The owner and a bystander are checked, because the change is dropped where it is
        // received, not where it is sent.
        Assert.Equal(1, copies[0].View.OwnerActorNumber);
        Assert.Equal(1, copies[1].View.OwnerActorNumber);
        Assert.Equal(1, room.Clients[0].Refusals.CountOf(RealtimeClient.OwnershipFromNonOwner));
    }

    [Fact]
    public void FloodOfCallsToNoMethod_IsCountedWithALineAtEachPowerOfTen()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);

        for (var i = 0; i < 30; i++)
        {
            copies[0].View.Call("Missing", CallTarget.Others, i);
        }

        room.World.Run(300);

        Assert.Equal(30, room.Clients[1].Refusals.CountOf(RealtimeClient.CallToNoMethod));
        // Thirty refusals pass 1 and 10 but not 100, hence two lines.
        Assert.Equal(2, Logs.Of(LogType.Warning).Count(line => line.Contains("reaches no method marked", StringComparison.Ordinal)));
    }
}
