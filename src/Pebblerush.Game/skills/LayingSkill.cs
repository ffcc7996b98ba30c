using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Lays the character's own time bomb with a fuse set by a die the owner rolls, and lets the owner set it off early
/// with the action button while walking. The skill stays working, the user walking, until the bomb has exploded.
/// Every phase is the owner's call to all clients, sent at once.
/// </summary>
public class LayingSkill : CharacterSkill
{
    /// <summary>A lay call whose die is outside 1-6.</summary>
    public static readonly RefusalCause DieOutOfRange = new(nameof(LayingSkill) + " " + LayCall + " with a die outside 1-6");

    private const string LayCall = "Lay";
    private const string ButtonDownCall = "TimeBombButtonDown";
    private const string ButtonPressCall = "ButtonPress";

    public enum State
    {
        None = 0,
        RemoteControlReady = 1,
    }

    [NonSerialized]
    public State m_state;

    public string Start_AnimTriggerStr = "Laying";
    public string Button_AnimTriggerStr = "Laying_Button";
    public float BaseSeconds = 2f;
    public float AddSeconds = 0.5f;
    public Transform? TargetTr;

    /// <summary>The bomb this skill lays: a component implementing <see cref="ILaidBomb"/>, or one beside such a component.</summary>
    public Component? DiceBomb;

    public bool HideWeaponA;
    public bool HideWeaponB;

    private ILaidBomb? _bomb;
    private Action<ILaidBomb>? _onEnd;

    public ILaidBomb? Bomb => _bomb;

    public override void Use()
    {
        m_isWorking = true;
        m_state = State.None;
        _charCore?.SetBasicState(CharacterBasicStateEnum.None);
        SetTrigger(Start_AnimTriggerStr);
    }

    protected override void OnStop()
    {
        SetWeaponsActive(HideWeaponA, HideWeaponB, true);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        if (!IsMine)
        {
            return;
        }

        if (str == "Lay")
        {
            // The roll is sent, so it need not come from an agreeing sequence.
            View!.RPC_Now(LayCall, CallTarget.All, SharedRandom.Range(1, 7));
        }
        else if (str == "Button")
        {
            View!.RPC_Now(ButtonPressCall, CallTarget.All);
        }
    }

    [RemoteCall]
    public void Lay(int diceNum, MessageInfo info)
    {
        if (!FromOwner(info, LayCall))
        {
            return;
        }

        // The die sets the fuse: anything but a face of the die is dropped.
        if (diceNum is < 1 or > 6)
        {
            Client.Refusals.Count(DieOutOfRange);
            return;
        }

        Lay(diceNum);
    }

    /// <summary>Every client: the bomb is laid at the target point with the rolled face and armed.</summary>
    public void Lay(int diceNum)
    {
        m_state = State.RemoteControlReady;
        if (_bomb is { } bomb && TargetTr is not null)
        {
            bomb.Seconds = BaseSeconds + (diceNum * AddSeconds);
            bomb.PlaceAt(TargetTr.Position, TargetTr.Rotation);
            bomb.ShowFace(TargetTr.Position + TargetTr.Up, diceNum);
            bomb.Use();
            bomb.SetKinematic(true);
        }

        SetWeaponsActive(HideWeaponA, HideWeaponB, false);
        _charCore?.SetBasicState(CharacterBasicStateEnum.Move);
    }

    [RemoteCall]
    public void TimeBombButtonDown(MessageInfo info)
    {
        if (FromOwner(info, ButtonDownCall))
        {
            TimeBombButtonDown();
        }
    }

    public void TimeBombButtonDown()
    {
        _charCore?.SetBasicState(CharacterBasicStateEnum.None);
        m_state = State.None;
        SetTrigger(Button_AnimTriggerStr);
    }

    [RemoteCall]
    public void ButtonPress(MessageInfo info)
    {
        if (FromOwner(info, ButtonPressCall))
        {
            ButtonPress();
        }
    }

    public void ButtonPress()
    {
        _bomb?.Explode();
        _charCore?.SetBasicState(CharacterBasicStateEnum.Move);
    }

    /// <summary>The bomb has exploded (fuse or button): the owner ends the skill everywhere.</summary>
    public void OnEndUse_TimeBomb(ILaidBomb diceBomb)
    {
        _ = diceBomb;
        if (IsMine && m_isWorking)
        {
            View!.RPC_Now(StopCall, CallTarget.All);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _bomb = DiceBomb as ILaidBomb ?? (DiceBomb.IsAlive() ? DiceBomb.GetComponent<ILaidBomb>() : null);
    }

    protected override void OnEnabled()
    {
        if (_bomb is not null)
        {
            _bomb.OnLaidBombEnd += _onEnd ??= OnEndUse_TimeBomb;
        }
    }

    protected override void OnDisabled()
    {
        if (_bomb is not null && _onEnd is not null)
        {
            _bomb.OnLaidBombEnd -= _onEnd;
        }
    }

    protected override void OnUpdate()
    {
        if (!m_isWorking || !IsMine || m_state != State.RemoteControlReady || _charCore is not { } pm)
        {
            return;
        }

        if (pm.CharBasicStateEnum == CharacterBasicStateEnum.Move && pm.InputSource.IsAlive() && pm.InputSource.GetActionButtonDown())
        {
            View!.RPC_Now(ButtonDownCall, CallTarget.All);
        }
    }
}
