namespace Com.Quillhaven.Pebblerush;

/// <summary>The match manager's state; Pause is never entered.</summary>
public enum GameState
{
    None = 0,
    Ready = 1,
    Play = 2,
    End = 3,
    Pause = 4,
}

/// <summary>Codes of the room's broadcast events; the senders write the bare numbers.</summary>
public enum NetEventTypeEnum : byte
{
    CS_SceneLoaded = 1,
    SC_StartGame = 2,
    Kill_Player = 3,
    AllAssignTeam = 4,
    TeamBattle_Football_BallEnter = 5,
    Debug_ChangeMoveSpeed = 6,
    Debug_ChangeGameCamera = 7,
    Debug_ChangeFrameSettings = 8,
}
