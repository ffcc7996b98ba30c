using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;

namespace Com.Quillhaven.Pebblerush.Scene;

/// <summary>The sign-in and loading root: patching, loading and the name check are its contents.</summary>
public sealed class LoginScene : IScene
{
    protected override void OnLoadComplete() => SoundManager.Instance.PlayBGM(SoundType.Lobby_Music);
}
