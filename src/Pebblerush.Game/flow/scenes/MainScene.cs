using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;

namespace Com.Quillhaven.Pebblerush.Scene;

/// <summary>The boot hand-over root: goes on to sign-in and loading once its contents are in.</summary>
public sealed class MainScene : IScene
{
    protected override void OnLoadComplete() => SceneManager.Instance.Load(SceneName.Login, true);
}
