/*
 * Builds the object trees of the character store and registers them as named templates. Define is
 * the entry point: it adds the content root that lists the dialogs, then the character model, the
 * empty cell, the filled cells from StoreSlots and the dialogs, with the detail page coming from
 * StoreDetailTemplate. The dialog builders get a root, a dialog component and a view from
 * FlowContent.DialogRoot, place controls under the view, and store the resulting components in the
 * dialog's fields. The name constants and Press are shared with StoreDetailTemplate, so a change
 * to either reaches that page too.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Platform.Touch;
using static Pebblerush.Content.Lobby.LobbyWidgets;

namespace Pebblerush.Content.Lobby;

/// <summary>
/// The store's content: "Contents/LobbyStoreContent" with its four dialogs, and in "ContentResources/LobbyStoreContent"
/// the dialog templates, the displayed character's model and the three grid cells. Laid out for 1920 x 1080 around
/// the centre: the exit button top left beside the money counters, the names over the character in the middle with
/// the arrows either side, the tabs, grid and detail toggle on the right, the select and price buttons along the
/// bottom. No two controls that can show together overlap, so a press at a control's centre reaches it.
/// </summary>
public static class LobbyStoreTemplates
{
    public const string Bundle = LobbyStoreContent.ResourceBundle;

    /// <summary>
    /// These constants become node names, and the helpers derive child names from them by appending
    /// a suffix. For example, Store_GoldAndDia_GoldBtn gets the children
    /// Store_GoldAndDia_GoldBtnText from Press and Store_GoldAndDia_GoldBtnPrice from PriceButton,
    /// so renaming a constant renames its children as well.
    /// </summary>
    public const string CharTabButton = "Store_CharTabBtn";
    public const string SkinTabButton = "Store_SkinTabBtn";
    public const string HeadTabButton = "Store_HeadTabBtn";
    public const string BodyTabButton = "Store_BodyTabBtn";
    public const string WeaponTabButton = "Store_WeaponTabBtn";
    public const string CharGroup = "Store_CharSlots";
    public const string SkinGroup = "Store_SkinSlots";
    public const string SelectButton = "Store_SelectBtn";
    public const string ExitButton = "Store_ExitBtn";
    public const string AfterPurchasingNotice = "Store_AfterPurchasingChar";
    public const string TwoPriceGroup = "Store_GoldAndDia";
    public const string TwoPriceGoldButton = "Store_GoldAndDia_GoldBtn";
    public const string TwoPriceDiaButton = "Store_GoldAndDia_DiaBtn";
    public const string OnePriceGroup = "Store_UseOnlyOne";
    public const string OnePriceGoldButton = "Store_UseOnlyOne_GoldBtn";
    public const string OnePriceDiaButton = "Store_UseOnlyOne_DiaBtn";
    public const string LeftArrow = "Store_LeftArrow";
    public const string RightArrow = "Store_RightArrow";
    public const string CharNameText = "Store_CharName";
    public const string SkinNameText = "Store_SkinName";
    public const string CharacterArea = "Store_CharacterArea";
    public const string DetailToggle = "Detail_Toggle";
    public const string DetailGroup = "Detail_Group";
    public const string DetailExitButton = "Detail_ExitBtn";
    /// <summary>
    /// Completed with the slot index by StoreDetailTemplate, giving Detail_Skill0 to Detail_Skill2;
    /// the selection frame inside a slot adds "Select", as in Detail_Skill0Select.
    /// </summary>
    public const string SkillSlotPrefix = "Detail_Skill";
    public const string LevelText = "Detail_Level";
    public const string CharacterPointText = "Detail_CharacterPoint";
    public const string StatPointText = "Detail_StatPoint";
    public const string StatUpPopup = "Detail_StatUpPopup";
    public const string StatUpConfirmButton = "Detail_StatUpConfirmBtn";
    public const string NeedMoreMoneyPopup = "Detail_NeedMoreMoney";
    public const string NeedMoreStatPointPopup = "Detail_NeedMoreStatPoint";

    /// <summary>Pips per stat row: one per level above the base.</summary>
    public const int StatPips = 5;

    /// <summary>Seconds of the selection dialog's fade in, during which its select button is inert.</summary>
    public const float SelectFadeSeconds = 0.3f;

    /// <summary>The stats in row order, with the names their controls carry.</summary>
    public static readonly string[] StatNames = ["Hp", "Mp", "Fv"];

    /// <summary>The dialogs the store's loader lists, in load order.</summary>
    public static readonly string[] Dialogs =
    [
        nameof(LobbyStoreCharacterDialog),
        nameof(LobbyStoreCharNameDialog),
        nameof(LobbyStoreCharSelectDialog),
        nameof(LobbyStoreDetailDialog),
    ];

    /// <summary>
    /// StoreSlots holds its own CellSize with the same numbers. Change both together, or empty
    /// cells and filled cells will differ in size.
    /// </summary>
    private static readonly Vector2 CellSize = new(146f, 182f);
    private static readonly Vector2 ScrollAt = new(560f, 330f);

    /// <summary>A stat row's level-up button.</summary>
    public static string StatUpButton(string stat) => "Detail_" + stat + "StatUpBtn";

    /// <summary>A stat row's price text.</summary>
    public static string StatPriceText(string stat) => "Detail_" + stat + "StatUpText";

    /// <summary>A stat row's pip <paramref name="index"/>.</summary>
    public static string StatPip(string stat, int index) => "Detail_" + stat + "Pip" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Throws on null before anything is registered. Template keys come from nameof or from
    /// constants on the dialog classes, so renaming a dialog class changes its key. Every name in
    /// Dialogs has a template of the same name added here to the bundle; a dialog added to that
    /// list needs its own AddTemplate call.
    /// </summary>
    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.AddTemplate(FlowContent.ContentsPrefix + nameof(LobbyStoreContent), nameof(LobbyStoreContent), FlowContent.ContentRoot<LobbyStoreContent>(false, Dialogs));
        content.AddTemplate(Bundle, LobbyStoreContent.CharacterModelName, CharacterModel());
        content.AddTemplate(Bundle, LobbyStoreCharacterDialog.NoneSlotName, NoneSlot());
        content.AddTemplate(Bundle, LobbyStoreCharacterDialog.CharacterSlotName, StoreSlots.CharacterSlot());
        content.AddTemplate(Bundle, LobbyStoreCharacterDialog.SkinSlotName, StoreSlots.SkinSlot());
        content.AddTemplate(Bundle, nameof(LobbyStoreCharacterDialog), List());
        content.AddTemplate(Bundle, nameof(LobbyStoreCharNameDialog), Names());
        content.AddTemplate(Bundle, nameof(LobbyStoreCharSelectDialog), Select());
        content.AddTemplate(Bundle, nameof(LobbyStoreDetailDialog), StoreDetailTemplate.Detail());
    }

    /// <summary>The displayed character: the model's place with its drag rotation, animators and shadow.</summary>
    private static ObjectNode CharacterModel()
    {
        var root = ObjectNode.Root(LobbyStoreContent.CharacterModelName);
        // Built before the model component so that its object can be handed to Shadow_GO in the
        // callback below. It starts hidden.
        var shadow = root.Child("Shadow").Inactive();
        root.Add<LobbyCharacterModel>(model => model.Shadow_GO = shadow.Object);
        root.Add<ManualRotate2DSmooth>(rotate => rotate.Multiplier = -0.5f);
        root.Add<CharacterAnimatorController>();
        return root;
    }

    /// <summary>
    /// An empty grid cell: a faint white rectangle at 15 percent alpha. It has no Button and its
    /// image ignores raycasts, so pressing it does nothing.
    /// </summary>
    private static ObjectNode NoneSlot()
    {
        var root = ObjectNode.Root(LobbyStoreCharacterDialog.NoneSlotName);
        root.Add<RectTransform>(rect => rect.SizeDelta = CellSize);
        root.Add<Image>(image =>
        {
            image.Color = new Color(1f, 1f, 1f, 0.15f);
            image.RaycastTarget = false;
        });
        return root;
    }

    /// <summary>
    /// Builds the tabs and the grid. The lists are filled from left to right, but what a tab stands
    /// for comes from the enum value passed to it and not from its place in the list.
    /// </summary>
    private static ObjectNode List()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyStoreCharacterDialog>();
        dialog.m_storeTapBtn.Add(Tab(view, CharTabButton, new Vector2(400f, 500f), "캐릭터", TapTypeEnum.Char));
        dialog.m_storeTapBtn.Add(Tab(view, SkinTabButton, new Vector2(560f, 500f), "스킨", TapTypeEnum.Skin));
        // A one-unit rect at the view's centre, there only as a common parent. Since it adds no
        // offset, the kind tabs below use the same coordinates as the main tabs, and switching
        // this one object shows or hides all three.
        var kinds = Rect(view, "Store_SkinTabs", Vector2.Zero, Vector2.One);
        dialog.m_skinTapIconGroup = kinds.Object;
        dialog.m_skinTapIcons.Add(KindTab(kinds, HeadTabButton, new Vector2(400f, 420f), "머리", SkinKindEnum.Head));
        dialog.m_skinTapIcons.Add(KindTab(kinds, BodyTabButton, new Vector2(560f, 420f), "몸", SkinKindEnum.Body));
        dialog.m_skinTapIcons.Add(KindTab(kinds, WeaponTabButton, new Vector2(720f, 420f), "무기", SkinKindEnum.Weapon));

        // The groups have the scroll view's own rect, so scrolling to the top leaves them where they are.
        var scrollSize = new Vector2(480f, 780f);
        var scroll = Rect(view, "Store_ScrollView", ScrollAt, scrollSize);
        // Horizontal movement is turned off, so the grid scrolls only up and down.
        dialog.m_scrollRect = scroll.Add<ScrollRect>(s => s.Horizontal = false);
        dialog.m_charSlotGroupTrans = Rect(scroll, CharGroup, Vector2.Zero, scrollSize).Transform;
        // Shares its rect with the character group, so the two would lie on top of each other if
        // both were active. It starts inactive, which makes the character grid the one shown
        // first.
        dialog.m_skinSlotGroupTrans = Rect(scroll, SkinGroup, Vector2.Zero, scrollSize).Inactive().Transform;
        return root;
    }

    /// <summary>A pressable control with its image and a label of its own name plus "Text", as a node to build on.</summary>
    internal static ObjectNode Press(ObjectNode parent, string name, Vector2 at, Vector2 size, string label, out Button button, out Text? text)
    {
        var node = Rect(parent, name, at, size);
        var image = node.Add<Image>();
        // An empty label creates no text node and hands back null, so callers must allow for that.
        // The skill slots and the stat level-up buttons rely on it to get a bare button.
        text = label.Length == 0 ? null : Label(node, name + "Text", Vector2.Zero, label, size.X);
        // The target graphic is the Image on this same node, which is why callers can cast
        // TargetGraphic back to Image to reach the background.
        button = node.Add<Button>(b => b.TargetGraphic = image);
        return node;
    }

    /// <summary>
    /// Adds the tab component to the node that already carries the Button, so both sit on one
    /// object, and gives it the background and label it works with.
    /// </summary>
    private static StoreTapBtn Tab(ObjectNode parent, string name, Vector2 at, string label, TapTypeEnum type)
    {
        var node = Press(parent, name, at, new Vector2(150f, 70f), label, out var button, out var text);
        return node.Add<StoreTapBtn>(tab =>
        {
            tab.m_TapType = type;
            tab.m_Image = (Image?)button.TargetGraphic;
            tab.m_Text = text;
        });
    }

    private static SkinTapIcon KindTab(ObjectNode parent, string name, Vector2 at, string label, SkinKindEnum kind)
    {
        var node = Press(parent, name, at, new Vector2(150f, 60f), label, out var button, out _);
        // The badge is centred at (60, 25) on a 150 by 60 button, so it covers the top right
        // corner and sticks out 5 units above the edge (25 + 10 against 30). As a Picture it takes
        // no presses, so the tab stays pressable beneath it.
        var badge = Picture(node, name + "New", new Vector2(60f, 25f), new Vector2(20f, 20f), new Color(1f, 0.2f, 0.2f, 1f));
        badge.SceneObject.SetActive(false);
        return node.Add<SkinTapIcon>(tab =>
        {
            tab.m_Type = kind;
            tab.m_bg = (Image?)button.TargetGraphic;
            tab.m_NewIcon = badge.SceneObject;
        });
    }

    /// <summary>
    /// A button with two texts: the currency label made by Press and, 30 units below the centre, a
    /// price that reads "0" until it is set. The price is returned beside the button because the
    /// dialogs keep both in separate fields.
    /// </summary>
    private static (Button Button, Text Price) PriceButton(ObjectNode parent, string name, Vector2 at, Vector2 size, string label)
    {
        var node = Press(parent, name, at, size, label, out var button, out _);
        return (button, Label(node, name + "Price", new Vector2(0f, -30f), "0", 200f));
    }

    private static ObjectNode Names()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyStoreCharNameDialog>();

        // The touch area lies over the stage character, between the arrows and clear of every button.
        var area = Rect(view, CharacterArea, new Vector2(-200f, 0f), new Vector2(500f, 700f));
        // Fully transparent, yet it keeps its raycast setting, unlike the images made by Picture.
        // It gives the touch components below an area that can be hit without drawing anything
        // over the character.
        area.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0f));
        dialog.m_characterSelectable = area.Add<TouchSelectable>();
        dialog.m_characterTouchActionAndRotate = area.Add<CharacterTouchActionAndRotate>();
        dialog.m_charName = Label(view, CharNameText, new Vector2(-200f, 400f), string.Empty, 400f);
        // The 50-unit-high box spans y 335 to 385 and so dips into the touch area, which ends at
        // 350. Labels ignore raycasts, so drags that start there still reach the character.
        dialog.m_skinName = Label(view, SkinNameText, new Vector2(-200f, 360f), string.Empty, 400f);
        return root;
    }

    /// <summary>
    /// Builds the bottom row, the exit button and the arrows. The select button, the purchase
    /// notice and the two price groups share one centre at (-200, -440). They are alternatives:
    /// only the select button starts active, and showing two of them together would stack them.
    /// </summary>
    private static ObjectNode Select()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyStoreCharSelectDialog>();
        var bottom = -440f;
        dialog.m_characterSelect = Button(view, SelectButton, new Vector2(-200f, bottom), new Vector2(260f, 100f), "선택");
        dialog.m_afterPurchasingChar = Button(view, AfterPurchasingNotice, new Vector2(-200f, bottom), new Vector2(420f, 100f), "캐릭터를 먼저 구매하세요");
        dialog.m_afterPurchasingChar.SceneObject.SetActive(false);
        dialog.m_exitButton = Button(view, ExitButton, new Vector2(-860f, 480f), new Vector2(140f, 80f), "나가기");

        // Both prices side by side. The buttons sit 140 units either side of the group's centre
        // and are 260 wide, which leaves a gap of 20 between them: gold ends at -10 and diamond
        // starts at 10, relative to the group.
        var two = Rect(view, TwoPriceGroup, new Vector2(-200f, bottom), new Vector2(560f, 100f)).Inactive();
        dialog.m_goldAndDia = two.Object;
        (dialog.m_goldAndDia_GoldBtn, dialog.m_goldAndDia_GoldText) = PriceButton(two, TwoPriceGoldButton, new Vector2(-140f, 0f), new Vector2(260f, 100f), "골드");
        (dialog.m_goldAndDia_DiaBtn, dialog.m_goldAndDia_DiaText) = PriceButton(two, TwoPriceDiaButton, new Vector2(140f, 0f), new Vector2(260f, 100f), "다이아");

        // For an item with a single price. Both buttons fill the same rect, so only one of them
        // can be usefully shown at a time; the group itself starts hidden.
        var one = Rect(view, OnePriceGroup, new Vector2(-200f, bottom), new Vector2(260f, 100f)).Inactive();
        dialog.m_useOnlyOne = one.Object;
        (dialog.m_useOnlyOne_GoldBtn, dialog.m_useOnlyOne_GoldText) = PriceButton(one, OnePriceGoldButton, Vector2.Zero, new Vector2(260f, 100f), "골드");
        (dialog.m_useOnlyOne_DiaBtn, dialog.m_useOnlyOne_DiaText) = PriceButton(one, OnePriceDiaButton, Vector2.Zero, new Vector2(260f, 100f), "다이아");

        // The arrows are 100 wide and centred 360 units either side of the character at x -200.
        // The touch area is 500 wide and ends at -450 and 50, so 60 units stay free between it and
        // each arrow.
        dialog.m_charChanage_LeftBtn = Arrow(view, LeftArrow, new Vector2(-560f, 0f), "<");
        dialog.m_charChanage_RightBtn = Arrow(view, RightArrow, new Vector2(160f, 0f), ">");
        root.Add<IDialogAnimation>(animation =>
        {
            animation.m_useInAnimation = true;
            animation.m_useOutAnimation = true;
            // Uses the shared constant so that the fade and the time published for it cannot drift
            // apart. The fade out has its own, shorter duration.
            animation.m_InAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = SelectFadeSeconds, m_StartAlpha = 0f, m_EndAlpha = 1f };
            animation.m_OutAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_StartAlpha = 1f, m_EndAlpha = 0f };
        });
        return root;
    }

    private static StoreCharacterChange Arrow(ObjectNode parent, string name, Vector2 at, string label)
    {
        var node = Press(parent, name, at, new Vector2(100f, 120f), label, out _, out var text);
        // The transform handed over is the label's, so the arrow sign can be moved apart from the
        // pressable node. The node itself is the fallback when the label is empty and Press
        // returned no text.
        return node.Add<StoreCharacterChange>(arrow => arrow.m_Arrow = text?.Transform ?? node.Transform);
    }
}
