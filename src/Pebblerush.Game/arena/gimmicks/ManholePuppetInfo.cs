using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One character inside an entrance manhole, from enter to end.</summary>
public sealed class ManholePuppetInfo
{
    public Routine? ManholeRoutine;

    /// <summary>Index into the entrance's output list of the chosen exit.</summary>
    public int OutManholeIndex;

    /// <summary>The exit step has run on this client.</summary>
    public bool isExecuteExitManhole;

    /// <summary>The sequence has sunk the character below the floor (and it is not out yet).</summary>
    public bool IsBelowGround;

    /// <summary>The sequence hid the overhead widget, or the character itself, and nothing has shown them again.</summary>
    public bool IsUIHidden;

    public bool IsHidden;
}
