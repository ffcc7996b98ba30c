using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Red against blue: everyone revives, the mode's row scores the deaths and knock-outs, the match ends on time.</summary>
public class TeamMatchGameManager : GameManagerBase
{
    [NonSerialized]
    public int m_killScoreRed;

    [NonSerialized]
    public int m_killScoreBlue;

    // Sent again at every death; the score's listeners read it at once and keep nothing of it.
    private readonly SetInGameTeamScoreMsg m_teamScoreMsg = new(0, 0);

    public override void OnNetEventStartGame()
    {
        foreach (var puppet in PuppetList)
        {
            if (puppet.CharCore.IsAlive())
            {
                puppet.CharCore.CanRevive = true;
            }
        }

        BeginStartGameRoutine();
    }

    /// <summary>
    /// The teams' totals as the death is booked, with the kill line and the counts the results and the settlement are
    /// made of, and by the same scoring of the mode's row (a point for the other team per death, unless the row scores
    /// otherwise). Scored at the Dead instead, a knock-out late in the match would score only in the end pause, on the
    /// clients its Dead reaches before they leave the room: their boards would end apart.
    /// </summary>
    public override void OnPlayerDeathBooked(PlayerManager charCore)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        var scoring = GameModes.Of(GameModeData)?.Terms.Scoring ?? TeamScoring.KnockOuts;
        var red = 0;
        var blue = 0;
        foreach (var puppet in PuppetList)
        {
            var tally = new TeamTally(puppet.KillCount, puppet.DeadCount, 0, 0, 0);
            if (puppet.TeamNr == (int)TeamType.red)
            {
                scoring.AddTo(tally, ref red, ref blue);
            }
            else
            {
                scoring.AddTo(tally, ref blue, ref red);
            }
        }

        m_killScoreRed = red;
        m_killScoreBlue = blue;
        m_teamScoreMsg.redTeamStore = m_killScoreRed;
        m_teamScoreMsg.blueTeamStore = m_killScoreBlue;
        MessageBus.Send(m_teamScoreMsg);
    }

    public override void OnPlayerDead(PlayerManager charCore) => FollowKillerOfLocal(charCore);

    /// <summary>The local player's dead character hands the camera to its killer, when it has one.</summary>
    protected static void FollowKillerOfLocal(PlayerManager charCore)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        if (charCore.OwnerPuppet?.IsLocal == true && charCore.KillerPuppet?.CharCore is { } killer && killer.IsAlive())
        {
            FollowWithCamera(killer.ModelTr);
        }
    }

    public override void OnPlayerRevived(PlayerManager charCore)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        if (charCore.OwnerPuppet?.IsLocal != true)
        {
            return;
        }

        FollowWithCamera(charCore.ModelTr);
        ShowControl(ControlUIType.All, true);
        ShowJoySticks(true);
    }

    public override bool CheckEndGame() => base.CheckEndGame() || IsTimeUp;
}
