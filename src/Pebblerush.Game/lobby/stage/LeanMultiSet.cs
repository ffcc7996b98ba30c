using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The lobby's multi-finger drag relay.</summary>
public class LeanMultiSet : Behaviour
{
    /// <summary>A registered drag listener; identified by the object itself.</summary>
    public class ListenerStruct
    {
    }
}
