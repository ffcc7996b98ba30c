namespace Com.Quillhaven.Pebblerush;

/// <summary>The grab-and-throw sub-state.</summary>
public class GrabForState : SubState
{
}
