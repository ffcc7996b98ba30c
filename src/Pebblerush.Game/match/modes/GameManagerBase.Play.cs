using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.TechArt;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Touch;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Play, the hooks characters call, the ride button, spectating, and the end of the match.</summary>
public abstract partial class GameManagerBase
{
    /// <summary>Popup when the room server is lost during play; its button leads back to the lobby.</summary>
    public const string ServerLostText = "서버와의 연결이 끊어졌습니다. 로비로 돌아갑니다.";

    private bool _listensGiveUp;

    // The leave went out and its room-left callback is due.
    private bool _isLeaving;

    [NonSerialized]
    public bool _isLeaveRoomAndGoToLobby;

    /// <summary>Seconds of the match clock left (never below 0).</summary>
    public float RemainingTime => MathF.Max(0f, m_endGameRealTime - Time.RealTimeSinceStartup);

    /// <summary>True once the real-time clock has reached the end of the match time.</summary>
    protected bool IsTimeUp => RemainingTime <= 0f;

    protected override void OnUpdate()
    {
        if (_gameState != GameState.Play)
        {
            return;
        }

        if (CheckEndGame())
        {
            OnBegin_EndGame();
        }
        else
        {
            OnUpdateState_Play();
        }
    }

    public virtual bool CheckEndGame() => false;

    public virtual void OnUpdateState_Play()
    {
    }

    /// <summary>End of the countdown: the map's movers, rotators, warning zones and turrets start.</summary>
    public virtual void OnStartPlayGame()
    {
        if (Map is not { } map)
        {
            return;
        }

        EnableMovers(map);
        foreach (var warning in map._warningGimmick_List)
        {
            if (warning.IsAlive())
            {
                warning.Work();
            }
        }

        foreach (var turret in map._turretGimmick_List)
        {
            if (turret.IsAlive())
            {
                turret.Work();
            }
        }
    }

    protected static void EnableMovers(MapMain map)
    {
        ArgumentNullException.ThrowIfNull(map);
        foreach (var mover in map._kinematicMove_List)
        {
            if (mover.IsAlive())
            {
                mover.Enabled = true;
            }
        }

        foreach (var rotator in map._kinematicRotate_List)
        {
            if (rotator.IsAlive())
            {
                rotator.Enabled = true;
            }
        }
    }

    public virtual void OnPlayerDead(PlayerManager charCore)
    {
    }

    /// <summary>
    /// On every client, when a character's death is booked (its kill and death counted): at the lethal hit, or at the
    /// owner's Dead where this client's copy of the hit left it a point of HP. The Dead follows a knock-out's length later.
    /// </summary>
    public virtual void OnPlayerDeathBooked(PlayerManager charCore)
    {
    }

    public virtual void OnPlayerRevived(PlayerManager charCore)
    {
    }

    public virtual void OnChangeCharState(PlayerManager charCore)
    {
    }

    public virtual void OnOnCharUseItem(PlayerManager charCore, ItemData itemData)
    {
    }

    /// <summary>The local player's ride candidate: at most one claim point in reach.</summary>
    [NonSerialized]
    public PickUpRequester? m_pickUpRequester;

    /// <summary>
    /// The local character came into a claim point's reach: the first one becomes the candidate (PickUp replaces Jump);
    /// a later one replaces it only when strictly nearer, and never while the candidate's claim is on its way.
    /// </summary>
    public virtual void ShowRideButton(PickUpRequester requester, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(requester);
        if (!m_pickUpRequester.IsAlive())
        {
            m_pickUpRequester = requester;
            ShowControl(ControlUIType.PickUp, true);
            ShowControl(ControlUIType.Jump, false);
            return;
        }

        if (m_pickUpRequester.IsSendRequest)
        {
            return;
        }

        var current = Vector3.DistanceSquared(m_pickUpRequester.Transform.Position, position);
        if (Vector3.DistanceSquared(requester.Transform.Position, position) < current)
        {
            m_pickUpRequester = requester;
        }
    }

    /// <summary>The local character left a claim point's reach; only leaving the candidate's changes anything.</summary>
    public virtual void HideRideButton(PickUpRequester requester)
    {
        if (requester is null || m_pickUpRequester != requester)
        {
            return;
        }

        m_pickUpRequester = null;
        ShowControl(ControlUIType.PickUp, false);
        ShowControl(ControlUIType.Jump, true);
    }

    /// <summary>A claim of <paramref name="requester"/> was decided (on the client owning its view).</summary>
    public virtual void CheckAndHideRideButton(PickUpRequester requester)
    {
        if (!m_pickUpRequester.IsAlive())
        {
            return;
        }

        if (m_pickUpRequester == requester && requester.IsTaken)
        {
            m_pickUpRequester = null;
            ShowControl(ControlUIType.PickUp, false);
            return;
        }

        if (m_pickUpRequester.IsSendRequest)
        {
            ShowControl(ControlUIType.PickUp, false);
            ShowControl(ControlUIType.Jump, true);
        }
    }

    /// <summary>The local player pressed PickUp: the candidate claims the ride for everyone to decide.</summary>
    public virtual void OnClickRideButton()
    {
        if (!m_pickUpRequester.IsAlive())
        {
            return;
        }

        m_pickUpRequester.Request();
        ShowControl(ControlUIType.PickUp, false);
    }

    /// <summary>
    /// A spectator's tap (bound to the touch library's finger-down): while the local character is dead in Play, the
    /// camera follows the living character under the finger's start point.
    /// </summary>
    public void OnSelectStartScreenPosition(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (_gameState != GameState.Play || LocalPlayerInfo?.CharCore is not { } local || !local.IsAlive()
            || local.CharStateEnum != CharacterStateEnum.Dead || GameCamera.instance?.Camera is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(new Vector3(finger.StartScreenPosition, 0f));
        var mask = Layers.GetMask(CharacterFactory.CharacterObjectLayerName);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, mask)
            || hit.Collider?.GetComponentInParent<PlayerManager>() is not { } tapped
            || tapped.CharStateEnum == CharacterStateEnum.Dead)
        {
            return;
        }

        FollowWithCamera(tapped.ModelTr);
    }

    private Action<Finger>? _onFingerDown;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _onFingerDown ??= OnSelectStartScreenPosition;
        Fingers.FingerDown -= _onFingerDown;
        Fingers.FingerDown += _onFingerDown;
    }

    protected override void OnDisabled()
    {
        if (_onFingerDown is not null)
        {
            Fingers.FingerDown -= _onFingerDown;
        }

        base.OnDisabled();
    }

    /// <summary>The in-match camera follows <paramref name="target"/> (nothing without a rig).</summary>
    protected static void FollowWithCamera(Transform? target)
    {
        if (target.IsAlive() && GameCamera.instance.IsAlive())
        {
            GameCamera.instance.ChangeStateToFollowTarget(target);
        }
    }

    /// <summary>Input and damage off, the end notice, then after <see cref="EndDuration"/> the mode's end.</summary>
    public virtual void OnBegin_EndGame()
    {
        if (_gameState == GameState.End)
        {
            return;
        }

        _gameState = GameState.End;
        foreach (var puppet in PuppetList)
        {
            if (puppet.CharCore.IsAlive())
            {
                puppet.CharCore.CanInput = false;
                puppet.CharCore.IsNoDamage = true;
            }
        }

        if (SoundManager.isAlive)
        {
            SoundManager.Instance.StopLastBGM();
        }

        PlaySound(SoundType.Game_End);
        MessageBus.Send(new VisibleNotice_EndMsg(true));
        StartRoutine(StartGameEndRoutine());
    }

    private IEnumerator StartGameEndRoutine()
    {
        yield return new WaitSeconds(EndDuration);
        OnEndGame();
    }

    public virtual void OnEndGame() => LeaveRoomAndGoToResult();

    public void LeaveRoomAndGoToResult()
    {
        EndGame();
        LeaveRoom();
    }

    public void LeaveRoomAndGoToLobby()
    {
        EndGame();
        _isLeaveRoomAndGoToLobby = true;
        LeaveRoom();
    }

    // A client whose connection dropped mid-match is in no room: no room-left callback will come, so it moves on now.
    private void LeaveRoom()
    {
        if (Client.LeaveRoom(true))
        {
            _isLeaving = true;
        }
        else
        {
            OnRoomLeft();
        }
    }

    /// <summary>
    /// The room server is gone: no room-left callback and no peer's message will come. A match that was being left
    /// moves on now; one still being played cannot be finished, so it ends here, says so, and goes back to the lobby.
    /// This client's own disconnect plays on alone, and a match past its end notice leaves through its end routine.
    /// </summary>
    public override void OnDisconnected(DisconnectCause cause)
    {
        if (_isLeaving)
        {
            Log.Warning("GameManagerBase: disconnected (" + cause + ") while leaving the room; on without its answer");
            _isLeaving = false;
            OnRoomLeft();
            return;
        }

        if (cause == DisconnectCause.DisconnectByClient || _gameState == GameState.End || !IsInGame)
        {
            return;
        }

        Log.Error("GameManagerBase: the room server was lost during the match (" + cause + "); back to the lobby");
        _gameState = GameState.End;
        SetAllCanInput(false);
        StopAllRoutines();
        EndGame();
        _isLeaveRoomAndGoToLobby = true;
        GlobalContent.ShowPopup_Ok(ServerLostText, static () => SceneManager.Instance.Load(SceneName.Lobby, true));
    }

    /// <summary>Clears the characters and the pools, ends the match and keeps for the result screens what they read.</summary>
    public virtual void EndGame()
    {
        _charCoreDic.Clear();
        ObjectPoolManager.Clear_AllObjectPool();
        IsInGame = false;
        StopListeningGiveUp();
        LastMatchData.GameModeData = GameModeData;
        LastMatchData.MapData = MapData;
        KeepStandings();
    }

    /// <summary>Writes the mode's own per-participant tables where the result screens read them.</summary>
    protected virtual void KeepStandings()
    {
    }

    public override void OnRoomLeft()
    {
        _isLeaving = false;
        SceneManager.Instance.Load(_isLeaveRoomAndGoToLobby ? SceneName.Lobby : SceneName.Result, true);
    }

    private void OnClick_GiveUp(OnClick_GiveUpMsg msg) => LeaveRoomAndGoToResult();

    private void StopListeningGiveUp()
    {
        if (_listensGiveUp)
        {
            _listensGiveUp = false;
            MessageBus.RemoveListener<OnClick_GiveUpMsg>(OnClick_GiveUp);
        }
    }

    protected override void OnDestroyed()
    {
        StopListeningGiveUp();
        base.OnDestroyed();
    }

    /// <summary>Position of a spawn point raised by 0.1, as characters are placed.</summary>
    protected static Vector3 Raised(Vector3 position) => position + new Vector3(0f, 0.1f, 0f);
}
