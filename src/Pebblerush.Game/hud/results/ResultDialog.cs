/*
 * Keeps the character level result from the settlement reply and plays it back in two steps on one
 * panel. A first message fills the panel with the values from before the match and slides it in; a
 * second counts the points up to the values after it. Both steps read the same stored result, so
 * the reply has to arrive before them. Message handlers start the animations as routines that
 * advance once per frame on game time. Button clicks go back out as bus messages, and
 * ResultContent does the scene change.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;
using Tinderwick.Backend.ClientModels;
using static Com.Quillhaven.Pebblerush.UI.ResultWidgets;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The result screen's common dialog in every mode: the played character's level and character-point panel, fed by
/// the settlement reply, and the lobby button. It acts only on messages from the mode's dialog.
/// </summary>
public sealed class ResultDialog : IDialog
{
    public const float PanelSlideTime = 0.1f;
    public const float PanelSlideDistance = 200f;
    public const float ExitSlideTime = 0.5f;
    public const float ExitSlideDistance = 100f;
    public const float AddPointRise = 30f;

    public SceneObject? m_characterStat;
    public Text? m_characterLv;
    public Text? m_characterPoint;
    public Image? m_characterGauge;
    public Text? m_characterAddPoint;
    public Button? m_goLobbyBtn;
    public Button? m_reMatchingBtn;
    /// <summary>
    /// Null until a settlement reply arrives, and again if a reply carries no level result; the
    /// fill and the count-up then leave the panel untouched.
    /// </summary>
    public CharacterLevelUpResultInfo? m_characterLevelInfo;
    public float AddCpDuration = 1f;

    /// <summary>
    /// The lobby button's resting place, read once before the first slide moves it. Reading it
    /// again during a slide would take a displaced position as the target.
    /// </summary>
    private Vector3? _goLobbyBtnPos;

    public void GetTeamBattleResultResponse(GetTeamBattleResultResponseMsg msg) => m_characterLevelInfo = msg?.CharacterLevelUpResultInfo;

    public void GetGoldBattleResultResponse(GetGoldBattleResultResponseMsg msg) => m_characterLevelInfo = msg?.CharacterLevelUpResultInfo;

    public void ShowReslutCharacterStat(ShowReslutCharacterStatMsg msg)
    {
        // The old values go in before the slide starts, so the panel is already filled when it
        // becomes visible. Without a stored result it still slides in, with its texts as they
        // were.
        SetBeforeUI();
        StartRoutine(ShowRewardGroup());
    }

    public void PlayReslutCharacterStatDirection(PlayReslutCharacterStatDirectionMsg msg) => StartRoutine(PlayCharacterStatDirection());

    /// <summary>Shows the lobby button sliding in from the left, or hides it.</summary>
    public void VisibleExitBtn(VisibleExitBtnMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (m_goLobbyBtn is null)
        {
            return;
        }

        var button = m_goLobbyBtn.Transform;
        _goLobbyBtnPos ??= button.LocalPosition;
        if (!msg.visible)
        {
            button.SceneObject.SetActive(false);
            return;
        }

        var position = _goLobbyBtnPos.Value;
        button.SceneObject.SetActive(true);
        // Starts 100 units left of the resting place and tweens back to it: a button resting at x
        // = 300 starts at 200.
        button.LocalPosition = position - new Vector3(ExitSlideDistance, 0f, 0f);
        button.TweenLocalMoveX(position.X, ExitSlideTime);
    }

    /// <summary>The panel as it was before the match: previous level and points, and the gained points.</summary>
    public void SetBeforeUI()
    {
        var table = StatTable;
        var info = m_characterLevelInfo;
        if (table is null || info is null)
        {
            return;
        }

        // The points needed are looked up for the previous level, because the panel still shows
        // the state before any level-up.
        var needed = table.GetNextLevelCpPoint(info.PrevLv);
        SetText(m_characterLv, info.PrevLv);
        SetText(m_characterPoint, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", info.PrevCp, needed));
        SetFill(info.PrevCp, needed);
        SetText(m_characterAddPoint, AddCpText(info.AddCp));
    }

    /// <summary>"+12" for a gain, the plain number otherwise ("0", "-5").</summary>
    public static string AddCpText(int addCp) => addCp > 0
        ? string.Format(CultureInfo.InvariantCulture, "+{0}", addCp)
        : addCp.ToString(CultureInfo.InvariantCulture);

    /// <summary>The panel slides in from the right with a damped swing.</summary>
    public IEnumerator ShowRewardGroup()
    {
        if (m_characterStat is null)
        {
            yield break;
        }

        m_characterStat.SetActive(true);
        var tr = m_characterStat.Transform;
        var origin = tr.LocalPosition;
        var start = Time.GameTime;
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / PanelSlideTime)
        {
            // The offset shrinks by a linear and a cosine factor together: 200 units at p = 0,
            // about 71 at p = 0.5 (0.5 × 0.707 × 200), and 0 at p = 1.
            tr.LocalPosition = origin + new Vector3((1f - p) * MathF.Cos(p * MathF.PI / 2f) * PanelSlideDistance, 0f, 0f);
            yield return null;
        }

        // The loop ends on the first frame with p at 1 or more without drawing it, so the exact
        // place is set here.
        tr.LocalPosition = origin;
    }

    /// <summary>Counts the character points up over <see cref="AddCpDuration"/>, switching to the new level on a level-up.</summary>
    public IEnumerator PlayCharacterStatDirection()
    {
        var table = StatTable;
        var info = m_characterLevelInfo;
        if (table is null || info is null)
        {
            yield break;
        }

        float gained = info.AddCp;
        float startValue = info.PrevCp;
        var level = info.PrevLv;
        var maximum = table.GetNextLevelCpPoint(level);
        if (m_characterAddPoint is not null)
        {
            m_characterAddPoint.SceneObject.SetActive(true);
            var tr = m_characterAddPoint.Transform;
            tr.TweenMoveY(tr.Position.Y + AddPointRise, AddCpDuration);
            m_characterAddPoint.TweenFade(0f, AddCpDuration);
        }

        // The table's last index counts as the top level. From there on the count-up is skipped
        // and only the final values below are written.
        var topLevel = table.StatLevelUpCpList.Count - 1;
        var start = Time.GameTime;
        for (var elapsed = 0f; elapsed < AddCpDuration && level < topLevel; elapsed = Time.GameTime - start)
        {
            var value = startValue + (elapsed / AddCpDuration * gained);
            // On a level-up the count restarts from zero towards the new level's points, but the
            // elapsed time runs on. With 80 of 100 points and a gain of 40, the limit is passed
            // just after half time; if 20 points remain on the new level, the text reads 15 at
            // three quarters and ends at 20. The level jumps straight to the final one, even
            // across several levels.
            if (value > maximum)
            {
                startValue = 0f;
                gained = info.CurCp;
                level = info.CurLv;
                maximum = table.GetNextLevelCpPoint(level);
                SetText(m_characterLv, level);
            }

            SetText(m_characterPoint, string.Format(CultureInfo.InvariantCulture, "{0:0}/{1}", MathF.Round(value), maximum));
            SetFill(value, maximum);
            yield return null;
        }

        // Writes the reply's own values last, so the panel ends exact whatever the frame rate, and
        // also when the loop never ran.
        var needed = table.GetNextLevelCpPoint(info.CurLv);
        SetText(m_characterPoint, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", info.CurCp, needed));
        SetFill(info.CurCp, needed);
        SetText(m_characterLv, info.CurLv);
    }

    protected override void OnLoad()
    {
        MessageBus.AddListener<GetTeamBattleResultResponseMsg>(GetTeamBattleResultResponse);
        MessageBus.AddListener<GetGoldBattleResultResponseMsg>(GetGoldBattleResultResponse);
        MessageBus.AddListener<ShowReslutCharacterStatMsg>(ShowReslutCharacterStat);
        MessageBus.AddListener<PlayReslutCharacterStatDirectionMsg>(PlayReslutCharacterStatDirection);
        MessageBus.AddListener<VisibleExitBtnMsg>(VisibleExitBtn);
        m_goLobbyBtn?.OnClick.AddListener(OnClickGoLobby);
        m_reMatchingBtn?.OnClick.AddListener(OnClickReMatch);
        // Everything starts hidden; the messages handled above reveal the lobby button, the panel
        // and the gained points in their turn.
        m_goLobbyBtn?.SceneObject.SetActive(false);
        m_reMatchingBtn?.SceneObject.SetActive(false);
        m_characterStat?.SetActive(false);
        m_characterAddPoint?.SceneObject.SetActive(false);
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<GetTeamBattleResultResponseMsg>(GetTeamBattleResultResponse);
        MessageBus.RemoveListener<GetGoldBattleResultResponseMsg>(GetGoldBattleResultResponse);
        MessageBus.RemoveListener<ShowReslutCharacterStatMsg>(ShowReslutCharacterStat);
        MessageBus.RemoveListener<PlayReslutCharacterStatDirectionMsg>(PlayReslutCharacterStatDirection);
        MessageBus.RemoveListener<VisibleExitBtnMsg>(VisibleExitBtn);
        m_goLobbyBtn?.OnClick.RemoveListener(OnClickGoLobby);
        m_reMatchingBtn?.OnClick.RemoveListener(OnClickReMatch);
    }

    /// <summary>
    /// Checks that the manager is alive before touching its instance; callers treat null as nothing
    /// to show.
    /// </summary>
    private static CharacterStatDataAsset? StatTable => DataManager.isAlive ? DataManager.Instance.CharacterStatDataAsset : null;

    private static void OnClickGoLobby() => MessageBus.Send(new OnClick_GoLobbyBtnMsg());

    private static void OnClickReMatch() => MessageBus.Send(new OnClick_ReMatchBtnMsg());

    private void SetFill(float value, int maximum)
    {
        if (m_characterGauge is not null)
        {
            // A level that needs no points shows a full gauge, which also avoids dividing by zero;
            // 30 of 120 gives 0.25.
            m_characterGauge.FillAmount = maximum > 0 ? value / maximum : 1f;
        }
    }
}
