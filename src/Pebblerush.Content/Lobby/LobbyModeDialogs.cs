/*
 * Builds three lobby dialogs as node trees: mode selection, the party's ready panel and the charge
 * store. Each public builder gets a root, a dialog component and a view from
 * FlowContent.DialogRoot, hangs controls under the view, stores the created components in the
 * dialog's fields and returns the root. The mode selection and ready panels share the row height
 * and the play button's place and size. The class holds no changing state, so the builders do not
 * depend on being called in a particular order.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using static Pebblerush.Content.Lobby.LobbyWidgets;

namespace Pebblerush.Content.Lobby;

/// <summary>The mode panel with the play button, the party's match panel (which nothing shows) and the charge store (likewise).</summary>
public static class LobbyModeDialogs
{
    public const string PlayButton = "Mode_PlayBtn";
    /// <summary>
    /// The names are read from the registry, so the nodes built from it and these fields cannot
    /// drift apart. A null LobbyButton on one of the three modes would throw during static
    /// initialization, and access to the static fields would then fail with
    /// TypeInitializationException.
    /// </summary>
    public static readonly string TeamBattleButton = GameModes.TeamBattle.LobbyButton!.Button;
    public static readonly string TeamBattleMarker = GameModes.TeamBattle.LobbyButton!.Marker;
    public static readonly string FootballButton = GameModes.Football.LobbyButton!.Button;
    public static readonly string FootballMarker = GameModes.Football.LobbyButton!.Marker;
    public static readonly string GoldBattleButton = GameModes.GoldBattle.LobbyButton!.Button;
    public static readonly string GoldBattleMarker = GameModes.GoldBattle.LobbyButton!.Marker;
    public const string Team2vs2 = "Mode_Team2vs2";
    public const string Team3vs3 = "Mode_Team3vs3";
    public const string GoldFeeBadge = "Mode_NeedGold";
    public const string GoldFeeText = "Mode_NeedGoldText";
    public const string ExplainButton = "Mode_ShowExBtn";
    public const string ExplainPopup = "Mode_ExPopup";
    public const string ExplainExitButton = "Mode_ExExitBtn";

    /// <summary>Width of each charge store page.</summary>
    public const float ChargePageWidth = 600f;

    /// <summary>The row of the mode buttons, below the party options.</summary>
    private const float ModeRow = -470f;

    /// <summary>
    /// The stretch of the row the mode buttons share, between the explanation button and the team options or the
    /// fee, and the gap between two buttons: however many modes the lobby offers, each gets an equal part of it.
    /// </summary>
    private const float ModeRowLeft = -400f;
    /// <summary>
    /// With the left end at -400 the shared stretch is 600 wide. It ends 50 short of the team
    /// options, whose left edge lies at 320 - 70 = 250.
    /// </summary>
    private const float ModeRowRight = 200f;
    private const float ModeGap = 20f;

    /// <summary>
    /// The ready panel uses the full size. The mode selection panel takes the height from here and
    /// works out its own width.
    /// </summary>
    private static readonly Vector2 ModeSize = new(180f, 80f);
    private static readonly Vector2 PlayAt = new(560f, ModeRow);
    private static readonly Vector2 PlaySize = new(300f, 120f);

    /// <summary>
    /// Creates the controls for the different selections together. Nothing here picks the visible
    /// ones or attaches press handlers; the dialog is given the references to do so.
    /// </summary>
    public static ObjectNode ModeSelect()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyModeSelectDialog>();
        dialog.m_playButton = Button(view, PlayButton, PlayAt, PlaySize, "게임 시작");
        // One pair per mode the lobby offers, side by side in the registry's order.
        var modes = GameModes.InLobby.ToList();
        // Three modes give 600 / 3 = 200 each, four give 150. The division is in floats, so an
        // empty list gives infinity instead of throwing, and the loop below then does not run.
        var step = (ModeRowRight - ModeRowLeft) / modes.Count;
        for (var i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            // Adding half a step puts the button in the middle of its part: with three modes the
            // centres are -300, -100 and 100, and each button is 200 - 20 = 180 wide.
            var pair = ModePair(view, mode.LobbyButton!, new Vector2(ModeRowLeft + (step * (i + 0.5f)), ModeRow), new Vector2(step - ModeGap, ModeSize.Y));
            // The dialog has separate fields per mode, so the pair is matched by mode and not by
            // index. A further mode in the registry would get its buttons on screen but no dialog
            // field until a branch is added here.
            if (mode == GameModes.TeamBattle)
            {
                (dialog.m_teamBattleOff, dialog.m_teamBattleOn) = pair;
            }
            else if (mode == GameModes.Football)
            {
                (dialog.m_footBallModeOff, dialog.m_footBallModeOn) = pair;
            }
            else if (mode == GameModes.GoldBattle)
            {
                (dialog.m_goldBattleModeOff, dialog.m_goldBattleModeOn) = pair;
            }
        }

        // Both team sizes and the gold fee badge are centred on the same spot, so they cover one
        // another when more than one is active.
        dialog.m_team2vs2 = Button(view, Team2vs2, new Vector2(320f, ModeRow), new Vector2(140f, 70f), "2 vs 2");
        dialog.m_team3vs3 = Button(view, Team3vs3, new Vector2(320f, ModeRow), new Vector2(140f, 70f), "3 vs 3");
        var badge = Rect(view, GoldFeeBadge, new Vector2(320f, ModeRow), new Vector2(140f, 60f));
        dialog.m_needGold = badge.Add<Image>(image =>
        {
            image.Color = new Color(1f, 0.85f, 0.1f, 1f);
            // The badge overlaps the two team buttons and is created after them, so as a raycast
            // target it would catch their presses.
            image.RaycastTarget = false;
        });
        dialog.m_needGoldText = Label(badge, GoldFeeText, Vector2.Zero, "0", 140f);
        dialog.m_showEx = Button(view, ExplainButton, new Vector2(-500f, ModeRow), new Vector2(80f, 80f), "?");
        var popup = Rect(view, ExplainPopup, new Vector2(0f, 60f), new Vector2(900f, 560f));
        // The backdrop stays a raycast target. The popup spans y from -220 to 340, which leaves
        // the mode row, whose buttons reach up to -430, uncovered.
        popup.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.85f));
        Label(popup, "Mode_ExText", new Vector2(0f, 120f), "팀 배틀: 3 대 3 팀전\n축구: 골을 넣어라\n골드 배틀: 골드를 걸고 최후의 1인", 800f);
        dialog.m_exPopup = popup.Object;
        dialog.m_exExitBtn = Button(popup, ExplainExitButton, new Vector2(0f, -200f), new Vector2(200f, 80f), "닫기");
        return root;
    }

    public static ObjectNode ReadyMatch()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyReadyMatchDialog>();
        var size = PlaySize;
        var at = PlayAt;
        // Assembled by hand because the two icons need the play button's node as their parent,
        // while the Button helper returns just the component.
        var play = Rect(view, "Ready_PlayBtn", at, size);
        var playImage = play.Add<Image>();
        Label(play, "Ready_PlayBtnText", Vector2.Zero, "게임 시작", size.X);
        dialog.PlayBtn_GO = play.Add<Button>(button => button.TargetGraphic = playImage);
        dialog.NormalPlayBtnIcon_GO = Picture(play, "Ready_NormalIcon", new Vector2(-130f, 0f), new Vector2(50f, 50f)).SceneObject;
        dialog.LeaderPlayBtnIcon_GO = Picture(play, "Ready_LeaderIcon", new Vector2(-130f, 0f), new Vector2(50f, 50f), new Color(1f, 0.85f, 0.1f, 1f)).SceneObject;
        // Wait, ready and cancel take the same rectangle as the play button, so the four are
        // alternatives for one place.
        dialog.WaitBtn_GO = Button(view, "Ready_WaitBtn", at, size, "대기 중");
        dialog.ReadyBtn_GO = Button(view, "Ready_ReadyBtn", at, size, "준비");
        dialog.CancelBtn_GO = Button(view, "Ready_CancelBtn", at, size, "준비 취소");
        // The on and off versions of a mode coincide exactly, so switching between them does not
        // move the button.
        dialog.TeamMatchModeBtnOn_GO = Button(view, "Ready_TeamOn", new Vector2(-300f, ModeRow), ModeSize, "팀 배틀");
        dialog.TeamMatchModeBtnOff_GO = Button(view, "Ready_TeamOff", new Vector2(-300f, ModeRow), ModeSize, "팀 배틀");
        dialog.BattleRoyaleModeBtnOn_GO = Button(view, "Ready_GoldOn", new Vector2(-100f, ModeRow), ModeSize, "골드 배틀");
        dialog.BattleRoyaleModeBtnOff_GO = Button(view, "Ready_GoldOff", new Vector2(-100f, ModeRow), ModeSize, "골드 배틀");
        // Both pictures sit just above the play button: their lower edge is at -400 and the
        // button's upper edge at -410.
        dialog.TeamBattlePlay_GO = Picture(view, "Ready_TeamPlay", new Vector2(560f, -380f), new Vector2(200f, 40f)).SceneObject;
        dialog.GoldBattlePlay_GO = Picture(view, "Ready_GoldPlay", new Vector2(560f, -380f), new Vector2(200f, 40f)).SceneObject;
        dialog.GoldBattle_Fee_Label = Label(view, "Ready_GoldFee", new Vector2(100f, ModeRow), "0", 140f);

        // Over the mode buttons only, so the play buttons stay pressable while modes are blocked.
        var block = Rect(view, "Ready_ModeBlock", new Vector2(-200f, ModeRow), new Vector2(420f, 100f));
        // The block spans x from -410 to 10, enough for the buttons at -390 to -210 and -190 to
        // -10. It has to be created after them to lie on top and take their presses.
        block.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.5f));
        dialog.GameModeBlock_GO = block.Object;
        return root;
    }

    /// <summary>Three pages 600 wide with blanks of 40 and 60 (for a 1280-wide screen), each with its quick button.</summary>
    public static ObjectNode ChargeStore()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyChargeStoreDialog>();
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.8f));
        var scroll = Rect(view, "Charge_Scroll", new Vector2(0f, -40f), new Vector2(1800f, 700f));
        // The strip is as wide as three pages of 600. Change it together with the titles or the
        // page width.
        var pages = Rect(scroll, "Charge_Pages", Vector2.Zero, new Vector2(1800f, 700f));
        dialog.m_storeScrollRect = scroll.Add<ScrollRect>(s =>
        {
            s.Vertical = false;
            s.Content = pages.Object.GetComponent<RectTransform>();
            s.Viewport = scroll.Object.GetComponent<RectTransform>();
        });
        dialog.m_storePageContent = pages.Object.GetComponent<RectTransform>();
        string[] titles = ["다이아", "골드", "패키지"];
        for (var i = 0; i < titles.Length; i++)
        {
            var page = Rect(pages, "Charge_Page" + i, Vector2.Zero, new Vector2(ChargePageWidth, 640f));
            page.Add<Image>(image => image.RaycastTarget = false);
            var centre = Rect(page, "Center", Vector2.Zero, Vector2.One);
            // The quick buttons hang under the view and not under a page, so they stay in place
            // while the pages scroll. Their centres are -300, 0 and 300.
            var quick = Rect(view, "Charge_Quick" + i, new Vector2(-300f + (i * 300f), 420f), new Vector2(260f, 80f));
            var background = quick.Add<Image>();
            var label = Label(quick, "Charge_QuickText" + i, Vector2.Zero, titles[i], 260f);
            // Built by hand because the button and UIChargeStoreQuickBtn share one node, and the
            // latter needs the image and label as well.
            var button = quick.Add<Button>(b => b.TargetGraphic = background);
            var quickButton = quick.Add<UIChargeStoreQuickBtn>(q =>
            {
                q.m_button = button;
                q.m_BG = background;
                q.m_text = label;
            });
            // Entries are appended in the order of the titles, so index 0 is the first title's
            // page together with its own quick button.
            dialog.m_storeData.Add(new ChargeStoreData
            {
                Page = page.Object.GetComponent<RectTransform>(),
                PageCenter = centre.Transform,
                StoreQuickBtn = quickButton,
                LeftBlankSize = 40f,
                RightBlankSize = 60f,
            });
        }

        dialog.m_backBtn = Button(view, "Charge_BackBtn", new Vector2(-860f, 460f), new Vector2(140f, 80f), "뒤로");
        return root;
    }

    /// <summary>
    /// Both buttons get the same place and size and differ in name and in the tick after the label.
    /// The tuple order, off then on, must match the deconstruction in ModeSelect, since both halves
    /// have the same type and a swap would still compile.
    /// </summary>
    private static (Button Off, Button On) ModePair(ObjectNode view, LobbyModeButton names, Vector2 at, Vector2 size) =>
        (Button(view, names.Button, at, size, names.Label), Button(view, names.Marker, at, size, names.Label + " ✓"));
}
