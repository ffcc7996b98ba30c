namespace Pebblerush.Testing;

/// <summary>Checks that an unloaded load context was collected.</summary>
public static class Unloading
{
    /// <summary>
    /// Collects until the context is gone (true) or a hundred collections did not free it (false). Other tests
    /// running sandboxes at the same time delay the collection, so callers run in a collection of their own.
    /// </summary>
    public static bool IsCollected(WeakReference context)
    {
        ArgumentNullException.ThrowIfNull(context);
        for (var i = 0; i < 100 && context.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return !context.IsAlive;
    }
}
