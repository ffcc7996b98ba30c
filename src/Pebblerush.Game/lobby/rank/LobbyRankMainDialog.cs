/*
 * Shows leaderboards and past seasons, driven by messages in both directions. A tab press raises
 * the buffering cover and sends a request; the reply opens the page, lowers the cover, sizes the
 * list and fills rows from a pool that only grows. Loading must come first, since it records the
 * content's starting size and prepares the hidden templates that rows and cards are cloned from.
 * Rows outlive a visit and are reused, while season cards are built on entry and destroyed on
 * exit. Scrolling moves a thumb and stamps a time, from which the update step fades the thumb out.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The ranking page: one of three leaderboards as a list of reused rows, the local player's own row, a scroll thumb
/// that lights while the list moves, and a strip of season cards with the current season in focus.
/// </summary>
/// <remarks>
/// The page is opened by the leaderboard reply itself (whoever asked, a failed reply too), so it listens from load
/// to unload whether shown or not; a later reply only refreshes the rows.
/// </remarks>
public sealed class LobbyRankMainDialog : IDialog
{
    /// <summary>The row template in the lobby's bundle.</summary>
    public const string RankerSlotAssetName = "LobbyRank_UIRankUser";

    /// <summary>The season card template in the lobby's bundle.</summary>
    public const string SeasonRecordAssetName = "UIRankSeasonRecord";

    /// <summary>What the reward preview says.</summary>
    public const string PreviewNotice = "준비중 입니다.";

    [Serialized] public Transform? m_rankingGroup;
    [Serialized] public Sprite? m_BtnClickSprite;
    [Serialized] public Sprite? m_BtnNotClickSprite;
    [Serialized] public Text? m_totalRanking_Text;
    [Serialized] public Button? m_totalRanking_Btn;
    [Serialized] public Text? m_tierRanking_Text;
    [Serialized] public Button? m_tierRanking_Btn;
    [Serialized] public Text? m_friendRanking_Text;
    [Serialized] public Button? m_friendRanking_Btn;
    [Serialized] public Transform? m_rankerStartTrans;
    [Serialized] public ScrollRect? m_rankerScrollRect;
    [Serialized] public RectTransform? m_rankerContent;
    [Serialized] public Image? m_rankerScrollber;
    [Serialized] public UIRankUser? m_myRankData;
    [Serialized] public UIAccordionSlide? m_accordionSlide;
    [Serialized] public Button? m_nextSeasonRecord;
    [Serialized] public Button? m_prevSeasonRecord;
    [Serialized] public UIRankSeasonRecord? m_seasonRecordObject;
    [Serialized] public SceneObject? m_needRankGamePlayPopUp;
    [Serialized] public Button? m_rankReward_Btn;
    [Serialized] public Text? m_seasonRewardPreview_Text;
    [Serialized] public Button? m_seasonRewardPreview_Btn;
    [Serialized] public Button? m_backBtn;
    /// <summary>
    /// Seconds the thumb takes to fade once the hold time is over. It is also the divisor of the
    /// fade in OnUpdate.
    /// </summary>
    [Serialized] public float m_smoothScrollHideTime = 0.5f;
    /// <summary>
    /// Seconds the thumb stays fully lit after the last movement before the fade starts.
    /// </summary>
    [Serialized] public float m_lastMoveScrollTimeRevision = 0.1f;
    /// <summary>
    /// Only the sign is read: a negative value makes OnEnter pass an empty season list, which
    /// brings up the popup for a player without records.
    /// </summary>
    [Serialized] public int TestCreateRecordCount = 3;

    public UIRankUser? m_rankerSlotObject;
    /// <summary>
    /// Step in local Y from one row to the next. It is negative because rows go downwards, and
    /// SetScrollSize relies on that sign.
    /// </summary>
    public float m_rankerTurm = -70f;
    /// <summary>
    /// Rows in list order, shown and hidden alike. A row's index fixes its position, so rows are
    /// added at the end and hidden when spare, not removed.
    /// </summary>
    public List<UIRankUser> m_rankerSlotUI = [];
    public List<RankerData> m_rakerDatas = [];
    public List<SceneObject> m_seasonRecordClones = [];
    /// <summary>
    /// Size of the list content as loaded, before any resizing. Heights are worked out from it, so
    /// one reply's height does not build on the last one's.
    /// </summary>
    public Vector2 m_contentOriginScale;
    public Vector3 m_scrollOriginPos;
    /// <summary>
    /// Distance the thumb travels between the top and the bottom of the list.
    /// </summary>
    public float m_scrollbarMoveRect;
    public bool m_movedScroll;
    /// <summary>
    /// Time of the last movement plus the hold time, so it lies slightly in the future just after a
    /// scroll.
    /// </summary>
    public float m_lastMoveScrollTime;

    private SceneObject? m_templateHolder;
    private bool m_listening;

    private static float now => Time.GameTime;

    /// <summary>
    /// The tab lights at once, but the rows keep the previous board until the reply comes. Without
    /// leaderboard title data the request carries version 0.
    /// </summary>
    public void OnClick_ShowRankingBtn(LeaderboardTypeEnum type)
    {
        GlobalContent.VisibleBufferingUI(true);
        SetTabs(type);
        MessageBus.Send(new GetLeaderboardTotalInfoRequestMsg
        {
            LeaderboardType = type,
            LeaderboardVersion = DataManager.Instance.LeaderboardTitleData?.Version ?? 0,
            LocalUserRankScore = UserManager.Instance.Exp,
        });
    }

    /// <summary>
    /// The page is entered and the buffering cover lowered before success is checked, so a failed
    /// request cannot leave the cover up. On failure the rows keep what they had.
    /// </summary>
    public void GetLeaderboardTotalInfoResponse(GetLeaderboardTotalInfoResponseMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        RequestDialogEnter<LobbyRankMainDialog>(true);
        GlobalContent.VisibleBufferingUI(false);
        MessageBus.Send(new VisibleBackGroundCamBlurMsg(true));
        MessageBus.Send(new VisibleCharacterCamBlurMsg(true));
        if (!msg.IsSuccess)
        {
            return;
        }

        var entries = msg.LeaderboardEntrys ?? [];
        SetScrollSize(entries.Count);
        SetRankerData(entries);
        SetMyRankData(msg.LocalUserEntry);
    }

    /// <summary>Sizes the list for <paramref name="rankercount"/> rows (the whole reply) and the thumb to match.</summary>
    public void SetScrollSize(int rankercount)
    {
        if (m_rankerContent is null)
        {
            return;
        }

        // The step is negative, so adding it takes one row off: the first row needs no extra
        // height. With a starting height of 100, a step of -70 and 10 rows this gives 100 + 700 -
        // 70 = 730.
        var height = m_contentOriginScale.Y + MathF.Abs(rankercount * m_rankerTurm) + m_rankerTurm;
        m_rankerContent.SetSize(false, height);
        if (m_rankerScrollber is null)
        {
            return;
        }

        var viewHeight = m_rankerScrollRect?.GetComponent<RectTransform>()?.Size.Y ?? 0f;
        // The thumb fills the share of the list that is visible, and the rest of its height is its
        // travel. A view of 365 over 730 fills 0.5, and a thumb image 400 high then travels 200.
        m_rankerScrollber.FillAmount = viewHeight / height;
        var thumbHeight = m_rankerScrollber.RectTransform?.Size.Y ?? 0f;
        m_scrollbarMoveRect = (1f - m_rankerScrollber.FillAmount) * thumbHeight;
        m_scrollOriginPos = m_rankerScrollber.Transform.LocalPosition;
    }

    /// <summary>
    /// Fills one row per usable entry, skipping null entries and negative scores without leaving a
    /// gap. Scores 1200, -1 and 900 fill rows 0 and 1, and a third row left from a longer board is
    /// hidden. The ranking shown still comes from the entry's own position, so those rows can read
    /// 1 and 3.
    /// </summary>
    public void SetRankerData(List<LeaderboardEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var shown = 0;
        foreach (var entry in entries)
        {
            if (entry is null || entry.RankScore < 0)
            {
                continue;
            }

            if (shown == m_rakerDatas.Count)
            {
                m_rakerDatas.Add(new RankerData());
            }

            var data = m_rakerDatas[shown];
            SetRankData(entry, ref data);
            // Rows are created only when the pool runs out. A null here means the template or the
            // start marker is missing, so later entries would fail too and the loop stops.
            var view = shown < m_rankerSlotUI.Count ? m_rankerSlotUI[shown] : CreateRankerSlotUI();
            if (view is null)
            {
                break;
            }

            // A reused row may have been hidden by a shorter board.
            view.SceneObject.SetActive(true);
            view.SetRankData(entry.UserId, data.Ranking, data.UserIcon, data.RankerName, data.RankSprite, data.RankName, data.RankPoint);
            shown++;
        }

        var kept = entries.Count(static entry => entry is not null && entry.RankScore >= 0);
        for (var i = kept; i < m_rankerSlotUI.Count; i++)
        {
            m_rankerSlotUI[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// A null entry leaves the local player's row as it was.
    /// </summary>
    public void SetMyRankData(LeaderboardEntry? entry)
    {
        if (entry is null || m_myRankData is null)
        {
            return;
        }

        var data = new RankerData();
        SetRankData(entry, ref data);
        m_myRankData.SetRankData(entry.UserId, data.Ranking, data.UserIcon, data.RankerName, data.RankSprite, data.RankName, data.RankPoint);
    }

    /// <summary>
    /// Overwrites every field, so a pooled record carries nothing over from its previous entry. A
    /// null record is created and handed back through the reference.
    /// </summary>
    public void SetRankData(LeaderboardEntry entry, ref RankerData data)
    {
        ArgumentNullException.ThrowIfNull(entry);
        data ??= new RankerData();
        // Entry positions count from 0 and the ranking shown from 1.
        data.Ranking = entry.Position + 1;
        data.UserIcon = null;
        data.RankerName = entry.DisplayName;
        data.RankSprite = null;
        data.RankName = RankGroupName.Of(entry.RankScore);
        data.RankPoint = entry.RankScore;
    }

    /// <summary>
    /// Clones a row beside the start marker and appends it to the pool, or returns null when the
    /// template, the marker or the row component is missing.
    /// </summary>
    public UIRankUser? CreateRankerSlotUI()
    {
        if (m_rankerSlotObject is null || m_rankerStartTrans is null)
        {
            return null;
        }

        var row = Template.Clone(m_rankerSlotObject.SceneObject, m_rankerStartTrans.Parent)?.GetComponent<UIRankUser>();
        if (row is null)
        {
            return null;
        }

        row.Init();
        var start = m_rankerStartTrans.LocalPosition;
        // The pool count before the add is the new row's index, so this must come before the Add.
        // With a step of -70, row 0 sits on the marker and row 3 sits 210 below it.
        row.Transform.LocalPosition = start with { Y = start.Y + (m_rankerTurm * m_rankerSlotUI.Count) };
        m_rankerSlotUI.Add(row);
        return row;
    }

    /// <summary>One card per season, newest (the current season, with its gauge) first and in focus.</summary>
    public void SetSeasonRecordData(List<RankStat> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        if (records.Count == 0)
        {
            m_needRankGamePlayPopUp?.SetActive(true);
            return;
        }

        m_needRankGamePlayPopUp?.SetActive(false);
        if (m_accordionSlide is null)
        {
            return;
        }

        m_accordionSlide.ReleaseContent();
        // The list may be the user state's own archive, so a copy is reversed and the archive
        // keeps its order.
        var newestFirst = new List<RankStat>(records);
        newestFirst.Reverse();
        for (var i = 0; i < newestFirst.Count; i++)
        {
            if (m_seasonRecordObject is null)
            {
                return;
            }

            var card = Template.Clone(m_seasonRecordObject.SceneObject, m_accordionSlide.Transform);
            if (card is null)
            {
                return;
            }

            card.Name = newestFirst[i].LeaderboardVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Recorded before the component checks, so OnExit also destroys a card that turns out
            // to be unusable.
            m_seasonRecordClones.Add(card);
            var record = card.GetComponent<UIRankSeasonRecord>();
            var rect = card.GetComponent<RectTransform>();
            if (record is null || rect is null)
            {
                return;
            }

            record.SetRecordData(newestFirst[i], i == 0);
            m_accordionSlide.AddContent(rect);
        }

        // Reached only after all cards have been added; a missing template or component returns
        // earlier and skips this call.
        m_accordionSlide.SetContent();
    }

    /// <summary>
    /// Position 1 is the top of the list and 0 the bottom. With a travel of 200, position 0.25 puts
    /// the thumb 150 below its origin. The clamp keeps the thumb on its track when the list is
    /// pulled past an end, and only positions strictly between the ends light it.
    /// </summary>
    public void OnValueChange_ScrollRect(Vector2 position)
    {
        if (m_rankerScrollber is null)
        {
            return;
        }

        var y = Math.Clamp(position.Y, 0f, 1f);
        m_rankerScrollber.Transform.LocalPosition = m_scrollOriginPos with { Y = m_scrollOriginPos.Y - ((1f - y) * m_scrollbarMoveRect) };
        if (y > 0f && y < 1f)
        {
            m_rankerScrollber.SetAlpha(1f);
            m_movedScroll = true;
            m_lastMoveScrollTime = now + m_lastMoveScrollTimeRevision;
        }
    }

    protected override void OnLoad()
    {
        m_backBtn?.OnClick.AddListener(static () =>
        {
            MessageBus.Send(new ShowRankingDialogMsg(false));
            MessageBus.Send(new PlayButtonSoundMsg());
        });
        m_rankReward_Btn?.OnClick.AddListener(static () =>
        {
            RequestDialogEnter<LobbyRankRewardDialog>(false);
            RequestDialogExit<LobbyRankMainDialog>(false);
            MessageBus.Send(new PlayButtonSoundMsg());
        });
        m_seasonRewardPreview_Btn?.OnClick.AddListener(static () =>
        {
            GlobalContent.ShowPopup_Ok(PreviewNotice, null);
            MessageBus.Send(new PlayButtonSoundMsg());
        });
        m_nextSeasonRecord?.OnClick.AddListener(() => StepSeasons(UIAccordionSlide.FocusDirection.Next));
        m_prevSeasonRecord?.OnClick.AddListener(() => StepSeasons(UIAccordionSlide.FocusDirection.Prev));
        m_totalRanking_Btn?.OnClick.AddListener(() => ShowBoard(LeaderboardTypeEnum.Total));
        m_tierRanking_Btn?.OnClick.AddListener(() => ShowBoard(LeaderboardTypeEnum.Tier));
        m_friendRanking_Btn?.OnClick.AddListener(() => ShowBoard(LeaderboardTypeEnum.Friend));
        m_rankerScrollRect?.OnValueChanged.AddListener(OnValueChange_ScrollRect);

        // Must be read before the first reply, because SetScrollSize changes the content's size.
        m_contentOriginScale = m_rankerContent?.Size ?? Vector2.Zero;

        // The templates are kept as hidden instances, so rows and cards are copies of live objects.
        m_templateHolder = new SceneObject("RankTemplates");
        // The holder has to exist and be inactive before the templates load, since LoadTemplate
        // places its instances under it and they must not be seen.
        m_templateHolder.Transform.SetParent(Transform, false);
        m_templateHolder.SetActive(false);
        m_rankerSlotObject = LoadTemplate<UIRankUser>(RankerSlotAssetName);
        // A failed load falls back to the card assigned in the scene. The row template has no such
        // fallback, so without it no new rows are made.
        m_seasonRecordObject = LoadTemplate<UIRankSeasonRecord>(SeasonRecordAssetName) ?? m_seasonRecordObject;

        m_movedScroll = false;
        // Subscribed last, so a reply finds the templates and the starting size ready.
        MessageBus.AddListener<GetLeaderboardTotalInfoResponseMsg>(GetLeaderboardTotalInfoResponse);
        m_listening = true;
    }

    protected override void OnEnter()
    {
        if (m_rankerScrollRect is not null)
        {
            // One in Y is the top of the list. That is an end position, so the scroll listener
            // does not light the thumb.
            m_rankerScrollRect.NormalizedPosition = Vector2.One;
        }

        m_rankerScrollber?.SetAlpha(0f);
        SetTabs(LeaderboardTypeEnum.Total);
        var records = TestCreateRecordCount < 0 ? [] : UserManager.Instance.RankStatArchive ?? [];
        SetSeasonRecordData(records);
    }

    /// <summary>
    /// Only the season cards go; ranking rows stay in their pool for the next visit. Clearing the
    /// list keeps destroyed cards from being destroyed again.
    /// </summary>
    protected override void OnExit()
    {
        foreach (var clone in m_seasonRecordClones)
        {
            Destroy(clone);
        }

        m_seasonRecordClones.Clear();
    }

    protected override void OnUnload()
    {
        if (m_listening)
        {
            MessageBus.RemoveListener<GetLeaderboardTotalInfoResponseMsg>(GetLeaderboardTotalInfoResponse);
            m_listening = false;
        }

        m_rankerSlotObject = null;
    }

    protected override void OnUpdate()
    {
        if (!m_movedScroll || m_rankerScrollber is null)
        {
            return;
        }

        // Negative during the hold time, which makes the alpha below come out above 1. With a hold
        // of 0.1 and a fade of 0.5, the alpha is 1.2 right after a move, 0.5 at 0.35 seconds and 0
        // at 0.6.
        var elapsed = now - m_lastMoveScrollTime;
        if (elapsed > m_smoothScrollHideTime)
        {
            m_movedScroll = false;
            m_rankerScrollber.SetAlpha(0f);
        }
        else
        {
            m_rankerScrollber.SetAlpha((m_smoothScrollHideTime - elapsed) / m_smoothScrollHideTime);
        }
    }

    private void ShowBoard(LeaderboardTypeEnum type)
    {
        OnClick_ShowRankingBtn(type);
        MessageBus.Send(new PlayButtonSoundMsg());
    }

    private void StepSeasons(UIAccordionSlide.FocusDirection direction)
    {
        m_accordionSlide?.MoveOneStep(direction);
        MessageBus.Send(new PlayButtonSoundMsg());
    }

    private void SetTabs(LeaderboardTypeEnum selected)
    {
        SetTab(m_totalRanking_Btn, selected == LeaderboardTypeEnum.Total);
        SetTab(m_tierRanking_Btn, selected == LeaderboardTypeEnum.Tier);
        SetTab(m_friendRanking_Btn, selected == LeaderboardTypeEnum.Friend);
    }

    private void SetTab(Button? tab, bool selected)
    {
        // A tab whose target graphic is not an Image keeps its look.
        if (tab?.TargetGraphic is Image image)
        {
            image.Sprite = selected ? m_BtnClickSprite : m_BtnNotClickSprite;
        }
    }

    /// <summary>
    /// Returns whatever the callback has stored by the time Load returns, so a load that completes
    /// later yields null here, as does an asset without the wanted component.
    /// </summary>
    private T? LoadTemplate<T>(string assetName)
        where T : Component
    {
        T? found = null;
        AssetBundleLoader.Instance.Load<Template>(LobbyContent.ResourceBundle, assetName, asset =>
            found = (asset as Template)?.Instantiate(m_templateHolder!.Transform)?.GetComponent<T>());
        return found;
    }

    /// <summary>The record one row shows.</summary>
    public sealed class RankerData
    {
        public int Ranking;
        public Sprite? UserIcon;
        public string? RankerName;
        public Sprite? RankSprite;
        public string RankName = string.Empty;
        public int RankPoint;
    }
}
