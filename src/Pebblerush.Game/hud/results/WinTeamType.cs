namespace Com.Quillhaven.Pebblerush;

/// <summary>The winner of a team battle as the result screens show it; set by the team container from the settlement reply.</summary>
public enum WinTeamType
{
    /// <summary>No reply yet.</summary>
    None = 0,
    Blue = 1,
    Red = 2,
    Draw = 3,
}
