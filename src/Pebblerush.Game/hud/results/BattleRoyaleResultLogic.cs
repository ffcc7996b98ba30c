using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The gold battle's presentation: one step; an eliminated player sees an interstitial as soon as the settlement is back.</summary>
public sealed class BattleRoyaleResultLogic : ResultLogicBase
{
    public const string StagingTemplateName = nameof(BattleRoyaleResultObjectManager);

    public BattleRoyaleResultObjectManager? m_objManager;

    public override void SetUp(ResultContainerBase container)
    {
        ArgumentNullException.ThrowIfNull(container);
        base.SetUp(container);
        if (container.m_LocalPlayerInfo?.IsDead == true)
        {
            AdManager.Instance.PlayInterstitialAd();
        }

        m_objManager = CreateStaging<BattleRoyaleResultObjectManager>(StagingTemplateName, container);
        MessageBus.Send(new SetResultDialogMsg(container));
    }

    public override void PlayDirection() => PlayDirStep1();

    public void PlayDirStep1() => StartRoutine(PlaySimpleTimer(StepOneDelay, () =>
    {
        m_objManager?.PlayDirStep1();
        m_currStep = DirectionStep.eStep_1;
        MessageBus.Send(new PlayResultDirectionMsg(DirectionStep.eStep_1));
    }));

    /// <summary>The gold battle has no second step.</summary>
    public override void FinishResultDirection(FinishResultDirectionMsg msg)
    {
    }
}
