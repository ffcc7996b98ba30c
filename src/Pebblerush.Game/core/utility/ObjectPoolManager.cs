namespace Com.Quillhaven.Pebblerush.Utility;

/// <summary>Empties every record pool used so far in the run (at the end of a match).</summary>
public static class ObjectPoolManager
{
    // The registrations are permanent: a pool type registers once, with its first use, and keeps its queue
    // for the whole run, so there is nothing to reset here.
    private static Action? _ClearHandlers;

    /// <summary>Appends a clear operation.</summary>
    public static void Add_ClearHandler(Action handler) => _ClearHandlers += handler;

    /// <summary>Calls every registered clear operation.</summary>
    public static void Clear_AllObjectPool() => _ClearHandlers?.Invoke();
}
