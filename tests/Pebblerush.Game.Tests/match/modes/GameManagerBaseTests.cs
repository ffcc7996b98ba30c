/*
 * Drives the team match manager inside an in-process room with bare peers and checks the match
 * flow: gathering scene-loaded events, sending or receiving the start, the ready, go, play and end
 * states, and leaving for the result. A match test opens the room with Match, creates the
 * component with Manager, raises events from a peer and advances time with Run or RunUntil until
 * the state in question appears. Two theories call the static clock helpers without a room, and
 * the last tests feed pick-up points to the ride button logic. The message bus shows what the
 * player would see.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Match.Modes;

[Collection(EngineCollection.Name)]
public sealed class GameManagerBaseTests : GameTest
{
    private const byte SceneLoaded = (byte)NetEventTypeEnum.CS_SceneLoaded;
    private const byte StartGame = (byte)NetEventTypeEnum.SC_StartGame;

    /// <summary>
    /// Set by Match so that Dispose can close the room even when an assertion throws. It stays null
    /// in the theories that open no room, hence the null-conditional call.
    /// </summary>
    private InProcessMatch? _match;

    public override void Dispose()
    {
        _match?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Joining order decides the master: with gameJoinsFirst the game's own client is master, and
    /// with false peer 0 is, which the tests of a received start rely on. Call it once per test,
    /// because a second call overwrites the field and the first room would no longer be disposed.
    /// </summary>
    private InProcessMatch Match(int peers, float seconds = 2f, bool gameJoinsFirst = true) =>
        _match = new InProcessMatch(peers, new MatchRoomProperties { MatchSeconds = seconds }, gameJoinsFirst);

    /// <summary>
    /// Fixes the three durations so that the time limits in the tests do not depend on the
    /// component's defaults. They are set right after AddComponent, before the match is stepped.
    /// </summary>
    private static T Manager<T>()
        where T : GameManagerBase, new()
    {
        var manager = new SceneObject("GameManager").AddComponent<T>();
        manager.ReadyDuration = 1f;
        manager.GoDuration = 1f;
        manager.EndDuration = 3f;
        return manager;
    }

    /// <summary>
    /// Filters by event code and not by sender, so Assert.Single on the result also rules out a
    /// second start from another client.
    /// </summary>
    private static IEnumerable<RoomEvent> Starts(BarePeer peer) => peer.Events.Where(static e => e.Code == StartGame);

    [Fact]
    public void MasterWaitsForEveryPlayersSceneLoaded_ThenSendsOneStartASecondAhead()
    {
        var match = Match(peers: 2);
        var manager = Manager<TeamMatchGameManager>();
        match.Run(500);

        // The game's own client is counted without any peer event. With two peers the room has
        // three actors, so two more numbers are needed before the start may go out.
        Assert.Contains(match.Game.LocalPlayer.ActorNumber, manager.m_sceneLoadedActors);
        Assert.False(manager.m_isSendStart);

        // A repeated event of one peer does not stand in for the other, still loading.
        match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.Run(500);
        Assert.False(manager.m_isSendStart);
        // Three reports have come in by now, one of the game and two of peer 0, but the collection
        // counts actors and not events, so it holds two.
        Assert.Equal(2, manager.m_sceneLoadedActors.Count);

        match.Peers[1].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.RunUntil(() => manager.m_isSendStart);

        var start = Assert.Single(Starts(match.Peers[0]));
        Assert.Equal(match.Game.LocalPlayer.ActorNumber, start.SenderActorNumber);
        // The content is a server timestamp in milliseconds. Measuring it against the event's own
        // send stamp keeps network delay out of the result, and the subtraction is unchecked
        // because that clock wraps around the int range.
        Assert.Equal(1000, unchecked((int)start.Content! - start.SentServerTimestamp));
        Assert.Equal(GameState.Ready, manager._gameState);
    }

    /// <summary>
    /// Peer 1 never reports its scene, so its departure has to trigger a new check of who is still
    /// awaited. The game and peer 0 remain, both have reported, and the start goes out once.
    /// </summary>
    [Fact]
    public void PlayerLeavingWhileOthersLoad_ReleasesTheStart()
    {
        var match = Match(peers: 2);
        var manager = Manager<TeamMatchGameManager>();
        match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.Run(500);
        Assert.False(manager.m_isSendStart);

        match.Peers[1].Client.LeaveRoom(false);
        match.RunUntil(() => manager.m_isSendStart);

        Assert.Single(Starts(match.Peers[0]));
    }

    /// <summary>
    /// The game joined first and is master, so peer 0 has no right to start the match. The
    /// timestamp it sends is a valid one, which leaves the sender as the reason for the refusal.
    /// Peer 0 also sends no scene-loaded event, so the manager has no cause to send a start of its
    /// own that would blur the check.
    /// </summary>
    [Fact]
    public void StartOrSceneLoadedFromWhoMayNotSendIt_IsRefused()
    {
        var match = Match(peers: 1);
        var manager = Manager<TeamMatchGameManager>();
        match.Run(300);

        match.Peers[0].RaiseEvent(StartGame, match.Game.ServerTimestamp, EventReceivers.All);
        match.Run(300);

        Assert.False(manager.m_isSendStart);
        Assert.Equal(1, match.Game.Refusals.CountOf("start event", ViewAuthority.NonMaster));
    }

    /// <summary>
    /// Peer 0 joins first and is master here, so the sender check passes and it is the string in
    /// place of an int timestamp that makes the start unusable.
    /// </summary>
    [Fact]
    public void StartFromTheMasterWithoutATime_IsRefused()
    {
        var match = Match(peers: 1, gameJoinsFirst: false);
        var manager = Manager<TeamMatchGameManager>();
        match.Run(300);

        match.Peers[0].RaiseEvent(StartGame, "soon", EventReceivers.All);
        match.Run(300);

        Assert.False(manager.m_isSendStart);
    }

    /// <summary>
    /// The time sent is taken when start minus now, as a wrapping int, is at most the tolerance;
    /// otherwise now is used. The limit itself still counts as near, and a time in the past is kept
    /// as it is. Across the wrap, int.MinValue + 500 minus (int.MaxValue - 499) gives 1,000, so the
    /// start is kept, while int.MinValue + 10,000 minus int.MaxValue gives 10,001, which is too
    /// far, so now is returned.
    /// </summary>
    [Theory]
    [InlineData(1_000, 0, 1_000)]
    [InlineData(GameManagerBase.StartTimeToleranceMilliseconds, 0, GameManagerBase.StartTimeToleranceMilliseconds)]
    [InlineData(GameManagerBase.StartTimeToleranceMilliseconds + 1, 0, 0)]
    [InlineData(int.MaxValue, 0, 0)]
    [InlineData(-20_000, 0, -20_000)]
    [InlineData(int.MinValue + 500, int.MaxValue - 499, int.MinValue + 500)]
    [InlineData(int.MinValue + 10_000, int.MaxValue, int.MaxValue)]
    public void StartTime_IsTheMastersOnlyWithinAFewSecondsAheadOnTheWrappingClock(int start, int now, int taken)
    {
        Assert.Equal(taken, GameManagerBase.StartTimeAt(start, now));
    }

    /// <summary>
    /// A start this far ahead is not dropped, as that would leave the client waiting; it is
    /// replaced by the current server time. Ready and go take one second each, so play within 5,000
    /// ms proves that neither the 60 seconds nor the far larger value was waited for. The refusal
    /// counter still records the event once.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue / 2)]
    [InlineData(60_000)]
    public void MasterStartingFarAhead_StartsTheCountdownByTheServerClockAndIsCounted(int ahead)
    {
        var match = Match(peers: 1, gameJoinsFirst: false);
        var manager = Manager<TeamMatchGameManager>();
        match.Run(300);

        // The sum can pass int.MaxValue, so it has to wrap just as the server clock does.
        match.Peers[0].RaiseEvent(StartGame, unchecked(match.Peers[0].Client.ServerTimestamp + ahead), EventReceivers.All);
        match.RunUntil(() => manager._gameState == GameState.Play, 5_000);

        Assert.Equal(1, match.Game.Refusals.CountOf(GameManagerBase.StartTooFarAhead));
    }

    /// <summary>
    /// The sign of now minus deadline in wrapping arithmetic decides. For int.MaxValue and
    /// int.MinValue the difference is -1, so the deadline is still one tick away; for int.MinValue
    /// + 5 and int.MaxValue - 5 it is 11, so it has passed. A plain now &gt;= deadline would give
    /// the opposite answer in the last three rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(999, 1000, false)]
    [InlineData(int.MaxValue, int.MinValue, false)]
    [InlineData(int.MinValue, int.MaxValue, true)]
    [InlineData(int.MinValue + 5, int.MaxValue - 5, true)]
    public void DeadlineOnTheWrappingClock_IsReachedByTheDifference(int now, int deadline, bool reached)
    {
        Assert.Equal(reached, GameManagerBase.HasReached(now, deadline));
    }

    [Fact]
    public void TeamMatch_CountsDownReadyGoThenPlaysUntilTimeOutAndLeavesTheRoom()
    {
        var match = Match(peers: 1, seconds: 2f);
        var seen = new List<string>();
        // The listeners are added before the manager exists, so that no early notice is missed and
        // the list holds the whole sequence.
        MessageBus.AddListener<VisibleNotice_ReadyMsg>(m => seen.Add("ready " + m.visible));
        MessageBus.AddListener<VisibleNotice_GoMsg>(m => seen.Add("go " + m.visible));
        MessageBus.AddListener<SetInGameTimerMsg>(m => seen.Add("timer " + m.time));
        MessageBus.AddListener<VisibleNotice_EndMsg>(m => seen.Add("end " + m.visible));
        var manager = Manager<TeamMatchGameManager>();
        match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.RunUntil(() => manager.m_isSendStart);

        match.RunUntil(() => manager._gameState == GameState.Play);
        // Comparing the full list fixes the order too: each notice is hidden before the next step
        // begins, and the timer is set to the room's two seconds as play starts.
        Assert.Equal(["ready True", "ready False", "go True", "go False", "timer 2"], seen);

        match.RunUntil(() => manager._gameState == GameState.End);
        // Just the last entry is compared, since timer messages may have been added during play.
        Assert.Equal("end True", seen[^1]);
        // The match still counts as in game while the end notice is up; the flag falls by the time
        // the client is out of the room.
        Assert.True(GameManagerBase.IsInGame);

        match.RunUntil(() => !match.Game.InRoom, 5000);
        Assert.False(GameManagerBase.IsInGame);
    }

    /// <summary>
    /// Here the client itself drops the connection. The match must then run its remaining time
    /// without a server, reach End and load the result scene, although there is no room left to
    /// leave.
    /// </summary>
    [Fact]
    public void ConnectionDroppedMidMatch_StillEndsOnTimeAndGoesToTheResult()
    {
        var match = Match(peers: 1, seconds: 2f);
        var manager = Manager<TeamMatchGameManager>();
        match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.RunUntil(() => manager._gameState == GameState.Play);

        match.Game.Disconnect();
        match.RunUntil(() => manager._gameState == GameState.End, 5000);
        match.RunUntil(() => SceneManager.Instance.nowScene == SceneName.Result, 5000);

        Assert.False(GameManagerBase.IsInGame);
    }

    [Fact]
    public void RoomServerLostDuringPlay_EndsTheMatchAndSaysSoWithThePopupToTheLobby()
    {
        // Thirty seconds is far longer than the wait below, so reaching End can come from the lost
        // server but not from the time running out.
        var match = Match(peers: 1, seconds: 30f);
        var manager = Manager<TeamMatchGameManager>();
        match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.RunUntil(() => manager._gameState == GameState.Play);
        // The popup listener and the log capture start once play has begun, so what they hold was
        // caused by the closed connection.
        var popups = new List<string>();
        MessageBus.AddListener<ShowPopup_OkMsg>(m => popups.Add(m.titletext));
        using var log = new LogCapture();

        CloseFromTheServer(match);
        match.RunUntil(() => !GameManagerBase.IsInGame, 2000);

        Assert.Equal(GameState.End, manager._gameState);
        Assert.Equal([GameManagerBase.ServerLostText], popups);
        Assert.Contains(log.Lines, static line => line.IsFailure);
    }

    /// <summary>
    /// The same loss as in the test before, but after the state has reached End: it must no longer
    /// interrupt the way to the result scene. The last RunUntil is the actual check, as there is no
    /// assertion after it.
    /// </summary>
    [Fact]
    public void RoomServerLostWhileTheMatchLeavesItsRoom_GoesOnToTheResult()
    {
        var match = Match(peers: 1, seconds: 1f);
        var manager = Manager<TeamMatchGameManager>();
        match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.RunUntil(() => manager._gameState == GameState.End, 8000);

        // The leave goes out with the end of the end notice, and the server is gone before it answers.
        match.World.Network.SetAllConditions(new Pebblerush.Realtime.Server.Transport.LinkConditions(400, 0, 0));
        match.RunUntil(() => !GameManagerBase.IsInGame, 8000);
        CloseFromTheServer(match);
        match.RunUntil(() => SceneManager.Instance.nowScene == SceneName.Result, 2000);
    }

    /// <summary>
    /// Cuts the link from the server's side, so the client experiences a loss and not its own
    /// Disconnect. It needs a game client that still has its in-memory transport, because the peer
    /// id is read from there.
    /// </summary>
    private static void CloseFromTheServer(InProcessMatch match) =>
        ((Pebblerush.Realtime.Server.IServerLink)match.World.Network).Disconnect(((Pebblerush.Realtime.Server.Transport.InMemoryClientTransport)match.Game.Transport!).PeerId);

    /// <summary>
    /// With a 30 second match the exit cannot come from the time running out. Giving up goes
    /// straight out of the room: the state does not pass through End, and no end notice is sent.
    /// </summary>
    [Fact]
    public void GiveUpDuringReady_LeavesWithoutTheEndNotice()
    {
        var match = Match(peers: 1, seconds: 30f);
        var ends = 0;
        MessageBus.AddListener<VisibleNotice_EndMsg>(_ => ends++);
        var manager = Manager<TeamMatchGameManager>();
        match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        match.RunUntil(() => manager.m_isSendStart);

        MessageBus.Send(new OnClick_GiveUpMsg());
        match.RunUntil(() => !match.Game.InRoom);

        Assert.Equal(0, ends);
        Assert.False(GameManagerBase.IsInGame);
        Assert.NotEqual(GameState.End, manager._gameState);
    }

    [Fact]
    public void RideCandidate_IsTheFirstInReach_ReplacedOnlyByANearerOne_AndHeldOnceClaimedUntilDecided()
    {
        var match = Match(peers: 1);
        var manager = Manager<TeamMatchGameManager>();
        var owner = match.Game.LocalPlayer.ActorNumber;
        // The three points lie 2, 1 and 0.1 from the zero position that is passed to
        // ShowRideButton, so their names match their distances.
        var far = ArenaClaimRig.OnSceneView<PickUpRequester>(801, static (obj, _) => obj.Transform.Position = new Vector3(2f, 0f, 0f), owner);
        var near = ArenaClaimRig.OnSceneView<PickUpRequester>(802, static (obj, _) => obj.Transform.Position = new Vector3(1f, 0f, 0f), owner);
        var nearest = ArenaClaimRig.OnSceneView<PickUpRequester>(803, static (obj, _) => obj.Transform.Position = new Vector3(0.1f, 0f, 0f), owner);
        var buttons = new List<string>();
        MessageBus.AddListener<VisibleInGameControlBtnMsg>(m => buttons.Add(m.type + " " + m.visible));
        match.Run(100);

        manager.ShowRideButton(far, Vector3.Zero);
        Assert.Equal(["PickUp True", "Jump False"], buttons);
        // The nearer point replaces the candidate without a new message, because the button is
        // already showing. Showing the far point again is ignored for its distance, and hiding it
        // is ignored because it is not the candidate.
        manager.ShowRideButton(near, Vector3.Zero);
        manager.ShowRideButton(far, Vector3.Zero);
        manager.HideRideButton(far);
        Assert.Same(near, manager.m_pickUpRequester);
        Assert.Equal(2, buttons.Count);

        // The click claims the candidate and hides the button. From then on even the point at 0.1
        // cannot take its place, so the answer to the request still finds the point it belongs to.
        manager.OnClickRideButton();
        Assert.True(near.IsSendRequest);
        Assert.Equal("PickUp False", buttons[^1]);
        manager.ShowRideButton(nearest, Vector3.Zero);
        Assert.Same(near, manager.m_pickUpRequester);

        match.RunUntil(() => near.IsTaken);
        Assert.Null(manager.m_pickUpRequester);
        // The granted claim clears the candidate and hides the button again. Jump is not brought
        // back here, unlike when the player walks out of reach.
        Assert.Equal(["PickUp True", "Jump False", "PickUp False", "PickUp False"], buttons);
    }

    /// <summary>
    /// One show and one hide return the manager to where it began, so every round takes the full
    /// path through both calls. No button listener is added, because the one in the neighbouring
    /// tests builds strings and would allocate by itself.
    /// </summary>
    [Fact]
    public void RideComingInAndOutOfReachAllMatchLong_AllocatesNothing()
    {
        Match(peers: 1);
        var manager = Manager<TeamMatchGameManager>();
        var point = ArenaClaimRig.OnSceneView<PickUpRequester>(801);

        Allocations.AssertSteadyState(() =>
        {
            manager.ShowRideButton(point, Vector3.Zero);
            manager.HideRideButton(point);
        });

        Assert.Null(manager.m_pickUpRequester);
    }

    /// <summary>
    /// Hiding the point that is the unclaimed candidate clears it and restores the buttons in the
    /// reverse sense: PickUp goes and Jump returns.
    /// </summary>
    [Fact]
    public void LeavingTheCandidatesReach_SwapsPickUpBackForJump()
    {
        Match(peers: 1);
        var manager = Manager<TeamMatchGameManager>();
        var point = ArenaClaimRig.OnSceneView<PickUpRequester>(801);
        var buttons = new List<string>();
        MessageBus.AddListener<VisibleInGameControlBtnMsg>(m => buttons.Add(m.type + " " + m.visible));

        manager.ShowRideButton(point, Vector3.Zero);
        manager.HideRideButton(point);

        Assert.Null(manager.m_pickUpRequester);
        Assert.Equal(["PickUp True", "Jump False", "PickUp False", "Jump True"], buttons);
    }
}
