/*
 * Fills the result widgets from a TeamBattleResultContainer and then animates them in two steps
 * driven by messages. SetResultDialog has to run first: it stores the container and the local
 * record that the later routines read, and leaves the view hidden and zeroed. PlayResultDirection
 * then starts the coroutines of a step. Step 1 ends by sending FinishResultDirectionMsg, which
 * TeamBattleResultLogic answers with step 2 after its delay. Widget references may be null, and
 * writes to an absent one are skipped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Effects;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;
using Tinderwick.Backend.ClientModels;
using static Com.Quillhaven.Pebblerush.UI.ResultWidgets;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The result dialog of the team match and the football match. Step 1 shows the local team's name plates and a
/// tug-of-war gauge of the two team totals, then reports its finish; step 2 swaps the gauge for the team tables and
/// the reward panel, which counts the rank score and gold of the match up against the user's values (read, never
/// written), and offers a rewarded advertisement for extra gold.
/// </summary>
public sealed partial class ResultTeamBattleDialog : ResultRewardDialog
{
    /// <summary>
    /// Durations here are in seconds, compared with differences of Time.GameTime.
    /// </summary>
    public const float BounceTime = 0.3f;
    public const float BounceDistance = 200f;
    public const float GaugeFillTime = 0.4f;
    public const float GaugeSettleTime = 0.05f;
    /// <summary>
    /// Equals the 0.1 s wait of ShowTeamInfo plus SlideTime, so the gauge leaves at about the
    /// moment the tables arrive.
    /// </summary>
    public const float OutGaugeTime = 0.2f;
    public const float OutGaugeDistance = 1500f;
    public const float SlideTime = 0.1f;
    public const float SlideDistance = 200f;
    /// <summary>
    /// Paid once per pair of rows, not per player: teams of four take 0.8 s to appear.
    /// </summary>
    public const float RowInterval = 0.2f;

    public SceneObject? m_userNameGroup;
    /// <summary>
    /// Plates of the local team only; plate i shows record i of LocalTeam, so plate 0 belongs to
    /// its best ranked player.
    /// </summary>
    public List<TeamBattleResultPlayerName> m_userNames = [];

    public SceneObject? m_gaugegroup;
    public Image? m_blueGauge_Bar;
    public Image? m_redGauge_Bar;
    public Text? m_blueGauge_Text_Num;
    public Text? m_redGauge_Text_Num;
    public SceneObject? m_blueGauge_YellowBar;
    public SceneObject? m_redGauge_YellowBar;
    public SceneObject? m_firstGaugeEffect;
    public SceneObject? m_endGaugeEffect;
    public ScreenEffectEmitter? m_firstGaugeEffect_CrossLight;
    public ScreenEffectEmitter? m_firstGaugeEffect_Pop;
    public ScreenEffectEmitter? m_endGaugeEffect_CrossLight;

    public SceneObject? m_teamResultGroup;
    public SceneObject? m_blueTeamGroup;
    public SceneObject? m_redTeamGroup;
    /// <summary>
    /// Row i shows record i of the ranked team list; the lists may be longer or shorter than the
    /// teams.
    /// </summary>
    public List<UIResultUser> m_blueUsers = [];
    public List<UIResultUser> m_redUsers = [];
    public List<Text> m_blueTotalKillText = [];
    public List<Text> m_redTotalKillText = [];
    public Image? m_blueResultImage;
    public Image? m_redResultImage;

    public SceneObject? m_teamResultImageGroup;
    public Image? m_teamResultImage;
    public Sprite? m_winSprite;
    public Sprite? m_loseSprite;
    public Sprite? m_drawSprite;

    public SceneObject? m_rewardGroup;
    /// <summary>
    /// Shows the part of the rank score gain not yet counted into m_rewardTotalExp.
    /// </summary>
    public Text? m_rewardAddExp;
    public Text? m_rewardTotalExp;
    public Text? m_rewardNextExp;
    public Image? m_rewardExpBar;
    public SceneObject? m_rewardRankUpIcon;
    /// <summary>
    /// Despite the names, AddExpGold applies these two colours to the rank score label,
    /// m_rewardAddExp.
    /// </summary>
    public Color m_rewardAddGold_Color_Plus = new(1f, 0.85f, 0.2f, 1f);
    public Color m_rewardAddGold_Color_Minus = new(0.9f, 0.25f, 0.25f, 1f);
    public Text? m_rewardTotalGold;
    public Image? m_rankIcon;
    public Text? m_rankName;

    public TeamBattleResultContainer? m_container;
    /// <summary>
    /// Seconds shared by the gauge, the count and the label's tweens, which keeps them ending
    /// together. With zero the loops are skipped and the end values are written directly.
    /// </summary>
    public float AddRewardDuration = 1f;

    protected override string RewardAdLogName => "ResultTeam";

    /// <summary>
    /// Without a container this is false, so the local team is treated as red.
    /// </summary>
    private bool IsLocalTeamBlue => m_container?.IsLocalTeamBlue ?? false;

    private bool IsLocalTeamWin => m_container?.IsLocalTeamWin ?? false;

    /// <summary>
    /// An empty list stands in when there is no container, so loops over the team simply do
    /// nothing.
    /// </summary>
    private List<PlayerResultInfo> LocalTeam => (IsLocalTeamBlue ? m_container?.m_BlueTeamResultInfo_List : m_container?.m_RedTeamResultInfo_List) ?? [];

    /// <summary>
    /// Takes the container of a finished match and prepares each widget for step 1. A container of
    /// another type throws before m_container is assigned, which leaves the earlier one in place.
    /// </summary>
    public override void SetResultDialog(SetResultDialogMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_container = msg.container as TeamBattleResultContainer
            ?? throw new ArgumentException("the team result dialog needs a team battle container", nameof(msg));
        // The reward routines of step 2 take the match's gains from this record.
        m_localPlayerInfo = m_container.m_LocalPlayerInfo;
        SetUserName();
        SetTitalKillCount();
        SetWinnerTeam();
        SetUserInfo();
        // Resetting comes last because SetUserInfo activates rows, whose groups must be hidden
        // until step 2.
        ResetView();
    }

    public override void PlayResultDirection(PlayResultDirectionMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        switch (msg.step)
        {
            case DirectionStep.eStep_1:
                StartRoutine(PlayShowGaugeGroup());
                break;
            case DirectionStep.eStep_2:
                SoundManager.Instance.PlaySound(SoundType.background_trans);
                // The three routines run at the same time; the order on screen comes from the
                // waits inside them, not from the order of these calls.
                StartRoutine(OutGauge());
                StartRoutine(ShowTeamInfo());
                StartRoutine(ShowRewardGroup());
                break;
        }
    }

    /// <summary>Places a team's marker at the fill edge of its bar.</summary>
    public void SetYellowBarPos(bool isblueTeam, float per)
    {
        var bar = isblueTeam ? m_blueGauge_Bar : m_redGauge_Bar;
        var marker = isblueTeam ? m_blueGauge_YellowBar : m_redGauge_YellowBar;
        if (bar is null || marker is null)
        {
            return;
        }

        var width = bar.RectTransform?.Rect.Width ?? 0f;
        // x counts from the middle of the bar, and red is mirrored. With a width of 400, a blue
        // fill of 0.75 gives 400 * 0.25 = 100, and a red fill of 0.25 also gives 100, so the
        // markers of equally wide bars meet when the fills add up to 1.
        var x = width * (isblueTeam ? per - 0.5f : 0.5f - per);
        marker.Transform.LocalPosition = new Vector3(x, marker.Transform.LocalPosition.Y, bar.Transform.LocalPosition.Z);
    }

    public void SetExpGauge(float currvalue, int minvalue, int maxvaule)
    {
        if (m_rewardExpBar is not null)
        {
            // The bar shows the share of the range already covered: 130 between 100 and 200 gives
            // 0.3. Equal bounds give a full bar instead of a division by zero, and values outside
            // the bounds are not clamped here.
            m_rewardExpBar.FillAmount = maxvaule == minvalue ? 1f : (currvalue - minvalue) / (maxvaule - minvalue);
        }
    }

    private void SetUserName()
    {
        // Each plate is reset and hidden first, so plates beyond the team's size stay hidden; step
        // 1 shows the used ones with the same bounds.
        foreach (var plate in m_userNames)
        {
            plate.Init();
            plate.SceneObject.SetActive(false);
        }

        var team = LocalTeam;
        for (var i = 0; i < team.Count && i < m_userNames.Count; i++)
        {
            m_userNames[i].SetUserName(team[i].Nickname);
        }
    }

    /// <summary>
    /// The totals were summed by the container through its Rule, so the rule decides what a team's
    /// number counts.
    /// </summary>
    private void SetTitalKillCount()
    {
        foreach (var text in m_blueTotalKillText)
        {
            text.Value = m_container!.m_BlueTeamTotalKillCount.ToString(CultureInfo.InvariantCulture);
        }

        foreach (var text in m_redTotalKillText)
        {
            text.Value = m_container!.m_RedTeamTotalKillCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetWinnerTeam()
    {
        var winner = m_container!.m_WinTeam;
        // Any winner other than blue or red gives both teams the draw sprite.
        var (blue, red) = winner switch
        {
            WinTeamType.Blue => (m_winSprite, m_loseSprite),
            WinTeamType.Red => (m_loseSprite, m_winSprite),
            _ => (m_drawSprite, m_drawSprite),
        };
        SetSprite(m_blueResultImage, blue);
        SetSprite(m_redResultImage, red);
        // IsLocalTeamWin alone cannot tell a loss from a draw, so the opposing team's win is
        // tested too. For a local red team, Blue as winner gives the lose sprite, and Draw fails
        // both tests and gives the draw sprite.
        var otherWon = winner == (IsLocalTeamBlue ? WinTeamType.Red : WinTeamType.Blue);
        SetSprite(m_teamResultImage, IsLocalTeamWin ? m_winSprite : otherWon ? m_loseSprite : m_drawSprite);
    }

    /// <summary>
    /// The last argument is true for the winning team only, so a draw marks no MVP in either table.
    /// </summary>
    private void SetUserInfo()
    {
        var football = m_container!.Rule.ShowsGoals;
        FillRows(m_container!.m_BlueTeamResultInfo_List, m_blueUsers, football, m_container.m_WinTeam == WinTeamType.Blue);
        FillRows(m_container.m_RedTeamResultInfo_List, m_redUsers, football, m_container.m_WinTeam == WinTeamType.Red);
    }

    /// <summary>
    /// Copies the records into the rows by index, up to the shorter list. Rows past the last record
    /// are not touched here; ShowTeamInfo hides them before it reveals the others.
    /// </summary>
    private static void FillRows(List<PlayerResultInfo> records, List<UIResultUser> rows, bool football, bool won)
    {
        for (var i = 0; i < records.Count && i < rows.Count; i++)
        {
            var record = records[i];
            var row = rows[i];
            row.userName = record.Nickname;
            row.userKill = record.KillCount;
            row.userDie = record.DeadCount;
            row.userScore = record.Score;
            row.isLocal = record.IsLocal;
            // Without a data manager, an asset or an entry for this character, the row keeps the
            // sprite it already has.
            if (row.CharImg is not null && DataManager.isAlive && DataManager.Instance.CharacterDataAsset?.Data_Dic.GetValueOrDefault(record.CharacterType) is { } data)
            {
                row.CharImg.Sprite = data.CharIcon;
            }

            // The row's fields have to be set before this call, which comes after the last of
            // them.
            row.UpdateUser();
            row.SceneObject.SetActive(true);
            if (football)
            {
                row.SetFootBallModeData(record.Goal, record.Assist, record.OwnGoal);
            }

            // SetUp in the container sorts the records before splitting them by team, so index 0
            // is the team's best player.
            if (i == 0 && won)
            {
                row.MvpUpdate();
            }
        }
    }

    private void ResetView()
    {
        m_teamResultGroup?.SetActive(false);
        m_gaugegroup?.SetActive(false);
        m_userNameGroup?.SetActive(false);
        m_blueTeamGroup?.SetActive(false);
        m_redTeamGroup?.SetActive(false);
        m_firstGaugeEffect?.SetActive(false);
        m_endGaugeEffect?.SetActive(false);
        m_teamResultImageGroup?.SetActive(false);
        m_blueGauge_YellowBar?.SetActive(false);
        m_redGauge_YellowBar?.SetActive(false);
        // This also moves the markers: at zero fill the blue one sits at the left end of its bar
        // and the red one at the right end.
        SetFills(0f, 0f);
        SetNumbers(0, 0);
        m_rewardGroup?.SetActive(false);
        m_rewardAdBtn?.SceneObject.SetActive(false);
        m_rewardTotalGold?.SceneObject.SetActive(false);
    }

    /// <summary>Step 1: plates and gauge bounce in, the gauge plays, then the finish, the MVP mark, the outcome and the music.</summary>
    private IEnumerator PlayShowGaugeGroup()
    {
        m_gaugegroup?.SetActive(true);
        m_userNameGroup?.SetActive(true);
        for (var i = 0; i < LocalTeam.Count && i < m_userNames.Count; i++)
        {
            m_userNames[i].SceneObject.SetActive(true);
        }

        var gaugePos = m_gaugegroup?.Transform.LocalPosition ?? Vector3.Zero;
        var namePos = m_userNameGroup?.Transform.LocalPosition ?? Vector3.Zero;
        var start = Time.GameTime;
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / BounceTime)
        {
            // The cosine runs through 450 degrees, one and a quarter turns, while (1 - p) damps
            // it. The groups start 200 below their place, are 120 above it at p = 0.4, 40 below at
            // p = 0.8, and reach it at p = 1.
            var lowered = new Vector3(0f, (1f - p) * MathF.Cos(p * 450f * MathF.PI / 180f) * BounceDistance, 0f);
            SetLocalPosition(m_gaugegroup, gaugePos - lowered);
            SetLocalPosition(m_userNameGroup, namePos - lowered);
            yield return null;
        }

        // The exact rest position is restored because the last frame drawn still had an offset,
        // and OutGauge later starts from where the groups stand.
        SetLocalPosition(m_gaugegroup, gaugePos);
        SetLocalPosition(m_userNameGroup, namePos);
        yield return PlayGaugeDirection();
        // This message starts the StepTwoDelay of 2 s that leads to step 2. What follows here
        // takes about 0.5 s; a longer tail would overlap with OutGauge, which moves and hides the
        // same groups.
        MessageBus.Send(new FinishResultDirectionMsg());
        if (IsLocalTeamWin && m_userNames.Count > 0)
        {
            m_userNames[0].ShowMVP();
        }

        if (m_teamResultImageGroup is not null)
        {
            m_teamResultImageGroup.SetActive(true);
            // The outcome image starts at double size and shrinks to its normal scale within 0.1
            // s.
            m_teamResultImageGroup.Transform.LocalScale = new Vector3(2f);
            DirectionUtil.Instance.PlaySimpleScaleControl(m_teamResultImageGroup.Transform, 0.1f, 0f, Vector3.One, null, true);
        }

        yield return new WaitSeconds(0.5f);
        // A draw plays the losing music, since only a win of the local team counts here.
        SoundManager.Instance.PlayBGM(IsLocalTeamWin ? SoundType.result_win : SoundType.result_lose);
    }

    /// <summary>Both bars fill to half while the numbers count to half the total, then settle on the team ratio.</summary>
    private IEnumerator PlayGaugeDirection()
    {
        yield return new WaitSeconds(0.2f);
        var blue = m_container?.m_BlueTeamTotalKillCount ?? 0;
        var red = m_container?.m_RedTeamTotalKillCount ?? 0;
        var total = blue + red;
        // Half is kept as a float for the count: 7 against 4 gives 5.5, and the cast then shows at
        // most 5 on both sides.
        var half = total * 0.5f;
        SoundManager.Instance.PlaySound(SoundType.result_score1);
        m_blueGauge_YellowBar?.SetActive(true);
        m_redGauge_YellowBar?.SetActive(true);
        var shown = 0;
        var start = Time.GameTime;
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / GaugeFillTime)
        {
            SetFills(p * 0.5f, p * 0.5f);
            shown = (int)(half * p);
            SetNumbers(shown, shown);
            yield return null;
        }

        // The end state is set before the burst because SetFills moves the blue marker, and Burst
        // places its effect there.
        SetFills(0.5f, 0.5f);
        SetNumbers((int)half, (int)half);
        SoundManager.Instance.StopSound(SoundType.result_score1);
        SoundManager.Instance.PlaySound(SoundType.result_score2);
        ShakeGauge();
        Burst(m_firstGaugeEffect, (m_firstGaugeEffect_CrossLight, 3), (m_firstGaugeEffect_Pop, 2));
        yield return new WaitSeconds(1f);

        // The cast avoids integer division, and an empty score gives an even split instead of 0 /
        // 0. With 7 against 4, blue goes to about 0.636 and red to 0.364; taking red as the
        // remainder keeps the sum at 1, so the bars meet.
        var blueGoal = total == 0 ? 0.5f : (float)blue / total;
        var redGoal = total == 0 ? 0.5f : 1f - blueGoal;
        // A gap is negative for a team below the number reached so far, so its number counts down:
        // with 5 shown, 7 against 4 gives 2 and -1.
        var blueGap = blue - shown;
        var redGap = red - shown;
        start = Time.GameTime;
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / GaugeSettleTime)
        {
            SetNumbers((int)half + (int)(blueGap * p), (int)half + (int)(redGap * p));
            SetFills(0.5f + ((blueGoal - 0.5f) * p), 0.5f + ((redGoal - 0.5f) * p));
            yield return null;
        }

        SetFills(blueGoal, redGoal);
        Burst(m_endGaugeEffect, (m_endGaugeEffect_CrossLight, 2));
        SoundManager.Instance.PlaySound(SoundType.result_score3);
        // The true totals replace the interpolated numbers, which depend on the frame times.
        SetNumbers(blue, red);
        ShakeGauge();
    }

    private void SetFills(float blue, float red)
    {
        if (m_blueGauge_Bar is not null)
        {
            m_blueGauge_Bar.FillAmount = blue;
        }

        if (m_redGauge_Bar is not null)
        {
            m_redGauge_Bar.FillAmount = red;
        }

        SetYellowBarPos(true, blue);
        SetYellowBarPos(false, red);
    }

    private void SetNumbers(int blue, int red)
    {
        SetText(m_blueGauge_Text_Num, blue.ToString(CultureInfo.InvariantCulture));
        SetText(m_redGauge_Text_Num, red.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The shake moves the same transform that OutGauge reads as its rest position. Its 0.3 s are
    /// over well before step 2 begins, and that order has to hold.
    /// </summary>
    private void ShakeGauge() => m_gaugegroup?.Transform.TweenShakePosition(0.3f, 10f, 1000, 1800f, snapping: true, fadeOut: true);

    // The effect object appears at the blue marker; its emitters burst at its screen x and y.
    private void Burst(SceneObject? effect, params (ScreenEffectEmitter? Emitter, int Kind)[] bursts)
    {
        // Without the effect object its emitters stay silent as well, since they take their
        // position from it.
        if (effect is null)
        {
            return;
        }

        effect.SetActive(true);
        if (m_blueGauge_YellowBar is not null)
        {
            effect.Transform.Position = m_blueGauge_YellowBar.Transform.Position;
        }

        // Read after the move above, so the emitters follow the marker; without a marker the
        // effect's own place is used.
        var at = new Vector2(effect.Transform.Position.X, effect.Transform.Position.Y);
        foreach (var (emitter, kind) in bursts)
        {
            emitter?.Emit(kind, at);
        }
    }

    /// <summary>
    /// Only the image is guarded: a null sprite is written as it is and replaces the one shown
    /// before.
    /// </summary>
    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }
}
