using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Match time left in seconds.</summary>
public sealed class SetInGameTimerMsg : BusMessage
{
    public int time;

    public SetInGameTimerMsg(int time)
    {
        this.time = time;
    }
}

/// <summary>Red and blue team scores.</summary>
public sealed class SetInGameTeamScoreMsg : BusMessage
{
    public int redTeamStore;
    public int blueTeamStore;

    public SetInGameTeamScoreMsg(int redTeamStore, int blueTeamStore)
    {
        this.redTeamStore = redTeamStore;
        this.blueTeamStore = blueTeamStore;
    }
}

/// <summary>Number of participants still alive (gold battle).</summary>
public sealed class SetInGameBattleRoyaleAliveUserCountMsg : BusMessage
{
    public int aliveUserCount;

    public SetInGameBattleRoyaleAliveUserCountMsg(int aliveUserCount)
    {
        this.aliveUserCount = aliveUserCount;
    }
}

/// <summary>Gold count of the gold battle display.</summary>
public sealed class SetInGameBattleRoyaleGoldCountMsg : BusMessage
{
    public int count;

    public SetInGameBattleRoyaleGoldCountMsg(int count)
    {
        this.count = count;
    }
}

/// <summary>The item the local player now holds.</summary>
public sealed class SetInGameItemMsg : BusMessage
{
    public ItemEnum type;

    public SetInGameItemMsg(ItemEnum type)
    {
        this.type = type;
    }
}

/// <summary>The local player used its item.</summary>
public sealed class InGameUseItemMsg : BusMessage
{
}

/// <summary>Hand the local player's input source to the HUD.</summary>
public sealed class LocalUserInputSourceMsg : BusMessage
{
    public InputSource? inputsource;
}

/// <summary>Show or hide one HUD button (type: Jump, PickUp, StepOut or All).</summary>
public sealed class VisibleInGameControlBtnMsg : BusMessage
{
    public ControlUIType type = ControlUIType.Ruv;
    public bool visible;

    public VisibleInGameControlBtnMsg(ControlUIType type, bool visible)
    {
        this.type = type;
        this.visible = visible;
    }
}

/// <summary>Enable or disable the on-screen sticks and the emoticon button.</summary>
public sealed class VisibleInGameJoyStickMsg : BusMessage
{
    public bool visible;

    public VisibleInGameJoyStickMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>Enable or disable the movement stick.</summary>
public sealed class VisibleMoveJoyStickMsg : BusMessage
{
    public bool visible;
}

/// <summary>Enable or disable the skill stick.</summary>
public sealed class VisibleSkillJoyStickMsg : BusMessage
{
    public bool visible;
}

/// <summary>Lock or unlock the movement stick.</summary>
public sealed class SetLockMoveJoyStickMsg : BusMessage
{
    public bool islock;
}

/// <summary>Lock or unlock the skill stick.</summary>
public sealed class SetLockSkillJoyStickMsg : BusMessage
{
    public bool islock;
}

/// <summary>Show or hide the skill-cancel area while a skill is charged.</summary>
public sealed class VisibleSkillCancelMsg : BusMessage
{
    public bool visible;

    public VisibleSkillCancelMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>Set whether the current release counts as cancelled.</summary>
public sealed class SetSkillCancelStateMsg : BusMessage
{
    public bool state;

    public SetSkillCancelStateMsg(bool state)
    {
        this.state = state;
    }
}

/// <summary>HUD jump button pressed.</summary>
public sealed class OnJumpBtnClickMsg : BusMessage
{
}

/// <summary>HUD item button pressed.</summary>
public sealed class OnItemBtnClickMsg : BusMessage
{
}

/// <summary>HUD ride or pick-up button pressed.</summary>
public sealed class OnPickUpBtnClickMsg : BusMessage
{
}

/// <summary>HUD step-out button pressed.</summary>
public sealed class OnStepOutBtnClickMsg : BusMessage
{
}

/// <summary>HUD camera-control button pressed.</summary>
public sealed class OnCameraControlMsg : BusMessage
{
}

/// <summary>HUD next-player button pressed while spectating.</summary>
public sealed class OnMoveCameraToNextPlayerMsg : BusMessage
{
}

/// <summary>The give-up button was pressed.</summary>
public sealed class OnClick_GiveUpMsg : BusMessage
{
}

/// <summary>Show or hide the give-up buttons after the local player's defeat in the gold battle.</summary>
public sealed class VIsibleGiveUpUIMsg : BusMessage
{
    public bool visible;
}
