/*
 * Fills the gold battle's result page from its container and then plays it in. SetResultDialog
 * must come first: it stores the container and the local record, fills the ranking rows and hides
 * everything. PlayResultDirection then starts two independent coroutines, ShowRows for ranking,
 * music, exit button and advertisement offer, and ShowReward for the gold panel. The gold total is
 * only calculated for display from the user's gold and the local gain.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using static Com.Quillhaven.Pebblerush.UI.ResultWidgets;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The gold battle's result page: the ranking rows slide in one after another with the winner's or loser's music,
/// the reward panel shows the gold gained against the user's gold (read, never written), the lobby button comes
/// up, and a survivor with a gain may watch a rewarded advertisement for extra gold.
/// </summary>
public sealed class ResultBattleRoyaleDialog : ResultRewardDialog
{
    public const float SlideTime = 0.1f;
    public const float SlideDistance = 200f;

    public SceneObject? m_battleResultGroup;
    public List<UIResultUser> m_battleUsers = [];
    public SceneObject? m_rewardGroup;
    public Text? m_rewardTotalGold;
    public BattleRoyaleResultContainer? m_container;

    private static UserManager User => UserManager.Instance;

    protected override string RewardAdLogName => "BattleRoyale";

    protected override bool TakesRewardReply => m_container is not null;

    /// <summary>
    /// Empty until a container is stored, so the loops over it then do nothing. The order is the
    /// container's own; the page does not sort.
    /// </summary>
    private List<PlayerResultInfo> Ranked => m_container?.m_BattleRoyalePlayerinfos ?? [];

    /// <summary>"{0:#,###}": thousands grouped with commas, 0 empty.</summary>
    public static string Grouped(int value) => string.Format(CultureInfo.InvariantCulture, "{0:#,###}", value);

    public override void SetResultDialog(SetResultDialogMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // Containers of other modes are ignored and leave the page unchanged.
        if (msg.container is not BattleRoyaleResultContainer container)
        {
            return;
        }

        m_container = container;
        m_localPlayerInfo = container.m_LocalPlayerInfo;
        var ranked = Ranked;
        // Stops at the shorter list: records beyond the available rows are not shown.
        for (var i = 0; i < ranked.Count && i < m_battleUsers.Count; i++)
        {
            var record = ranked[i];
            var row = m_battleUsers[i];
            (row.userName, row.userKill, row.userDie, row.userScore, row.isLocal) = (record.Nickname, record.KillCount, record.DeadCount, record.AddGold, record.IsLocal);
            if (row.CharImg is not null && HudTables.TryGetCharacterData(record.CharacterType, out var data))
            {
                row.CharImg.Sprite = data.CharIcon;
            }

            row.UpdateUser();
            row.SceneObject.SetActive(true);
            // Elimination outranks position: an eliminated player in first place is marked Dead,
            // not MVP.
            row.SetBattleState(record.IsDead ? eUserResultState.Dead : i == 0 ? eUserResultState.MVP : eUserResultState.Normal);
        }

        m_battleResultGroup?.SetActive(false);
        // Covers spare rows without a record too; ShowRows later brings up only the rows that have
        // one.
        foreach (var row in m_battleUsers)
        {
            row.SceneObject.SetActive(false);
        }

        m_rewardGroup?.SetActive(false);
        m_rewardAddGold?.SceneObject.SetActive(false);
        m_rewardAdBtn?.SceneObject.SetActive(false);
    }

    public override void PlayResultDirection(PlayResultDirectionMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.step != DirectionStep.eStep_1)
        {
            return;
        }

        // The two run side by side: the reward panel appears after 0.1 s, the music and first row
        // after 0.2 s.
        StartRoutine(ShowRows());
        StartRoutine(ShowReward());
    }

    private IEnumerator ShowRows()
    {
        yield return new WaitSeconds(0.2f);
        // The music depends on holding first place, not on surviving.
        var first = Ranked.Count > 0 && Ranked[0].IsLocal;
        SoundManager.Instance.PlayBGM(first ? SoundType.result_win : SoundType.result_lose);
        m_battleResultGroup?.SetActive(true);
        for (var i = 0; i < Ranked.Count && i < m_battleUsers.Count; i++)
        {
            var row = m_battleUsers[i];
            row.SceneObject.SetActive(false);
            DirectionUtil.Instance.PlayColorDirection(row.Transform, 0.1f, true, 0f, null, true);
            // The row was switched off above and comes up through this callback. Since row is
            // declared inside the loop, each callback keeps its own row.
            DirectionUtil.Instance.PlayWaveMoveDirection(row.Transform, eMoveDirection.eMD_Right, 0f, 0.3f, 300f, false, 3, () => row.SceneObject.SetActive(true), null, true);
            // Staggers the rows. With four of them they start at about 0.2, 0.3, 0.4 and 0.5 s,
            // and the exit button follows at about 2.6 s.
            yield return new WaitSeconds(0.1f);
        }

        yield return new WaitSeconds(2f);
        MessageBus.Send(new VisibleExitBtnMsg(true));
        MessageBus.Send(new FinishResultDirectionMsg());
        yield return new WaitSeconds(0.5f);
        // The pattern also fails for a missing local record, so no offer is made then.
        if (m_localPlayerInfo is { IsDead: false, AddGold: > 0 })
        {
            OfferRewardAd();
        }
    }

    private IEnumerator ShowReward()
    {
        m_rewardAddGold?.SceneObject.SetActive(false);
        SetText(m_rewardTotalGold, Grouped(User.Gold));
        yield return new WaitSeconds(0.1f);
        m_rewardGroup?.SetActive(true);
        MessageBus.Send(new ShowReslutCharacterStatMsg());
        // Can be negative: 3 coins against a stake of 50 give 30 - 50 = -20.
        var gain = m_localPlayerInfo?.AddGold ?? 0;
        // The gain is hidden when it is zero or would take the shown total below zero, as with 10
        // gold and a gain of -20.
        if (User.Gold + gain >= 0 && gain != 0)
        {
            SetText(m_rewardAddGold, Signed(gain));
            m_rewardAddGold?.SceneObject.SetActive(true);
        }

        var origin = m_rewardGroup?.Transform.LocalPosition ?? Vector3.Zero;
        var start = Time.GameTime;
        for (var t = 0f; t < 1f; t = (Time.GameTime - start) / SlideTime)
        {
            // The offset shrinks from -200 at t = 0 to about -71 at t = 0.5 and nears 0 towards t
            // = 1.
            SetLocalPosition(m_rewardGroup, origin + new Vector3(-SlideDistance * (1f - t) * MathF.Cos(t * MathF.PI / 2f), 0f, 0f));
            yield return null;
        }

        // The loop ends without drawing t = 1, so the exact resting place is set here.
        SetLocalPosition(m_rewardGroup, origin);
        m_rewardGroup?.SetActive(true);
        yield return new WaitSeconds(1f);

        MessageBus.Send(new PlayReslutCharacterStatDirectionMsg());
        // Read again because the gold may have changed during the waits; the same test is then
        // repeated on the new value.
        var before = User.Gold;
        if (before + gain < 0 || gain == 0)
        {
            yield break;
        }

        SetText(m_rewardAddGold, Signed(gain));
        SetText(m_rewardTotalGold, Grouped(before));
        m_rewardAddGold?.SceneObject.SetActive(true);
        yield return new WaitSeconds(1f);
        m_rewardAddGold?.SceneObject.SetActive(true);
        // The total steps up a second after the gain is shown: 1200 gold and a gain of 50 read
        // "1,200", then "1,250". A sum of 0 leaves the text empty.
        SetText(m_rewardTotalGold, Grouped(before + gain));
    }
}
