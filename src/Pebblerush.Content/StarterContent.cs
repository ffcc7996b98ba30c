using Pebblerush.Content.Arena;
using Pebblerush.Content.Arena.Maps;
using Pebblerush.Content.Characters;
using Pebblerush.Content.Core;
using Pebblerush.Content.Flow;
using Pebblerush.Content.Hud;
using Pebblerush.Content.Lobby;
using Pebblerush.Content.Localization;
using Pebblerush.Content.Match;
using Pebblerush.Content.Proof;

namespace Pebblerush.Content;

/// <summary>
/// Everything the game is packaged with. Each area of the game adds its content here, in one line, through a
/// static <c>Define(ContentSet)</c> of its own.
/// </summary>
public static class StarterContent
{
    /// <summary>Declares the whole starter content into <paramref name="content"/>.</summary>
    public static void Define(ContentSet content)
    {
        ProofContent.Define(content);
        KoreanTerms.Define(content);
        CoreContent.Define(content);
        FlowContent.Define(content);
        SceneRoots.Define(content);
        StartupContents.Define(content);
        EngineScenes.Define(content);
        LayerContent.Define(content);
        ArenaProofContent.Define(content);
        var ring = ArenaPropContent.Define(content);
        MapContent.Define(content, ring);
        CharacterTemplates.Define(content, ring: ring);
        RoomContent.Define(content);
        ModeScenes.Define(content);
        ResultContentTemplates.Define(content);
        InGameContentTemplates.Define(content);
        TutorialTemplates.Define(content);
        LobbyHomeContent.Define(content);
        LobbyStoreTemplates.Define(content);
    }
}
