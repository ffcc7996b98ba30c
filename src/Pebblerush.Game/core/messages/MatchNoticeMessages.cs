using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Show the notice that the local player was defeated, naming who did it in that team's colour.</summary>
public sealed class VisibleFaintUIMsg : BusMessage
{
    public string killname;
    public TeamType killTeam;

    public VisibleFaintUIMsg(string killname, TeamType killTeam)
    {
        this.killname = killname;
        this.killTeam = killTeam;
    }
}

/// <summary>Show the revival countdown (revivaltime seconds) or hide it.</summary>
public sealed class VisibleRevivalTimerUIMsg : BusMessage
{
    public bool visible;
    public float revivaltime;

    public VisibleRevivalTimerUIMsg(bool visible)
    {
        this.visible = visible;
    }

    public VisibleRevivalTimerUIMsg(bool visible, float revivaltime)
    {
        this.visible = visible;
        this.revivaltime = revivaltime;
    }
}

/// <summary>Kill-feed line: killer and victim with their characters and teams.</summary>
public sealed class ShowNotice_KillMsg : BusMessage
{
    public TeamType killTeam;
    public CharacterType killCharacter;
    public string killname;
    public TeamType dieTeam;
    public CharacterType dieCharacter;
    public string diename;

    public ShowNotice_KillMsg(TeamType killTeam, CharacterType killCharacter, string killname, TeamType dieTeam, CharacterType dieCharacter, string diename)
    {
        this.killTeam = killTeam;
        this.killCharacter = killCharacter;
        this.killname = killname;
        this.dieTeam = dieTeam;
        this.dieCharacter = dieCharacter;
        this.diename = diename;
    }
}

/// <summary>Goal notice: scorer, optional assist, losing team.</summary>
public sealed class ShowNotice_GoalMsg : BusMessage
{
    public string GoalPlayer;
    public CharacterType GoalCharacterType;
    public string AssistPlayer = string.Empty;
    public CharacterType AssistCharacterType;
    public TeamType LoseTeamType;

    public ShowNotice_GoalMsg(string GoalPlayer, CharacterType GoalCharacterType, TeamType LoseTeamType)
    {
        this.GoalPlayer = GoalPlayer;
        this.GoalCharacterType = GoalCharacterType;
        this.LoseTeamType = LoseTeamType;
    }

    public ShowNotice_GoalMsg(string GoalPlayer, CharacterType GoalCharacterType, string AssistPlayer, CharacterType AssistCharacterType, TeamType LoseTeamType)
    {
        this.GoalPlayer = GoalPlayer;
        this.GoalCharacterType = GoalCharacterType;
        this.AssistPlayer = AssistPlayer;
        this.AssistCharacterType = AssistCharacterType;
        this.LoseTeamType = LoseTeamType;
    }
}

/// <summary>Hide the goal notice.</summary>
public sealed class HideNotice_GoalMsg : BusMessage
{
}

/// <summary>Show or hide the ready notice of the countdown.</summary>
public sealed class VisibleNotice_ReadyMsg : BusMessage
{
    public bool visible;

    public VisibleNotice_ReadyMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>Show or hide the go notice.</summary>
public sealed class VisibleNotice_GoMsg : BusMessage
{
    public bool visible;

    public VisibleNotice_GoMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>Show the end-of-match notice.</summary>
public sealed class VisibleNotice_EndMsg : BusMessage
{
    public bool visible;

    public VisibleNotice_EndMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>Show or hide the mission notice at match start.</summary>
public sealed class VisibleNotice_MissionMsg : BusMessage
{
    public bool visible;

    public VisibleNotice_MissionMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>A damage volume became active; bots add it to the hazards they evade.</summary>
public sealed class AddTargetHPAffectorMsg : BusMessage
{
    public HPAffector hpaffector;

    public AddTargetHPAffectorMsg(HPAffector hpaffector)
    {
        this.hpaffector = hpaffector;
    }
}

/// <summary>A damage volume became inactive; bots forget it.</summary>
public sealed class RemoveTargetHPAffectorMsg : BusMessage
{
    public HPAffector hpaffector;

    public RemoveTargetHPAffectorMsg(HPAffector hpaffector)
    {
        this.hpaffector = hpaffector;
    }
}
