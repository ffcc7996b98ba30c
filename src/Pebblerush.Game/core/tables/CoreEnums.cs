namespace Com.Quillhaven.Pebblerush;

/// <summary>The characters. The backend numbers them its own way (see BackendUtil): char_5 is Bubbling, char_6 Wingstar.</summary>
public enum CharacterType : byte
{
    None = 0,
    Ruv = 1,
    Diro = 2,
    Indian = 3,
    Doctor = 4,
    Shadow = 5,
    Wingstar = 6,
    Bubbling = 7,
    Vova = 8,
    Topo = 9,
    Choi = 10,
    TutorialRobot = 11,
    End = 12,
}

public enum GameModeGroupEnum
{
    None = 0,
    TeamBattle = 1,
    GoldBattle = 2,
    Tutorial = 3,
}

public enum GameModeEnum
{
    None = 0,
    TeamBattle = 1,
    TeamBattle_Football = 2,
    GoldBattle = 3,
    Tutorial = 4,
}

public enum TeamType : byte
{
    none = 0,
    red = 1,
    blue = 2,
}
