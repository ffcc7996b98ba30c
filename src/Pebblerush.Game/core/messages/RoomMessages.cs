using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>A team mode button was pressed.</summary>
public sealed class OnClickTeamMatchModeMsg : BusMessage
{
    public GameModeEnum modedetail = GameModeEnum.TeamBattle;
}

/// <summary>A gold battle mode button was pressed.</summary>
public sealed class OnClickBattleRoyaleMsg : BusMessage
{
    public GameModeEnum modedetail = GameModeEnum.GoldBattle;
}

/// <summary>Show the chosen mode group, mode and entry fee on the mode-select and ready dialogs.</summary>
public sealed class ChangeModeUIMsg : BusMessage
{
    public GameModeGroupEnum mode;
    public GameModeEnum ditailmode;
    public int goldFee;

    public ChangeModeUIMsg(GameModeGroupEnum mode)
    {
        this.mode = mode;
    }

    public ChangeModeUIMsg(GameModeGroupEnum mode, int goldFee)
    {
        this.mode = mode;
        this.goldFee = goldFee;
    }

    public ChangeModeUIMsg(GameModeGroupEnum mode, GameModeEnum ditailmode)
    {
        this.mode = mode;
        this.ditailmode = ditailmode;
    }

    public ChangeModeUIMsg(GameModeGroupEnum mode, GameModeEnum ditailmode, int goldFee)
    {
        this.mode = mode;
        this.ditailmode = ditailmode;
        this.goldFee = goldFee;
    }
}

/// <summary>The play button was pressed.</summary>
public sealed class OnClick_PlayMsg : BusMessage
{
}

/// <summary>The ready button of a party room was pressed.</summary>
public sealed class OnClick_ReadyMsg : BusMessage
{
}

/// <summary>The cancel button of a party room was pressed.</summary>
public sealed class OnClick_CancelMsg : BusMessage
{
}

/// <summary>The cancel button of the matching dialog was pressed.</summary>
public sealed class OnClick_CancelMatchMsg : BusMessage
{
}

/// <summary>The create-party-room option was chosen.</summary>
public sealed class OnClick_CreateRoomMsg : BusMessage
{
}

/// <summary>The join-party-room option was chosen.</summary>
public sealed class OnClick_JoinOtherRoomMsg : BusMessage
{
}

/// <summary>Show or hide the play, wait, ready and cancel buttons of the ready dialog.</summary>
public sealed class ChangeMatchBtnMsg : BusMessage
{
    public bool play;
    public bool wait;
    public bool ready;
    public bool cancel;

    public ChangeMatchBtnMsg(bool play, bool wait, bool ready, bool cancel)
    {
        this.play = play;
        this.wait = wait;
        this.ready = ready;
        this.cancel = cancel;
    }
}

/// <summary>Switch the play button's icon between room leader and member.</summary>
public sealed class ChangeRoomLeaderIconMsg : BusMessage
{
    public bool isLeader;

    public ChangeRoomLeaderIconMsg(bool isLeader)
    {
        this.isLeader = isLeader;
    }
}

/// <summary>Matchmaking progress: players found so far and the room size.</summary>
public sealed class Change_MatchingPlayerCountMsg : BusMessage
{
    public int CurrPlayerCount;
    public int RuvPlayerCount;

    public Change_MatchingPlayerCountMsg(int CurrPlayerCount, int RuvPlayerCount)
    {
        this.CurrPlayerCount = CurrPlayerCount;
        this.RuvPlayerCount = RuvPlayerCount;
    }
}

/// <summary>Block or unblock mode selection while in a party room.</summary>
public sealed class SetGameModeBlockMsg : BusMessage
{
    public bool isblock;

    public SetGameModeBlockMsg(bool isblock)
    {
        this.isblock = isblock;
    }
}
