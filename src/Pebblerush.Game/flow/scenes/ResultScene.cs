using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Scene;

/// <summary>The result root: replaces the match's engine scenes with the empty one and prepares an advertisement.</summary>
public sealed class ResultScene : IScene
{
    /// <summary>The packaged empty engine scene.</summary>
    public const string EmptySceneName = "None";

    protected override void OnLoadStart()
    {
        Scenes.Load(EmptySceneName, SceneLoadMode.Single);
        AdManager.Instance.CheckAndLoadAd();
        _resourceLoadComplete = true;
    }
}
