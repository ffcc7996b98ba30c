namespace Pebblerush.Content.Core;

/// <summary>
/// The application core's starter content: the nine data tables in their "Tables/..." bundles, the sprites and
/// controllers the character table names, the sound clips of the sound table and the rank icons.
/// </summary>
public static class CoreContent
{
    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        SoundTableContent.Define(content);
        CharacterTableContent.Define(content);
        DataTableContent.Define(content);
        RankIconContent.Define(content);
    }
}
