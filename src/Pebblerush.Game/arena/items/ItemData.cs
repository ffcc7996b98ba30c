namespace Com.Quillhaven.Pebblerush;

/// <summary>What using an item grants: an effect and its duration in seconds.</summary>
public class ItemData
{
    public CharacterEffectEnum CharacterEffectEnum;
    public float Duration;
}
