/*
 * Runs the two result logic components on their own, each on a bare scene object, with a container
 * that SetupData has filled from the static match data. The order matters: the player is seated
 * and the standings written first, then SetupData copies the match into the container, and only
 * then does the logic get it through SetUp. What happens next is observed from outside, through
 * recorded bus messages, captured log lines and the ad service's list of shown units. Time moves
 * only through RunFrames, so the waits below are counted in frames of 0.1 s.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Ads;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Hud.Results;

/// <summary>The result logic without its staging template: the steps, the interstitial rules and the finish message.</summary>
public sealed class ResultLogicTests : GameTest
{
    public ResultLogicTests()
    {
        ApplicationEnvironment.IsDevelopmentBuild = true;
        AdManager.Instance.Initialize();
        RunFrames(2, 0.1);
    }

    private static bool InterstitialShown => AdService.ShownUnits.Contains(AdService.TestInterstitialUnitId);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GoldBattle_ShowsAnInterstitialAtOnceOnlyToAnEliminatedPlayer(bool eliminated)
    {
        // The seat and the standing must exist before SetupData, which builds the container from
        // them.
        Seat(21);
        LastMatchData.GoldBattleStandings[21] = new GoldBattleStanding { PlayerID = 21, IsDead = eliminated };
        var container = new BattleRoyaleResultContainer();
        container.SetupData();
        var logic = new SceneObject("Logic").AddComponent<BattleRoyaleResultLogic>();
        using var log = new LogCapture();

        logic.SetUp(container);
        RunFrames(1, 0.1);

        Assert.Equal(eliminated, InterstitialShown);
        logic.Release();
        container.Release();
    }

    [Theory]
    [InlineData("lost", false)]
    [InlineData("won", true)]
    [InlineData("null reference", true)]
    [InlineData("argument", true)]
    public void Interstitial_ShowsUnlessWon_AndAnyFailureOfTheChoiceIsCaught(string choice, bool hidden)
    {
        // The delegate answers whether the player won, and true suppresses the ad. A delegate that
        // throws is treated like a win: the exception does not reach the test and no ad is shown.
        TeamBattleResultLogic.ShowInterstitialUnless(() => choice switch
        {
            "lost" => false,
            "won" => true,
            "null reference" => throw new NullReferenceException("no record"),
            _ => throw new ArgumentException("odd container"),
        });

        Assert.Equal(!hidden, InterstitialShown);
    }

    // Without its template the staging is missing: the error is logged and the dialogs still get every message.
    [Fact]
    public void TeamBattle_WithoutStaging_StillFillsTheDialogAndPlaysBothSteps_AndASecondFinishIsIgnored()
    {
        // Player 21 sits on the blue side and red wins, so this is a loss and the interstitial is
        // due at the end.
        Seat(21);
        var container = new TeamBattleResultContainer { m_WinTeam = WinTeamType.Red };
        container.SetupData();
        var filled = BusRecorder.Record<SetResultDialogMsg>();
        var steps = BusRecorder.Record<PlayResultDirectionMsg>();
        var logic = new SceneObject("Logic").AddComponent<TeamBattleResultLogic>();
        using var log = new LogCapture();

        logic.SetUp(container);
        logic.PlayDirection();
        RunFrames(6, 0.1);
        // The second message arrives before a frame has run, while the first finish is still
        // pending.
        MessageBus.Send(new FinishResultDirectionMsg());
        MessageBus.Send(new FinishResultDirectionMsg());
        RunFrames(1, 0.1);
        Assert.False(InterstitialShown);
        // One frame after the finish the ad must still be absent, and after 22 frames, about 2.2
        // s, it must be there, which brackets the delay without fixing it exactly.
        RunFrames(21, 0.1);

        Assert.Same(container, Assert.Single(filled).container);
        Assert.Equal([DirectionStep.eStep_1, DirectionStep.eStep_2], steps.Select(static s => s.step));
        Assert.True(InterstitialShown);
        Assert.Contains(log.Of(LogType.Error), static line => line.Contains(TeamBattleResultLogic.StagingTemplateName, StringComparison.Ordinal));
        logic.Release();
        container.Release();
    }

    private static void Seat(int id) =>
        GameManagerBase.PlayerInfo_Dic[id] = new PlayerInfo { InGameID = id, IsLocal = true, CharacterType = CharacterType.Ruv };
}
