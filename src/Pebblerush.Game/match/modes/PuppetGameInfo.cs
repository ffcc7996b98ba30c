namespace Com.Quillhaven.Pebblerush;

/// <summary>One football participant's goals, assists and own goals.</summary>
public class PuppetGameInfo
{
    public int Id;
    public int Goal;
    public int Assist;
    public int OwnGoal;
}

/// <summary>A goal as the master decided it (event 5), checked on receipt.</summary>
public readonly record struct FootballGoal(int BallViewId, TeamType LoseTeamType, int GoalId, int AssistId, int OwnGoalId, int NextTimestamp);
