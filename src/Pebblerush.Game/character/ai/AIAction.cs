namespace Com.Quillhaven.Pebblerush;

/// <summary>What a bot does; chosen by its brain from the bot table's weighted states.</summary>
public enum AIAction
{
    None = 0,
    Move = 1,
    Roam = 2,
    Attack = 3,
    Escape = 4,
    Evasion = 5,
    FindItem = 6,
    Still = 7,
}
