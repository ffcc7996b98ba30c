/*
 * Plays step 2 as coroutines that PlayResultDirection starts together: OutGauge clears the step 1
 * widgets while ShowTeamInfo and ShowRewardGroup slide their panels in. Once the reward panel is
 * at rest it starts AddGaugeDirection and AddExpGold, which run side by side for
 * AddRewardDuration. The end values on screen are User.Exp plus the match gain, so User.Exp has to
 * hold the value from before the match throughout. Each slide reads a rest position from the
 * transform, moves relative to it and writes it back at the end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;
using static Com.Quillhaven.Pebblerush.UI.ResultWidgets;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>Step 2: the team tables, the reward panel with its count-ups, and the offer of the rewarded advertisement.</summary>
public sealed partial class ResultTeamBattleDialog
{
    private static UserManager User => UserManager.Instance;

    private IEnumerator OutGauge()
    {
        SceneObject?[] groups = [m_gaugegroup, m_userNameGroup, m_teamResultImageGroup];
        // Rest positions are taken before the first move; a missing group gets zero, which
        // SetLocalPosition then ignores.
        var positions = groups.Select(static group => group?.Transform.LocalPosition ?? Vector3.Zero).ToArray();
        var start = Time.GameTime;
        // p is elapsed time over duration and can jump past 1 between two frames, so the exact end
        // state is written after the loop.
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / OutGaugeTime)
        {
            for (var i = 0; i < groups.Length; i++)
            {
                SetLocalPosition(groups[i], positions[i] - new Vector3(p * OutGaugeDistance, 0f, 0f));
            }

            yield return null;
        }

        for (var i = 0; i < groups.Length; i++)
        {
            // The rest position has to come back even though the group is hidden, because
            // PlayShowGaugeGroup takes its targets for the gauge and the plates from these
            // transforms.
            SetLocalPosition(groups[i], positions[i]);
            groups[i]?.SetActive(false);
        }
    }

    private IEnumerator ShowTeamInfo()
    {
        yield return new WaitSeconds(0.1f);
        m_teamResultGroup?.SetActive(true);
        m_blueTeamGroup?.SetActive(true);
        m_redTeamGroup?.SetActive(true);
        // FillRows left the filled rows active; they are hidden here so that RevealRow can bring
        // them in one by one.
        foreach (var row in m_blueUsers.Concat(m_redUsers))
        {
            row.SceneObject.SetActive(false);
        }

        var bluePos = m_blueTeamGroup?.Transform.LocalPosition ?? Vector3.Zero;
        var redPos = m_redTeamGroup?.Transform.LocalPosition ?? Vector3.Zero;
        var start = Time.GameTime;
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / SlideTime)
        {
            // The offset shrinks by a linear factor times a quarter cosine: 200 at p = 0, about 71
            // at p = 0.5 and 0 at p = 1.
            var shift = new Vector3((1f - p) * MathF.Cos(p * MathF.PI / 2f) * SlideDistance, 0f, 0f);
            SetLocalPosition(m_blueTeamGroup, bluePos + shift);
            SetLocalPosition(m_redTeamGroup, redPos + shift);
            yield return null;
        }

        SetLocalPosition(m_blueTeamGroup, bluePos);
        SetLocalPosition(m_redTeamGroup, redPos);
        // A row needs both a record and a widget to be revealed; surplus ones on either side are
        // left out.
        var blue = Math.Min(m_container?.m_BlueTeamResultInfo_List.Count ?? 0, m_blueUsers.Count);
        var red = Math.Min(m_container?.m_RedTeamResultInfo_List.Count ?? 0, m_redUsers.Count);
        // Rows of the same index appear together. With 3 blue and 2 red rows there are three
        // passes, the last one for blue alone.
        for (var i = 0; i < blue || i < red; i++)
        {
            if (i < blue)
            {
                RevealRow(m_blueUsers[i]);
            }

            if (i < red)
            {
                RevealRow(m_redUsers[i]);
            }

            yield return new WaitSeconds(RowInterval);
        }

        yield return new WaitSeconds(1f);
        MessageBus.Send(new VisibleExitBtnMsg(true));
        yield return new WaitSeconds(0.5f);
        // The test uses the raw AddGold and not GoldGain; a loss, zero or a missing local record
        // brings no offer.
        if ((m_localPlayerInfo?.AddGold ?? 0) > 0)
        {
            OfferRewardAd();
        }
    }

    /// <summary>
    /// The row is activated by the callback handed to the wave move, not by this method directly.
    /// </summary>
    private static void RevealRow(UIResultUser row)
    {
        var target = row.Transform;
        DirectionUtil.Instance.PlayColorDirection(target, 0.1f, true, 0f, null, true);
        DirectionUtil.Instance.PlayWaveMoveDirection(target, eMoveDirection.eMD_Right, 0f, 0.5f, 100f, false, 3, () => row.SceneObject.SetActive(true), null, true);
    }

    private IEnumerator ShowRewardGroup()
    {
        m_rewardRankUpIcon?.SetActive(false);
        m_rewardAddExp?.SceneObject.SetActive(false);
        m_rewardAddGold?.SceneObject.SetActive(false);
        var before = User.Exp;
        SetText(m_rewardTotalExp, before.ToString(CultureInfo.InvariantCulture));
        SetText(m_rankName, Util.GetMyRank(before));
        ShowRankOf(before);

        var addGold = GoldGain();
        if (addGold != 0)
        {
            SetText(m_rewardAddGold, Signed(addGold));
            m_rewardAddGold?.SceneObject.SetActive(true);
        }

        yield return new WaitSeconds(0.1f);
        m_rewardGroup?.SetActive(true);
        MessageBus.Send(new ShowReslutCharacterStatMsg());
        var origin = m_rewardGroup?.Transform.LocalPosition ?? Vector3.Zero;
        var start = Time.GameTime;
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / SlideTime)
        {
            // The negative distance brings this panel in from the left, opposite to the team
            // tables.
            SetLocalPosition(m_rewardGroup, origin + new Vector3((1f - p) * MathF.Cos(p * MathF.PI / 2f) * -SlideDistance, 0f, 0f));
            yield return null;
        }

        SetLocalPosition(m_rewardGroup, origin);
        yield return new WaitSeconds(1f);
        // Both routines last AddRewardDuration, but the gauge moves linearly while the numbers
        // follow a sine, so they agree at the ends rather than in between.
        StartRoutine(AddGaugeDirection());
        StartRoutine(AddExpGold());
    }

    // The gauge, the next rank's score and the rank icon of a rank score.
    private void ShowRankOf(int score)
    {
        var rank = User.GetRankData(score);
        var next = User.GetNextRankData(score);
        if (next is not null)
        {
            SetExpGauge(score, rank?.Score ?? 0, next.Score);
            SetText(m_rewardNextExp, next.Score.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // At the top rank there is no next score, so the rank's own score is shown and the bar
            // is full, since (1 - 0) / (1 - 0) = 1.
            SetText(m_rewardNextExp, (rank?.Score ?? 0).ToString(CultureInfo.InvariantCulture));
            SetExpGauge(1f, 0, 1);
        }

        if (m_rankIcon is not null)
        {
            m_rankIcon.Sprite = Util.GetMyRankSprite(score, true);
        }
    }

    // A loss that would take the user below zero shows as no change.
    private int ExpGain()
    {
        var gain = m_localPlayerInfo?.AddExp ?? 0;
        return User.Exp + gain < 0 ? 0 : gain;
    }

    /// <summary>
    /// Gold follows the same rule as ExpGain: with 5 gold, a change of -8 gives 0, while -5 is kept
    /// because the result is exactly 0.
    /// </summary>
    private int GoldGain()
    {
        var gain = m_localPlayerInfo?.AddGold ?? 0;
        return User.Gold + gain < 0 ? 0 : gain;
    }

    private IEnumerator AddGaugeDirection()
    {
        var gain = ExpGain();
        var before = User.Exp;
        if (gain == 0)
        {
            yield break;
        }

        var rank = User.GetRankData(before);
        var nextRank = User.GetNextRankData(before);
        // Without a next rank there is no range to fill, so the gauge stays full as ShowRankOf
        // left it.
        if (nextRank is null)
        {
            SetText(m_rewardNextExp, (rank?.Score ?? 0).ToString(CultureInfo.InvariantCulture));
            yield break;
        }

        var current = rank?.Score ?? 0;
        var next = nextRank.Score;
        var start = Time.GameTime;
        for (var elapsed = 0f; elapsed < AddRewardDuration; elapsed = Time.GameTime - start)
        {
            var value = before + (elapsed / AddRewardDuration * gain);
            // The bounds are looked up again only when the value leaves them. From 90 in a range
            // of 0 to 100 with a gain of 30, halfway gives 105, so the range restarts at the rank
            // found for 105. A loss takes the same path downwards, without the rank-up icon.
            if (value > next || value < current)
            {
                if (value > next)
                {
                    m_rewardRankUpIcon?.SetActive(true);
                    if (User.GetNextRankData((int)value) is null)
                    {
                        SetExpGauge(1f, 0, 1);
                        yield break;
                    }
                }

                current = User.GetRankData((int)value)?.Score ?? 0;
                // Without a next rank both bounds become equal, which SetExpGauge draws as a full
                // bar.
                next = User.GetNextRankData((int)value)?.Score ?? current;
                SetText(m_rewardNextExp, next.ToString(CultureInfo.InvariantCulture));
                if (m_rankIcon is not null)
                {
                    m_rankIcon.Sprite = Util.GetMyRankSprite((int)value, true);
                }
            }

            SetExpGauge(value, current, next);
            yield return null;
        }

        SetExpGauge(User.Exp + gain, current, next);
    }

    private IEnumerator AddExpGold()
    {
        MessageBus.Send(new PlayReslutCharacterStatDirectionMsg());
        var gain = ExpGain();
        var goldGain = GoldGain();
        var exp = User.Exp;
        if (gain != 0 && m_rewardAddExp is not null)
        {
            m_rewardAddExp.Value = Signed(gain);
            m_rewardAddExp.Color = gain > 0 ? m_rewardAddGold_Color_Plus : m_rewardAddGold_Color_Minus;
            SetText(m_rewardTotalExp, exp.ToString(CultureInfo.InvariantCulture));
            m_rewardAddExp.SceneObject.SetActive(true);
            var tr = m_rewardAddExp.Transform;
            // The label's own height is kept as the tween's target; the label then starts at the
            // height of the total and travels back while fading out.
            var ownHeight = tr.Position.Y;
            var position = tr.Position;
            tr.Position = new Vector3(position.X, m_rewardTotalExp?.Transform.Position.Y ?? ownHeight, position.Z);
            tr.TweenMoveY(ownHeight, AddRewardDuration);
            m_rewardAddExp.TweenFade(0f, AddRewardDuration);
        }

        // Gold is written at its final amount at once; only the rank score is counted.
        if (goldGain != 0)
        {
            SetText(m_rewardAddGold, Signed(goldGain));
            m_rewardAddGold?.SceneObject.SetActive(true);
        }

        if (gain == 0 && goldGain == 0)
        {
            yield break;
        }

        var start = Time.GameTime;
        for (var elapsed = 0f; elapsed < AddRewardDuration; elapsed = Time.GameTime - start)
        {
            if (gain != 0)
            {
                // The sine makes the count fast at first and slow at the end. For a gain of 30 at
                // half time, used is about 21.2, so 9 is left on the label and 21 has been added
                // to the total.
                var used = MathF.Sin(elapsed / AddRewardDuration * MathF.PI / 2f) * gain;
                var left = gain - (int)used;
                SetText(m_rewardAddExp, used > 0f ? string.Format(CultureInfo.InvariantCulture, "+{0}", left) : left.ToString(CultureInfo.InvariantCulture));
                SetText(m_rewardTotalExp, (exp + (int)used).ToString(CultureInfo.InvariantCulture));
            }

            yield return null;
        }

        m_rewardAddExp?.SceneObject.SetActive(false);
        // The last frame of the loop can stop short of the full gain, so the exact total is
        // written here, and the rank name changes only now.
        SetText(m_rewardTotalExp, (exp + gain).ToString(CultureInfo.InvariantCulture));
        SetText(m_rankName, Util.GetMyRank(exp + gain));
    }
}
