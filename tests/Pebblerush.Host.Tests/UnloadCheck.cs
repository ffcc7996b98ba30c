namespace Pebblerush.Host.Tests;

/// <summary>
/// Checks that an unloaded sandbox's context was collected. Other tests running sandboxes at the same time
/// delay the collection, so the checking tests run alone in their own collection.
/// </summary>
[CollectionDefinition(Collection, DisableParallelization = true)]
public sealed class UnloadCheck
{
    public const string Collection = "Unload";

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
