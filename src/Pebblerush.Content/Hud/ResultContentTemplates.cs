/*
 * Builds the result screens' object trees in code and registers them, with their sprites and map
 * pictures, in a ContentSet. Define is the entry point; it cuts the outcome sprites before
 * building the team dialog that stores them. The dialog builders place widgets under a dialog root
 * and assign them to the dialog's fields, with Table and Row making the score tables. The internal
 * helpers Element, Label and Fill set the layout conventions and are also used by
 * InGameContentTemplates, so a change to them moves the match HUD too.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Core;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Platform.Effects;

namespace Pebblerush.Content.Hud;

/// <summary>
/// The result screens: the result content with its common dialog, the team battle's dialog, the two staging
/// templates, the background selecter, the outcome sprites and a picture per map. Widgets are named after the
/// fields that hold them, so a test or the host can read and press them by name.
/// </summary>
public static class ResultContentTemplates
{
    /// <summary>
    /// Bundle of the staging, dialog and outcome assets; the content root and the map pictures are
    /// registered under other names.
    /// </summary>
    public const string Resources = FlowContent.ResourcesPrefix + nameof(ResultContent);
    /// <summary>
    /// Rows are 130 apart and 110 high, so three of them sit at y = 140, 10 and -120 with gaps of
    /// 20.
    /// </summary>
    public const int RowsPerTeam = 3;
    /// <summary>
    /// The plate positions are centred for exactly three, so a different count also needs a new
    /// offset in TeamDialog.
    /// </summary>
    public const int NamePlates = 3;
    /// <summary>
    /// Width of one team's bar. Bar positions and number labels derive from it, but the surrounding
    /// group's width of 1400 does not.
    /// </summary>
    public const float GaugeWidth = 600f;
    /// <summary>
    /// Six rows run from y = 330 down to -320 and fit the 820 high table; a seventh, at -450, would
    /// fall outside it.
    /// </summary>
    public const int GoldRows = 6;

    /// <summary>
    /// Registers all result assets, throwing on a null set before anything is added.
    /// </summary>
    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Only the common dialog is listed on the content root; the team and gold dialogs are
        // registered as templates below without being listed.
        content.AddTemplate(FlowContent.ContentsPrefix + nameof(ResultContent), nameof(ResultContent), FlowContent.ContentRoot<ResultContent>(false, nameof(ResultDialog)));
        content.AddTemplate(Resources, ResultContent.BGSelecterName, BGSelecter());
        content.AddTemplate(Resources, BattleRoyaleResultLogic.StagingTemplateName, BattleRoyaleStaging());
        content.AddTemplate(Resources, TeamBattleResultLogic.StagingTemplateName, TeamBattleStaging());
        content.AddTemplate(Resources, nameof(ResultDialog), CommonDialog());
        // Must come before TeamDialog, which copies the three sprites into its fields.
        var sprites = OutcomeSprites(content);
        content.AddTemplate(Resources, nameof(ResultTeamBattleDialog), TeamDialog(sprites));
        content.AddTemplate(Resources, nameof(ResultBattleRoyaleDialog), GoldDialog());
        foreach (var id in DataTableContent.MapIds)
        {
            // One bundle per map, ending in the id twice: an id "X" gives a path ending in "X/X"
            // and an asset "X". These are plain textures, as the background is shown by a RawImage
            // and needs no sprite.
            content.Add(ResultBGSelecter.MapImagePrefix + id + "/" + id, id, new Texture { Name = id, Width = 1920, Height = 1080 });
        }
    }

    /// <summary>
    /// The full-screen image is left without a texture in the template; the selecter component
    /// holds the reference through which one can be set.
    /// </summary>
    private static ObjectNode BGSelecter()
    {
        var root = ObjectNode.Root(ResultContent.BGSelecterName);
        var image = Element(root, "m_bgImage", new Vector2(1920f, 1080f), Vector2.Zero).Add<RawImage>();
        root.Add<ResultBGSelecter>(selecter => selecter.m_bgImage = image);
        return root;
    }

    /// <summary>
    /// Carries only its manager component; unlike the team staging, no positions are set here.
    /// </summary>
    private static ObjectNode BattleRoyaleStaging()
    {
        var root = ObjectNode.Root(BattleRoyaleResultLogic.StagingTemplateName);
        root.Add<BattleRoyaleResultObjectManager>();
        return root;
    }

    // Three places in a shallow arc, the best player in the middle; the MVP spot a step toward the camera.
    private static ObjectNode TeamBattleStaging()
    {
        var root = ObjectNode.Root(TeamBattleResultLogic.StagingTemplateName);
        root.Add<TeamBattleResultObjectManager>(staging =>
        {
            // List order carries meaning: index 0 is the middle, 1 the left and 2 the right, the
            // side places being 3.2 away and 1 deeper in z.
            staging.m_charPosition.AddRange([new Vector3(0f, -2.56f, 0f), new Vector3(-3.2f, -2.56f, 1f), new Vector3(3.2f, -2.56f, 1f)]);
            // Differs from the middle place only in z, 0 to -1.5, so the character keeps its
            // height and stays centred.
            staging.m_mvpPosition = new Vector3(0f, -2.56f, -1.5f);
        });
        return root;
    }

    /// <summary>
    /// Builds the character progress panel and the two navigation buttons. Button labels are
    /// discarded because the dialog keeps only the buttons.
    /// </summary>
    private static ObjectNode CommonDialog()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<ResultDialog>();
        var stat = Element(view, "m_characterStat", new Vector2(520f, 200f), new Vector2(620f, -360f));
        stat.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.5f));
        dialog.m_characterStat = stat.Object;
        dialog.m_characterLv = Label(stat, "m_characterLv", new Vector2(-200f, 40f));
        dialog.m_characterPoint = Label(stat, "m_characterPoint", new Vector2(60f, 40f));
        dialog.m_characterGauge = Gauge(stat, "m_characterGauge", new Vector2(440f, 24f), new Vector2(0f, -20f));
        dialog.m_characterAddPoint = Label(stat, "m_characterAddPoint", new Vector2(180f, 70f));
        dialog.m_goLobbyBtn = PopupTemplates.Button(view, "m_goLobbyBtn", new Vector2(780f, -470f), "로비로", out _);
        dialog.m_reMatchingBtn = PopupTemplates.Button(view, "m_reMatchingBtn", new Vector2(540f, -470f), "다시하기", out _);
        return root;
    }

    /// <summary>
    /// Builds the team battle's result: name plates, the opposing gauges, both score tables, the
    /// outcome image and the reward panel. All the groups are left active in the template.
    /// </summary>
    private static ObjectNode TeamDialog((Sprite Win, Sprite Lose, Sprite Draw) sprites)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<ResultTeamBattleDialog>();
        (dialog.m_winSprite, dialog.m_loseSprite, dialog.m_drawSprite) = sprites;

        var names = Element(view, "m_userNameGroup", new Vector2(1200f, 80f), new Vector2(0f, -300f));
        dialog.m_userNameGroup = names.Object;
        for (var i = 0; i < NamePlates; i++)
        {
            // Subtracting 1 centres three plates on zero, at x = -380, 0 and 380; at 300 wide they
            // are 80 apart.
            var plate = Element(names, "m_userNames" + i, new Vector2(300f, 60f), new Vector2((i - 1) * 380f, 0f));
            var name = Label(plate, "m_userName", Vector2.Zero);
            // Centred at -180 and 60 wide, the mark sits just outside the plate's left edge at
            // -150.
            var mark = Element(plate, "m_mvpTrans", new Vector2(60f, 60f), new Vector2(-180f, 0f));
            mark.Add<Image>();
            dialog.m_userNames.Add(plate.Add<TeamBattleResultPlayerName>(p => (p.m_userName, p.m_mvpTrans) = (name, mark.Transform)));
        }

        var gauge = Element(view, "m_gaugegroup", new Vector2(1400f, 120f), new Vector2(0f, 360f));
        dialog.m_gaugegroup = gauge.Object;
        // Half a width to the left of centre, so blue covers x from -600 to 0 and red covers 0 to
        // 600, meeting in the middle.
        var blueBar = Element(gauge, "m_blueGauge_Bar", new Vector2(GaugeWidth, 60f), new Vector2(-GaugeWidth / 2f, 0f));
        var redBar = Element(gauge, "m_redGauge_Bar", new Vector2(GaugeWidth, 60f), new Vector2(GaugeWidth / 2f, 0f));
        // Blue fills from its left end and red from its right, so both grow inward and touch at
        // the centre when full.
        dialog.m_blueGauge_Bar = Fill(blueBar, new Color(0.2f, 0.4f, 1f, 1f), fillFromRight: false);
        dialog.m_redGauge_Bar = Fill(redBar, new Color(1f, 0.25f, 0.25f, 1f), fillFromRight: true);
        // Placed 80 beyond the bar's outer end, at x = -680, with red's number mirrored at 680.
        dialog.m_blueGauge_Text_Num = Label(gauge, "m_blueGauge_Text_Num", new Vector2(-GaugeWidth - 80f, 0f));
        dialog.m_redGauge_Text_Num = Label(gauge, "m_redGauge_Text_Num", new Vector2(GaugeWidth + 80f, 0f));
        // Parented to the bar, so its position is relative to the bar's centre: x = -300 and 300
        // are the two ends.
        dialog.m_blueGauge_YellowBar = Marker(blueBar, "m_blueGauge_YellowBar");
        dialog.m_redGauge_YellowBar = Marker(redBar, "m_redGauge_YellowBar");
        var first = Element(gauge, "m_firstGaugeEffect", new Vector2(120f, 120f), Vector2.Zero);
        dialog.m_firstGaugeEffect = first.Object;
        // The emitters are bare children without a RectTransform of their own; the enclosing
        // effect element carries the position.
        dialog.m_firstGaugeEffect_CrossLight = first.Child("m_firstGaugeEffect_CrossLight").Add<ScreenEffectEmitter>();
        dialog.m_firstGaugeEffect_Pop = first.Child("m_firstGaugeEffect_Pop").Add<ScreenEffectEmitter>();
        var end = Element(gauge, "m_endGaugeEffect", new Vector2(120f, 120f), Vector2.Zero);
        dialog.m_endGaugeEffect = end.Object;
        dialog.m_endGaugeEffect_CrossLight = end.Child("m_endGaugeEffect_CrossLight").Add<ScreenEffectEmitter>();

        var tables = Element(view, "m_teamResultGroup", new Vector2(1800f, 700f), new Vector2(0f, 40f));
        dialog.m_teamResultGroup = tables.Object;
        // Table appends to the dialog's own row and total lists, so those must already exist, and
        // calling it twice with the same lists would double their entries.
        dialog.m_blueTeamGroup = Table(tables, "m_blueTeamGroup", -460f, "m_blueUsers", dialog.m_blueUsers, dialog.m_blueTotalKillText, "m_blueTotalKillText", out var blueImage);
        dialog.m_redTeamGroup = Table(tables, "m_redTeamGroup", 460f, "m_redUsers", dialog.m_redUsers, dialog.m_redTotalKillText, "m_redTotalKillText", out var redImage);
        (dialog.m_blueResultImage, dialog.m_redResultImage) = (blueImage, redImage);

        var outcome = Element(view, "m_teamResultImageGroup", new Vector2(500f, 200f), new Vector2(0f, 120f));
        dialog.m_teamResultImageGroup = outcome.Object;
        // Left without a sprite; the win, lose and draw sprites are held in the dialog's fields
        // for it to choose from.
        dialog.m_teamResultImage = Element(outcome, "m_teamResultImage", new Vector2(500f, 200f), Vector2.Zero).Add<Image>();

        var reward = Element(view, "m_rewardGroup", new Vector2(700f, 260f), new Vector2(-560f, -380f));
        reward.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.5f));
        dialog.m_rewardGroup = reward.Object;
        dialog.m_rankIcon = Element(reward, "m_rankIcon", new Vector2(120f, 120f), new Vector2(-260f, 40f)).Add<Image>();
        dialog.m_rankName = Label(reward, "m_rankName", new Vector2(-260f, -60f));
        dialog.m_rewardTotalExp = Label(reward, "m_rewardTotalExp", new Vector2(-40f, 60f));
        dialog.m_rewardAddExp = Label(reward, "m_rewardAddExp", new Vector2(120f, 60f));
        dialog.m_rewardNextExp = Label(reward, "m_rewardNextExp", new Vector2(260f, 60f));
        dialog.m_rewardExpBar = Gauge(reward, "m_rewardExpBar", new Vector2(420f, 24f), new Vector2(60f, 10f));
        // With adds the image but returns the node, which lets the object be taken in the same
        // chain; the field needs the object, not the image.
        dialog.m_rewardRankUpIcon = Element(reward, "m_rewardRankUpIcon", new Vector2(60f, 60f), new Vector2(-180f, 90f)).With<Image>().Object;
        dialog.m_rewardTotalGold = Label(reward, "m_rewardTotalGold", new Vector2(-40f, -60f));
        dialog.m_rewardAddGold = Label(reward, "m_rewardAddGold", new Vector2(120f, -60f));
        // Hangs from the view rather than the reward group, so hiding the group does not hide the
        // button.
        dialog.m_rewardAdBtn = PopupTemplates.Button(view, "m_rewardAdBtn", new Vector2(-160f, -470f), "광고 보고 골드 받기", out _);
        return root;
    }

    /// <summary>
    /// Builds the gold battle's result: one table of six rows with no teams, and a reward panel
    /// that shows gold but no rank or experience.
    /// </summary>
    private static ObjectNode GoldDialog()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<ResultBattleRoyaleDialog>();
        var table = Element(view, "m_battleResultGroup", new Vector2(900f, 820f), new Vector2(360f, 60f));
        dialog.m_battleResultGroup = table.Object;
        for (var i = 0; i < GoldRows; i++)
        {
            // Row i is placed at 330 - i * 130, so list order is also top-to-bottom order: i = 0
            // is at 330, i = 5 at -320.
            dialog.m_battleUsers.Add(Row(table, "m_battleUsers" + i, new Vector2(0f, 330f - (i * 130f))));
        }

        var reward = Element(view, "m_rewardGroup", new Vector2(700f, 200f), new Vector2(-560f, -380f));
        reward.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.5f));
        dialog.m_rewardGroup = reward.Object;
        dialog.m_rewardTotalGold = Label(reward, "m_rewardTotalGold", new Vector2(-40f, 0f));
        dialog.m_rewardAddGold = Label(reward, "m_rewardAddGold", new Vector2(160f, 0f));
        // As in the team dialog, the button belongs to the view and is independent of the reward
        // group.
        dialog.m_rewardAdBtn = PopupTemplates.Button(view, "m_rewardAdBtn", new Vector2(-160f, -470f), "광고 보고 골드 받기", out _);
        return root;
    }

    // One team's table: its rows from the top, the total and the team's outcome image above them.
    private static SceneObject Table(ObjectNode parent, string name, float x, string rowPrefix, List<UIResultUser> rows, List<Text> totals, string totalName, out Image outcome)
    {
        var table = Element(parent, name, new Vector2(860f, 600f), new Vector2(x, 0f));
        outcome = Element(table, name + "_Result", new Vector2(240f, 90f), new Vector2(-260f, 250f)).Add<Image>();
        // Each call adds one total, so a team's list ends up with a single entry.
        totals.Add(Label(table, totalName, new Vector2(260f, 250f)));
        for (var i = 0; i < RowsPerTeam; i++)
        {
            rows.Add(Row(table, rowPrefix + i, new Vector2(0f, 140f - (i * 130f))));
        }

        return table.Object;
    }

    /// <summary>
    /// Builds one player's row and returns it inactive, so unused rows stay hidden until one is
    /// activated. Kill and goal groups share one place, as do death and own goal groups; the goal
    /// pair starts inactive, making kills and deaths the default columns. A switch to goals must
    /// turn one pair off as well as the other on.
    /// </summary>
    internal static UIResultUser Row(ObjectNode table, string name, Vector2 position)
    {
        var row = Element(table, name, new Vector2(840f, 110f), position);
        var background = row.Add<Image>(image => image.Color = new Color(1f, 1f, 1f, 0.2f));
        var icon = Element(row, "CharImg", new Vector2(90f, 90f), new Vector2(-360f, 0f)).Add<Image>();
        var kills = Element(row, "KillGroup", new Vector2(120f, 60f), new Vector2(80f, 0f));
        var deaths = Element(row, "DieGroup", new Vector2(120f, 60f), new Vector2(200f, 0f));
        var goals = Element(row, "GoalGroup", new Vector2(160f, 60f), new Vector2(80f, 0f)).Inactive();
        var ownGoals = Element(row, "OwnGoalGroup", new Vector2(120f, 60f), new Vector2(200f, 0f)).Inactive();
        // The node is inactive although the field holds its Image, so the object itself has to be
        // activated to show the crown.
        var crown = Element(row, "mvpCrown", new Vector2(60f, 60f), new Vector2(-400f, 40f)).Inactive().Add<Image>();
        var user = row.Add<UIResultUser>();
        user.CharImg = icon;
        user.usernames = Label(row, "usernames", new Vector2(-160f, 0f));
        user.userkills = Label(kills, "userkills", Vector2.Zero);
        user.userdies = Label(deaths, "userdies", Vector2.Zero);
        // Goals and assists sit side by side in one group, so they show and hide together.
        user.usergoal = Label(goals, "usergoal", new Vector2(-30f, 0f));
        user.userassist = Label(goals, "userassist", new Vector2(40f, 0f));
        user.userowngoal = Label(ownGoals, "userowngoal", Vector2.Zero);
        user.userscore = Label(row, "userscore", new Vector2(340f, 0f));
        (user.KillGroup, user.DieGroup, user.GoalGroup, user.OwnGoalGroup) = (kills.Object, deaths.Object, goals.Object, ownGoals.Object);
        user.mvpCrown = crown;
        // The row's own faint white backing is registered here, which lets it be recoloured
        // through the list.
        user.LocalChangeBG.Add(background);
        row.Inactive();
        return user;
    }

    /// <summary>
    /// Cuts three sprites from one sheet, whose width of 1536 is exactly three cells of 512. Adding
    /// an outcome means widening the sheet too.
    /// </summary>
    private static (Sprite Win, Sprite Lose, Sprite Draw) OutcomeSprites(ContentSet content)
    {
        var sheet = content.Add(Resources, "result_outcome_sheet", new Texture { Name = "result_outcome_sheet", Width = 1536, Height = 256 });
        Sprite Cut(string name, int index)
        {
            // The index picks the cell: index 2 starts at x = 1024 and ends at 1536, the sheet's
            // edge. The pivot is the cell's centre.
            var sprite = Sprite.Create(sheet, new Rect(index * 512, 0, 512, 256), new Vector2(0.5f, 0.5f));
            sprite.Name = name;
            return content.Add(Resources, name, sprite);
        }

        return (Cut("result_win", 0), Cut("result_lose", 1), Cut("result_draw", 2));
    }

    /// <summary>
    /// Base of nearly every widget here: a named child with a RectTransform of the given size and
    /// offset. It returns the node so that callers can add components or children; the name is also
    /// how the widget is found, so it should match the field that holds it.
    /// </summary>
    internal static ObjectNode Element(ObjectNode parent, string name, Vector2 size, Vector2 position)
    {
        var node = parent.Child(name);
        node.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
        });
        return node;
    }

    /// <summary>
    /// Every label gets the same 200 by 60 box and font size 36, and no text, so text must be set
    /// afterwards.
    /// </summary>
    internal static Text Label(ObjectNode parent, string name, Vector2 position) =>
        Element(parent, name, new Vector2(200f, 60f), position).Add<Text>(text => text.FontSize = 36);

    private static Image Gauge(ObjectNode parent, string name, Vector2 size, Vector2 position) =>
        Fill(Element(parent, name, size, position), Color.White, fillFromRight: false);

    /// <summary>
    /// Adds a horizontally filled image that starts empty. Origin 1 fills from the right and 0 from
    /// the left: on a 600 wide bar an amount of 0.25 shows 150 from that end. Nothing is visible
    /// until the fill amount is raised.
    /// </summary>
    internal static Image Fill(ObjectNode node, Color color, bool fillFromRight) => node.Add<Image>(image =>
    {
        image.Type = ImageType.Filled;
        image.FillMethod = ImageFillMethod.Horizontal;
        image.FillOrigin = fillFromRight ? 1 : 0;
        image.FillAmount = 0f;
        image.Color = color;
    });

    // A marker sits on its bar, at the bar's centre until the dialog moves it to the fill edge.
    private static SceneObject Marker(ObjectNode bar, string name)
    {
        // At 80 high on a 60 high bar, the marker sticks out by 10 above and below.
        var marker = Element(bar, name, new Vector2(16f, 80f), Vector2.Zero);
        marker.Add<Image>(image => image.Color = Color.Yellow);
        return marker.Object;
    }
}
