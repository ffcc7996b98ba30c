namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The six item slots of a spot or a breakable prop, chosen by effect number (2 to 7, the values of
/// <see cref="CharacterEffectEnum"/>); a seeded draw in [2, 8) picks one.
/// </summary>
public static class ItemSlots
{
    public const int FirstEffect = (int)CharacterEffectEnum.NoDamage;
    public const int EndEffect = (int)CharacterEffectEnum.ChargingUp + 1;

    /// <summary>The slot of the effect number, or null outside 2..7.</summary>
    public static SceneItem? Pick(int effect, SceneItem? noDamage, SceneItem? doubleDamage, SceneItem? speedUp, SceneItem? heal, SceneItem? staminaFull, SceneItem? chargingUp) =>
        (CharacterEffectEnum)effect switch
        {
            CharacterEffectEnum.NoDamage => noDamage,
            CharacterEffectEnum.DoubleDamage => doubleDamage,
            CharacterEffectEnum.SpeedUp => speedUp,
            CharacterEffectEnum.Heal => heal,
            CharacterEffectEnum.StaminaFull => staminaFull,
            CharacterEffectEnum.ChargingUp => chargingUp,
            _ => null,
        };
}
