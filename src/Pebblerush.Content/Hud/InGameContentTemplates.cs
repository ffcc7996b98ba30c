/*
 * Builds the match HUD's object trees in code and registers them, with the sprites they use, in a
 * ContentSet. Define is the entry point: it adds the content root, the sticks and the sprites,
 * then calls one private builder per dialog. Each builder hangs named widgets from a dialog root
 * and stores them in the dialog component's fields, so a template arrives fully wired. Sprites
 * that a builder takes as arguments must be registered before it runs. The layout helpers Element,
 * Label and Fill come from ResultContentTemplates through the static using, and nothing is kept
 * between calls.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Core;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using static Pebblerush.Content.Hud.ResultContentTemplates;

namespace Pebblerush.Content.Hud;

/// <summary>
/// The match HUD: the in-match content with its sticks and gimmick icons, and the loading, status, state and
/// notice dialogs. Widgets are named after the fields that hold them, so the UI driver finds them by path.
/// </summary>
public static class InGameContentTemplates
{
    /// <summary>
    /// Bundle shared by the sticks, the dialogs and the sprites that have no bundle of their own;
    /// the content root, the none icon and the map name images are registered under other names.
    /// </summary>
    public const string Resources = FlowContent.ResourcesPrefix + nameof(InGameContent);
    /// <summary>
    /// Rows in each team's column of the loading screen; with a step of 180 from y = 160 they sit
    /// at 160, -20 and -200.
    /// </summary>
    public const int SlotsPerTeam = 3;
    /// <summary>
    /// Split over two columns by parity, so six slots make three rows at the same places as the
    /// team slots. An even count keeps the columns equal.
    /// </summary>
    public const int GoldBattleSlotCount = 6;
    /// <summary>
    /// The sprites are numbered from zero, so four gives emoticon_0 to emoticon_3.
    /// </summary>
    public const int EmoticonCount = 4;
    /// <summary>
    /// One sprite per decimal digit, revival_0 to revival_9, so that a digit can serve as its own
    /// list index.
    /// </summary>
    public const int DigitCount = 10;

    /// <summary>
    /// Names handed to the content root. Each one must also be registered under the same name in
    /// Define, because a name here adds no template by itself.
    /// </summary>
    public static readonly string[] Dialogs = [nameof(InGameLoadingDialog), nameof(InGameUserStatusDialog), nameof(InGameNoticeDialog), nameof(InGameStateDialog)];

    /// <summary>
    /// Registers everything the HUD needs, throwing on a null set before anything is added. The
    /// sprite steps come ahead of the dialogs that receive them; only UserStatus registers further
    /// sprites while it builds.
    /// </summary>
    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // TutorialDialog is listed beside the dialogs built here, so the root carries five names
        // while Dialogs holds four.
        content.AddTemplate(FlowContent.ContentsPrefix + nameof(InGameContent), nameof(InGameContent), FlowContent.ContentRoot<InGameContent>(false, [.. Dialogs, nameof(TutorialDialog)]));
        content.AddTemplate(Resources, InGameContent.JoyStickName, JoyStick());
        // The loading screen names its gimmick icons by the map table's ids: one icon for each id there.
        foreach (var id in DataTableContent.Maps().MapData_List.SelectMany(static map => map.Gimmick_Ids).Distinct())
        {
            // Distinct matters because maps can share gimmicks: lists of (a, b) and (b, c) give
            // three icons, where b would otherwise be registered twice under one name.
            SpriteOf(content, Resources, id, 128, 128);
        }

        // Bundle and asset name both come from the notice dialog's constants, which keeps the
        // registration and the dialog in step if either is renamed.
        SpriteOf(content, InGameNoticeDialog.NoneIconBundle, InGameNoticeDialog.NoneIconName, 128, 128);
        foreach (var id in DataTableContent.MapIds)
        {
            // The term language is part of the asset name, so an id "X" with language "L" gives
            // "X_Name_L". Only the Korean terms' language gets an image here.
            var name = id + "_Name_" + Localization.KoreanTerms.Language;
            // Each image has a bundle of its own that ends in the id and the asset name. Its 480
            // by 120 size equals the MapName_Image widget's.
            SpriteOf(content, InGameLoadingDialog.MapImagePrefix + id + "/" + name, name, 480, 120);
        }

        // Sized to one half of the 1920 by 1080 screen, the same as each team background.
        var bg = SpriteOf(content, Resources, "loading_coin_bg", 960, 1080);
        content.AddTemplate(Resources, nameof(InGameLoadingDialog), Loading(bg));
        // Both arguments have the same type, so their order matters: the default sprite first, the
        // fault sprite second.
        content.AddTemplate(Resources, nameof(InGameStateDialog), State(SpriteOf(content, Resources, "skill_cancel_default", 200, 200), SpriteOf(content, Resources, "skill_cancel_fault", 200, 200)));
        // The projection registers sprites as a side effect, and ToList makes that happen exactly
        // once, here, in ascending digit order.
        var digits = Enumerable.Range(0, DigitCount).Select(i => SpriteOf(content, Resources, "revival_" + i, 160, 200)).ToList();
        content.AddTemplate(Resources, nameof(InGameNoticeDialog), Notice(digits));
        // As with the digits, the list index equals the number in the sprite's name.
        var emoticons = Enumerable.Range(0, EmoticonCount).Select(i => SpriteOf(content, Resources, "emoticon_" + i, 96, 96)).ToList();
        // Receives the content set too, since it registers the health and charge bar sprites
        // itself.
        content.AddTemplate(Resources, nameof(InGameUserStatusDialog), UserStatus(emoticons, content));
    }


    /// <summary>
    /// Registers two assets in one bundle: a texture under the name plus "_tex", and a sprite over
    /// it under the plain name. The suffix keeps the two keys apart. The texture is given only a
    /// name and a size, and the sprite returned is the one to wire into widgets.
    /// </summary>
    internal static Sprite SpriteOf(ContentSet content, string bundle, string name, int width, int height)
    {
        var sheet = content.Add(bundle, name + "_tex", new Texture { Name = name + "_tex", Width = width, Height = height });
        var sprite = Sprite.Create(sheet);
        // Named separately because Create is given only the sheet; the name then matches the key
        // it is registered under.
        sprite.Name = name;
        return content.Add(bundle, name, sprite);
    }

    /// <summary>
    /// Two sticks mirrored across a 1920 wide screen: centres at x = 260 and 1660 are both 260 from
    /// their nearest edge. They are placed by ScreenCenter and Radius, not by a RectTransform as
    /// the dialog widgets are.
    /// </summary>
    private static ObjectNode JoyStick()
    {
        var root = ObjectNode.Root(InGameContent.JoyStickName);
        // The child's name and StickName are set to the same word, so keep them equal when
        // renaming a stick.
        root.Child("Movement").Add<VirtualJoystick>(stick => (stick.StickName, stick.ScreenCenter, stick.Radius) = ("Movement", new Vector2(260f, 260f), 140f));
        root.Child("Skill").Add<VirtualJoystick>(stick => (stick.StickName, stick.ScreenCenter, stick.Radius) = ("Skill", new Vector2(1660f, 260f), 140f));
        return root;
    }

    /// <summary>
    /// Builds the loading screen for both kinds of match: separate red and blue slot lists, and one
    /// mixed list for the gold battle. The slots of all three lists and the gimmick slots start
    /// inactive, so the overlapping columns do not show together until something activates them.
    /// </summary>
    private static ObjectNode Loading(Sprite coinBg)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<InGameLoadingDialog>();
        dialog.ScreenImage = Element(view, "ScreenImage", new Vector2(1920f, 1080f), Vector2.Zero).Add<RawImage>();
        // A 960 wide panel centred at -480 covers x from -960 to 0, and its blue counterpart
        // covers 0 to 960, so they meet at the middle of the screen.
        dialog.RedTeamBG = Element(view, "RedTeamBG", new Vector2(960f, 1080f), new Vector2(-480f, 0f)).Add<Image>();
        dialog.BlueTeamBG = Element(view, "BlueTeamBG", new Vector2(960f, 1080f), new Vector2(480f, 0f)).Add<Image>();
        // Only the sprite is stored; no extra widget is made for the coin mode's background.
        dialog.CoinModeTeamBG = coinBg;
        dialog.MapName_Image = Element(view, "MapName_Image", new Vector2(480f, 120f), new Vector2(0f, 420f)).Add<Image>();
        dialog.LoadDesc_Label = Label(view, "LoadDesc_Label", new Vector2(0f, -480f));
        dialog.MissionDesc_Label = Label(view, "MissionDesc_Label", new Vector2(0f, 320f));
        // Red and blue are added in the same pass, so index j is the same row in both lists, with
        // x and the side flag mirrored.
        for (var j = 0; j < SlotsPerTeam; j++)
        {
            dialog.RedTeamSlots.Add(Slot(view, "RedTeamSlots" + j, new Vector2(-620f, 160f - (j * 180f)), left: true));
            dialog.BlueTeamSlots.Add(Slot(view, "BlueTeamSlots" + j, new Vector2(620f, 160f - (j * 180f)), left: false));
        }

        for (var i = 0; i < GoldBattleSlotCount; i++)
        {
            // Even indexes go left and odd ones right, so slots 0 and 1 share the top row.
            var left = i % 2 == 0;
            // The division i / 2 is done on integers before the multiplication, which keeps pairs
            // level: i = 2 and i = 3 both give 1 * 180 and y = -20. A floating-point division
            // would drop each right slot by half a row.
            dialog.GoldBattleSlots.Add(Slot(view, "GoldBattleSlots" + i, new Vector2(left ? -620f : 620f, 160f - (i / 2 * 180f)), left));
        }

        // The two slots are centred at x = -320 and 320; at 600 wide that leaves a gap of 40
        // between them.
        for (var k = 0; k < 2; k++)
        {
            var slot = Element(view, "GimmickSlots" + k, new Vector2(600f, 120f), new Vector2((k * 640f) - 320f, -320f)).Inactive();
            // GO is the inactive slot object itself, parent of both the icon and the text.
            dialog.GimmickSlots.Add(new GimmickSlot
            {
                GO = slot.Object,
                Icon_Image = Element(slot, "Icon_Image", new Vector2(100f, 100f), new Vector2(-240f, 0f)).Add<Image>(),
                Desc_Text = Label(slot, "Desc_Text", new Vector2(60f, 0f)),
            });
        }

        return root;
    }

    /// <summary>
    /// Builds one player slot, used by all three slot lists. The left flag flips the sign of every
    /// x offset: a left slot has its icon at -180 and its name at 80, a right slot 180 and -80, so
    /// both have the icon on the outer side. The slot is returned inactive.
    /// </summary>
    private static LoadingPlayerSlot Slot(ObjectNode view, string name, Vector2 position, bool left)
    {
        var node = Element(view, name, new Vector2(520f, 160f), position).Inactive();
        var icon = Element(node, "SkinIcon", new Vector2(140f, 140f), new Vector2(left ? -180f : 180f, 0f)).Add<Image>();
        // Shares the icon's centre and is 10 larger, leaving a border of 5 on each side.
        var frame = Element(node, "FrameIcon", new Vector2(150f, 150f), new Vector2(left ? -180f : 180f, 0f)).Add<Image>();
        var nameBg = Element(node, "m_NameBG", new Vector2(320f, 70f), new Vector2(left ? 80f : -80f, 0f)).Add<Image>();
        var label = Label(node, "Nickname_Label", new Vector2(left ? 80f : -80f, 0f));
        // Added last, when the parts it refers to exist. The side is stored as well, so later code
        // can tell which way the slot was laid out.
        return node.Add<LoadingPlayerSlot>(slot => (slot.SkinIcon, slot.FrameIcon, slot.m_NameBG, slot.Nickname_Label, slot.m_IsLeft) = (icon, frame, nameBg, label, left));
    }

    /// <summary>
    /// Builds the in-match state display: a header for each kind of match, the action buttons and
    /// the skill cancel zone. The cancel sprites are stored on the dialog, and the cancel image
    /// itself is left without one.
    /// </summary>
    private static ObjectNode State(Sprite cancelDefault, Sprite cancelFault)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<InGameStateDialog>();
        var team = Element(view, "m_teamBattleStateGroup", new Vector2(600f, 120f), new Vector2(0f, 480f));
        dialog.m_teamBattleStateGroup = team.Object;
        dialog.m_teamBattle_TimeText = Label(team, "m_teamBattle_TimeText", Vector2.Zero);
        dialog.m_teamBattle_RedTeamDeadCount = Label(team, "m_teamBattle_RedTeamDeadCount", new Vector2(-200f, 0f));
        dialog.m_teamBattle_BlueTeamDeadCount = Label(team, "m_teamBattle_BlueTeamDeadCount", new Vector2(200f, 0f));
        // Both counters start from a visible zero; the other labels in these headers are given no
        // text here.
        dialog.m_teamBattle_RedTeamDeadCount.Value = "0";
        dialog.m_teamBattle_BlueTeamDeadCount.Value = "0";
        // Occupies exactly the same rectangle as the team header, and neither is made inactive
        // here, so whatever shows the dialog has to choose between them.
        var gold = Element(view, "m_battleRoyaleStateGroup", new Vector2(600f, 120f), new Vector2(0f, 480f));
        dialog.m_battleRoyaleStateGroup = gold.Object;
        dialog.m_battleRoyale_TimeText = Label(gold, "m_battleRoyale_TimeText", Vector2.Zero);
        dialog.m_battleRoyale_AliveUserCount = Label(gold, "m_battleRoyale_AliveUserCount", new Vector2(-200f, 0f));
        dialog.m_battleRoyale_AddGoldText = Label(gold, "m_battleRoyale_AddGoldText", new Vector2(200f, 0f));

        // Buttons inside sit on a grid with a step of 160; at 140 wide that leaves gaps of 20.
        var buttons = Element(view, "m_btnGroup", new Vector2(600f, 400f), new Vector2(700f, -300f));
        dialog.m_btnGroup = buttons.Object;
        // Jump, pick up and step out start inactive, while the item button starts active.
        dialog.m_jumpBtn = Button(buttons, "m_jumpBtn", new Vector2(-160f, -60f), active: false);
        dialog.m_pickUpBtn = Button(buttons, "m_pickUpBtn", new Vector2(-160f, 100f), active: false);
        dialog.m_stepOutBtn = Button(buttons, "m_stepOutBtn", new Vector2(0f, 100f), active: false);
        dialog.m_itemBtn = Button(buttons, "m_itemBtn", new Vector2(160f, 100f), active: true);
        // Both camera buttons hang from the view, not from m_btnGroup, so switching that group off
        // leaves them as they are.
        dialog.m_cameraControlBtn = Button(view, "m_cameraControlBtn", new Vector2(860f, 300f), active: true);
        dialog.m_moveCameraToNextPlayerBtn = Button(view, "m_moveCameraToNextPlayerBtn", new Vector2(860f, 160f), active: false);

        var zone = Element(view, "m_skillCancelRect", new Vector2(200f, 200f), new Vector2(700f, 200f)).Inactive();
        // Element returns the node, not the rectangle it adds, so the RectTransform has to be
        // fetched back from the object.
        dialog.m_skillCancelRect = zone.Object.GetComponent<RectTransform>();
        dialog.m_skillCancelImage = Element(zone, "m_skillCancelImage", new Vector2(200f, 200f), Vector2.Zero).Add<Image>();
        (dialog.m_skillCancelDefault, dialog.m_skillCancelFault) = (cancelDefault, cancelFault);
        return root;
    }

    /// <summary>
    /// An icon button of fixed size 140 by 140, without the label that PopupTemplates.Button adds.
    /// Pass active as false for buttons that should appear only once something activates them.
    /// </summary>
    private static Button Button(ObjectNode parent, string name, Vector2 position, bool active)
    {
        var node = Element(parent, name, new Vector2(140f, 140f), position);
        node.Add<Image>();
        var button = node.Add<Button>();
        if (!active)
        {
            node.Inactive();
        }

        return button;
    }

    /// <summary>
    /// Builds the notices shown over the match. Of its groups only the give-up group is inactive in
    /// the template; the others are left active. The digits must arrive in ascending order, since
    /// they are appended unchanged.
    /// </summary>
    private static ObjectNode Notice(List<Sprite> digits)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<InGameNoticeDialog>();
        // The node is discarded here; only the goal banner needs it, to attach an animation.
        dialog.m_ready = Banner(view, "m_ready", "ReadyDissolve", out _);
        dialog.m_go = Banner(view, "m_go", "GoDissolve", out _);
        // Has the banners' size and place but is built directly, so it carries no dissolve
        // material.
        dialog.m_end = Element(view, "m_end", new Vector2(800f, 300f), Vector2.Zero).Add<Image>();

        var mission = Element(view, "m_missionGroup", new Vector2(1200f, 200f), new Vector2(0f, 260f));
        dialog.m_missionGroup = mission.Object;
        // The dark backing is larger than the mission strip, showing 50 at each end and 20 above
        // and below it.
        dialog.m_missionBlack_BG = Element(mission, "m_missionBlack_BG", new Vector2(1200f, 200f), Vector2.Zero).Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));
        dialog.m_mission_BG = Element(mission, "m_mission_BG", new Vector2(1100f, 160f), Vector2.Zero).Add<Image>();
        dialog.m_missionDesc_Label = Label(mission, "m_missionDesc_Label", Vector2.Zero);

        var kill = Element(view, "m_killGroup", new Vector2(700f, 90f), new Vector2(560f, 400f));
        dialog.m_killGroup = kill.Object;
        // Killer on the left, victim on the right, with the arrow at zero between them. The
        // portraits at -310 and 310 are 80 wide and so end flush with the 700 wide group.
        dialog.m_killuser = Element(kill, "m_killuser", new Vector2(300f, 80f), new Vector2(-200f, 0f)).Add<Image>();
        dialog.m_killuserimg = Element(kill, "m_killuserimg", new Vector2(80f, 80f), new Vector2(-310f, 0f)).Add<Image>();
        dialog.m_killusername = Label(kill, "m_killusername", new Vector2(-180f, 0f));
        dialog.m_arrow = Element(kill, "m_arrow", new Vector2(60f, 60f), Vector2.Zero).Add<Image>();
        dialog.m_dieuser = Element(kill, "m_dieuser", new Vector2(300f, 80f), new Vector2(200f, 0f)).Add<Image>();
        dialog.m_dieuserimg = Element(kill, "m_dieuserimg", new Vector2(80f, 80f), new Vector2(310f, 0f)).Add<Image>();
        // Same size and place as m_dieuserimg, so it covers the victim's portrait when both are
        // shown.
        dialog.m_dieuserX = Element(kill, "m_dieuserX", new Vector2(80f, 80f), new Vector2(310f, 0f)).Add<Image>();
        dialog.m_dieusername = Label(kill, "m_dieusername", new Vector2(180f, 0f));

        var faint = Element(view, "m_faintGroup", new Vector2(900f, 100f), new Vector2(0f, 120f));
        dialog.m_faintGroup = faint.Object;
        // Differs only in letter case from m_killusername in the kill group. They are separate
        // fields and separate labels, so take care when searching or renaming.
        dialog.m_killUserName = Label(faint, "m_killUserName", Vector2.Zero);
        var revival = Element(view, "m_revivalGroup", new Vector2(200f, 240f), new Vector2(0f, -40f));
        dialog.m_revivalGroup = revival.Object;
        // Sized like the revival digit sprites, 160 by 200, so a digit fits without scaling.
        dialog.m_revivalTimer = Element(revival, "m_revivalTimer", new Vector2(160f, 200f), Vector2.Zero).Add<Image>();
        dialog.m_timerNumberSprite.AddRange(digits);

        dialog.m_goalBigImage = Banner(view, "m_goalBigImage", "GoalDissolve", out var goalNode);
        // Fades in only: it ends at alpha 1 with a duration of 0.2, and no fade-out is set up,
        // unlike in the goal and assist groups.
        dialog.m_goalBigImageAnimation = goalNode.Add<IDialogAnimation>(a => (a.m_useInAnimation, a.m_InAnimation.m_FadeAni) = (true, new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_EndAlpha = 1f }));
        (dialog.m_goalPlayerGroup, dialog.m_goalGroupAnimation, dialog.m_goalPlayerIcon, dialog.m_goalPlayerNameBG, dialog.m_goalPlayerName) = GoalGroup(view, "m_goalPlayerGroup", "m_goalPlayer", -120f);
        (dialog.m_assistPlayerGroup, dialog.m_assistGroupAnimation, dialog.m_assistPlayerIcon, dialog.m_assistPlayerNameBG, dialog.m_assistPlayerName) = GoalGroup(view, "m_assistPlayerGroup", "m_assistPlayer", -240f);

        var giveUp = Element(view, "m_giveupGroup", new Vector2(400f, 160f), new Vector2(0f, -380f)).Inactive();
        dialog.m_giveupGroup = giveUp.Object;
        // The button is active within its inactive group, so activating the group is enough to
        // bring it up.
        dialog.m_giveupButton = Button(giveUp, "m_giveupButton", Vector2.Zero, active: true);
        return root;
    }

    /// <summary>
    /// Builds a centred image with a dissolve material. Each call creates a new Material, so a
    /// change to one banner's dissolve value does not touch the others. The node comes back through
    /// the out parameter for callers that add more components.
    /// </summary>
    private static Image Banner(ObjectNode view, string name, string material, out ObjectNode node)
    {
        node = Element(view, name, new Vector2(800f, 300f), Vector2.Zero);
        return node.Add<Image>(image =>
        {
            image.Material = new Material("UI/Dissolve") { Name = material };
            // The property name is the dialog's own constant, so the start value of 0 is written
            // to the property that constant names.
            image.Material.SetFloat(InGameNoticeDialog.DissolveProperty, 0f);
        });
    }

    /// <summary>
    /// Shared by the goal and the assist notice, which differ only in names and height. The prefix
    /// makes the child names, so "m_goalPlayer" gives "m_goalPlayerIcon". The tuple is taken apart
    /// by position in Notice, and the icon and name background are both Image, so swapping them
    /// would still compile.
    /// </summary>
    private static (SceneObject, IDialogAnimation, Image, Image, Text) GoalGroup(ObjectNode view, string name, string prefix, float y)
    {
        var group = Element(view, name, new Vector2(600f, 100f), new Vector2(0f, y));
        var animation = group.Add<IDialogAnimation>(a =>
        {
            a.m_useInAnimation = true;
            a.m_useOutAnimation = true;
            // The fade-in ends at alpha 1 and the fade-out starts there, so the group does not
            // jump in opacity between them.
            a.m_InAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_EndAlpha = 1f };
            a.m_OutAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_StartAlpha = 1f };
        });
        var icon = Element(group, prefix + "Icon", new Vector2(90f, 90f), new Vector2(-240f, 0f)).Add<Image>();
        var nameBg = Element(group, prefix + "NameBG", new Vector2(400f, 80f), new Vector2(40f, 0f)).Add<Image>();
        var label = Label(group, prefix + "Name", new Vector2(40f, 0f));
        return (group.Object, animation, icon, nameBg, label);
    }

    /// <summary>
    /// Builds the status dialog with two widget templates and the emoticon picker. The widgets hang
    /// from the root, not the view, while the picker and its button belong to the view.
    /// </summary>
    private static ObjectNode UserStatus(List<Sprite> emoticons, ContentSet content)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<InGameUserStatusDialog>();
        // Registered once and shared by both widgets. The 200 by 24 size equals the health bar's,
        // as 200 by 16 below equals the charge bar's.
        var hp = (Blue: SpriteOf(content, Resources, "hp_blue", 200, 24), Red: SpriteOf(content, Resources, "hp_red", 200, 24), Vehicle: SpriteOf(content, Resources, "hp_vehicle", 200, 24));
        var charge = (One: SpriteOf(content, Resources, "charge_1", 200, 16), Two: SpriteOf(content, Resources, "charge_2", 200, 16));
        // Only the local player's widget gets the MP bars and flickers; the other widget shares
        // the rest of the layout.
        dialog.UIUserPlayerGameObj = Widget(root, "UIUserPlayer", local: true, hp, charge).Object;
        dialog.UIUserOtherGameObj = Widget(root, "UIUserOther", local: false, hp, charge).Object;
        dialog.m_emoticonSprite.AddRange(emoticons);
        dialog.m_showEmoticonButton = Button(view, "m_showEmoticonButton", new Vector2(860f, 440f), active: false);
        var picker = Element(view, "m_emoticonGroup", new Vector2(500f, 120f), new Vector2(700f, 440f));
        dialog.m_emoticonGroup = picker.Object;
        dialog.m_defaultButton = Button(picker, "m_defaultButton", new Vector2(160f, 0f), active: true);
        // Shrinks the standard 140 button, which would stick out of the 120 high picker. The
        // lookup relies on Button having added a RectTransform through Element.
        dialog.m_defaultButton.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(110f, 110f);
        return root;
    }

    // A widget template kept inactive under the dialog; the dialog copies it once per participant.
    private static ObjectNode Widget(ObjectNode root, string name, bool local, (Sprite Blue, Sprite Red, Sprite Vehicle) hp, (Sprite One, Sprite Two) charge)
    {
        var widget = Element(root, name, new Vector2(240f, 120f), Vector2.Zero).Inactive();
        // Holds the names, bars, kill count and gold. The hide mark and emoticon hang from the
        // widget instead, so they do not depend on Status being active.
        var status = Element(widget, "Status", new Vector2(240f, 120f), Vector2.Zero);
        var gold = Element(status, "Gold_GO", new Vector2(120f, 40f), new Vector2(0f, 70f)).Inactive();
        var hide = Element(widget, "HIde_GO", new Vector2(60f, 60f), new Vector2(0f, 90f)).Inactive();
        var emoticon = Element(widget, "m_emoticonGroup", new Vector2(120f, 120f), new Vector2(0f, 140f)).Inactive();
        var rotation = emoticon.Add<UITickRotationAction>();
        // Kept as a node because UIUser stores the background as an object, whereas the emoticon
        // picture is stored as an Image.
        var emoticonBg = Element(emoticon, "m_emoticonBG", new Vector2(120f, 120f), Vector2.Zero);
        emoticonBg.Add<Image>();
        var emoticonImage = Element(emoticon, "m_emoticonImage", new Vector2(96f, 96f), Vector2.Zero).Add<Image>();
        var names = Label(status, "names", new Vector2(0f, 40f));
        // A second label offset by (2, -2) behaves as a shadow only while it holds the same text,
        // so both must be updated together.
        var shadow = Label(status, "namesShadow", new Vector2(2f, 38f));
        var frame = Element(status, "TeamColorObj", new Vector2(220f, 30f), new Vector2(0f, 0f)).Add<Image>();
        var hpImage = Fill(Element(status, "HPImage", new Vector2(200f, 24f), Vector2.Zero), Color.White, fillFromRight: false);
        // Lies exactly over the health bar, in half-transparent white; the two fill amounts are
        // separate, and both start at 0.
        var hpAfter = Fill(Element(status, "HPAfterImage", new Vector2(200f, 24f), Vector2.Zero), new Color(1f, 1f, 1f, 0.5f), fillFromRight: false);
        var kills = Label(status, "Killcount", new Vector2(-140f, 0f));
        var coins = Label(gold, "CoinCount", Vector2.Zero);
        var coinShadow = Label(gold, "CoinCount_Shadow", new Vector2(2f, -2f));
        // These stay null for other participants' widgets, so code that uses the matching UIUser
        // fields must allow for null.
        Image? mp = null, mpAfter = null, chargeImage = null, flash2 = null, flash3 = null;
        if (local)
        {
            // The three MP fills and two flickers share one rectangle, 24 below the health bar's
            // centre.
            mp = Fill(Element(status, "MPImage", new Vector2(200f, 16f), new Vector2(0f, -24f)), Color.Yellow, fillFromRight: false);
            mpAfter = Fill(Element(status, "MPAfterImage", new Vector2(200f, 16f), new Vector2(0f, -24f)), new Color(1f, 1f, 1f, 0.5f), fillFromRight: false);
            chargeImage = Fill(Element(status, "MPChargeImage", new Vector2(200f, 16f), new Vector2(0f, -24f)), Color.White, fillFromRight: false);
            // Starts at alpha 0, and so invisible. It is a plain image, not a filled one, so it
            // spans the bar whatever the charge is.
            flash2 = Element(status, "MPCharge_Skill2_Flicker", new Vector2(200f, 16f), new Vector2(0f, -24f)).Add<Image>(i => i.Color = Color.White.WithAlpha(0f));
            flash3 = Element(status, "MPCharge_Skill3_Flicker", new Vector2(200f, 16f), new Vector2(0f, -24f)).Add<Image>(i => i.Color = Color.White.WithAlpha(0f));
        }

        // Added after all the parts exist, to wire them in one place. The charge sprites are set
        // on both widgets, even where the charge image is null. Mind the numbering: sprite fields
        // end in 1 and 2, flicker fields use 2 and 3.
        widget.Add<UIUser>(user =>
        {
            (user.Status, user.Gold_GO, user.HIde_GO, user.names, user.namesShadow, user.TeamColorObj) = (status.Object, gold.Object, hide.Object, names, shadow, frame);
            (user.HPImage, user.HPAfterImage, user.HP_Blue, user.HP_Red, user.HP_Vehicle) = (hpImage, hpAfter, hp.Blue, hp.Red, hp.Vehicle);
            (user.MPImage, user.MPAfterImage, user.MPChargeImage, user.MPCharge_Skill_1, user.MPCharge_Skill_2) = (mp, mpAfter, chargeImage, charge.One, charge.Two);
            (user.MPCharge_Skill2_Flicker, user.MPCharge_Skill3_Flicker) = (flash2, flash3);
            (user.Killcount, user.CoinCount, user.CoinCount_Shadow) = (kills, coins, coinShadow);
            (user.m_emoticonGroup, user.m_emoticonRotationAction, user.m_emoticonBG, user.m_emoticonImage) = (emoticon.Object, rotation, emoticonBg.Object, emoticonImage);
        });
        return widget;
    }
}
