namespace Pebblerush.Engine;

/// <summary>Steps the pending asset operations (bundle opens, resource loads, downloads) at the start of each frame.</summary>
internal static class AssetLoading
{
    private static readonly List<PumpedOperation> s_pending = [];
    private static readonly LoadingSystem s_system = new();

    public static void Add(PumpedOperation operation)
    {
        // Re-added after every engine reset, which drops all systems.
        EngineRuntime.AddSystem(s_system);
        s_pending.Add(operation);
    }

    public static void Reset() => s_pending.Clear();

    private static void StepAll()
    {
        // Operations added by a completion handler wait for the next frame.
        var count = s_pending.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var operation = s_pending[i];
            bool done;
            try
            {
                done = operation.Step();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                operation.OnFault(exception);
                done = true;
            }

            if (done)
            {
                operation.Finish();
            }
            else
            {
                s_pending[kept++] = operation;
            }
        }

        if (s_pending.Count >= count)
        {
            s_pending.RemoveRange(kept, count - kept);
        }
    }

    private sealed class LoadingSystem : EngineSystem
    {
        public override void OnFrameStart() => StepAll();
    }
}
