using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Show the player's gold in the money panel.</summary>
public sealed class SetGoldMsg : BusMessage
{
    public int gold;

    public SetGoldMsg(int gold)
    {
        this.gold = gold;
    }

    public SetGoldMsg()
    {
    }
}

/// <summary>Show the player's diamonds in the money panel.</summary>
public sealed class SetDiaMsg : BusMessage
{
    public int dia;

    public SetDiaMsg(int dia)
    {
        this.dia = dia;
    }
}

/// <summary>Show the player's nickname in the player-info panel.</summary>
public sealed class SetNickNameMsg : BusMessage
{
    public string nickName;

    public SetNickNameMsg(string nickName)
    {
        this.nickName = nickName;
    }
}

/// <summary>Redraw the player-info panel's experience, rank text and rank icon from the user state.</summary>
public sealed class SetExpMsg : BusMessage
{
}

/// <summary>Open (visible) or close the ranking page.</summary>
public sealed class ShowRankingDialogMsg : BusMessage
{
    public bool visible;

    public ShowRankingDialogMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>A character-change button was pressed: the lobby hands over to the store.</summary>
public sealed class EnterCharacterChangeMsg : BusMessage
{
}

/// <summary>Declared for leaving the character change.</summary>
public sealed class ExitCharacterChangeMsg : BusMessage
{
}

/// <summary>Move the lobby camera to the character's ready pose (at once when instant) and turn the lobby light back.</summary>
public sealed class MoveForReady_LobbyCameraMsg : BusMessage
{
    public CharacterType charType;
    public bool instant;

    public MoveForReady_LobbyCameraMsg(CharacterType charType, bool instant)
    {
        this.charType = charType;
        this.instant = instant;
    }
}

/// <summary>Move the lobby camera to the character's store pose and turn the lobby light to its store angle.</summary>
public sealed class MoveForConfigure_LobbyCameraMsg : BusMessage
{
    public CharacterType charType;

    public MoveForConfigure_LobbyCameraMsg(CharacterType charType)
    {
        this.charType = charType;
    }
}

/// <summary>Move the lobby camera to another character's store pose.</summary>
public sealed class MoveForChange_LobbyCameraMsg : BusMessage
{
    public CharacterType charType;

    public MoveForChange_LobbyCameraMsg(CharacterType charType)
    {
        this.charType = charType;
    }
}

/// <summary>Switch the blur of the lobby background camera on or off.</summary>
public sealed class VisibleBackGroundCamBlurMsg : BusMessage
{
    public bool visible;

    public VisibleBackGroundCamBlurMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>Switch the blur of the lobby character camera on or off.</summary>
public sealed class VisibleCharacterCamBlurMsg : BusMessage
{
    public bool visible;

    public VisibleCharacterCamBlurMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>Zoom the lobby character camera in (visible) or back out, while matchmaking or entering the tutorial room.</summary>
public sealed class VisibleLoadingCharacterCamMsg : BusMessage
{
    public bool visible;

    public VisibleLoadingCharacterCamMsg(bool visible)
    {
        this.visible = visible;
    }
}
