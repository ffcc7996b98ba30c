namespace Com.Quillhaven.Pebblerush;

/// <summary>The hit-reaction sub-state.</summary>
public class DamagedState : SubState
{
}
