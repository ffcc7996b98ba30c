namespace Com.Quillhaven.Pebblerush;

/// <summary>One playable character's row of the character table.</summary>
public class CharacterData
{
    public CharacterType CharacterType;
}
