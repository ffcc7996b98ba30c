namespace Pebblerush.Engine;

/// <summary>Where scenes come from: an opened bundle, the packaged scenes or an in-memory builder.</summary>
public interface ISceneSource
{
    /// <summary>
    /// Builds the scene of that name by creating its root objects (they land in <paramref name="scene"/>, inactive until
    /// the build ends) and returns true, or returns false when this source has no such scene.
    /// </summary>
    bool TryBuild(string name, Scene scene);
}

/// <summary>How a load treats the scenes already loaded.</summary>
public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads stay), then loads the new one as the active scene.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones; the active scene does not change.</summary>
    Additive,
}
