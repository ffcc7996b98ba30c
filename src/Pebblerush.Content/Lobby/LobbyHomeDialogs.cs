/*
 * Builds five of the lobby home's dialogs, one per public method, each returning the root of a new
 * tree that LobbyHomeContent registers as a template. Every method follows the same path:
 * FlowContent.DialogRoot supplies root, dialog component and view, the widgets are placed on the
 * view, and the references the dialog works with are stored in its fields. The methods share no
 * mutable state and can be called in any order. Coordinates are literals, so elements that must
 * line up or stay apart have to be moved together.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using static Pebblerush.Content.Lobby.LobbyWidgets;

namespace Pebblerush.Content.Lobby;

/// <summary>The home's money panel, player card, sub-menu, character-change and settings dialogs.</summary>
public static class LobbyHomeDialogs
{
    public const string GoldText = "Lobby_GoldText";
    public const string DiaText = "Lobby_DiaText";
    public const string NickNameText = "Lobby_NickNameText";
    public const string RankTitleText = "Lobby_RankTitleText";
    public const string RankFigureText = "Lobby_RankFigureText";
    public const string SettingButton = "Lobby_SettingBtn";
    public const string RankButton = "Lobby_RankBtn";
    public const string CharacterChangeButton = "Lobby_CharacterChangeBtn";
    public const string InvisibleCharacterChangeButton = "Lobby_CharacterTouchBtn";
    /// <summary>
    /// The identifiers for the sound controls also exist in LobbyDebugDialog with other values,
    /// such as "Debug_BgmSlider", so qualify them with the class where both are in reach.
    /// </summary>
    public const string BgmSlider = "Setting_BgmSlider";
    public const string BgmFigure = "Setting_BgmVolumeText";
    public const string FxSlider = "Setting_FxSlider";
    public const string FxFigure = "Setting_FxVolumeText";
    public const string Fps15Button = "Setting_15FPSBtn";
    public const string Fps30Button = "Setting_30FPSBtn";
    public const string Fps60Button = "Setting_60FPSBtn";
    public const string AutoTargetOffButton = "Setting_AutoTargetOffBtn";
    public const string AutoTargetOnButton = "Setting_AutoTargetOnBtn";
    public const string SettingExitButton = "Setting_ExitBtn";

    /// <summary>Seconds of the character-change dialog's fade in, during which its visible button is inert.</summary>
    public const float CharacterChangeFadeSeconds = 0.3f;

    /// <summary>
    /// Shared by the buttons of the settings dialog only; the other dialogs give their sizes in
    /// place.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(200f, 80f);

    /// <summary>
    /// Two markers of size 1 x 1 record the places for the lobby and the store, and the dialog
    /// receives their transforms along with that of the price group. The group starts at the lobby
    /// marker's coordinates, written out a second time, so a change to one needs the same change to
    /// the other.
    /// </summary>
    public static ObjectNode Money()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyMoneyDialog>();
        var lobby = Rect(view, "LobbyPos", new Vector2(560f, 480f), Vector2.One);
        var store = Rect(view, "StorePos", new Vector2(-300f, 480f), Vector2.One);
        var group = Rect(view, "PriceGroup", new Vector2(560f, 480f), new Vector2(500f, 80f));
        // Positions here are relative to the group. Taken as centres, the 50 wide gold icon ends
        // at -195 and its 180 wide text runs from -190 to -10; the second pair repeats this 250
        // further right and ends at 240, inside the group's half width of 250.
        Picture(group, "GoldIcon", new Vector2(-220f, 0f), new Vector2(50f, 50f), new Color(1f, 0.85f, 0.1f, 1f));
        dialog.m_goldText = Label(group, GoldText, new Vector2(-100f, 0f), "0", 180f);
        Picture(group, "DiaIcon", new Vector2(30f, 0f), new Vector2(50f, 50f), new Color(0.4f, 0.8f, 1f, 1f));
        dialog.m_diaText = Label(group, DiaText, new Vector2(150f, 0f), "0", 180f);
        dialog.m_lobbyTrans = lobby.Transform;
        dialog.m_storeTrans = store.Transform;
        dialog.m_priceGroup = group.Transform;
        return root;
    }

    /// <summary>
    /// The pictures are added to the dialog's own list in the order given, so the caller's order
    /// decides each picture's index; LobbyHomeContent passes "lobby_card_1" to "lobby_card_3".
    /// </summary>
    public static ObjectNode PlayerInfo(List<Sprite> pictures)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyPlayerInfoDialog>();
        var card = Rect(view, "PlayerCard", new Vector2(-700f, 440f), new Vector2(480f, 180f));
        dialog.m_characterIcon = Picture(card, "CharacterIcon", new Vector2(-180f, 0f), new Vector2(120f, 120f));
        dialog.m_nickName_Text = Label(card, NickNameText, new Vector2(60f, 50f));
        dialog.m_exp_Text = Label(card, RankTitleText, new Vector2(60f, 0f), "0 PT");
        dialog.m_exp_Slider = Picture(card, "RankBar", new Vector2(60f, -50f), new Vector2(300f, 20f), new Color(0.3f, 0.9f, 0.4f, 1f));
        // A horizontally filled image lets the bar show progress by its fill amount, without
        // resizing the node. The figure text is placed at the same position, on the bar.
        dialog.m_exp_Slider.Type = ImageType.Filled;
        dialog.m_exp_Slider.FillMethod = ImageFillMethod.Horizontal;
        dialog.m_exp_SliderText = Label(card, RankFigureText, new Vector2(60f, -50f));
        dialog.m_rankIcon = Picture(card, "RankIcon", new Vector2(210f, 30f), new Vector2(80f, 80f));
        dialog.m_characterSprite.AddRange(pictures);
        return root;
    }

    /// <summary>
    /// The buttons are 140 wide with centres 170 apart, which leaves 30 between them; a wider
    /// caption box must keep that gap above zero.
    /// </summary>
    public static ObjectNode SubMenu()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbySubMenuDialog>();
        dialog.m_rankBtn = Button(view, RankButton, new Vector2(680f, 380f), new Vector2(140f, 80f), "랭킹");
        dialog.m_SettingBtn = Button(view, SettingButton, new Vector2(850f, 380f), new Vector2(140f, 80f), "설정");
        return root;
    }

    /// <summary>
    /// The two change buttons must not overlap. The invisible one spans x from -150 to 150 and the
    /// visible one from 190 to 450, which leaves 40 between them.
    /// </summary>
    public static ObjectNode CharacterChange()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyCharacterChangeDialog>();

        // The button without looks lies over the stage character, above the member slots; the visible one beside it.
        dialog.m_invisibleChcaracterChange_Btn = Button(view, InvisibleCharacterChangeButton, new Vector2(0f, 40f), new Vector2(300f, 420f), string.Empty, out _, alpha: 0f);
        dialog.m_characterChange_Btn = Button(view, CharacterChangeButton, new Vector2(320f, 120f), new Vector2(260f, 80f), "캐릭터 변경");
        // On the root, so the fade covers the dialog as a whole. Both the direction switches here
        // and the m_useAnimation flag of each fade are set. The dialog goes from alpha 0 to 1 on
        // entry and from 1 to 0 in 0.2 seconds on exit.
        root.Add<IDialogAnimation>(animation =>
        {
            animation.m_useInAnimation = true;
            animation.m_useOutAnimation = true;
            animation.m_InAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = CharacterChangeFadeSeconds, m_StartAlpha = 0f, m_EndAlpha = 1f };
            animation.m_OutAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_StartAlpha = 1f, m_EndAlpha = 0f };
        });
        return root;
    }

    /// <summary>
    /// The frame-rate and auto-target buttons use the Button overload with an out argument, which
    /// writes each caption's text straight into a dialog field. The dialog can then reach the
    /// captions as well as the buttons; the close button needs no such reference.
    /// </summary>
    public static ObjectNode Setting()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbySettingDialog>();

        // A modal panel: its backdrop takes every press outside its own controls.
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.6f));
        Label(view, "Title", new Vector2(0f, 380f), "설정");
        Label(view, "BgmLabel", new Vector2(-450f, 240f), "배경음");
        dialog.m_bgmSlider = Slider(view, BgmSlider, new Vector2(0f, 240f));
        // This figure and the one for effects are starting texts, the same "50" and "100" as in
        // LobbyDebugDialog.
        dialog.m_bgmVolumeText = Label(view, BgmFigure, new Vector2(420f, 240f), "50", 120f);
        Label(view, "FxLabel", new Vector2(-450f, 120f), "효과음");
        dialog.m_fxSlider = Slider(view, FxSlider, new Vector2(0f, 120f));
        dialog.m_fxVolumeText = Label(view, FxFigure, new Vector2(420f, 120f), "100", 120f);
        Label(view, "FpsLabel", new Vector2(-450f, -20f), "프레임");
        // With 200 wide buttons, the steps of 250 here and between the two auto-target buttons
        // leave gaps of 50, and both rows stay centred on x = 0.
        dialog.m_15FPSBtn = Button(view, Fps15Button, new Vector2(-250f, -20f), ButtonSize, "15", out dialog.m_15FPSText);
        dialog.m_30FPSBtn = Button(view, Fps30Button, new Vector2(0f, -20f), ButtonSize, "30", out dialog.m_30FPSText);
        dialog.m_60FPSBtn = Button(view, Fps60Button, new Vector2(250f, -20f), ButtonSize, "60", out dialog.m_60FPSText);
        Label(view, "AutoTargetLabel", new Vector2(-450f, -160f), "자동 조준");
        dialog.m_offAutoTargetBtn = Button(view, AutoTargetOffButton, new Vector2(-125f, -160f), ButtonSize, "끄기", out dialog.m_offAutoTargetText);
        dialog.m_onAutoTargetBtn = Button(view, AutoTargetOnButton, new Vector2(125f, -160f), ButtonSize, "켜기", out dialog.m_onAutoTargetText);
        dialog.m_exitBtn = Button(view, SettingExitButton, new Vector2(0f, -340f), ButtonSize, "닫기");
        return root;
    }
}
