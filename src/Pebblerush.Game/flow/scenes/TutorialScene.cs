/*
 * Starts the lobby music and loads the lobby map as the single engine scene, holding back the
 * base's content loading meanwhile.
 */
using System.Collections;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Scene;

/// <summary>The tutorial root: plays in the lobby's map.</summary>
public sealed class TutorialScene : IScene
{
    protected override void OnLoadStart()
    {
        SoundManager.Instance.PlayBGM(SoundType.Lobby_Music);
        StartRoutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        yield return AssetBundleLoader.Instance.LoadSceneAsync(LobbyScene.LobbyMapSceneName, SceneLoadMode.Single);
        // Ends the base's per-frame wait; set before the yield, contents could load ahead of the
        // map.
        _resourceLoadComplete = true;
    }
}
