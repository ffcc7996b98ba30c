using System.Collections;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush.Scene;

/// <summary>
/// The match root: loads the room's map as the single engine scene and the mode's scene on top, holding back
/// incoming room messages until the mode scene (with its mode manager) is there.
/// </summary>
public sealed class InGameScene : IScene
{
    /// <summary>Room property holding the map id.</summary>

    /// <summary>Popup when a match scene cannot be loaded; its button leads back to the lobby.</summary>
    public const string SceneLoadFailedText = "게임을 불러오지 못했습니다. 로비로 돌아갑니다.";

    // Named as they are kept: the active field names the additive (mode) scene and the other the map.
    public string m_activeSceneName = string.Empty;
    public string m_additiveSceneName = string.Empty;

    /// <summary>Loads the match's engine scenes: <paramref name="addName"/> (map) single and active, then <paramref name="activeName"/> (mode) additively.</summary>
    public void ChangeTo(string activeName, string addName)
    {
        SoundManager.Instance.StopAllSound();
        RealtimeNetwork.IsMessageQueueRunning = false;
        m_activeSceneName = activeName;
        m_additiveSceneName = addName;
        StartRoutine(ChangeScene());
    }

    protected override void OnLoadComplete()
    {
        var mode = GameModes.Of(DataManager.Instance.CurGameModeData)?.Name ?? string.Empty;
        var map = RealtimeNetwork.CurrentRoom is { } room ? GameManagerBase.MatchRoom(room).MapId : string.Empty;
        // The room's creator wrote "m": only a map of the table names a scene to load.
        if (!IsTableMap(map))
        {
            Fail(map);
            return;
        }

        ChangeTo(mode, map);
    }

    /// <summary>Whether <paramref name="mapId"/> is a row of the map table.</summary>
    public static bool IsTableMap(string mapId) =>
        DataManager.isAlive && DataManager.Instance.MapDataAsset is { } maps && maps.Data_Dic.ContainsKey(mapId);

    private IEnumerator ChangeScene()
    {
        PackagedResources.UnloadUnused();
        GC.Collect();
        if (m_additiveSceneName.Length > 0)
        {
            var map = AssetBundleManager.LoadSceneAsync(m_additiveSceneName, SceneLoadMode.Single);
            yield return map;
            if (map.Scene is null)
            {
                Fail(m_additiveSceneName);
                yield break;
            }

            Scenes.SetActiveScene(map.Scene);
        }

        var mode = AssetBundleManager.LoadSceneAsync(m_activeSceneName, SceneLoadMode.Additive);
        yield return mode;
        RealtimeNetwork.IsMessageQueueRunning = true;
        if (mode.Scene is null)
        {
            Fail(m_activeSceneName);
        }
    }

    // A missing scene would leave the match frozen with the queue held: resume it and go back to the lobby.
    private static void Fail(string sceneName)
    {
        Log.Warning("Match scene not loaded: " + sceneName);
        RealtimeNetwork.IsMessageQueueRunning = true;
        GlobalContent.ShowPopup_Ok(SceneLoadFailedText, () => SceneManager.Instance.Load(SceneName.Lobby, true));
    }
}
