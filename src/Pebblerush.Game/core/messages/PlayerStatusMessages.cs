using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Create the overhead status widget of one participant, keyed by its in-match id; the constructor stores teamType as none when gameMode is GoldBattle.</summary>
public sealed class CreateUserStatusMsg : BusMessage
{
    public int id;
    public Transform chaPosition;
    public CharacterType CharacImg;
    public string name;
    public TeamType teamType;
    public bool isLocal;
    public GameModeGroupEnum gameMode;

    public CreateUserStatusMsg(int id, Transform chaPosition, CharacterType CharacImg, string name, TeamType teamType, bool isLocal, GameModeGroupEnum gameMode)
    {
        this.id = id;
        this.chaPosition = chaPosition;
        this.CharacImg = CharacImg;
        this.name = name;
        this.teamType = GameModes.Group(gameMode).Seating == GameModeSeating.Alone ? TeamType.none : teamType;
        this.isLocal = isLocal;
        this.gameMode = gameMode;
    }
}

/// <summary>Destroy a participant's widget.</summary>
public sealed class RemoveUserStatusMsg : BusMessage
{
    public int id;

    public RemoveUserStatusMsg(int id)
    {
        this.id = id;
    }
}

/// <summary>Show a participant's widget again.</summary>
public sealed class ActiveUserStatusMsg : BusMessage
{
    public int id;

    public ActiveUserStatusMsg(int id)
    {
        this.id = id;
    }
}

/// <summary>Hide a participant's widget.</summary>
public sealed class DeactiveUserStatusMsg : BusMessage
{
    public int id;

    public DeactiveUserStatusMsg(int id)
    {
        this.id = id;
    }
}

/// <summary>Switch a widget to character mode, following charTr.</summary>
public sealed class ChangeUserStatusToCharacterMsg : BusMessage
{
    public int id;
    public Transform charTr;

    public ChangeUserStatusToCharacterMsg(int id, Transform charTr)
    {
        this.id = id;
        this.charTr = charTr;
    }
}

/// <summary>Switch a widget to vehicle mode, following vehicleTr.</summary>
public sealed class ChangeUserStatusToVehicleMsg : BusMessage
{
    public int id;
    public Transform vehicleTr;

    public ChangeUserStatusToVehicleMsg(int id, Transform vehicleTr)
    {
        this.id = id;
        this.vehicleTr = vehicleTr;
    }
}

/// <summary>A participant's HP and energy for its widget.</summary>
public sealed class UpdateStatusMsg : BusMessage
{
    public int id;
    public int hp;
    public int mp;
    public bool isLocal;

    public UpdateStatusMsg(int id, int hp, int mp, bool isLocal)
    {
        this.id = id;
        this.hp = hp;
        this.mp = mp;
        this.isLocal = isLocal;
    }
}

/// <summary>A vehicle's HP and energy for a widget in vehicle mode.</summary>
public sealed class UpdateVehicleStatusUIMsg : BusMessage
{
    public int id;
    public int hp;
    public int mp;
    public bool isLocal;

    public UpdateVehicleStatusUIMsg(int id, int hp, int mp, bool isLocal)
    {
        this.id = id;
        this.hp = hp;
        this.mp = mp;
        this.isLocal = isLocal;
    }
}

/// <summary>The local player's charge ratio for its widget.</summary>
public sealed class UpdateStaminaChargingMsg : BusMessage
{
    public float mpCharging;

    public UpdateStaminaChargingMsg(float mpCharging)
    {
        this.mpCharging = mpCharging;
    }
}

/// <summary>The ridden vehicle's charge ratio for the local widget.</summary>
public sealed class UpdateVehicleStaminaChargingMsg : BusMessage
{
    public float mpCharging;

    public UpdateVehicleStaminaChargingMsg(float mpCharging)
    {
        this.mpCharging = mpCharging;
    }
}

/// <summary>Mark a widget hidden while its participant hides.</summary>
public sealed class SetUserStatusHideMsg : BusMessage
{
    public int id;
    public bool hide;

    public SetUserStatusHideMsg(int id, bool hide)
    {
        this.id = id;
        this.hide = hide;
    }
}

/// <summary>A participant's coin count on its widget (gold battle).</summary>
public sealed class SetUserStatusCoinCountMsg : BusMessage
{
    public int id;
    public int count;

    public SetUserStatusCoinCountMsg(int id, int count)
    {
        this.id = id;
        this.count = count;
    }
}

/// <summary>Show emoticon emoticonid over participant userid.</summary>
public sealed class ShowEmoticonMsg : BusMessage
{
    public int userid = -1;
    public int emoticonid = -1;

    public ShowEmoticonMsg(int userid, int emoticonid)
    {
        this.userid = userid;
        this.emoticonid = emoticonid;
    }
}

/// <summary>An emoticon button was pressed.</summary>
public sealed class OnClickEmoticonMsg : BusMessage
{
    public int emoticonid = -1;

    public OnClickEmoticonMsg(int emoticonid)
    {
        this.emoticonid = emoticonid;
    }
}

/// <summary>A participant was defeated by another (for a goal the scorer is named as both).</summary>
public sealed class ShowKillUserMsg : BusMessage
{
    public int killid;
    public TeamType KillTeam;
    public CharacterType KillCharacter;
    public string killname;
    public int dieid;
    public TeamType DieTeam;
    public CharacterType DieCharacter;
    public string diename;

    public ShowKillUserMsg(int killid, TeamType KillTeam, CharacterType KillCharacter, string killname, int dieid, TeamType DieTeam, CharacterType DieCharacter, string diename)
    {
        this.killid = killid;
        this.KillTeam = KillTeam;
        this.KillCharacter = KillCharacter;
        this.killname = killname;
        this.dieid = dieid;
        this.DieTeam = DieTeam;
        this.DieCharacter = DieCharacter;
        this.diename = diename;
    }
}

/// <summary>Hand the match camera to the status dialog, which places the widgets with it.</summary>
public sealed class SetInGameCharCameraMsg : BusMessage
{
    public Camera charCam;

    public SetInGameCharCameraMsg(Camera charCam)
    {
        this.charCam = charCam;
    }
}

/// <summary>Ask the status dialog for the local widget's transform through the trans callback.</summary>
public sealed class GetPlayerStatusTransMsg : BusMessage
{
    public Action<Transform>? trans;
}
