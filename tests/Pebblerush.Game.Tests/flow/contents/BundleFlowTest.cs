using System.Collections;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>A flow test over the flow content's bundles (and any extra), with the UI manager and a routine host.</summary>
public abstract class BundleFlowTest : FlowTest
{
    private readonly FlowBundles _bundles;

    protected BundleFlowTest(Action<ContentSet>? extra = null)
    {
        _bundles = new FlowBundles(extra);
        BuildUIManager();
        Host = new SceneObject("Host").AddComponent<RoutineHost>();
    }

    protected RoutineHost Host { get; }

    /// <summary>Runs 0.02 s frames until <paramref name="routine"/> is done.</summary>
    protected static void RunUntil(Routine routine, int maxFrames = 30)
    {
        for (var i = 0; i < maxFrames && !routine.IsDone; i++)
        {
            EngineRuntime.Frame(0.02);
        }

        Assert.True(routine.IsDone);
    }

    /// <summary>Loads the content named after <typeparamref name="T"/> and returns it once it has completed.</summary>
    protected T LoadContent<T>()
        where T : IContent
    {
        SceneObject? loaded = null;
        RunUntil(Host.Run(ContentsLoader.Instance.Load(typeof(T).Name, content => loaded = content)));
        Assert.NotNull(loaded);
        return loaded.GetComponent<T>()!;
    }

    protected Routine Run(IEnumerator routine) => Host.Run(routine);

    public override void Dispose()
    {
        base.Dispose();
        _bundles.Dispose();
    }
}
