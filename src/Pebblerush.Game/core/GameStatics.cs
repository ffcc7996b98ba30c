using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.TechArt;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.Utility;
using Tinderwick.Backend;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Puts every static of the game layer back where a fresh start has it: managers and their instance references,
/// the backend layer's slots and handlers, record pools, tween and option state. For tests, which reuse one
/// process; a client sandbox gets fresh statics from its own load context instead. The engine, platform and
/// realtime layers keep their own resets.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        Backend.Reset();
        AssetBundleManager.Reset();
        Util.Reset();
        SpiralTween.Reset();
        STBase.deltaTime = 0f;
        ObjectPoolManager.Clear_AllObjectPool();
        SingletonInstances.ForgetAll();
        UserManager.ForgetInstance();
        FrameUpdateManager.instance = null;
        BackEndCoroutiner.ForgetInstance();
        GameOptionManager._UseSkillRot = false;
        CustomUiButton.ClearClickListeners();
        AdManager.ResetIds();
        GameManagerBase.ResetStatics();
        TeamBattleFootballGameManager.ResetStatics();
        BattleRoyaleGameManager.ResetStatics();
        GameRoomManager._Instance = null;
        LobbyManager.ForgetInstance();
        LastMatchData.Reset();
        NetworkManager._Instance = null;
        GameCamera.instance = null;
        Tinderwick.Backend.PUN.PhotonPlayerStatsGui.ResetStats();
        Tinderwick.Backend.PUN.PUNDebugger.ForgetInstance();
        DebugConsoleOptions.ResetStatics();
        UiRoom.ResetStatics();
        MapMain.Instance = null;
        TechArt.StagePropsManager.instance = null;
        Manhole.ResetStatics();
        GameModes.Reset();
    }
}
