/*
 * Assembles the ranking screens and registers them as templates, with Define as the entry point.
 * Define adds the reward steps and tab sprites first, because the page builders take them as
 * arguments. The builders create child nodes, then hand the references to the dialog or row
 * component that works with them. Row and Card each serve twice, for a template of their own and
 * for a node inside a page. The sideways scrolling contents are laid out with TrackRect, which
 * measures from the left end.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Platform.Touch;
using static Pebblerush.Content.Lobby.LobbyWidgets;

namespace Pebblerush.Content.Lobby;

/// <summary>
/// The ranking page, the season reward track and the season record list, with the row and season card templates,
/// in "ContentResources/LobbyContent". Each page is modal: its backdrop takes every press outside its controls.
/// The ranking page has its tabs and board on the left (the own row below it) and the season cards on the right;
/// the track scrolls sideways through the middle of the screen.
/// </summary>
public static class LobbyRankDialogs
{
    /// <summary>
    /// Aliases the home content's constant, so these templates are stored in the same bundle as the
    /// home content and follow it if the name changes.
    /// </summary>
    public const string Bundle = LobbyHomeContent.Bundle;

    public const string BackButton = "Rank_BackBtn";
    public const string TotalTab = "Rank_TotalBtn";
    public const string TierTab = "Rank_TierBtn";
    public const string FriendTab = "Rank_FriendBtn";
    public const string RewardButton = "Rank_RewardBtn";
    public const string PreviewButton = "Rank_PreviewBtn";
    public const string NextSeasonButton = "Rank_NextSeasonBtn";
    public const string PrevSeasonButton = "Rank_PrevSeasonBtn";
    public const string SeasonTouchArea = "Rank_SeasonTouchArea";
    public const string BoardList = "Rank_List";
    public const string BoardContent = "Rank_ListContent";
    public const string MyRow = "Rank_MyRow";
    public const string NoRecordNotice = "Rank_NeedPlayNotice";
    public const string RowName = "Row_Name";
    public const string RowRanking = "Row_Ranking";
    public const string RowRankName = "Row_RankName";
    public const string RowRankPoint = "Row_RankPoint";
    public const string RewardBackButton = "Reward_BackBtn";
    public const string RewardTrack = "Reward_Track";
    public const string RemainTime = "Reward_RemainTime";
    public const string BestPoint = "Reward_BestPoint";
    public const string SmallGetButton = "Reward_SmallGetBtn";
    public const string SmallBuyButton = "Reward_SmallBuyBtn";
    public const string BigGetButton = "Reward_BigGetBtn";
    public const string RecordBackButton = "Record_BackBtn";
    public const string RewardDataName = "RankRewardData";

    /// <summary>Row pitch of the board (the dialog's own) and the board's view height.</summary>
    public const float BoardHeight = 560f;

    /// <summary>Lengths of the track: one segment between main steps, the blanks before and after.</summary>
    public const float TrackSegment = 600f;
    /// <summary>
    /// With the four main steps of RewardSteps there are three segments, so the whole track
    /// measures 200 + 3 * 600 + 200 = 2200 and its last main step lies at 2000.
    /// </summary>
    public const float TrackFront = 200f;
    public const float TrackBack = 200f;

    /// <summary>
    /// Also the cell size of the tab atlas, which Define creates at a literal 360 by 70. Change
    /// both together.
    /// </summary>
    private static readonly Vector2 TabSize = new(180f, 70f);
    private static readonly Vector2 RowSize = new(760f, 64f);
    private static readonly Vector2 CardSize = new(340f, 500f);

    /// <summary>
    /// Registers the assets and templates in the given set. A null set throws before anything is
    /// added.
    /// </summary>
    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // The asset is both stored under its name and passed to the reward page below, so a lookup
        // by name and the page's own reference lead to the same steps.
        var steps = content.Add(Bundle, RewardDataName, RewardSteps());
        // Two cells of 180 by 70 side by side: the selected look at index 0 and the unselected one
        // at index 1.
        var tabAtlas = content.Add(Bundle, "rank_tab_atlas", new Texture { Name = "rank_tab_atlas", Width = 360, Height = 70 });
        var tabOn = TabSprite(content, tabAtlas, "rank_tab_on", 0);
        var tabOff = TabSprite(content, tabAtlas, "rank_tab_off", 1);
        content.AddTemplate(Bundle, nameof(LobbyRankMainDialog), RankMain(tabOn, tabOff));
        content.AddTemplate(Bundle, nameof(LobbyRankRewardDialog), Reward(steps));
        content.AddTemplate(Bundle, nameof(LobbyRankSeasonRecordDialog), SeasonRecords());
        // The slot's name comes from the dialog's own constant, so the registered template and the
        // name the dialog declares cannot differ.
        var row = ObjectNode.Root(LobbyRankMainDialog.RankerSlotAssetName);
        // A root made this way has no rect yet and Row does not add one, so the size has to be set
        // here before the row is filled.
        row.Add<RectTransform>(rect => rect.SizeDelta = RowSize);
        Row(row);
        content.AddTemplate(Bundle, LobbyRankMainDialog.RankerSlotAssetName, row);
        var card = ObjectNode.Root(LobbyRankMainDialog.SeasonRecordAssetName);
        card.Add<RectTransform>(rect => rect.SizeDelta = CardSize);
        // The returned component is not needed here, since it already sits on the node that is
        // registered as the template.
        Card(card);
        content.AddTemplate(Bundle, LobbyRankMainDialog.SeasonRecordAssetName, card);
    }

    /// <summary>The season's track: main steps at 0 (no box), 300, 1500 and 2500, the backend's other rewards between.</summary>
    public static RankRewardDataAsset RewardSteps()
    {
        var asset = new RankRewardDataAsset();
        // Listed by rising points. Changing the number of main steps also affects Reward, where
        // the gauge ends are placed with a fixed count of three segments.
        asset.m_RankRewardData.AddRange(
        [
            Step(0, true, RankRewardType.None, visible: false),
            Step(100, false, RankRewardType.Gold),
            Step(300, true, RankRewardType.Gold),
            Step(800, false, RankRewardType.RandomBox),
            Step(1500, true, RankRewardType.Gold),
            Step(2500, true, RankRewardType.Skin),
        ]);
        return asset;
    }

    /// <summary>
    /// Makes a step with exactly one entry in its reward list. Even the step without a reward gets
    /// one, of type None, so the list is not empty.
    /// </summary>
    private static RankRewardData Step(int point, bool main, RankRewardType type, bool visible = true)
    {
        var step = new RankRewardData { m_RankPoint = point, m_MainReward = main, m_Visible = visible };
        step.m_RewardType.Add(type);
        return step;
    }

    private static Sprite TabSprite(ContentSet content, Texture atlas, string name, int index)
    {
        // The cell's left edge is the index times the cell width: index 0 covers x 0 to 180 and
        // index 1 covers 180 to 360. An index of 2 would start at the atlas's right edge, so a
        // third sprite needs a wider texture.
        var sprite = Sprite.Create(atlas, new Rect(index * TabSize.X, 0f, TabSize.X, TabSize.Y), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return content.Add(Bundle, name, sprite);
    }

    /// <summary>
    /// Builds the ranking page. Siblings created later lie over earlier ones, so the order of the
    /// blocks matters where areas overlap, above all among the season cards.
    /// </summary>
    private static ObjectNode RankMain(Sprite tabOn, Sprite tabOff)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyRankMainDialog>();
        // The dialog holds both looks itself; the tab buttons below are created without either
        // sprite.
        dialog.m_BtnClickSprite = tabOn;
        dialog.m_BtnNotClickSprite = tabOff;
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.7f));
        dialog.m_backBtn = Button(view, BackButton, new Vector2(-860f, 460f), new Vector2(140f, 80f), "뒤로");
        // The out argument writes the tab's label straight into the dialog's field, so button and
        // text come from one call. The tabs are 180 wide with centres 200 apart, which leaves gaps
        // of 20.
        dialog.m_totalRanking_Btn = Button(view, TotalTab, new Vector2(-650f, 380f), TabSize, "전체", out dialog.m_totalRanking_Text);
        dialog.m_tierRanking_Btn = Button(view, TierTab, new Vector2(-450f, 380f), TabSize, "티어", out dialog.m_tierRanking_Text);
        dialog.m_friendRanking_Btn = Button(view, FriendTab, new Vector2(-250f, 380f), TabSize, "친구", out dialog.m_friendRanking_Text);

        var group = Rect(view, "Rank_Group", new Vector2(-450f, 20f), new Vector2(800f, BoardHeight));
        dialog.m_rankingGroup = group.Transform;
        var list = Rect(group, BoardList, Vector2.Zero, new Vector2(800f, BoardHeight));
        // Faint but still a raycast target, so a press on the board that no row control takes has
        // something to land on.
        list.Add<Image>(image => image.Color = new Color(1f, 1f, 1f, 0.1f));
        var board = list.Child(BoardContent);
        var boardRect = board.Add<RectTransform>(rect =>
        {
            // The pivot on the top edge makes the content grow downwards when its height changes,
            // so the first rows stay where they are.
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(800f, BoardHeight);
            // Half the view height lifts the top edge to the top of the list: at 560 the content
            // runs from 280 down to -280, and at a height of 1000 it would run from 280 to -720.
            rect.AnchoredPosition = new Vector2(0f, BoardHeight / 2f);
        });
        dialog.m_rankerContent = boardRect;
        dialog.m_rankerStartTrans = Rect(board, "Rank_FirstRow", new Vector2(0f, -35f), Vector2.One).Transform;
        dialog.m_rankerScrollRect = list.Add<ScrollRect>(scroll =>
        {
            scroll.Horizontal = false;
            scroll.Content = boardRect;
        });
        // Lies just outside the board, whose right edge is at 400, and starts fully transparent.
        // It is an image of filled type and not a scrollbar component.
        dialog.m_rankerScrollber = Picture(group, "Rank_Thumb", new Vector2(412f, 0f), new Vector2(12f, BoardHeight), new Color(1f, 1f, 1f, 0f));
        dialog.m_rankerScrollber.Type = ImageType.Filled;
        dialog.m_rankerScrollber.FillMethod = ImageFillMethod.Vertical;
        // The player's own row is made by the same method as the board's rows, so their columns
        // line up. Its top edge at -298 stays below the board's lower edge at -260.
        dialog.m_myRankData = Row(Rect(view, MyRow, new Vector2(-450f, -330f), RowSize));

        // The season cards: the touch area lies under the strip, whose cards take no presses, so drags reach it.
        var area = Rect(view, SeasonTouchArea, new Vector2(450f, 40f), new Vector2(900f, 600f));
        // Fully transparent, yet needed: the image is the raycast target that gives the touch
        // components on this node something to be hit by.
        area.Add<Image>(image => image.Color = new Color(1f, 1f, 1f, 0f));
        var selectable = area.Add<TouchSelectable>();
        var touch = area.Add<CharacterTouchActionAndRotate>();
        var strip = Rect(view, "Rank_Accordion", new Vector2(450f, 40f), new Vector2(400f, 520f));
        // The slide sits on the strip, while the components that receive the touch sit on the area
        // behind it, so both are passed over by reference.
        dialog.m_accordionSlide = strip.Add<UIAccordionSlide>(slide =>
        {
            slide.m_contentsParent = strip.Transform;
            slide.m_contentTurm = 400f;
            slide.m_minSize = 0.5f;
            slide.m_characterTouchActionAndRotate = touch;
            slide.m_leanSelectable = selectable;
        });
        var notice = Rect(view, NoRecordNotice, new Vector2(450f, 40f), new Vector2(600f, 200f));
        notice.Add<Image>(image =>
        {
            image.Color = new Color(0f, 0f, 0f, 0.8f);
            image.RaycastTarget = false;
        });
        Label(notice, "Rank_NeedPlayText", Vector2.Zero, "랭크 게임을 플레이 해주세요", 560f);
        // Hidden from the start, together with its text as a child. The dialog keeps the node
        // itself and so can switch both at once.
        notice.Object.SetActive(false);
        dialog.m_needRankGamePlayPopUp = notice.Object;
        // The arrows' upper edge at -260 meets the lower edge of the touch area, so presses on
        // them and drags on the cards do not compete.
        dialog.m_prevSeasonRecord = Button(view, PrevSeasonButton, new Vector2(120f, -300f), new Vector2(100f, 80f), "◀");
        dialog.m_nextSeasonRecord = Button(view, NextSeasonButton, new Vector2(780f, -300f), new Vector2(100f, 80f), "▶");
        dialog.m_rankReward_Btn = Button(view, RewardButton, new Vector2(300f, -430f), new Vector2(260f, 80f), "시즌 보상");
        dialog.m_seasonRewardPreview_Btn = Button(view, PreviewButton, new Vector2(600f, -430f), new Vector2(260f, 80f), "보상 미리보기", out dialog.m_seasonRewardPreview_Text);
        root.Add<IDialogAnimation>(animation =>
        {
            animation.m_useInAnimation = true;
            animation.m_useOutAnimation = true;
            animation.m_InAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_StartAlpha = 0f, m_EndAlpha = 1f };
            animation.m_OutAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_StartAlpha = 1f, m_EndAlpha = 0f };
        });
        return root;
    }

    /// <summary>A board row: position, name, rank icon and name, score; its info button sits at the right end.</summary>
    private static UIRankUser Row(ObjectNode row)
    {
        // The node must already have its rect; this method adds the rest. The background takes no
        // presses, so they pass to whatever lies behind the row.
        row.Add<Image>(image =>
        {
            image.Color = new Color(1f, 1f, 1f, 0.2f);
            image.RaycastTarget = false;
        });
        // The columns fill the 760 wide row without overlapping: position -370 to -270, name -260
        // to -20, icon -8 to 48, rank name 60 to 200, score 210 to 310 and the info button 325 to
        // 375.
        var ranking = Label(row, RowRanking, new Vector2(-320f, 0f), "0", 100f);
        var name = Label(row, RowName, new Vector2(-140f, 0f), string.Empty, 240f);
        var icon = Picture(row, "Row_RankIcon", new Vector2(20f, 0f), new Vector2(56f, 56f));
        var rankName = Label(row, RowRankName, new Vector2(130f, 0f), string.Empty, 140f);
        var point = Label(row, RowRankPoint, new Vector2(260f, 0f), "0", 100f);
        var info = Button(row, "Row_InfoBtn", new Vector2(350f, 0f), new Vector2(50f, 50f), "i");
        // Added last, because its fields point to the children created above.
        return row.Add<UIRankUser>(user =>
        {
            user.m_rankingNum = ranking;
            user.m_userName = name;
            user.m_rankImage = icon;
            user.m_rankName = rankName;
            user.m_rankPoint = point;
            user.m_rankerInfoBtn = info;
        });
    }

    /// <summary>A season card on <paramref name="card"/> (which has its rect): season and period on top, the rank in the middle, the figures below.</summary>
    private static UIRankSeasonRecord Card(ObjectNode card)
    {
        // The background lets presses through; on the ranking page they reach the touch area
        // behind the strip.
        card.Add<Image>(image =>
        {
            image.Color = new Color(0.15f, 0.15f, 0.25f, 1f);
            image.RaycastTarget = false;
        });
        card.Add<UIRotationAction>(tilt =>
        {
            tilt.m_duration = 0.3f;
            tilt.m_playRewind = true;
        });
        var season = Label(card, "Card_Season", new Vector2(0f, 220f), "S1", 300f);
        var start = Label(card, "Card_StartDate", new Vector2(0f, 180f), string.Empty, 300f);
        var end = Label(card, "Card_EndDate", new Vector2(0f, 145f), string.Empty, 300f);
        var icon = Picture(card, "Card_RankIcon", new Vector2(0f, 50f), new Vector2(140f, 140f));
        var rank = Label(card, "Card_RankText", new Vector2(0f, -40f), string.Empty, 300f);
        var best = Label(card, "Card_BestRankText", new Vector2(0f, -80f), string.Empty, 300f);
        // The gauge has a parent of its own whose object goes into the record, so gauge and group
        // can be hidden together without touching the points label below.
        var gaugeGroup = Rect(card, "Card_GaugeGroup", new Vector2(0f, -120f), new Vector2(280f, 24f));
        var gauge = Picture(gaugeGroup, "Card_Gauge", Vector2.Zero, new Vector2(280f, 24f), new Color(0.3f, 0.9f, 0.4f, 1f));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = ImageFillMethod.Horizontal;
        var point = Label(card, "Card_RankPoint", new Vector2(0f, -155f), "0", 300f);
        // Three figures in one line: labels 100 wide with centres 110 apart leave gaps of 10.
        var matches = Label(card, "Card_Matches", new Vector2(-110f, -200f), "0", 100f);
        var rate = Label(card, "Card_WinRate", new Vector2(0f, -200f), "0%", 100f);
        var mvps = Label(card, "Card_Mvps", new Vector2(110f, -200f), "0", 100f);
        var streak = Label(card, "Card_Streak", new Vector2(0f, -235f), "0", 300f);
        return card.Add<UIRankSeasonRecord>(record =>
        {
            record.m_seasonText = season;
            record.m_seasonStartDate = start;
            record.m_seasonEndDate = end;
            record.m_rankIcon = icon;
            record.m_rankText = rank;
            record.m_ruvRankText = best;
            record.m_rankPointGaugeGroup = gaugeGroup.Object;
            record.m_rankPointGauge = gauge;
            record.m_rankPoint = point;
            record.m_matchingCount = matches;
            record.m_winningRate = rate;
            record.m_mvpCount = mvps;
            record.m_winningStreakCount = streak;
        });
    }

    /// <summary>
    /// Builds the reward page around the given steps. Positions and widths on the track are
    /// starting values, while the front and back lengths are handed to the dialog at the end.
    /// </summary>
    private static ObjectNode Reward(RankRewardDataAsset steps)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyRankRewardDialog>();
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.8f));
        dialog.m_backBtn = Button(view, RewardBackButton, new Vector2(-860f, 460f), new Vector2(140f, 80f), "뒤로");
        Label(view, "Reward_Title", new Vector2(0f, 460f), "시즌 보상", 400f);
        dialog.m_RemainSeasonTime = Label(view, RemainTime, new Vector2(600f, 460f), string.Empty, 300f);
        dialog.m_RuvPoint = Label(view, BestPoint, new Vector2(600f, 400f), "0", 300f);

        var scroll = Rect(view, RewardTrack, new Vector2(0f, -20f), new Vector2(Screen.DefaultWidth, 760f));
        scroll.Add<Image>(image => image.Color = new Color(1f, 1f, 1f, 0.05f));
        var track = scroll.Child("Reward_TrackContent");
        var trackRect = track.Add<RectTransform>(rect =>
        {
            // Anchored and pivoted at the left middle, so that widening the track extends it to
            // the right and position 0 stays at its left end.
            rect.AnchorMin = new Vector2(0f, 0.5f);
            rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.SizeDelta = new Vector2(Screen.DefaultWidth, 760f);
        });
        dialog.m_contentSpaceRec = trackRect;
        dialog.m_scrollRect = scroll.Add<ScrollRect>(s =>
        {
            s.Vertical = false;
            s.Content = trackRect;
        });

        // Pieces along the track: x is set by the dialog from the lengths below, y is authored.
        dialog.frontimage = Piece(track, "Reward_Front", new Vector2(0.5f, 0.5f), 0f, new Color(0.4f, 0.4f, 0.4f, 1f));
        dialog.centerimage = Piece(track, "Reward_Center", new Vector2(0.5f, 0.5f), 0f, new Color(0.4f, 0.4f, 0.4f, 1f));
        // The two bar pieces have their pivot on the left edge and so grow to the right. The
        // front, centre and back pieces are placed by their middle and start with no width.
        dialog.BarBackGroundImage = Piece(track, "Reward_BarBack", new Vector2(0f, 0.5f), TrackSegment, new Color(0.2f, 0.2f, 0.2f, 1f));
        dialog.BarMaskImage = Piece(track, "Reward_BarMask", new Vector2(0f, 0.5f), TrackSegment, new Color(1f, 1f, 1f, 0f));
        dialog.backimage = Piece(track, "Reward_Back", new Vector2(0.5f, 0.5f), 0f, new Color(0.4f, 0.4f, 0.4f, 1f));
        // The best gauge is created before the current one and therefore lies under it; where it
        // is longer, its far part stays visible.
        dialog.m_RuvExpBar = Gauge(track, "Reward_BestGauge", new Color(1f, 0.6f, 0.8f, 1f));
        dialog.m_CurrExpBar = Gauge(track, "Reward_CurrentGauge", new Color(1f, 0.3f, 0.5f, 1f));
        // Starts at 200 + 3 * 600 = 2000, the place of the last of the four main steps. The 3 is
        // the number of gaps between them and has to follow the list in RewardSteps.
        var bestEnd = TrackRect(track, "Reward_BestGaugeEnd", TrackFront + (3 * TrackSegment), new Vector2(24f, 30f), new Vector2(0f, 0.5f));
        bestEnd.Add<Image>(image => image.RaycastTarget = false);
        dialog.m_EndGauge_RuvExp = bestEnd.Transform;
        var currentEnd = TrackRect(track, "Reward_CurrentGaugeEnd", TrackFront + (3 * TrackSegment), new Vector2(24f, 30f), new Vector2(0f, 0.5f));
        currentEnd.Add<Image>(image => image.RaycastTarget = false);
        dialog.m_EndGauge_CurrExp = currentEnd.Transform;
        // Sits 60 below the bar's middle, and starts at the front blank's end, where the first
        // step belongs.
        var guide = TrackRect(track, "Reward_CurrentGuide", TrackFront, new Vector2(120f, 50f), new Vector2(0.5f, 0.5f), y: -60f);
        dialog.m_CurrentPointGuide = guide.Object.GetComponent<RectTransform>();
        dialog.m_CurrentPointGuideText = Label(guide, "Reward_CurrentGuideText", Vector2.Zero, "0", 120f);

        // With x 0 and a left pivot the group begins exactly at the track's left end, so an icon's
        // x inside the group equals its x along the track. Its small size does not matter, because
        // TrackRect anchors children to its left edge.
        var icons = TrackRect(track, "Reward_Points", 0f, new Vector2(10f, 10f), new Vector2(0f, 0.5f));
        dialog.m_pointIconGroup = icons.Transform;
        // One icon is built although the track has several steps. The dialog gets it together with
        // the group that holds it.
        dialog.m_pointIcon = PointIcon(icons).Object;
        dialog.data = steps;
        dialog.m_frontSpace = TrackFront;
        dialog.m_backSpace = TrackBack;
        dialog.m_viewRatio = 0.3f;
        dialog.m_zeroGaugeSize = 20f;
        return root;
    }

    /// <summary>The step icon: numeral and threshold of a main step or the threshold of another, and both reward boxes above it.</summary>
    private static ObjectNode PointIcon(ObjectNode parent)
    {
        // Builds the parts for each kind of step at once and leaves the choice to
        // UIRankRewardPoint, which receives the group objects and can switch a whole group with
        // one call.
        var icon = TrackRect(parent, "Reward_PointIcon", 0f, new Vector2(200f, 500f), new Vector2(0.5f, 0.5f));
        var rankIcon = Picture(icon, "Point_RankIcon", new Vector2(0f, -60f), new Vector2(80f, 80f));
        // The main group spans y from -170 to -90 and the sub group from -125 to -75, so the two
        // overlap when both are active. The same holds for the small and big boxes further down.
        var main = Rect(icon, "Point_Main", new Vector2(0f, -130f), new Vector2(200f, 80f));
        var numeral = Label(main, "Point_MainNumeral", new Vector2(0f, 15f), string.Empty, 200f);
        var mainPoint = Label(main, "Point_MainPoint", new Vector2(0f, -20f), "0", 200f);
        var sub = Rect(icon, "Point_Sub", new Vector2(0f, -100f), new Vector2(200f, 50f));
        var subPoint = Label(sub, "Point_SubPoint", Vector2.Zero, "0", 200f);

        var small = Rect(icon, "Point_SmallBox", new Vector2(0f, 120f), new Vector2(180f, 200f));
        // Created before its label, so that the text is drawn over the background.
        var smallLabelBg = Picture(small, "Point_SmallLabelBG", new Vector2(0f, 70f), new Vector2(180f, 40f));
        var smallLabel = Label(small, "Point_SmallLabel", new Vector2(0f, 70f), string.Empty, 180f);
        var smallItem = Picture(small, "Point_SmallItem", new Vector2(0f, 10f), new Vector2(80f, 80f));
        var smallGet = Button(small, SmallGetButton, new Vector2(0f, -60f), new Vector2(160f, 60f), "받기");
        // Shares its rectangle with the get button above. The out label is the button's own
        // caption and is also stored as the price field, so writing a price there replaces the
        // initial word.
        var smallBuy = Button(small, SmallBuyButton, new Vector2(0f, -60f), new Vector2(160f, 60f), "구매", out var smallPrice);
        var big = Rect(icon, "Point_BigBox", new Vector2(0f, 140f), new Vector2(200f, 240f));
        var bigLabelBg = Picture(big, "Point_BigLabelBG", new Vector2(0f, 90f), new Vector2(200f, 44f));
        var bigLabel = Label(big, "Point_BigLabel", new Vector2(0f, 90f), string.Empty, 200f);
        var bigItem = Picture(big, "Point_BigItem", new Vector2(0f, 20f), new Vector2(110f, 110f));
        var bigGet = Button(big, BigGetButton, new Vector2(0f, -80f), new Vector2(180f, 64f), "받기");
        // Added once the parts exist, since it only collects references to them.
        icon.Add<UIRankRewardPoint>(point =>
        {
            point.m_rankIcon = rankIcon;
            point.m_mainRewardGroup = main.Object;
            point.m_mainRewardRankRomanNum = numeral;
            point.m_mainRewardRankPoint = mainPoint;
            point.m_subRewardGroup = sub.Object;
            point.m_subRewardRankPoint = subPoint;
            point.m_smallRewardBoxGroup = small.Object;
            point.m_smallRewardItemLabelBG = smallLabelBg;
            point.m_smallRewardItemLabel = smallLabel;
            point.m_smallRewarIitemIcon = smallItem;
            point.m_smallRewardGetButton = smallGet;
            point.m_smallRewardDiaBuyButton = smallBuy;
            point.m_smallRewardDiaPrice = smallPrice;
            point.m_bigRewardBoxGroup = big.Object;
            point.m_bigRewardItemLabelBG = bigLabelBg;
            point.m_bigRewardItemLabel = bigLabel;
            point.m_bigRewarIitemIcon = bigItem;
            point.m_bigRewardGetButton = bigGet;
        });
        return icon;
    }

    /// <summary>
    /// Builds the record list with one card already in place. The strip is anchored at its left end
    /// like the reward track, so it widens to the right.
    /// </summary>
    private static ObjectNode SeasonRecords()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyRankSeasonRecordDialog>();
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.8f));
        dialog.m_backBtn = Button(view, RecordBackButton, new Vector2(-860f, 460f), new Vector2(140f, 80f), "뒤로");
        var scroll = Rect(view, "Record_Scroll", new Vector2(0f, -20f), new Vector2(1800f, 600f));
        var strip = scroll.Child("Record_Content");
        var stripRect = strip.Add<RectTransform>(rect =>
        {
            rect.AnchorMin = new Vector2(0f, 0.5f);
            rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.SizeDelta = new Vector2(1800f, 600f);
        });
        dialog.m_recordContent = stripRect;
        dialog.m_scrollRect = scroll.Add<ScrollRect>(s =>
        {
            s.Vertical = false;
            s.Content = stripRect;
        });
        // A marker of size 1 at the same x as the card below. A card 340 wide centred on 180
        // covers 10 to 350, which leaves a margin of 10 at the left.
        dialog.m_recordStartTrans = TrackRect(strip, "Record_FirstCard", 180f, Vector2.One, new Vector2(0.5f, 0.5f)).Transform;
        // Card expects a node that already has its rect, which TrackRect supplies. The dialog
        // keeps the component and not the node.
        dialog.m_uIRankSeasonRecord = Card(TrackRect(strip, "Record_Card", 180f, CardSize, new Vector2(0.5f, 0.5f)));
        return root;
    }

    /// <summary>
    /// Makes a bar piece 40 high at the track's left end that takes no presses, so drags over it
    /// reach the scroll area.
    /// </summary>
    private static RectTransform Piece(ObjectNode track, string name, Vector2 pivot, float width, Color color)
    {
        var node = TrackRect(track, name, 0f, new Vector2(width, 40f), pivot);
        node.Add<Image>(image =>
        {
            image.Color = color;
            image.RaycastTarget = false;
        });
        // Cannot be null, because TrackRect has just added the component to this node.
        return node.Object.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Starts with no width at the end of the front blank. The left pivot fixes that end, so a
    /// width of 600 would reach from 200 to 800, exactly one segment.
    /// </summary>
    private static Image Gauge(ObjectNode track, string name, Color color)
    {
        var node = TrackRect(track, name, TrackFront, new Vector2(0f, 24f), new Vector2(0f, 0.5f));
        return node.Add<Image>(image =>
        {
            image.Color = color;
            image.RaycastTarget = false;
        });
    }

    /// <summary>A rect placed from the left end of the track (its parent's pivot), x along it.</summary>
    private static ObjectNode TrackRect(ObjectNode parent, string name, float x, Vector2 size, Vector2 pivot, float y = 0f)
    {
        // Anchoring to the parent's left edge keeps x valid when the parent is widened; with a
        // centre anchor, 280 more width would shift the child by 140. The x is that of the pivot,
        // so a left pivot marks the node's left edge and a centred one its middle.
        var node = parent.Child(name);
        node.Add<RectTransform>(rect =>
        {
            rect.AnchorMin = new Vector2(0f, 0.5f);
            rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = pivot;
            rect.SizeDelta = size;
            rect.AnchoredPosition = new Vector2(x, y);
        });
        return node;
    }
}
