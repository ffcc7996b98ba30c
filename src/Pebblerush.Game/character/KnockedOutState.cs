namespace Com.Quillhaven.Pebblerush;

/// <summary>The knocked-out sub-state.</summary>
public class KnockedOutState : SubState
{
}
