/*
 * Builds the season reward track once in OnLoad and glides it to the player's score on each entry.
 * OnLoad copies the scores and steps, sizes the strip, then calls NewIconCreate, which makes one
 * PointIcon per step and walks them in order, feeding two Gauge values that give the bar lengths.
 * The icons in m_pointIconGroupList are shared with RankRewardClaims, which fills in their reward
 * rows and taken marks when backend answers arrive and then calls RefreshButtons. Claims must
 * therefore exist before the icons, and listening starts once they are placed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The season reward track: the steps of the authored track as icons along a horizontal strip, the current and the
/// best rank score as gauges along it, a marker at the current score, the best score and the time left in the
/// season. On entry the strip glides to the player's position. A reachable step's get button claims its reward
/// from the backend (see <see cref="RankRewardClaims"/>).
/// </summary>
/// <remarks>
/// Main steps stand one authored segment (the width of the bar background) apart; the steps between two main steps
/// share their segment evenly. The layout is built once at load from the user state of that moment.
/// </remarks>
public sealed class LobbyRankRewardDialog : IDialog
{
    /// <summary>The remaining season time: days and hours.</summary>
    public const string RemainTimeFormat = "{0}일{1}시간";

    /// <summary>A step icon's name: this and its threshold.</summary>
    public const string PointIconNamePrefix = "RewardPoint_";

    [Serialized] public RectTransform? m_contentSpaceRec;
    [Serialized] public RankRewardDataAsset? data;
    [Serialized] public ScrollRect? m_scrollRect;
    /// <summary>
    /// Width of the whole bar. OnLoad replaces the authored value with the number of segments times
    /// the segment width.
    /// </summary>
    [Serialized] public float m_ExpBarRuvSize = 1280f;
    /// <summary>
    /// Margin before the track. Icon and guide positions include it, while gauge lengths are
    /// measured from its end.
    /// </summary>
    [Serialized] public float m_frontSpace;
    [Serialized] public float m_backSpace;
    /// <summary>
    /// Share of the screen width, from the left, at which the current score should stand after
    /// scrolling.
    /// </summary>
    [Serialized] public float m_viewRatio;
    [Serialized] public Image? m_RuvExpBar;
    [Serialized] public Image? m_CurrExpBar;
    [Serialized] public Transform? m_EndGauge_RuvExp;
    [Serialized] public Transform? m_EndGauge_CurrExp;
    [Serialized] public Transform? m_pointIconGroup;
    [Serialized] public SceneObject? m_pointIcon;
    [Serialized] public RectTransform? m_CurrentPointGuide;
    [Serialized] public Text? m_CurrentPointGuideText;
    [Serialized] public Text? m_RuvPoint;
    [Serialized] public Text? m_RemainSeasonTime;
    [Serialized] public Button? m_backBtn;
    [Serialized] public float m_duration = 0.2f;
    [Serialized] public RectTransform? frontimage;
    [Serialized] public RectTransform? centerimage;
    [Serialized] public RectTransform? BarBackGroundImage;
    [Serialized] public RectTransform? BarMaskImage;
    [Serialized] public RectTransform? backimage;
    /// <summary>
    /// When set, CreateIcon looks up icons made earlier instead of cloning, and OnUpdate lays the
    /// track out again each time.
    /// </summary>
    [Serialized] public bool AutoSetting;
    /// <summary>
    /// Length of a gauge at score 0; below the first nonzero threshold the gauge grows from here.
    /// </summary>
    [Serialized] public float m_zeroGaugeSize;
    /// <summary>
    /// Both scores are overwritten from the user state in OnLoad. This one drives the guide, the
    /// focus and the scroll position; m_ruvExp decides which steps are reachable.
    /// </summary>
    [Serialized] public int m_currentExp = 100;
    [Serialized] public int m_ruvExp = 300;

    /// <summary>
    /// The asset's own list, not a copy, so a change made here changes the asset's steps too.
    /// </summary>
    public List<RankRewardData> m_UseRankRewardData = [];
    /// <summary>
    /// Icons in step order, appended by CreateIcon. RefreshButtons depends on that order to find
    /// the first unreachable step.
    /// </summary>
    public List<PointIcon> m_pointIconGroupList = [];
    /// <summary>
    /// Width of one segment between two main steps, read in OnLoad before the bar background is
    /// stretched.
    /// </summary>
    public float m_barOriginWidthSize;
    public float m_totalSpaceSize;
    /// <summary>
    /// Index of the last step whose threshold the current score reaches, or 0 when it reaches none.
    /// </summary>
    public int m_focusdataIdx;
    public float m_currentUserPointPos;
    public Routine? m_showDirection;

    /// <summary>The claims of the track's rewards.</summary>
    public RankRewardClaims Claims { get; private set; } = null!;

    /// <summary>Index of the first main step at or after <paramref name="startIndex"/>, -1 when none.</summary>
    public int GetNextMainRewardIndex(int startIndex)
    {
        // A negative start is treated as 0, and a start past the end skips the loop and gives -1.
        for (var i = Math.Max(0, startIndex); i < m_UseRankRewardData.Count; i++)
        {
            if (m_UseRankRewardData[i].m_MainReward)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Sets both the horizontal (true) and vertical (false) size; a null transform or one without a
    /// RectTransform is left alone.
    /// </summary>
    public static void SetRectSize(Transform? transform, Vector2 size)
    {
        if (transform?.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.SetSize(true, size.X);
            rect.SetSize(false, size.Y);
        }
    }

    public void SetViewSpace(float ratio)
    {
        if (m_scrollRect is not null)
        {
            m_scrollRect.HorizontalNormalizedPosition = ratio;
        }
    }

    public void SetViewSpace() => SetViewSpace(GetViewSpaceFocus());

    /// <summary>The scroll position that brings the current score to <see cref="m_viewRatio"/> of the screen; 0 for a track shorter than the screen.</summary>
    public float GetViewSpaceFocus()
    {
        // Read on each call, so the result follows the present screen width.
        float width = Screen.Width;
        if (m_totalSpaceSize < width)
        {
            return 0f;
        }

        // The player's position less the wanted screen offset, as a share of the hidden width.
        // With a track of 3000, a screen of 1000, a ratio of 0.5 and the player at 1500, this is
        // (1500 - 500) / 2000 = 0.5. The clamp keeps players near either end from scrolling past
        // it.
        return Math.Clamp((m_currentUserPointPos - (width * m_viewRatio)) / (m_totalSpaceSize - width), 0f, 1f);
    }

    /// <summary>
    /// Gives null when there is no template or the copy has no RectTransform; NewIconCreate then
    /// skips that step.
    /// </summary>
    public PointIcon? CreateIcon(RankRewardData step)
    {
        ArgumentNullException.ThrowIfNull(step);
        // Returning the existing icon keeps repeated layouts from adding copies or second click
        // listeners. It finds only icons cloned earlier, while the flag was off.
        if (AutoSetting)
        {
            return m_pointIconGroupList.Find(icon => icon.m_Point == step.m_RankPoint);
        }

        if (m_pointIcon is null)
        {
            return null;
        }

        var copy = Template.Clone(m_pointIcon, m_pointIconGroup);
        if (copy?.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        // Named by its threshold, so a step can be found on the track.
        copy.Name = PointIconNamePrefix + step.m_RankPoint.ToString(CultureInfo.InvariantCulture);
        // The copy is switched on explicitly, since the template itself is hidden after loading.
        copy.SetActive(true);
        var icon = new PointIcon
        {
            m_RectTrans = rect,
            m_RankRewardPoint = copy.GetComponent<UIRankRewardPoint>(),
            m_MainReward = step.m_MainReward,
            m_Visible = step.m_Visible,
            m_Point = step.m_RankPoint,
        };
        if (icon.m_RankRewardPoint is { } view)
        {
            view.Init();
            // Claims is read when the button is pressed, and the captured icon carries the reward
            // row and flags of that later moment.
            view.OnGetReward.AddListener(() => Claims.Claim(icon));
        }

        m_pointIconGroupList.Add(icon);
        return icon;
    }

    /// <summary>Places the icons and sizes both gauges.</summary>
    public void NewIconCreate()
    {
        var steps = m_UseRankRewardData;
        if (steps.Count == 0)
        {
            return;
        }

        if (AutoSetting)
        {
            m_ruvExp = Math.Max(m_ruvExp, m_currentExp);
        }

        // Index of the main step that closes the current segment; -1 on a track without main
        // steps.
        var segmentEnd = GetNextMainRewardIndex(0);
        // The first nonzero threshold is the point below which a gauge grows in proportion to the
        // score.
        var firstPointIndex = steps.FindIndex(static step => step.m_RankPoint != 0);
        var firstPoint = firstPointIndex >= 0 ? steps[firstPointIndex].m_RankPoint : 0;
        var icons = new PointIcon?[steps.Count];
        // All icons are made before any is placed, because the walk below reads the icon of the
        // first nonzero step from its first pass on.
        for (var i = 0; i < steps.Count; i++)
        {
            icons[i] = CreateIcon(steps[i]);
        }

        var segmentStart = 0;
        var stepLength = 0f;
        var mainOffset = 0f;
        var mainCount = 0;
        var current = new Gauge(m_currentExp);
        var best = new Gauge(m_ruvExp);
        for (var i = 0; i < steps.Count; i++)
        {
            if (icons[i] is not { } icon)
            {
                continue;
            }

            var step = steps[i];
            icon.m_PossibleReward = step.m_RankPoint <= m_ruvExp;
            // Before the reward table has come an icon has no row and counts as not taken;
            // RankRewardClaims sets this again when the table arrives.
            icon.m_AcceptedReward = Claims.IsTaken(icon);
            icon.m_MainReward = step.m_MainReward;
            // Entered on the first step after a main step. With main steps at 0 and 4 and a
            // segment of 400, step 1 sets the spacing to 400 / 4 = 100. The next main step lies
            // beyond the old segment end, so the divisor is at least 1. After the last main step
            // there is no next one and the old spacing stays.
            if (i > segmentEnd && GetNextMainRewardIndex(i) is var next and >= 0)
            {
                stepLength = m_barOriginWidthSize / (next - segmentEnd);
                segmentStart = segmentEnd;
                segmentEnd = next;
            }

            float x;
            if (step.m_MainReward)
            {
                // Main steps are placed by their count, not their index: the third stands two
                // segments after the front margin.
                x = (mainCount * m_barOriginWidthSize) + m_frontSpace;
                mainOffset = mainCount * m_barOriginWidthSize;
                mainCount++;
            }
            else
            {
                // Counts from the segment's opening main step. With a spacing of 100, the second
                // step after it stands 200 further along.
                x = (stepLength * (i - segmentStart)) + mainOffset + m_frontSpace;
            }

            icon.X = x;
            if (icon.m_RankRewardPoint is { } view)
            {
                view.SetRewardBoxGroup(i == m_focusdataIdx);
                view.ShowMainReward(step.m_MainReward);
                view.ChangeLabelColorBoxGroup(step.m_RankPoint <= m_ruvExp);
                view.SetRankPoint(step.m_RankPoint);
            }

            // Until the walk reaches that step this is its unplaced position, but Gauge.Step
            // recomputes the length on each pass, so the final value uses the placed one.
            var firstX = firstPointIndex >= 0 && icons[firstPointIndex] is { } first ? first.X : m_frontSpace;
            var previous = i >= 1 ? (icons[i - 1]?.X ?? 0f, steps[i - 1].m_RankPoint) : (0f, 0);
            current.Step(this, x, step.m_RankPoint, i, firstX, firstPoint, previous);
            best.Step(this, x, step.m_RankPoint, i, firstX, firstPoint, previous);
        }

        // Must follow the walk, which has just set the reachable and taken flags that the buttons
        // are chosen from.
        RefreshButtons();
        SetWidth(m_CurrExpBar?.RectTransform, current.Length);
        SetWidth(m_RuvExpBar?.RectTransform, best.Length);
        if (m_CurrentPointGuide is not null)
        {
            SetX(m_CurrentPointGuide.Transform, current.Length + m_frontSpace);
        }

        if (m_CurrentPointGuideText is not null)
        {
            m_CurrentPointGuideText.Value = m_currentExp.ToString(CultureInfo.InvariantCulture);
        }

        // Kept for GetViewSpaceFocus, so the scroll target matches the guide's position.
        m_currentUserPointPos = current.Length + m_frontSpace;
        var last = steps[^1].m_RankPoint;
        // The end pieces show only once the matching score has reached the last threshold.
        m_EndGauge_RuvExp?.SceneObject.SetActive(m_ruvExp >= last);
        m_EndGauge_CurrExp?.SceneObject.SetActive(m_currentExp >= last);
    }

    /// <summary>The buttons of every step: none when hidden or taken, get when reachable, buy on the first unreachable one.</summary>
    public void RefreshButtons()
    {
        // Only one buy button is shown per pass. Hidden and taken steps do not use it up, so it
        // lands on the first visible, untaken step that is out of reach.
        var buyShown = false;
        foreach (var icon in m_pointIconGroupList)
        {
            if (icon.m_RankRewardPoint is not { } view)
            {
                continue;
            }

            if (!icon.m_Visible)
            {
                view.VisibleRewardBoxGroup(false);
            }
            else if (icon.m_AcceptedReward)
            {
                view.SetNoneButton();
            }
            else if (icon.m_PossibleReward)
            {
                view.ShowRewardGetButton();
            }
            else if (!buyShown)
            {
                view.ShowRewardDiaBuyButton();
                buyShown = true;
            }
            else
            {
                view.SetNoneButton();
            }
        }
    }

    /// <summary>The entry glide from the left end to the player's position.</summary>
    public IEnumerator ShowDirection()
    {
        var start = Time.GameTime;
        var end = start + m_duration;
        var target = GetViewSpaceFocus();
        float now;
        while ((now = Time.GameTime) <= end)
        {
            // Moves linearly with time. A duration of 0 jumps straight to the target, which avoids
            // dividing by zero.
            SetViewSpace(m_duration > 0f ? target * (now - start) / m_duration : target);
            yield return null;
        }

        // The last frame rarely falls exactly on the end time, so the exact target is set here.
        SetViewSpace();
        m_showDirection = null;
    }

    protected override void OnLoad()
    {
        // Created first, because NewIconCreate asks it whether each step is taken.
        Claims = new RankRewardClaims(this);
        var user = UserManager.Instance;
        m_UseRankRewardData = data?.GetRankRewardData() ?? [];
        m_currentExp = user.Exp;
        m_ruvExp = user.RuvExp;
        // The margin images get the middle of their area as x, while the bar background and mask
        // below get the start of the track.
        Place(frontimage, m_frontSpace, m_frontSpace * 0.5f);
        Place(centerimage, m_ExpBarRuvSize, (m_ExpBarRuvSize * 0.5f) + m_frontSpace);
        var mains = 0;
        m_focusdataIdx = 0;
        for (var i = 0; i < m_UseRankRewardData.Count; i++)
        {
            mains += m_UseRankRewardData[i].m_MainReward ? 1 : 0;
            // Thresholds rise, so the last match is the highest step reached.
            if (m_UseRankRewardData[i].m_RankPoint <= m_currentExp)
            {
                m_focusdataIdx = i;
            }
        }

        // Must be read before the background is resized below, or the segment width would become
        // that of the whole bar.
        m_barOriginWidthSize = BarBackGroundImage?.Size.X ?? 0f;
        // Segments lie between main steps, so five main steps with a segment of 400 give 4 * 400 =
        // 1600. A track with one or none gets 0.
        m_ExpBarRuvSize = Math.Max(0, mains - 1) * m_barOriginWidthSize;
        Place(BarBackGroundImage, m_ExpBarRuvSize, m_frontSpace);
        Place(BarMaskImage, m_ExpBarRuvSize, m_frontSpace);
        Place(backimage, m_backSpace, (m_backSpace * 0.5f) + m_frontSpace + m_ExpBarRuvSize);
        m_totalSpaceSize = m_ExpBarRuvSize + m_frontSpace + m_backSpace;
        NewIconCreate();
        m_pointIcon?.SetActive(false);
        m_contentSpaceRec?.SetSize(true, m_totalSpaceSize);
        if (m_RuvPoint is not null)
        {
            m_RuvPoint.Value = m_ruvExp.ToString(CultureInfo.InvariantCulture);
        }

        m_backBtn?.OnClick.AddListener(static () =>
        {
            RequestDialogExit<LobbyRankRewardDialog>(false);
            RequestDialogEnter<LobbyRankMainDialog>(false);
            MessageBus.Send(new PlayButtonSoundMsg());
        });
        Claims.Listen();
    }

    protected override void OnEnter()
    {
        // Ends a glide left from an earlier entry, so two routines do not set the scroll position
        // at once.
        StopGlide();
        m_showDirection = StartRoutine(ShowDirection());
        SetViewSpace(0f);
        if (m_RemainSeasonTime is not null)
        {
            // Without leaderboard data the end is the present time, so the text shows no time
            // left.
            var end = DataManager.Instance.LeaderboardTitleData?.EndDateTime ?? LocalClock.Now;
            m_RemainSeasonTime.Value = RemainTime(end - LocalClock.Now);
        }

        // Asked for on each entry; the answer fills in the reward rows and taken marks and
        // refreshes the buttons.
        Claims.AskForTable();
    }

    protected override void OnExit() => StopGlide();

    /// <summary>
    /// Ends the listening started in OnLoad; Claims is still null if loading never ran.
    /// </summary>
    protected override void OnUnload() => Claims?.Stop();

    protected override void OnUpdate()
    {
        if (AutoSetting)
        {
            NewIconCreate();
        }
    }

    /// <summary>"03일05시간" for 3 days and 5 hours; a span past the season's end keeps its minus signs.</summary>
    public static string RemainTime(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, RemainTimeFormat, span.Days.ToString("D2", CultureInfo.InvariantCulture), span.Hours.ToString("D2", CultureInfo.InvariantCulture));

    /// <summary>
    /// Sets the width and the local x only; height and the other coordinates stay as authored.
    /// </summary>
    private static void Place(RectTransform? rect, float width, float x)
    {
        SetWidth(rect, width);
        if (rect is not null)
        {
            SetX(rect.Transform, x);
        }
    }

    private static void SetWidth(RectTransform? rect, float width) => rect?.SetSize(true, width);

    private static void SetX(Transform transform, float x) => transform.LocalPosition = transform.LocalPosition with { X = x };

    private void StopGlide()
    {
        m_showDirection?.Stop();
        m_showDirection = null;
    }

    /// <summary>One placed step icon.</summary>
    public sealed class PointIcon
    {
        public RectTransform? m_RectTrans;
        public int m_Point;
        public UIRankRewardPoint? m_RankRewardPoint;
        public bool m_MainReward;
        public bool m_Visible;

        /// <summary>Reachable with the season's best score.</summary>
        public bool m_PossibleReward;

        /// <summary>Already taken.</summary>
        public bool m_AcceptedReward;

        /// <summary>The backend's reward row of the same threshold, once the table has come; none for a step without one.</summary>
        public Tinderwick.Backend.ClientModels.RankRewardTableItem? m_Reward;

        /// <summary>The icon's place along the track.</summary>
        public float X
        {
            get => m_RectTrans?.Transform.LocalPosition.X ?? 0f;
            set
            {
                if (m_RectTrans is not null)
                {
                    SetX(m_RectTrans.Transform, value);
                }
            }
        }
    }

    /// <summary>One gauge's length along the walk over the steps.</summary>
    private struct Gauge(int score)
    {
        /// <summary>
        /// Measured from the end of the front margin, so callers add m_frontSpace to get a
        /// position.
        /// </summary>
        public float Length;
        /// <summary>
        /// Set at the first threshold above the score, so later steps do not lengthen the gauge
        /// again.
        /// </summary>
        private bool m_interpolated;

        public void Step(LobbyRankRewardDialog track, float x, int threshold, int index, float firstX, int firstPoint, (float X, int Point) previous)
        {
            if (score < firstPoint)
            {
                // With a first threshold of 100 standing 200 along the track, a zero size of 20
                // and a score of 50, the length is 20 + 0.5 * 180 = 110.
                Length = track.m_zeroGaugeSize + ((float)score / firstPoint * (firstX - track.m_frontSpace - track.m_zeroGaugeSize));
            }
            else if (score >= threshold)
            {
                // Each reached step overwrites the length, so the furthest one reached remains.
                Length = x - track.m_frontSpace;
            }
            else if (!m_interpolated && index >= 1)
            {
                m_interpolated = true;
                // Adds the part of the gap already covered. With a score of 150 between thresholds
                // 100 and 200 that stand 80 apart, this adds 80 * 50 / 100 = 40.
                Length += (x - previous.X) * (score - previous.Point) / (threshold - previous.Point);
            }
        }
    }
}
