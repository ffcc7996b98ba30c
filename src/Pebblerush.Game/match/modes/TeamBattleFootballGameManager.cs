using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.TechArt;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Football: goals score, kills do not. The master alone decides a goal and announces it with event 5 and a shared
/// restart time; every client counts it, shows the ceremony and restarts everyone at that shared moment.
/// </summary>
public class TeamBattleFootballGameManager : TeamMatchGameManager
{
    /// <summary>A goal event whose content does not read.</summary>
    public static readonly RefusalCause UnreadableGoal = new("goal event with unreadable content");

    public const string BallViewIdKey = "BallViewId";
    public const string LoseTeamTypeKey = "LoseTeamType";
    public const string GoalIdKey = "GoalId";
    public const string AssistIdKey = "AssistId";
    public const string OwnGoalIdKey = "OwnGoalId";
    public const string NextTimestampKey = "NextTimestamp";
    public const float FootballGravityY = -30f;

    /// <summary>Goals, assists and own goals by in-match id; kept after the match for the result screens.</summary>
    public static Dictionary<int, PuppetGameInfo> PuppetGameInfo_Dic = [];

    [NonSerialized]
    public int _team_Blue_Goal;

    [NonSerialized]
    public int _team_Red_Goal;

    [NonSerialized]
    public bool _isGoal;

    public float GoalStartDelay = 1.5f;
    public float GoalCeremonyDelay = 4.5f;

    [NonSerialized]
    public int _nextTimestamp;

    [NonSerialized]
    public bool _master_IsSendEvent;

    public float CameraAngle = 0.38f;
    public float CameraDistance = 5.1f;
    public float CameraTweenDuration = 0.4f;
    public Vector3 CameraTargetOffset = new(0f, 1.7f, 0f);

    /// <summary>View id of the map's ball, set when the map's ball is known; 0 accepts none.</summary>
    [NonSerialized]
    public int BallViewId;

    [NonSerialized]
    public SceneProp? _ball;

    [NonSerialized]
    public Transform? _ballInitPos_Tr;

    private Routine? _restartRoutine;
    private Vector3? _gravityFound;
    private Action? _afterPhysics;
    private Goalpost.BallEnterDelegate? _onBallEnter;
    private Goalpost? _goalA;
    private Goalpost? _goalB;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _afterPhysics ??= OnAfterPhysicsStep;
        var frames = FrameUpdateManager.Instance;
        frames._onLateFixedUpdateCall -= _afterPhysics;
        frames._onLateFixedUpdateCall += _afterPhysics;
        _onBallEnter ??= OnBallEnter;
        _goalA = Map?.Goalpost_A;
        _goalB = Map?.Goalpost_B;
        foreach (var goal in (ReadOnlySpan<Goalpost?>)[_goalA, _goalB])
        {
            if (goal.IsAlive())
            {
                goal.BallEnterCall -= _onBallEnter;
                goal.BallEnterCall += _onBallEnter;
            }
        }
    }

    protected override void OnDisabled()
    {
        if (FrameUpdateManager.instance.IsAlive() && _afterPhysics is not null)
        {
            FrameUpdateManager.instance._onLateFixedUpdateCall -= _afterPhysics;
        }

        foreach (var goal in (ReadOnlySpan<Goalpost?>)[_goalA, _goalB])
        {
            if (goal.IsAlive())
            {
                goal.BallEnterCall -= _onBallEnter;
            }
        }

        _goalA = _goalB = null;

        // Other matches and scenes play with the gravity this one found.
        if (_gravityFound is { } gravity)
        {
            Physics.Gravity = gravity;
            _gravityFound = null;
        }

        base.OnDisabled();
    }

    public override void OnLoaded()
    {
        _ball = Map?.Ball;
        _ballInitPos_Tr = Map?.BallInitPos_Tr;
        if (_ball.IsAlive())
        {
            BallViewId = _ball.View?.ViewId ?? 0;
            _ball.SetVisible(false);
            _ball.SetInteractive(false);

            // Frozen at the kick-off, not wherever its fall had got to when this client loaded.
            if (_ballInitPos_Tr.IsAlive())
            {
                _ball.SetPosAndRot(_ballInitPos_Tr.Position, _ballInitPos_Tr.Rotation);
            }
        }

        _gravityFound ??= Physics.Gravity;
        var found = _gravityFound.Value;
        Physics.Gravity = new Vector3(found.X, FootballGravityY, found.Z);
        PuppetGameInfo_Dic = [];
        foreach (var id in PlayerInfo_Dic.Keys)
        {
            PuppetGameInfo_Dic[id] = new PuppetGameInfo { Id = id };
        }
    }

    public override void OnStartPlayGame()
    {
        base.OnStartPlayGame();
        MessageBus.Send(new SetInGameTeamScoreMsg(_team_Red_Goal, _team_Blue_Goal));
        if (_ball.IsAlive())
        {
            if (_ballInitPos_Tr.IsAlive())
            {
                _ball.SetPosAndRot(_ballInitPos_Tr.Position, _ballInitPos_Tr.Rotation);
            }

            _ball.SetVisible(true);
            _ball.SetInteractive(true);
        }

        foreach (var puppet in PuppetList)
        {
            if (puppet.CharCore.IsAlive())
            {
                puppet.CharCore.IsFootballMode = true;
            }
        }
    }

    /// <summary>
    /// The master's decision when the ball enters a goal: into goal B concedes red, else blue; the last toucher of the
    /// conceding team scores an own goal, otherwise it scores and a different team-mate who touched before assists.
    /// </summary>
    public static FootballGoal DecideGoal(bool intoGoalB, int ballViewId, int touchId, int prevTouchId, int now, float delaySeconds)
    {
        var lose = intoGoalB ? TeamType.red : TeamType.blue;
        var next = unchecked(now + (int)(delaySeconds * 1000f));
        var toucher = PlayerInfo.Find(touchId);
        if (toucher is not null && toucher.TeamEnum == lose)
        {
            return new FootballGoal(ballViewId, lose, 0, 0, touchId, next);
        }

        var assist = 0;
        if (prevTouchId >= 1 && prevTouchId != touchId && toucher is not null && PlayerInfo.Find(prevTouchId)?.TeamNr == toucher.TeamNr)
        {
            assist = prevTouchId;
        }

        return new FootballGoal(ballViewId, lose, touchId, assist, 0, next);
    }

    /// <summary>A goal reports the ball entering it: the master decides from the ball's last two touchers.</summary>
    public void OnBallEnter(Goalpost goalpost, SceneProp ball)
    {
        ArgumentNullException.ThrowIfNull(goalpost);
        ArgumentNullException.ThrowIfNull(ball);

        // A ball that no participant touched (pushed in by a blast, say) names no scorer: the team score would grow
        // while no player's standings did, and the settlement, which adds up players, would decide another result
        // than the board. It is no goal: its owner sends it back to the kick-off point, as a fall does.
        if (PlayerInfo.Find(ball.CurTouchPuppetId) is null)
        {
            ball.SendBackToOrigin();
            return;
        }

        OnBallEnter(goalpost == Map?.Goalpost_B, ball.View?.ViewId ?? 0, ball.CurTouchPuppetId, ball.PrevTouchPuppetId);
    }

    /// <summary>The ball entered a goal: on the master, one goal event until it comes back; none without a toucher.</summary>
    public void OnBallEnter(bool intoGoalB, int ballViewId, int touchId, int prevTouchId)
    {
        if (!Client.IsMasterClient || _master_IsSendEvent || PlayerInfo.Find(touchId) is null)
        {
            return;
        }

        var goal = DecideGoal(intoGoalB, ballViewId, touchId, prevTouchId, Client.ServerTimestamp, GoalStartDelay + GoalCeremonyDelay);
        _master_IsSendEvent = true;
        Client.RaiseEvent((byte)NetEventTypeEnum.TeamBattle_Football_BallEnter, ToTable(goal), EventReceivers.All);
    }

    public static PropertyTable ToTable(FootballGoal goal) => new()
    {
        [BallViewIdKey] = goal.BallViewId,
        [LoseTeamTypeKey] = (byte)goal.LoseTeamType,
        [GoalIdKey] = goal.GoalId,
        [AssistIdKey] = goal.AssistId,
        [OwnGoalIdKey] = goal.OwnGoalId,
        [NextTimestampKey] = goal.NextTimestamp,
    };

    /// <summary>
    /// Reads event 5: every entry of its type, the team red or blue, every id 0 or a participant, a scorer or an own-goal
    /// scorer named (a goal of nobody could not be settled), and the ball the map's; anything else is null.
    /// </summary>
    public FootballGoal? ReadGoal(object? content)
    {
        if (content is not PropertyTable table
            || !table.TryGet<int>(BallViewIdKey, out var ball)
            || !table.TryGet<byte>(LoseTeamTypeKey, out var lose)
            || !table.TryGet<int>(GoalIdKey, out var goal)
            || !table.TryGet<int>(AssistIdKey, out var assist)
            || !table.TryGet<int>(OwnGoalIdKey, out var own)
            || !table.TryGet<int>(NextTimestampKey, out var next))
        {
            return null;
        }

        if (lose is not ((byte)TeamType.red or (byte)TeamType.blue) || !IsIdOrNone(goal) || !IsIdOrNone(assist) || !IsIdOrNone(own) || (goal == 0 && own == 0))
        {
            return null;
        }

        if (BallViewId != 0 && ball != BallViewId)
        {
            return null;
        }

        return new FootballGoal(ball, (TeamType)lose, goal, assist, own, next);
    }

    private static bool IsIdOrNone(int id) => id == 0 || PlayerInfo_Dic.ContainsKey(id);

    public override void OnEvent(RoomEvent roomEvent)
    {
        base.OnEvent(roomEvent);

        // The guard only spaces out the master's goal events: whatever event reaches the master next frees it, most
        // often the goal's own return.
        if (Client.IsMasterClient)
        {
            _master_IsSendEvent = false;
        }

        if (roomEvent.Code != (byte)NetEventTypeEnum.TeamBattle_Football_BallEnter)
        {
            return;
        }

        if (!Client.IsSentByMaster(roomEvent, "goal event"))
        {
            return;
        }

        if (ReadGoal(roomEvent.Content) is not { } goal)
        {
            Client.Refusals.Count(UnreadableGoal);
            return;
        }

        StartRoutine(ProcessGoal(goal));
    }

    private IEnumerator ProcessGoal(FootballGoal goal)
    {
        PlaySound(SoundType.hit_goal);
        _nextTimestamp = goal.NextTimestamp;
        var ball = Client.FindView(goal.BallViewId)?.GetComponent<SceneProp>() ?? _ball;
        if (_ball.IsAlive())
        {
            _ball.SetVisible(false);
        }

        var map = Map;
        var conceding = goal.LoseTeamType == TeamType.red ? map?.Goalpost_B : map?.Goalpost_A;
        if (conceding.IsAlive() && ball.IsAlive())
        {
            conceding.OnGoal(ball);
        }

        if (goal.LoseTeamType == TeamType.red)
        {
            _team_Blue_Goal++;
        }
        else
        {
            _team_Red_Goal++;
        }

        MessageBus.Send(new SetInGameTeamScoreMsg(_team_Red_Goal, _team_Blue_Goal));

        // The standings, which the settlement reports, take the goal with the score: a match ending during the
        // ceremony's delay would otherwise settle without a goal the board already shows.
        if (goal.GoalId > 0)
        {
            Count(goal.GoalId, static info => info.Goal++);
            if (goal.AssistId > 0)
            {
                Count(goal.AssistId, static info => info.Assist++);
            }
        }
        else
        {
            Count(goal.OwnGoalId, static info => info.OwnGoal++);
        }

        if (goal.GoalId > 0 && PlayerInfo.Find(goal.GoalId)?.CharCore is { } scorer && scorer.IsAlive())
        {
            scorer.OnGoal();
        }

        yield return new WaitSeconds(GoalStartDelay);

        _isGoal = true;
        var namedId = goal.GoalId > 0 ? goal.GoalId : goal.OwnGoalId;
        var named = PlayerInfo.Find(namedId);
        var assistant = goal.AssistId > 0 ? PlayerInfo.Find(goal.AssistId) : null;
        var team = named?.TeamEnum ?? goal.LoseTeamType;
        MessageBus.Send(assistant is null
            ? new ShowNotice_GoalMsg(named?.Nickname ?? string.Empty, named?.CharacterType ?? CharacterType.None, team)
            : new ShowNotice_GoalMsg(named?.Nickname ?? string.Empty, named?.CharacterType ?? CharacterType.None, assistant.Nickname, assistant.CharacterType, team));
        if (GameCamera.instance is { } rig && rig.IsAlive())
        {
            // The close-up on the named player may leave the map's camera box.
            rig.CameraShake();
            FollowWithCamera(named?.CharCore?.ModelTr);
            rig.ToMove(CameraAngle, CameraDistance, CameraTweenDuration);
            rig.TargetOffset = CameraTargetOffset;
            rig.UseClampPos = false;
        }

        if (named?.IsLocal != true)
        {
            ShowControl(ControlUIType.All, false);
            ShowJoySticks(false);
        }
    }

    private static void Count(int id, Action<PuppetGameInfo> count)
    {
        if (PuppetGameInfo_Dic.TryGetValue(id, out var info))
        {
            count(info);
        }
    }

    private void OnAfterPhysicsStep()
    {
        if (_gameState == GameState.Play && _isGoal && unchecked(Client.ServerTimestamp - _nextTimestamp) > 0)
        {
            OnEnd_GoalCeremony();
        }
    }

    public void OnEnd_GoalCeremony()
    {
        _isGoal = false;
        _restartRoutine = StartRoutine(RestartRoutine());
    }

    private IEnumerator RestartRoutine()
    {
        var map = Map;
        foreach (var puppet in PuppetList)
        {
            var spawn = map is null ? null : puppet.TeamEnum switch
            {
                TeamType.red => At(map.SpawnBTrs, puppet.UniformNr),
                TeamType.blue => At(map.SpawnATrs, puppet.UniformNr),
                _ => null,
            };
            var pos = Raised(spawn?.Position ?? Vector3.Zero);
            var rot = spawn?.Rotation ?? Quaternion.Identity;
            if (puppet.CharCore is { } character && character.IsAlive())
            {
                character.Teleport(pos, rot);
                character.Restore();
                character.Add_MovementContext((uint)Client.ServerTimestamp / 1000.0, pos, rot);
            }
        }

        if (_ball.IsAlive())
        {
            _ball.ResetPosAndRot();
            _ball.SetVisible(true);
        }

        FollowWithCamera(LocalPlayerInfo?.CharCore?.ModelTr);
        if (GameCamera.instance is { } rig && rig.IsAlive())
        {
            rig.ToOriginal(0f);
            rig.TargetOffset = Vector3.Zero;
            rig.UseClampPos = true;
        }

        SetAllCanInput(false);
        ShowControl(ControlUIType.All, false);
        ShowJoySticks(false);
        yield return ReadyThenGo(startMusic: false);
        ShowControl(ControlUIType.All, true);
        ShowJoySticks(true);
        MessageBus.Send(new HideNotice_GoalMsg());
        SetAllCanInput(true);
    }

    private static Transform? At(Transform[] points, int index) => (uint)index < (uint)points.Length ? points[index] : null;

    // Kills score nothing in football.
    public override void OnPlayerDeathBooked(PlayerManager charCore)
    {
    }

    public override void OnPlayerDead(PlayerManager charCore)
    {
        if (!_isGoal)
        {
            FollowKillerOfLocal(charCore);
        }
    }

    public override void OnBegin_EndGame()
    {
        StopRoutine(_restartRoutine);
        base.OnBegin_EndGame();
    }

    public override void OnPlayerPropertiesChanged(Player player, PropertyTable changed)
    {
    }

    protected override void KeepStandings()
    {
        LastMatchData.FootballStandings.Clear();
        foreach (var info in PuppetGameInfo_Dic.Values)
        {
            LastMatchData.FootballStandings[info.Id] = new FootballStanding { Id = info.Id, Goal = info.Goal, Assist = info.Assist, OwnGoal = info.OwnGoal };
        }
    }

    /// <summary>Forgets the last football match's table; used by tests and the client sandbox.</summary>
    public static new void ResetStatics() => PuppetGameInfo_Dic = [];
}
