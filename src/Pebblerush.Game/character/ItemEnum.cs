namespace Com.Quillhaven.Pebblerush;

/// <summary>The item a character holds.</summary>
public enum ItemEnum : byte
{
    None = 0,
    HpUp = 1,
    Invincibility = 2,
    MpFull = 3,
    PowerUp = 4,
    SpeedUp = 5,
    SteamPack = 6,
    Coin = 7,
}
