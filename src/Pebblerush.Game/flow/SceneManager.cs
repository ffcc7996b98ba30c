using Com.Quillhaven.Pebblerush.Constants;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// The owner of the scene roots and the entry of the application: runs the start-up, then switches scene roots.
/// The bundle registry reads the current root to know under which root a bundle was opened.
/// </summary>
public partial class SceneManager : MonoSingleton<SceneManager>
{
    /// <summary>The first root to load; set in the first engine scene.</summary>
    public SceneName startScene;

    /// <summary>The root most recently requested.</summary>
    public SceneName nowScene;
}
