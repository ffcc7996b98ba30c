namespace Pebblerush.BackendService.Sdk;

/// <summary>
/// A team match's result for the caller's team, the number the service writes into "ResultTypeNum" and the game
/// reads back as its result type. A disputed match is a draw for everyone.
/// </summary>
public static class TeamResultCode
{
    public const int Draw = 0;
    public const int Win = 1;
    public const int Loss = 2;
}
