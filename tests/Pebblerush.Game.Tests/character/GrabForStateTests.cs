/*
 * Checks how a character picks up, carries, kicks and drops a ball, and which network calls may
 * steer that. ArenaClaimRig supplies the match, with a game client and its peers, and Run advances
 * it by milliseconds. Most tests start from BotHoldingTheBall, then send a call or an animation
 * event and run on before reading the grab and the ball. The waits matter, since claims, calls and
 * kicks take effect over time.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Arena.Props;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class GrabForStateTests : CharacterTest
{
    private const int BallViewId = 70;

    private readonly ArenaClaimRig _rig;

    public GrabForStateTests() => _rig = new ArenaClaimRig();

    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Inactive children are searched too, so the state is found even while its object is switched
    /// off.
    /// </summary>
    private static GrabForState GrabOf(PlayerManager character) => character.SceneObject.GetComponentInChildren<GrabForState>(includeInactive: true)!;

    // The bot belongs to the game client, which therefore decides its grab.
    private (PlayerManager Bot, GrabForState Grab, SceneProp Ball) BotHoldingTheBall()
    {
        var bot = _rig.Character(ArenaClaimRig.BotId);
        var ball = PropRig.Prop(BallViewId, bot.Transform.Position + new Vector3(0f, 1f, 0.5f));
        // The pick-up follows from winning ownership. The 200 ms let the request be answered and
        // the grab begin before the bot is handed to a test.
        ball.Ownership.Request_GetOwnership(bot.OwnerPuppet!);
        _rig.Match.Run(200);
        return (bot, GrabOf(bot), ball);
    }

    [Fact]
    public void WonBall_IsPickedUpAndCarriedAtTheGrabPoint()
    {
        var (bot, grab, ball) = BotHoldingTheBall();
        _rig.Match.Run(300);

        Assert.Equal(CharacterStateEnum.GrabFor, bot.CharStateEnum);
        Assert.Equal(GrabForState.StateEnum.GrabMove, grab.State);
        Assert.Same(ball, grab.Target);
        // While carried, the ball is kinematic, so physics cannot pull it off the grab point.
        Assert.True(ball.Rb!.IsKinematic);
        Assert.True(Vector3.Distance(grab.GrabPoint_Tr!.Position, ball.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// Every kick has the same shape: the ball is still held 100 ms after the call, is pushed and
    /// let go by 300 ms, and the grab and the ownership have ended 800 ms later.
    /// </summary>
    [Theory]
    [InlineData(GrabForState.StateEnum.Throw_0)]
    [InlineData(GrabForState.StateEnum.Throw_1)]
    [InlineData(GrabForState.StateEnum.Throw_2)]
    [InlineData(GrabForState.StateEnum.Throw_Air)]
    public void Kick_PushesTheBallAfterItsDelayAndEndsTheGrab(GrabForState.StateEnum kick)
    {
        var (bot, grab, ball) = BotHoldingTheBall();

        // The kick's direction travels as the single entry of the data array; a value of another
        // type is refused.
        grab.View!.RPC_Now(GrabForState.SetStateEnumCall, CallTarget.All, (int)kick, new object[] { Vector3.UnitZ });
        _rig.Match.Run(100);
        Assert.Same(ball, grab.Target);
        _rig.Match.Run(200);

        Assert.Null(grab.Target);
        Assert.True(ball.IsThrown);
        Assert.False(ball.Rb!.IsKinematic);
        Assert.True(ball.Rb.Velocity.Length() > 1f);
        _rig.Match.Run(800);
        Assert.False(grab.IsWorking);
        Assert.Equal(CharacterStateEnum.None, bot.CharStateEnum);
        Assert.Null(ball.Ownership.OwnerPuppet);
    }

    /// <summary>
    /// Unlike a kick, this call only lets go: IsThrown stays false, though ownership is given up as
    /// well.
    /// </summary>
    [Fact]
    public void ThrowWhileCarrying_ReleasesWithoutAPush()
    {
        var (_, grab, ball) = BotHoldingTheBall();

        grab.View!.RPC_Now(GrabForState.ThrowCall, CallTarget.All);
        _rig.Match.Run(200);

        Assert.Null(grab.Target);
        Assert.False(ball.IsThrown);
        Assert.Null(ball.Ownership.OwnerPuppet);
    }

    [Fact]
    public void GrabUpEnd_ReachesTheMethodEverywhere()
    {
        var (_, grab, _) = BotHoldingTheBall();

        grab.OnAnimEvent("Grab_Up_End");
        _rig.Match.Run(200);

        Assert.Equal(GrabForState.StateEnum.GrabMove, grab.State);
        // A refused call would be counted here, so zero shows that the event's call found its
        // method and passed the checks.
        Assert.Equal(0, _rig.Match.Game.Refusals.Total);
    }

    [Fact]
    public void CallsFromANonOwnerOrWithABadKick_AreRefused()
    {
        var (_, grab, ball) = BotHoldingTheBall();
        var peerGrab = GrabOf(_rig.Character(ArenaClaimRig.Id(0)));

        // Peer 1 does not own the bot, so neither call may disturb its grab.
        _rig.Match.Peers[1].Call(grab.View!.ViewId, GrabForState.SetStateEnumCall, CallTarget.All, (int)GrabForState.StateEnum.Throw_2, new object[] { Vector3.UnitZ });
        _rig.Match.Peers[1].Call(grab.View.ViewId, GrabForState.GrabStopCall, CallTarget.All);
        // Peer 0 speaks for its own character, so what fails is the content: a string for a
        // direction, then an undefined state 99. These two make up the count of 2 below.
        _rig.Match.Peers[0].Call(peerGrab.View!.ViewId, GrabForState.SetStateEnumCall, CallTarget.All, (int)GrabForState.StateEnum.Throw_0, new object[] { "up" });
        _rig.Match.Peers[0].Call(peerGrab.View.ViewId, GrabForState.SetStateEnumCall, CallTarget.All, 99, new object[] { Vector3.UnitZ });
        _rig.Match.Run(200);

        Assert.True(grab.IsWorking);
        Assert.Same(ball, grab.Target);
        Assert.Equal(GrabForState.StateEnum.None, peerGrab.State);
        Assert.Equal(2, _rig.Match.Game.Refusals.CountOf(GrabForState.BadStateOrData));
    }
}
