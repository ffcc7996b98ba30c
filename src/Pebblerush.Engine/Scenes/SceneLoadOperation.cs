namespace Pebblerush.Engine;

/// <summary>A scene load that runs at the start of the next frame.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string name, SceneLoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    /// <summary>The requested scene's name.</summary>
    public string SceneName { get; }

    /// <summary>Single or additive.</summary>
    public SceneLoadMode Mode { get; }

    /// <summary>The loaded scene once done; null when no source had it.</summary>
    public Scene? Scene { get; private set; }

    /// <inheritdoc />
    public bool IsDone { get; private set; }

    /// <inheritdoc />
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once when the load has finished.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Run()
    {
        Scene = Scenes.Load(SceneName, Mode);
        IsDone = true;
        Completed?.Invoke(this);
    }
}
