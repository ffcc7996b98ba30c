namespace Com.Quillhaven.Pebblerush;

/// <summary>One player's match result.</summary>
public class PlayerResultInfo
{
}
