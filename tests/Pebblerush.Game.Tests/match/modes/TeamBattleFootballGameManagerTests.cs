/*
 * Tests the football mode: how a ball entering a goal is decided, sent by the master, checked by
 * the receiver, scored and followed by a restart. DecideGoal is tested alone; the other tests use
 * FootballRig, which builds a small map, ball, camera and manager in a room with one peer. Rig
 * chooses the master by joining order, and Start must bring the match to play before a goal is
 * tried. Participants fills the static player table with two players a side, and Stats reads back
 * what the manager counted for a player.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Match.Camera;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Match.Modes;

[Collection(EngineCollection.Name)]
public sealed class TeamBattleFootballGameManagerTests : GameTest
{
    private const byte SceneLoaded = (byte)NetEventTypeEnum.CS_SceneLoaded;
    private const byte BallEnter = (byte)NetEventTypeEnum.TeamBattle_Football_BallEnter;
    private const int BallView = 900;

    private InProcessMatch? _match;

    public override void Dispose()
    {
        _match?.Dispose();
        base.Dispose();
    }

    // Red 10 and 11, blue 20 and 21 (bots: no characters needed for the decision and the tables).
    private static void Participants()
    {
        // The table is static and may still hold players of another test, who would then count as
        // participants.
        GameManagerBase.PlayerInfo_Dic.Clear();
        foreach (var id in (int[])[10, 11, 20, 21])
        {
            GameManagerBase.PlayerInfo_Dic[id] = new PlayerInfo { InGameID = id, Nickname = "P" + id, CharacterType = CharacterType.Ruv };
        }
    }

    /// <summary>
    /// The first column picks the goal: true is red's, so red loses the point. The last toucher
    /// decides between goal and own goal by his team, and the one before him earns an assist if he
    /// is another player of the same team and it is no own goal.
    /// </summary>
    [Theory]
    [InlineData(true, 21, 20, 21, 20, 0)] // blue pass into red's goal: goal and assist
    [InlineData(true, 21, 10, 21, 0, 0)] // an opponent's touch before gives no assist
    [InlineData(true, 21, 21, 21, 0, 0)] // the same player twice gives no assist
    [InlineData(true, 21, 0, 21, 0, 0)] // no earlier toucher
    [InlineData(true, 10, 20, 0, 0, 10)] // red into its own goal: own goal, no assist
    [InlineData(false, 20, 21, 0, 0, 20)] // blue into its own goal
    [InlineData(false, 11, 10, 11, 10, 0)] // red pass into blue's goal
    public void BallEnteringAGoal_IsDecidedFromTheLastTwoTouchers(bool intoGoalB, int touch, int prevTouch, int goal, int assist, int ownGoal)
    {
        Participants();

        // The clock is set 1,000 ms before int.MaxValue and the delay is 6,000 ms, so the restart
        // time wraps: int.MaxValue + 5,000 becomes int.MinValue + 4,999.
        var decided = TeamBattleFootballGameManager.DecideGoal(intoGoalB, BallView, touch, prevTouch, now: int.MaxValue - 1000, delaySeconds: 6f);

        Assert.Equal(new FootballGoal(BallView, intoGoalB ? TeamType.red : TeamType.blue, goal, assist, ownGoal, unchecked(int.MaxValue + 5000)), decided);
    }

    public static TheoryData<string, object?> UnreadableGoals()
    {
        // Builds a new table on each call, so that what one row changes or removes does not reach
        // the next. The base is a readable goal of 20 with an assist of 21, which leaves the one
        // altered entry as the reason for the refusal.
        PropertyTable Good() => TeamBattleFootballGameManager.ToTable(new FootballGoal(BallView, TeamType.red, 20, 21, 0, 1234));
        PropertyTable With(string key, object? value)
        {
            var table = Good();
            table[key] = value;
            return table;
        }

        PropertyTable Without(string key)
        {
            var table = Good();
            table.Remove(key);
            return table;
        }

        return new TheoryData<string, object?>
        {
            { "not a table", 5 },
            { "team 3", With(TeamBattleFootballGameManager.LoseTeamTypeKey, (byte)3) },
            { "team as int", With(TeamBattleFootballGameManager.LoseTeamTypeKey, 1) },
            { "scorer no participant", With(TeamBattleFootballGameManager.GoalIdKey, 99) },
            { "assist no participant", With(TeamBattleFootballGameManager.AssistIdKey, -1) },
            { "own goal no participant", With(TeamBattleFootballGameManager.OwnGoalIdKey, 12) },
            { "nobody named", With(TeamBattleFootballGameManager.GoalIdKey, 0) },
            { "another ball", With(TeamBattleFootballGameManager.BallViewIdKey, BallView + 1) },
            { "time as string", With(TeamBattleFootballGameManager.NextTimestampKey, "later") },
            { "no time", Without(TeamBattleFootballGameManager.NextTimestampKey) },
        };
    }

    /// <summary>
    /// The peer is master here, so the sender is accepted and the content is what gets refused. The
    /// rows cover a wrong type, a value outside its range, a missing entry and an id that belongs
    /// to no participant.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableGoals))]
    public void GoalEventOfTheMasterWithWrongContent_IsRefusedAndScoresNothing(string why, object? content)
    {
        var rig = Rig(gameIsMaster: false);
        rig.Start();

        rig.Match.Peers[0].RaiseEvent(BallEnter, content, EventReceivers.All);
        rig.Match.Run(300);

        // Uses Assert.True for its message, so that a failure names the kind of content that
        // slipped through.
        Assert.True(rig.Match.Game.Refusals.CountOf(TeamBattleFootballGameManager.UnreadableGoal) == 1, why);
        Assert.Equal(0, rig.Manager._team_Blue_Goal + rig.Manager._team_Red_Goal);
    }

    /// <summary>
    /// The reverse of the test above: the table is readable, but the game is master, so the peer
    /// may not report goals.
    /// </summary>
    [Fact]
    public void GoalEventFromAPlayerWhoIsNotTheMaster_IsRefused()
    {
        var rig = Rig(gameIsMaster: true);
        rig.Start();

        rig.Match.Peers[0].RaiseEvent(BallEnter, TeamBattleFootballGameManager.ToTable(new FootballGoal(BallView, TeamType.red, 20, 0, 0, 0)), EventReceivers.All);
        rig.Match.Run(300);

        Assert.Equal(1, rig.Match.Game.Refusals.CountOf("goal event", ViewAuthority.NonMaster));
        Assert.Equal(0, rig.Manager._team_Blue_Goal);
    }

    [Fact]
    public void BallRolledIntoRedsGoalAfterABluePass_ScoresForBlueWithTheAssist_ThenRestartsAtTheSharedTime()
    {
        var rig = Rig(gameIsMaster: true);
        rig.Start();
        Assert.True(rig.Ball.GetComponent<SphereCollider>()!.Enabled);
        var manager = rig.Manager;

        // The touchers are set by hand instead of played out: 21 touched last and 20 before him,
        // both blue.
        rig.Ball.CurTouchPuppetId = 21;
        rig.Ball.PrevTouchPuppetId = 20;
        rig.Ball.SetInteractive(false);
        // Puts the ball inside the goal's trigger, so that the goal is noticed through physics and
        // not by calling the handler.
        rig.Ball.Transform.Position = rig.GoalB.Transform.Position;
        rig.Match.RunUntil(() => manager._team_Blue_Goal > 0, 1000);

        var sent = Assert.Single(rig.Match.Peers[0].Events, static e => e.Code == BallEnter);
        Assert.Equal(rig.Match.Game.LocalPlayer.ActorNumber, sent.SenderActorNumber);
        // The restart time travels in the event, so both clients wait for the same moment: 6,000
        // ms after the server's send stamp, whatever the network delay.
        Assert.Equal(6000, unchecked((int)((PropertyTable)sent.Content!)[TeamBattleFootballGameManager.NextTimestampKey]! - sent.SentServerTimestamp));
        // The guard that the master raises when it sends the goal is down again once its own event
        // has come back. The ball's collider is off meanwhile, so it cannot score again.
        Assert.False(manager._master_IsSendEvent);
        Assert.False(rig.Ball.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(0, manager._team_Red_Goal);

        // The score changes first and the ceremony begins later. During it the camera is freed
        // from its clamp and shifted by the manager's offset.
        rig.Match.RunUntil(() => manager._isGoal, 2000);
        Assert.Equal((1, 0, 0), Stats(21));
        Assert.Equal((0, 1, 0), Stats(20));
        Assert.False(rig.Camera.UseClampPos);
        Assert.Equal(manager.CameraTargetOffset, rig.Camera.TargetOffset);

        rig.Match.RunUntil(() => !manager._isGoal, 6000);
        // The ceremony must not end before the shared restart time, compared on the wrapping
        // clock.
        Assert.True(GameManagerBase.HasReached(rig.Match.Game.ServerTimestamp, manager._nextTimestamp));
        rig.Match.Run(100);
        Assert.True(rig.Ball.GetComponent<SphereCollider>()!.Enabled);
        // Back at the BallInitPos of the map, whose x is 0, while the goal stands at 20.
        Assert.Equal(0f, rig.Ball.Transform.Position.X, 0.01f);
        Assert.True(rig.Camera.UseClampPos);
        Assert.Equal(Vector3.Zero, rig.Camera.TargetOffset);
        Assert.Equal(1, manager._team_Blue_Goal);
        // Still the one goal event: neither the ball lying in the goal nor the restart has sent
        // another.
        Assert.Single(rig.Match.Peers[0].Events, static e => e.Code == BallEnter);
    }

    /// <summary>
    /// The guard is raised by hand. In the first row an event that reports no goal lowers it; in
    /// the second the same 300 ms pass without an event and it stays up, so elapsed time alone does
    /// not free it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void MastersGoalGuard_IsFreedByWhateverEventArrivesNext(bool otherEvent, bool guarded)
    {
        var rig = Rig(gameIsMaster: true);
        rig.Start();
        rig.Manager._master_IsSendEvent = true;

        if (otherEvent)
        {
            rig.Match.Peers[0].RaiseEvent(42, null, EventReceivers.All);
        }

        rig.Match.Run(300);

        Assert.Equal(guarded, rig.Manager._master_IsSendEvent);
    }

    [Fact]
    public void RedPlayerPuttingTheBallIntoItsOwnGoal_CountsAnOwnGoalForBlue()
    {
        var rig = Rig(gameIsMaster: true);
        rig.Start();

        rig.Ball.CurTouchPuppetId = 10;
        rig.Ball.PrevTouchPuppetId = 11;
        // Reports the same entry twice before the first event can return. The guard blocks the
        // second call, which is why the score below is 1 and not 2.
        rig.GoalB.BallEnterCall!.Invoke(rig.GoalB, rig.Ball);
        rig.GoalB.BallEnterCall!.Invoke(rig.GoalB, rig.Ball);
        rig.Match.RunUntil(() => rig.Manager._isGoal, 3000);

        Assert.Equal(1, rig.Manager._team_Blue_Goal);
        Assert.Equal((0, 0, 1), Stats(10));
        // The earlier toucher is a team mate, but an own goal brings no assist.
        Assert.Equal((0, 0, 0), Stats(11));
    }

    /// <summary>
    /// Zero means that nobody touched the ball, and 99 is the id of no participant. In both cases
    /// there is no one to credit, so no event is sent and the ball is put back.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    public void BallEnteringAGoalWithoutAParticipantsTouch_IsNoGoal_AndGoesBackToItsOrigin(int toucher)
    {
        var rig = Rig(gameIsMaster: true);
        rig.Start();
        var origin = rig.Ball.Transform.Position;

        rig.Ball.CurTouchPuppetId = toucher;
        rig.Ball.Transform.Position = rig.GoalB.Transform.Position;
        rig.Match.Run(500);

        Assert.DoesNotContain(rig.Match.Peers[0].Events, static e => e.Code == BallEnter);
        Assert.Equal(0, rig.Manager._team_Blue_Goal + rig.Manager._team_Red_Goal);
        Assert.All(TeamBattleFootballGameManager.PuppetGameInfo_Dic.Values, static info => Assert.Equal(0, info.Goal + info.OwnGoal));
        Assert.Equal(origin.X, rig.Ball.Transform.Position.X, 0.01f);
        // A guard left up here would block the next real goal.
        Assert.False(rig.Manager._master_IsSendEvent);
    }

    /// <summary>
    /// The wait ends as soon as the score changes, while the ceremony has not begun. The players'
    /// figures must be there already, so that a match ending in between does not lose the goal from
    /// its standings.
    /// </summary>
    [Fact]
    public void Goal_IsInTheStandingsAsSoonAsTheScoreShowsIt_NotOnlyAfterTheCeremonyDelay()
    {
        var rig = Rig(gameIsMaster: true);
        rig.Start();

        rig.Ball.CurTouchPuppetId = 21;
        rig.Ball.PrevTouchPuppetId = 20;
        rig.GoalB.BallEnterCall!.Invoke(rig.GoalB, rig.Ball);
        rig.Match.RunUntil(() => rig.Manager._team_Blue_Goal > 0, 1000);

        Assert.False(rig.Manager._isGoal);
        Assert.Equal((1, 0, 0), Stats(21));
        Assert.Equal((0, 1, 0), Stats(20));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SceneLoadedEventSentAgainAfterAGoal_ChangesNoStandingAndLeavesTheBallInPlay(bool gameIsMaster)
    {
        var rig = Rig(gameIsMaster);
        rig.Start();
        // The peer sends this in both rows. If it is master, this is the goal that counts; if the
        // game is master, it is refused for its sender and the ball handler below supplies the
        // goal. Either way one goal is scored.
        rig.Match.Peers[0].RaiseEvent(BallEnter, TeamBattleFootballGameManager.ToTable(new FootballGoal(BallView, TeamType.red, 21, 20, 0, 0)), EventReceivers.All);
        if (gameIsMaster)
        {
            rig.Ball.CurTouchPuppetId = 21;
            rig.Ball.PrevTouchPuppetId = 20;
            rig.GoalB.BallEnterCall!.Invoke(rig.GoalB, rig.Ball);
        }

        rig.Match.RunUntil(() => rig.Manager._team_Blue_Goal > 0, 1000);
        rig.Match.RunUntil(() => rig.Manager._isGoal, 3000);
        // Waits out the ceremony and the restart, so the repeated events below meet a match in
        // normal play.
        rig.Match.RunUntil(() => !rig.Manager._isGoal, 8000);
        rig.Match.Run(1000);
        // Kept for comparison, because running the scene-loaded setup a second time could change
        // the global gravity.
        var gravity = Physics.Gravity;

        for (var i = 0; i < 3; i++)
        {
            rig.Match.Peers[0].RaiseEvent(SceneLoaded, null, EventReceivers.All);
        }

        rig.Match.Run(300);

        Assert.Equal((1, 0, 0), Stats(21));
        Assert.Equal((0, 1, 0), Stats(20));
        Assert.Equal(1, rig.Manager._team_Blue_Goal);
        Assert.True(rig.Ball.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(gravity, Physics.Gravity);
        // Three repeats give three refusals; the first report, sent in Start, is not among them.
        Assert.Equal(3, rig.Match.Game.Refusals.CountOf(GameManagerBase.SceneLoadedRepeated));
    }

    private static (int Goal, int Assist, int OwnGoal) Stats(int id)
    {
        var info = TeamBattleFootballGameManager.PuppetGameInfo_Dic[id];
        return (info.Goal, info.Assist, info.OwnGoal);
    }

    private FootballRig Rig(bool gameIsMaster)
    {
        _match = new InProcessMatch(1, new MatchRoomProperties { MatchSeconds = 60f }, gameJoinsFirst: gameIsMaster);
        // Fills the player table before the rig creates the manager, so the participants are known
        // from its first step.
        Participants();
        return new FootballRig(_match);
    }

    /// <summary>A map with two goals and the ball, the camera rig and the football manager, in a room of the game and one peer.</summary>
    private sealed class FootballRig
    {
        public FootballRig(InProcessMatch match)
        {
            Match = match;
            var map = new SceneObject("Map").AddComponent<MapMain>();
            // The static instance is set before the manager is created at the end of the
            // constructor, so the manager can find the goals, the ball and its starting place.
            MapMain.Instance = map;
            GoalA = Goal("Goalpost_A", -20f);
            GoalB = Goal("Goalpost_B", 20f);
            map.Goalpost_A = GoalA;
            map.Goalpost_B = GoalB;
            map.BallInitPos_Tr = new SceneObject("BallInitPos").Transform;
            map.BallInitPos_Tr.Position = new Vector3(0f, 0.5f, 0f);
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The box is 1 high with its centre at -0.5, so the floor's surface lies at y = 0. A
            // ball of radius 0.4 placed at the starting height of 0.5 hangs 0.1 above it.
            floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            Ball = ArenaClaimRig.OnSceneView<SceneProp>(BallView, static (obj, _) =>
            {
                obj.Tag = Define.Ball_Tag;
                obj.AddComponent<RigidBody>();
                obj.AddComponent<SphereCollider>().Radius = 0.4f;
            }, owner: match.Game.LocalPlayer.ActorNumber);
            // The ball's view belongs to the local player in both set-ups, whether or not the game
            // is master.
            map.Ball = Ball;

            Camera = GameCameraTests.Rig();

            Manager = new SceneObject("GameManager").AddComponent<TeamBattleFootballGameManager>();
            Manager.ReadyDuration = 0.2f;
            Manager.GoDuration = 0.2f;
        }

        public InProcessMatch Match { get; }

        public TeamBattleFootballGameManager Manager { get; }

        public Goalpost GoalA { get; }

        public Goalpost GoalB { get; }

        public SceneProp Ball { get; }

        public GameCamera Camera { get; }

        /// <summary>Both clients loaded; runs until play.</summary>
        public void Start()
        {
            var peer = Match.Peers[0];
            peer.RaiseEvent(SceneLoaded, null, EventReceivers.All);
            // When the peer is master, nobody would send the start, as a bare peer runs no
            // manager. It is raised by hand, but not before the manager has counted both clients
            // as loaded. The time sent is the peer's current server time, near enough to be
            // accepted.
            if (!Match.Game.IsMasterClient)
            {
                Match.RunUntil(() => Manager.m_sceneLoadedActors.Count == 2);
                peer.RaiseEvent((byte)NetEventTypeEnum.SC_StartGame, peer.Client.ServerTimestamp, EventReceivers.All);
            }

            Match.RunUntil(() => Manager._gameState == GameState.Play);
        }

        private static Goalpost Goal(string name, float x)
        {
            var goal = new SceneObject(name);
            goal.Transform.Position = new Vector3(x, 0f, 0f);
            var box = goal.AddComponent<BoxCollider>();
            // A trigger lets the ball pass in and reports it, where a solid box would bounce it
            // off. With a width of 2, the goal at x = 20 reaches from 19 to 21.
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 3f, 5f);
            // Added last, so that the trigger is already on the object when the component arrives.
            return goal.AddComponent<Goalpost>();
        }
    }
}
