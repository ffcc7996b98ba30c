using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;
using Tinderwick.Backend.ClientModels;
using static Com.Quillhaven.Pebblerush.UI.ResultWidgets;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// A result page that offers a rewarded advertisement for extra gold: the button slides in, the earned reward is
/// claimed from the backend behind the spinner, and the reply's gold is added to the page's gain text. The gold
/// battle's and the team battle's pages share this flow; each names its log lines.
/// </summary>
public abstract class ResultRewardDialog : IDialog
{
    public const string AdFailedFormat = "알수없는 애러 다시 시도해 주세요 ERROR_CODE : {0}";

    public Text? m_rewardAddGold;
    public Button? m_rewardAdBtn;
    public PlayerResultInfo? m_localPlayerInfo;
    public bool m_endAdRewardGold;

    /// <summary>The word that opens this page's advertisement log lines.</summary>
    protected abstract string RewardAdLogName { get; }

    /// <summary>Whether a reward reply concerns this page; a page that was never filled ignores it.</summary>
    protected virtual bool TakesRewardReply => true;

    public void PlayRewardAd() => AdManager.Instance.PlayRewardAd(RewardAdGold);

    /// <summary>The user earned the advertisement's reward: claim it behind the spinner; the button goes.</summary>
    public void RewardAdGold()
    {
        Log.Info(RewardAdLogName + " RewardAdGold");
        MessageBus.Send(new WatchAdsRequestMsg { AdsEnum = AdsEnum.GameResultReward });
        StartRoutine(WaitReward());
        m_rewardAdBtn?.SceneObject.SetActive(false);
    }

    public IEnumerator WaitReward()
    {
        m_endAdRewardGold = false;
        GlobalContent.VisibleBufferingUI(true);
        while (!m_endAdRewardGold)
        {
            yield return null;
        }

        Log.Info(RewardAdLogName + " WaitEnd");
        GlobalContent.VisibleBufferingUI(false);
    }

    public void WatchAdsResponse(WatchAdsResponseMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (!TakesRewardReply)
        {
            return;
        }

        m_endAdRewardGold = true;
        Log.Info(RewardAdLogName + " WatchAdsResponse");
        if (!msg.IsSuccess)
        {
            GlobalContent.ShowPopup_Ok(string.Format(CultureInfo.InvariantCulture, AdFailedFormat, msg.Error?.ErrorCode ?? 0), null);
        }

        // A failed reply carries no gold, so the text falls back to the match's own gain.
        var granted = msg.IsSuccess ? msg.AddGold : 0;
        SetText(m_rewardAddGold, string.Format(CultureInfo.InvariantCulture, "+{0}", (m_localPlayerInfo?.AddGold ?? 0) + granted));
    }

    /// <summary>Fills the page from the match's records.</summary>
    public abstract void SetResultDialog(SetResultDialogMsg msg);

    /// <summary>Plays the page's count-up and reveals.</summary>
    public abstract void PlayResultDirection(PlayResultDirectionMsg msg);

    protected override void OnLoad()
    {
        MessageBus.AddListener<SetResultDialogMsg>(SetResultDialog);
        MessageBus.AddListener<PlayResultDirectionMsg>(PlayResultDirection);
        MessageBus.AddListener<WatchAdsResponseMsg>(WatchAdsResponse);
        m_rewardAdBtn?.OnClick.AddListener(PlayRewardAd);
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<SetResultDialogMsg>(SetResultDialog);
        MessageBus.RemoveListener<PlayResultDirectionMsg>(PlayResultDirection);
        MessageBus.RemoveListener<WatchAdsResponseMsg>(WatchAdsResponse);
        m_rewardAdBtn?.OnClick.RemoveListener(PlayRewardAd);
    }

    /// <summary>The advertisement button slides in from the left onto its place.</summary>
    protected void OfferRewardAd()
    {
        if (m_rewardAdBtn is null)
        {
            return;
        }

        var button = m_rewardAdBtn.Transform;
        var position = button.LocalPosition;
        button.SceneObject.SetActive(true);
        button.LocalPosition = position - new Vector3(100f, 0f, 0f);
        button.TweenLocalMoveX(position.X, 0.5f);
    }
}
