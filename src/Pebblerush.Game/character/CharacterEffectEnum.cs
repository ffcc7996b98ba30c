namespace Com.Quillhaven.Pebblerush;

/// <summary>Timed effects a character can carry.</summary>
public enum CharacterEffectEnum
{
    None = 0,
    NoForce = 1,
    NoDamage = 2,
    DoubleDamage = 3,
    SpeedUp = 4,
    Heal = 5,
    StaminaFull = 6,
    ChargingUp = 7,
}
