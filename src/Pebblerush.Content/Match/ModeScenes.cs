using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;

namespace Pebblerush.Content.Match;

/// <summary>
/// The mode scenes the match root loads on top of the map, one per mode and named after it, each holding its mode
/// manager and the in-match camera rig. They live in bundles of their own, opened by the loading content.
/// </summary>
public static class ModeScenes
{
    public const string TeamBattle = nameof(GameModeEnum.TeamBattle);
    public const string Football = nameof(GameModeEnum.TeamBattle_Football);
    public const string GoldBattle = nameof(GameModeEnum.GoldBattle);
    public const string Tutorial = nameof(GameModeEnum.Tutorial);

    /// <summary>The mode scenes' names, in mode order.</summary>
    public static readonly string[] Names = [TeamBattle, Football, GoldBattle, Tutorial];

    /// <summary>The bundle of a mode scene.</summary>
    public static string BundleOf(string sceneName) => EngineScenes.BundlePrefix + sceneName;

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.AddScene(BundleOf(TeamBattle), TeamBattle, Manager<TeamMatchGameManager>(), CameraRig());
        content.AddScene(BundleOf(Football), Football, Manager<TeamBattleFootballGameManager>(), CameraRig());
        content.AddScene(BundleOf(GoldBattle), GoldBattle, Manager<BattleRoyaleGameManager>(), CameraRig());
        content.AddScene(BundleOf(Tutorial), Tutorial, Manager<TutorialGameManager>(), CameraRig());
    }

    private static ObjectNode Manager<T>()
        where T : GameManagerBase, new()
    {
        var root = ObjectNode.Root("GameManager");
        root.Add<T>(static manager =>
        {
            manager.ReadyDuration = 1f;
            manager.GoDuration = 1f;
            manager.EndDuration = 3f;
        });
        return root;
    }

    // Root (follows), angle pivot (pitched, shaken), carrier with the camera (placed behind the pivot).
    private static ObjectNode CameraRig()
    {
        var root = ObjectNode.Root("GameCamera");
        var pivot = root.Child("AnglePivot");
        var carrier = pivot.Child("Camera").At(new Vector3(0f, 0f, -38f)).Tagged(Camera.MainCameraTag);
        var camera = carrier.Add<Camera>(static view => view.FieldOfView = 30f);
        // A spectator's free camera; the rig switches it on.
        root.Add<CameraDrag>(drag =>
        {
            drag.Camera = camera;
            drag.Enabled = false;
        });
        root.Add<GameCamera>();
        return root;
    }
}
