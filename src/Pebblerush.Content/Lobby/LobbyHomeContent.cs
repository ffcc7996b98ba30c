using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;

namespace Pebblerush.Content.Lobby;

/// <summary>
/// The lobby home's content: "Contents/LobbyContent" with its dialog list, and in "ContentResources/LobbyContent"
/// the dialog templates and the camera rig. The screen is laid out for 1920 x 1080 around its centre: the player
/// card top left, the money counters and the menu top right, the character (with its change buttons) in the middle,
/// the party options above the mode buttons and the play button along the bottom, clear of the party panel's member
/// slots, kick and character-select buttons. No two buttons that can show together overlap, so a press at a
/// button's centre reaches it. The party options and the matching panel come with the room content.
/// </summary>
public static class LobbyHomeContent
{
    public const string Bundle = LobbyContent.ResourceBundle;

    /// <summary>The dialogs the home's loader lists, in load order.</summary>
    public static readonly string[] Dialogs =
    [
        nameof(LobbyMoneyDialog),
        nameof(LobbyPlayerInfoDialog),
        nameof(LobbySubMenuDialog),
        nameof(LobbyMyRoom_SelectOptionDialog),
        nameof(LobbyCharacterChangeDialog),
        nameof(LobbyReadyMatchDialog),
        nameof(LobbyModeSelectDialog),
        nameof(LobbyChargeStoreDialog),
        nameof(LobbyMyRoom_MatchingDialog),
        nameof(LobbySettingDialog),
        nameof(LobbyRankMainDialog),
        nameof(LobbyRankRewardDialog),
        nameof(LobbyRankSeasonRecordDialog),
        nameof(LobbyDebug_Select),
    ];

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var root = ObjectNode.Root(nameof(LobbyContent));
        var loader = root.Add<ContentUILoader>(l => l._uiList.AddRange(Dialogs));
        root.Add<LobbyContent>(c => c._uiLoader = loader);
        content.AddTemplate(FlowContent.ContentsPrefix + nameof(LobbyContent), nameof(LobbyContent), root);

        content.AddTemplate(Bundle, LobbyContent.CameraContainerName, CameraContainer());
        content.AddTemplate(Bundle, nameof(LobbyMoneyDialog), LobbyHomeDialogs.Money());
        content.AddTemplate(Bundle, nameof(LobbyPlayerInfoDialog), LobbyHomeDialogs.PlayerInfo(CardPictures(content)));
        content.AddTemplate(Bundle, nameof(LobbySubMenuDialog), LobbyHomeDialogs.SubMenu());
        content.AddTemplate(Bundle, nameof(LobbyCharacterChangeDialog), LobbyHomeDialogs.CharacterChange());
        content.AddTemplate(Bundle, nameof(LobbyModeSelectDialog), LobbyModeDialogs.ModeSelect());
        content.AddTemplate(Bundle, nameof(LobbyReadyMatchDialog), LobbyModeDialogs.ReadyMatch());
        content.AddTemplate(Bundle, nameof(LobbyChargeStoreDialog), LobbyModeDialogs.ChargeStore());
        content.AddTemplate(Bundle, nameof(LobbySettingDialog), LobbyHomeDialogs.Setting());
        content.AddTemplate(Bundle, nameof(LobbyDebug_Select), LobbyDebugDialog.Define());
        LobbyRankDialogs.Define(content);
    }

    /// <summary>
    /// The camera rig: the background camera draws the lobby, the character camera (in front, over it) is switched
    /// on by its zoom; each has its blur, off until a dialog asks for it.
    /// </summary>
    private static ObjectNode CameraContainer()
    {
        var root = ObjectNode.Root(LobbyContent.CameraContainerName);
        var background = root.Child("BackGroundCamera");
        var backgroundCamera = background.Add<Camera>(camera =>
        {
            camera.FieldOfView = 55f;
            camera.Depth = -1f;
        });
        background.Add<PostProcessing>(blur => blur.Enabled = false);
        var character = root.Child("CharacterCamera");
        var characterCamera = character.Add<Camera>(camera =>
        {
            camera.FieldOfView = 55f;
            camera.ClearFlags = CameraClearFlags.DepthOnly;
        });
        character.Add<PostProcessing>(blur => blur.Enabled = false);
        root.Add<LobbyCamera>(rig =>
        {
            rig.m_BackGroundcamera = backgroundCamera;
            rig.m_characterCam = characterCamera;
        });
        return root;
    }

    private static List<Sprite> CardPictures(ContentSet content)
    {
        const int size = 256;
        var atlas = content.Add(Bundle, "lobby_card_atlas", new Texture { Name = "lobby_card_atlas", Width = size * 3, Height = size });
        var pictures = new List<Sprite>();
        for (var i = 0; i < 3; i++)
        {
            var sprite = Sprite.Create(atlas, new Rect(i * size, 0, size, size), new Vector2(0.5f, 0.5f));
            sprite.Name = "lobby_card_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            pictures.Add(content.Add(Bundle, sprite.Name, sprite));
        }

        return pictures;
    }
}
