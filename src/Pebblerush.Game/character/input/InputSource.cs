using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The one input face every character reads: the local user's on-screen sticks ("Movement", "Skill"), keyboard
/// fallbacks and the HUD's buttons. The buttons arrive as bus messages and are kept for one frame; a skill-stick
/// press that was pushed past the sensitivity and pulled back inside it counts as cancelled until pushed out again.
/// </summary>
public class InputSource : Behaviour
{
    public const string MoveStickName = "Movement";
    public const string SkillStickName = "Skill";

    protected bool m_isActionBtnDown;
    protected bool m_isActionBtnUp;
    protected bool m_isItemBtnClick;
    protected bool m_isPickUpBtnClick;
    protected bool m_isStepOutBtnClick;
    protected bool m_isJumpBtnClick;
    protected bool m_isCameraControlBtnClick;
    protected bool m_isMoveCameraToNextPlayerBtnClick;
    protected bool m_isActionBtnState;
    protected Vector3 m_skillDir;
    protected VirtualJoystick? m_joystick;
    protected VirtualJoystick? m_skillJoystick;
    protected bool m_isPrevUseSkillJoystick;
    protected float m_skillJoystickActiveDistance;
    protected bool m_canSkillCancel;
    protected bool m_joyStickLock;
    protected bool m_skill_JoyStickLock;

    private bool _listening;
    private Action<OnItemBtnClickMsg>? _onItem;
    private Action<OnPickUpBtnClickMsg>? _onPickUp;
    private Action<OnStepOutBtnClickMsg>? _onStepOut;
    private Action<OnJumpBtnClickMsg>? _onJump;
    private Action<OnCameraControlMsg>? _onCamera;
    private Action<OnMoveCameraToNextPlayerMsg>? _onNextPlayer;
    private Action<SetSkillCancelStateMsg>? _onCancelState;
    private Action<VisibleMoveJoyStickMsg>? _onMoveVisible;
    private Action<VisibleSkillJoyStickMsg>? _onSkillVisible;
    private Action<SetLockMoveJoyStickMsg>? _onMoveLock;
    private Action<SetLockSkillJoyStickMsg>? _onSkillLock;

    public bool IsOnSkillCancelArea { get; set; }

    public bool SkillCanceled { get; set; }

    /// <summary>Whether it reads the local user's sticks and buttons.</summary>
    public bool IsLocalUserInput => _listening;

    public virtual bool ActionStickState =>
        m_skillJoystick.IsAlive() && !m_skill_JoyStickLock && (m_skillJoystick.IsPressed || AnyActionKey(Input.GetKey));

    /// <summary>Registers the HUD handlers and binds the two on-screen sticks.</summary>
    public virtual void InitLocalUserInput()
    {
        if (!_listening)
        {
            _listening = true;
            MessageBus.AddListener(_onItem ??= _ => m_isItemBtnClick = true);
            MessageBus.AddListener(_onPickUp ??= _ => m_isPickUpBtnClick = true);
            MessageBus.AddListener(_onStepOut ??= _ => m_isStepOutBtnClick = true);
            MessageBus.AddListener(_onJump ??= _ => m_isJumpBtnClick = true);
            MessageBus.AddListener(_onCamera ??= _ => m_isCameraControlBtnClick = true);
            MessageBus.AddListener(_onNextPlayer ??= _ => m_isMoveCameraToNextPlayerBtnClick = true);
            MessageBus.AddListener(_onCancelState ??= msg => SkillCanceled = msg.state);
            MessageBus.AddListener(_onMoveVisible ??= msg => SetStickEnabled(m_joystick, msg.visible));
            MessageBus.AddListener(_onSkillVisible ??= msg => SetStickEnabled(m_skillJoystick, msg.visible));
            MessageBus.AddListener(_onMoveLock ??= msg => m_joyStickLock = msg.islock);
            MessageBus.AddListener(_onSkillLock ??= msg => m_skill_JoyStickLock = msg.islock);
        }

        m_joystick = VirtualJoystick.Find(MoveStickName);
        m_skillJoystick = VirtualJoystick.Find(SkillStickName);
    }

    /// <summary>Removes the HUD handlers.</summary>
    public virtual void ReleaseLocalUserInput()
    {
        if (!_listening)
        {
            return;
        }

        _listening = false;
        MessageBus.RemoveListener(_onItem!);
        MessageBus.RemoveListener(_onPickUp!);
        MessageBus.RemoveListener(_onStepOut!);
        MessageBus.RemoveListener(_onJump!);
        MessageBus.RemoveListener(_onCamera!);
        MessageBus.RemoveListener(_onNextPlayer!);
        MessageBus.RemoveListener(_onCancelState!);
        MessageBus.RemoveListener(_onMoveVisible!);
        MessageBus.RemoveListener(_onSkillVisible!);
        MessageBus.RemoveListener(_onMoveLock!);
        MessageBus.RemoveListener(_onSkillLock!);
    }

    /// <summary>A per-frame hook for subclasses.</summary>
    public virtual void Updated()
    {
    }

    public virtual Vector3 GetDir()
    {
        if (!m_joystick.IsAlive() || m_joyStickLock)
        {
            return Vector3.Zero;
        }

        var h = m_joystick.Horizontal;
        var v = m_joystick.Vertical;
        if (h == 0f && v == 0f)
        {
            h = Input.GetAxis("Horizontal");
            v = Input.GetAxis("Vertical");
        }

        return GroundDir(h, v);
    }

    public float GetMoveDirDistance()
    {
        if (!m_joystick.IsAlive() || m_joyStickLock || Input.GetAxis("Horizontal") != 0f || Input.GetAxis("Vertical") != 0f)
        {
            return 1f;
        }

        return m_joystick.Distance;
    }

    public Vector3 GetSkillDir() => m_skillDir == Vector3.Zero ? Vector3.Zero : new Vector3(m_skillDir.X, 0f, m_skillDir.Y);

    public virtual Vector3 GetShotDir() =>
        !m_skillJoystick.IsAlive() || m_skill_JoyStickLock ? Vector3.Zero : GroundDir(m_skillJoystick.Horizontal, m_skillJoystick.Vertical);

    public virtual float GetShotDistance() => !m_skillJoystick.IsAlive() || m_skill_JoyStickLock ? 1f : m_skillJoystick.Distance;

    public Vector2 GetActionStickPosition() => !m_skillJoystick.IsAlive() || m_skill_JoyStickLock ? Vector2.One : m_skillJoystick.Position;

    public virtual bool GetActionButtonDown() => m_isActionBtnDown;

    public virtual bool GetActionButtonState() => m_isActionBtnState;

    public virtual bool GetActionButtonUp() => m_isActionBtnUp;

    public bool GetItemBtnClick() => m_isItemBtnClick;

    public virtual bool GetJumpBtnClick() => m_isJumpBtnClick;

    public bool GetCameraControlBtnClick() => m_isCameraControlBtnClick;

    public bool GetMoveCameraToNextPlayerBtnClick() => m_isMoveCameraToNextPlayerBtnClick;

    public bool GetPickUpBtnClick()
    {
        if (AltReleased())
        {
            m_isPickUpBtnClick = true;
        }

        return m_isPickUpBtnClick;
    }

    public bool GetStepOutBtnClick()
    {
        if (AltReleased())
        {
            m_isStepOutBtnClick = true;
        }

        return m_isStepOutBtnClick;
    }

    /// <summary>
    /// The per-frame step: reads the skill stick's press, release and cancel area. The character runs it at the
    /// start of its own frame step, so the one-frame flags it raises are read in the same frame, before the
    /// late update clears them; the engine's update order alone would put it after the character.
    /// </summary>
    public void FrameStep()
    {
        if (!m_skillJoystick.IsAlive())
        {
            return;
        }

        var stickTouched = m_skillJoystick.IsPressed;
        if ((!m_isPrevUseSkillJoystick && stickTouched) || AnyActionKey(Input.GetKeyDown))
        {
            if (!m_isPrevUseSkillJoystick && stickTouched)
            {
                m_isPrevUseSkillJoystick = true;
            }

            m_isActionBtnDown = true;
            m_isActionBtnState = true;
            m_canSkillCancel = false;
            SkillCanceled = false;
        }
        else if ((m_isPrevUseSkillJoystick && !stickTouched) || AnyActionKey(Input.GetKeyUp))
        {
            m_isPrevUseSkillJoystick = false;
            m_isActionBtnState = false;
            m_isActionBtnUp = true;
        }

        if (m_isPrevUseSkillJoystick)
        {
            TrackStick(GameOptionManager.Instance.SkillSensitivity);
        }

        Updated();
    }

    protected override void OnLateUpdate()
    {
        m_isActionBtnDown = false;
        m_isActionBtnUp = false;
        m_isItemBtnClick = false;
        m_isPickUpBtnClick = false;
        m_isStepOutBtnClick = false;
        m_isJumpBtnClick = false;
        m_isCameraControlBtnClick = false;
        m_isMoveCameraToNextPlayerBtnClick = false;
    }

    protected override void OnDestroyed() => ReleaseLocalUserInput();

    private static Vector3 GroundDir(float h, float v)
    {
        var d = new Vector3(h, 0f, v);
        var length = d.Length();
        d = length > 1e-5f ? d / length : Vector3.Zero;
        return MathF.Abs(d.X) >= 0.1f || MathF.Abs(d.Z) >= 0.1f ? d : Vector3.Zero;
    }

    private static bool AnyActionKey(Func<Key, bool> test) => test(Key.LeftControl) || test(Key.RightShift) || test(Key.Keypad0);

    private static bool AltReleased() => Input.GetKeyUp(Key.LeftAlt) || Input.GetKeyUp(Key.RightAlt);

    private static void SetStickEnabled(VirtualJoystick? stick, bool enabled)
    {
        if (stick.IsAlive())
        {
            stick.Enabled = enabled;
        }
    }

    private void TrackStick(float sensitivity)
    {
        var position = m_skillJoystick!.Position;
        var dir = new Vector3(position.X, position.Y, 0f);
        m_skillDir = dir == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(dir);
        var d = m_skillJoystick.Distance;
        m_skillJoystickActiveDistance = d;
        if (!m_canSkillCancel)
        {
            if (d < sensitivity)
            {
                return;
            }

            m_canSkillCancel = true;
        }

        if (!IsOnSkillCancelArea)
        {
            if (d < sensitivity)
            {
                IsOnSkillCancelArea = true;
                SkillCanceled = true;
            }
        }
        else if (d >= sensitivity)
        {
            IsOnSkillCancelArea = false;
            SkillCanceled = false;
        }
    }
}
