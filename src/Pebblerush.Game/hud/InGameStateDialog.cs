/*
 * Drives the in-match HUD from two sides: bus messages store values and set widgets, and the frame
 * callbacks turn the stored values into clock text and cancel-zone state. OnLoad picks the clock
 * text by the mode's seating, measures the cancel zone and then subscribes; OnUnload takes the
 * same handlers off again. SetInGameTimer stores an absolute end time that UpdateTime counts down
 * to, while OnLateUpdate polls the input source handed over by LocalUserInputSource and leaves its
 * verdict in m_cancelSkill. Clicks and shortcut keys meet in the same OnClick methods, so both
 * routes send the same message.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The match's status bar and buttons: the time left on the application's real-time clock (the clock the match
/// manager ends the match by), the team scores or the gold battle's counters, the action buttons with their keys,
/// and the skill-cancel zone while the action button is held. It decides nothing; presses become bus messages.
/// </summary>
public sealed class InGameStateDialog : IDialog
{
    public SceneObject? m_teamBattleStateGroup;
    public Text? m_teamBattle_TimeText;
    public Text? m_teamBattle_RedTeamDeadCount;
    public Text? m_teamBattle_BlueTeamDeadCount;
    public SceneObject? m_battleRoyaleStateGroup;
    public Text? m_battleRoyale_TimeText;
    public Text? m_battleRoyale_AliveUserCount;
    public Text? m_battleRoyale_AddGoldText;
    public SceneObject? m_btnGroup;
    public Button? m_jumpBtn;
    public Button? m_pickUpBtn;
    public Button? m_stepOutBtn;
    public Button? m_itemBtn;
    public Button? m_cameraControlBtn;
    public Button? m_moveCameraToNextPlayerBtn;
    public RectTransform? m_skillCancelRect;
    public Image? m_skillCancelImage;
    public Sprite? m_skillCancelDefault;
    public Sprite? m_skillCancelFault;

    /// <summary>
    /// Scale of the cancel image while a pointer is inside the zone. The hit test uses the size
    /// measured in OnLoad, so the enlarged image does not enlarge the zone.
    /// </summary>
    public Vector3 m_skillScaling = new(1.5f, 1.5f, 1.5f);
    /// <summary>
    /// Points at one of the two mode-specific time texts, chosen in OnLoad. Null means the mode has
    /// no clock here, and UpdateTime then does nothing.
    /// </summary>
    public Text? m_InGameRemainTimeText;
    /// <summary>
    /// Centre of the cancel zone in the coordinates that pointer positions use, taken once in
    /// OnLoad. InZone reads only X and Y.
    /// </summary>
    public Vector3 m_skillCancelPos;
    public Vector2 m_skillCancelSizeDelta;
    /// <summary>
    /// Null until LocalUserInputSource delivers it; until then OnLateUpdate leaves the cancel zone
    /// alone.
    /// </summary>
    public InputSource? m_inputSource;
    /// <summary>
    /// Last verdict of the zone test. It changes only while the action button is held and a pointer
    /// is down, so it keeps its value after the pointer lifts.
    /// </summary>
    public bool m_cancelSkill;
    /// <summary>
    /// A moment on the RealTimeSinceStartup scale, not a duration. It is zero before the first
    /// timer message, which the clock shows as 0:00.
    /// </summary>
    public float m_gameEndRealTime;

    // The time text is rewritten only when the whole second changes, so the per-frame path makes no string.
    private int _shownSeconds = -1;

    /// <summary>
    /// All switches the group object and leaves each button's own active flag as it was. A type
    /// without a case gives a null target and changes nothing.
    /// </summary>
    public void VisibleInGameControlBtn(VisibleInGameControlBtnMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        var target = msg.type switch
        {
            ControlUIType.Jump => m_jumpBtn?.SceneObject,
            ControlUIType.PickUp => m_pickUpBtn?.SceneObject,
            ControlUIType.StepOut => m_stepOutBtn?.SceneObject,
            ControlUIType.All => m_btnGroup,
            _ => null,
        };
        target?.SetActive(msg.visible);
    }

    /// <summary>
    /// Turns the remaining seconds into an end time, so the countdown needs no per-frame
    /// subtraction that could drift. A message with 180 at clock 25 stores 205; at clock 30.5 there
    /// are 174.5 seconds left and the text reads 2:54. A later message replaces the end time.
    /// </summary>
    public void SetInGameTimer(SetInGameTimerMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_gameEndRealTime = Time.RealTimeSinceStartup + msg.time;
    }

    public void SetInGameTeamScore(SetInGameTeamScoreMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        ResultWidgets.SetText(m_teamBattle_RedTeamDeadCount, msg.redTeamStore);
        ResultWidgets.SetText(m_teamBattle_BlueTeamDeadCount, msg.blueTeamStore);
    }

    public void SetInGameBattleRoyaleAliveUserCount(SetInGameBattleRoyaleAliveUserCountMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        ResultWidgets.SetText(m_battleRoyale_AliveUserCount, msg.aliveUserCount);
    }

    public void SetInGameBattleRoyaleGoldCount(SetInGameBattleRoyaleGoldCountMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        ResultWidgets.SetText(m_battleRoyale_AddGoldText, msg.count);
    }

    public void SetInGameItem(SetInGameItemMsg msg)
    {
    }

    public void InGameUseItem(InGameUseItemMsg msg)
    {
    }

    public void LocalUserInputSource(LocalUserInputSourceMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_inputSource = msg.inputsource;
    }

    /// <summary>
    /// Once an input source is known, this setting lasts only until the next OnLateUpdate, which
    /// shows or hides the zone by the action button's state.
    /// </summary>
    public void VisibleSkillCancel(VisibleSkillCancelMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_skillCancelRect?.SceneObject.SetActive(msg.visible);
    }

    /// <summary>The time left as the dialog shows it: whole minutes, then two digits of seconds.</summary>
    private static readonly string[] s_clockTexts = [.. Enumerable.Range(0, 600).Select(static seconds => FormatTime(seconds))];

    /// <summary>
    /// Fractions are cut off and minutes do not roll over into hours: 125.9 gives 2:05, 3600 gives
    /// 60:00, and a negative value is first raised to zero and gives 0:00.
    /// </summary>
    public static string FormatTime(float left)
    {
        left = MathF.Max(0f, left);
        var minutes = (int)(left / 60f);
        var seconds = (int)left % 60;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D1}:{1:D2}", minutes, seconds);
    }

    protected override void OnLoad()
    {
        // Each seating hides the other seating's group and takes its own time text. Any other
        // value hides both groups and leaves no clock to update.
        switch (GameModes.GroupOf(DataManager.Instance.CurGameModeData).Seating)
        {
            case GameModeSeating.Alone:
                m_InGameRemainTimeText = m_battleRoyale_TimeText;
                m_teamBattleStateGroup?.SetActive(false);
                break;
            case GameModeSeating.Teams:
                m_InGameRemainTimeText = m_teamBattle_TimeText;
                m_battleRoyaleStateGroup?.SetActive(false);
                break;
            default:
                m_InGameRemainTimeText = null;
                m_teamBattleStateGroup?.SetActive(false);
                m_battleRoyaleStateGroup?.SetActive(false);
                break;
        }

        m_jumpBtn?.OnClick.AddListener(OnClickJump);
        m_pickUpBtn?.OnClick.AddListener(OnClickPickUp);
        m_stepOutBtn?.OnClick.AddListener(OnClickStepOut);
        m_itemBtn?.OnClick.AddListener(OnClickItem);
        m_cameraControlBtn?.OnClick.AddListener(OnClickCameraControl);
        m_moveCameraToNextPlayerBtn?.OnClick.AddListener(OnClickNextPlayer);
        // While the item button is hidden, Active is false for it, so the item keys in OnUpdate
        // send nothing either.
        m_itemBtn?.SceneObject.SetActive(false);

        if (m_skillCancelRect is not null)
        {
            // Pointer positions are screen points, so the zone's world position goes through the
            // canvas camera first. Without a camera the world position is used as the screen
            // position unchanged.
            var camera = UIManager.Instance.screenCanvasCamera;
            var world = m_skillCancelRect.Transform.Position;
            m_skillCancelPos = camera is not null ? camera.WorldToScreenPoint(world) : world;
            m_skillCancelSizeDelta = new Vector2(m_skillCancelRect.Rect.Width, m_skillCancelRect.Rect.Height);
        }

        if (m_skillCancelImage is not null)
        {
            m_skillCancelImage.Sprite = m_skillCancelDefault;
        }

        // Subscribing comes last, so a handler runs only after the clock text and the zone are set
        // up. Each line here needs its counterpart in OnUnload, or the bus would keep calling a
        // dialog that is gone.
        MessageBus.AddListener<VisibleInGameControlBtnMsg>(VisibleInGameControlBtn);
        MessageBus.AddListener<SetInGameTimerMsg>(SetInGameTimer);
        MessageBus.AddListener<SetInGameTeamScoreMsg>(SetInGameTeamScore);
        MessageBus.AddListener<SetInGameBattleRoyaleAliveUserCountMsg>(SetInGameBattleRoyaleAliveUserCount);
        MessageBus.AddListener<SetInGameBattleRoyaleGoldCountMsg>(SetInGameBattleRoyaleGoldCount);
        MessageBus.AddListener<SetInGameItemMsg>(SetInGameItem);
        MessageBus.AddListener<InGameUseItemMsg>(InGameUseItem);
        MessageBus.AddListener<LocalUserInputSourceMsg>(LocalUserInputSource);
        MessageBus.AddListener<VisibleSkillCancelMsg>(VisibleSkillCancel);
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<VisibleInGameControlBtnMsg>(VisibleInGameControlBtn);
        MessageBus.RemoveListener<SetInGameTimerMsg>(SetInGameTimer);
        MessageBus.RemoveListener<SetInGameTeamScoreMsg>(SetInGameTeamScore);
        MessageBus.RemoveListener<SetInGameBattleRoyaleAliveUserCountMsg>(SetInGameBattleRoyaleAliveUserCount);
        MessageBus.RemoveListener<SetInGameBattleRoyaleGoldCountMsg>(SetInGameBattleRoyaleGoldCount);
        MessageBus.RemoveListener<SetInGameItemMsg>(SetInGameItem);
        MessageBus.RemoveListener<InGameUseItemMsg>(InGameUseItem);
        MessageBus.RemoveListener<LocalUserInputSourceMsg>(LocalUserInputSource);
        MessageBus.RemoveListener<VisibleSkillCancelMsg>(VisibleSkillCancel);
        m_jumpBtn?.OnClick.RemoveListener(OnClickJump);
        m_pickUpBtn?.OnClick.RemoveListener(OnClickPickUp);
        m_stepOutBtn?.OnClick.RemoveListener(OnClickStepOut);
        m_itemBtn?.OnClick.RemoveListener(OnClickItem);
        m_cameraControlBtn?.OnClick.RemoveListener(OnClickCameraControl);
        m_moveCameraToNextPlayerBtn?.OnClick.RemoveListener(OnClickNextPlayer);
    }

    protected override void OnUpdate()
    {
        UpdateTime();
        // The keys first: they are rarely pressed, and a button's active state is a read of its cold objects.
        if ((Input.GetKeyDown(Key.LeftAlt) || Input.GetKeyDown(Key.RightAlt) || Input.GetKeyDown(Key.Space)) && Active(m_jumpBtn))
        {
            OnClickJump();
        }

        // The item keys act on release, unlike the other shortcuts, which act on the press. In
        // both cases holding a key down sends one message, not one per frame.
        if ((Input.GetKeyUp(Key.LeftShift) || Input.GetKeyUp(Key.Return) || Input.GetKeyUp(Key.KeypadPeriod)) && Active(m_itemBtn))
        {
            OnClickItem();
        }

        if (Input.GetKeyDown(Key.Z) && Active(m_cameraControlBtn))
        {
            OnClickCameraControl();
        }

        if (Input.GetKeyDown(Key.X) && Active(m_moveCameraToNextPlayerBtn))
        {
            OnClickNextPlayer();
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_inputSource is null)
        {
            return;
        }

        // A released action button hides the zone but leaves m_cancelSkill as it was, so the
        // verdict from the hold can still be read afterwards.
        if (!m_inputSource.GetActionButtonState())
        {
            m_skillCancelRect?.SceneObject.SetActive(false);
            return;
        }

        m_skillCancelRect?.SceneObject.SetActive(true);
        var mouse = Input.GetMouseButton(0);
        // With no pointer down there is nothing to test, so the previous verdict and image stay.
        // Going on would reset m_cancelSkill to false just as the finger lifts.
        if (!mouse && Input.TouchCount == 0)
        {
            return;
        }

        // Cleared before each test so that a pointer that has slid out of the zone takes the
        // cancel back.
        m_cancelSkill = false;
        // One touch inside is enough. The finger holding the action button is among the touches
        // too, so the first touch alone cannot decide.
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (InZone(Input.GetTouch(i).Position))
            {
                m_cancelSkill = true;
                break;
            }
        }

        // The mouse can only add a cancel; it does not undo one found by a touch.
        if (mouse && InZone(Input.MousePosition))
        {
            m_cancelSkill = true;
        }

        // Sprite and scale change together, and only if both sprites are set, so the image does
        // not grow without also changing its look.
        if (m_skillCancelImage is not null && m_skillCancelDefault is not null && m_skillCancelFault is not null)
        {
            m_skillCancelImage.Sprite = m_cancelSkill ? m_skillCancelFault : m_skillCancelDefault;
            m_skillCancelImage.Transform.LocalScale = m_cancelSkill ? m_skillScaling : Vector3.One;
        }
    }

    /// <summary>Whether a screen point lies in the zone, its border included.</summary>
    public bool InZone(Vector2 point)
    {
        // With the centre at (400, 200) and a size of 100 by 60, X runs from 350 to 450 and Y from
        // 170 to 230: (450, 230) is inside and (451, 200) is not.
        var half = m_skillCancelSizeDelta / 2f;
        return point.X >= m_skillCancelPos.X - half.X && point.X <= m_skillCancelPos.X + half.X
            && point.Y >= m_skillCancelPos.Y - half.Y && point.Y <= m_skillCancelPos.Y + half.Y;
    }

    private void UpdateTime()
    {
        if (m_InGameRemainTimeText is null)
        {
            return;
        }

        var left = MathF.Max(0f, m_gameEndRealTime - Time.RealTimeSinceStartup);
        // Truncation shows 59.9 seconds as 0:59, and 0:00 appears while up to a second is still
        // left. The value is never negative, so it differs from the initial -1 and the first pass
        // writes the text.
        var whole = (int)left;
        if (whole == _shownSeconds)
        {
            return;
        }

        _shownSeconds = whole;
        m_InGameRemainTimeText.Value = ClockText(whole);
    }

    // The clock changes once a second for the whole match: its texts up to ten minutes are made once, before any
    // match, rather than one new text a second while it runs.
    private static string ClockText(int wholeSeconds) =>
        (uint)wholeSeconds < (uint)s_clockTexts.Length ? s_clockTexts[wholeSeconds] : FormatTime(wholeSeconds);

    /// <summary>
    /// Checks the whole hierarchy, so a button under a hidden parent also loses its shortcut key,
    /// even if its own flag is on.
    /// </summary>
    private static bool Active(Button? button) => button is not null && button.SceneObject.ActiveInHierarchy;

    private void OnClickJump() => MessageBus.Send(new OnJumpBtnClickMsg());

    private void OnClickPickUp() => MessageBus.Send(new OnPickUpBtnClickMsg());

    private void OnClickStepOut() => MessageBus.Send(new OnStepOutBtnClickMsg());

    private void OnClickItem() => MessageBus.Send(new OnItemBtnClickMsg());

    private void OnClickCameraControl() => MessageBus.Send(new OnCameraControlMsg());

    private void OnClickNextPlayer() => MessageBus.Send(new OnMoveCameraToNextPlayerMsg());
}
