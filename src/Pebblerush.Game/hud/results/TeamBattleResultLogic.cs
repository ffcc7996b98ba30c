using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The team battles' presentation: step 1 bounces the team in beside the gauge; the dialog's finish starts the
/// motions, and 2 s later step 2 (with an interstitial unless the local team won).
/// </summary>
public sealed class TeamBattleResultLogic : ResultLogicBase
{
    public const string StagingTemplateName = nameof(TeamBattleResultObjectManager);
    public const float StepTwoDelay = 2f;

    public TeamBattleResultObjectManager? m_objManager;

    public override void SetUp(ResultContainerBase container)
    {
        ArgumentNullException.ThrowIfNull(container);
        base.SetUp(container);
        m_objManager = CreateStaging<TeamBattleResultObjectManager>(StagingTemplateName, container);
        MessageBus.Send(new SetResultDialogMsg(container));
    }

    public override void PlayDirection() => PlayDirStep1();

    public void PlayDirStep1()
    {
        m_currStep = DirectionStep.eStep_1;
        StartRoutine(PlaySimpleTimer(StepOneDelay, () =>
        {
            if (m_objManager is not null)
            {
                m_objManager.StartRoutine(m_objManager.PlayShowCharacter());
            }

            MessageBus.Send(new PlayResultDirectionMsg(DirectionStep.eStep_1));
        }));
    }

    /// <summary>Starts step 2 once; a second finish is ignored.</summary>
    public override void FinishResultDirection(FinishResultDirectionMsg msg)
    {
        if (m_currStep == DirectionStep.eStep_1)
        {
            PlayDirStep2();
        }
    }

    public void PlayDirStep2()
    {
        m_currStep = DirectionStep.eStep_2;
        m_objManager?.PlayCharMotion();
        StartRoutine(PlaySimpleTimer(StepTwoDelay, () =>
        {
            ShowInterstitialUnless(() => (m_container as TeamBattleResultContainer)?.IsLocalTeamWin ?? false);

            m_objManager?.PlayDirStep2();
            MessageBus.Send(new PlayResultDirectionMsg(DirectionStep.eStep_2));
        }));
    }

    /// <summary>
    /// Shows the interstitial unless <paramref name="won"/> says the local team won. An advertisement must not stop the
    /// result screen: any failure while choosing or showing it is caught and only logged.
    /// </summary>
    public static void ShowInterstitialUnless(Func<bool> won)
    {
        ArgumentNullException.ThrowIfNull(won);
        try
        {
            if (!won())
            {
                AdManager.Instance.PlayInterstitialAd();
            }
        }
        catch (Exception exception)
        {
            Log.Warning("ResultLogic: interstitial failed: " + exception.Message);
        }
    }
}
