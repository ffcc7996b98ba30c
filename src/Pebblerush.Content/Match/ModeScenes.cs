using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Content.Arena;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Match;

/// <summary>
/// The mode scenes the match root loads on top of the map, one per mode and named after it, each holding its mode
/// manager and the in-match camera rig. They live in bundles of their own, opened by the loading content.
/// </summary>
public static class ModeScenes
{
    public static readonly string TeamBattle = GameModes.TeamBattle.Name;
    public static readonly string Football = GameModes.Football.Name;
    public static readonly string GoldBattle = GameModes.GoldBattle.Name;
    public static readonly string Tutorial = GameModes.Tutorial.Name;

    /// <summary>The mode scenes' names, in the registry's order.</summary>
    public static IEnumerable<string> Names => GameModes.All.Select(static mode => mode.Name);

    /// <summary>The bundle of a mode scene.</summary>
    public static string BundleOf(string sceneName) => EngineScenes.BundlePrefix + sceneName;

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var mode in GameModes.All)
        {
            // The gold battle's manager holds the coins and the bomb in its scene.
            var manager = mode.Manager == typeof(BattleRoyaleGameManager) ? GoldBattleManager() : Manager(mode.Manager, out _);
            content.AddScene(BundleOf(mode.Name), mode.Name, manager, CameraRig());
        }
    }

    /// <summary>Six stakes at the largest gold-battle fee (800 gold), at 10 gold a coin.</summary>
    public const int GoldBattleCoinCount = 6 * 800 / BattleRoyaleGameManager.GoldPerCoin;

    /// <summary>Scene view ids of the gold battle's coins; the maps' scene views stay below them.</summary>
    public const int FirstCoinViewId = 500;

    public const int BlastViewId = FirstCoinViewId - 2;
    public const int FireViewId = FirstCoinViewId - 1;

    private static ObjectNode Manager(Type type, out GameManagerBase manager)
    {
        var root = ObjectNode.Root("GameManager");
        manager = (GameManagerBase)root.Object.AddComponent(type);
        manager.ReadyDuration = 1f;
        manager.GoDuration = 1f;
        manager.EndDuration = 3f;
        return root;
    }

    // The coins the stakes are held as (hidden, no trigger until a death scatters them) and the falling bomb.
    private static ObjectNode GoldBattleManager()
    {
        var root = Manager(typeof(BattleRoyaleGameManager), out var created);
        var manager = (BattleRoyaleGameManager)created;
        var container = root.Child("CoinContainer").At(new Vector3(0f, -10f, 0f));
        for (var i = 0; i < GoldBattleCoinCount; i++)
        {
            var coin = container.Child("Coin_" + i);
            ArenaPropContent.BuildCoin(coin, FirstCoinViewId + i);
            coin.Object.GetComponent<SphereCollider>()!.Enabled = false;
            coin.Object.Transform.Find("Model")!.SceneObject.SetActive(false);
        }

        manager.CoinContainer_GO = container.Object;
        manager.BombIndicator_GO = root.Child("BombIndicator").With<MeshRenderer>().Inactive().Object;
        manager.Bomb_GO = root.Child("Bomb").With<MeshRenderer>().Inactive().Object;
        manager.VFX_BombExplosion = root.Child("VFX_BombExplosion").Add<ParticleSystem>(static p => p.PlayOnAwake = false);
        manager.VFX_FireResidue = root.Child("VFX_FireResidue").Add<ParticleSystem>(static p => p.PlayOnAwake = false);
        var blast = root.Child("BombAffector");
        var blastBox = blast.Child("Blast");
        blastBox.Add<NetworkView>(static view => view.ViewId = BlastViewId);
        blastBox.Add<SphereCollider>(static sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 3f;
        });
        blastBox.Add<HPAffector>(static box => HazardBox(box, damage: 3, interval: 1f));
        manager.BombAffector = blast.Add<AffectorContainer>();
        var fire = root.Child("FireResidueHPAffector");
        fire.Add<NetworkView>(static view => view.ViewId = FireViewId);
        fire.Add<BoxCollider>(static box =>
        {
            box.IsTrigger = true;
            box.Size = new Vector3(5f, 1.5f, 5f);
        });
        manager.FireResidueHPAffector = fire.Add<HPAffector>(static box => HazardBox(box, damage: 1, interval: 1f));
        manager.BombStartTime = 10f;
        manager.BombInterval = 15f;
        manager.BombShowSpan = 1.5f;
        manager.BombDirRotRange = new Vector2(10f, 30f);
        manager.BombDistance = 20f;
        manager.BombArriveDuration = 0.6f;
        manager.FireResidueStartSpan = 0.3f;
        manager.FireResidueDuration = 4f;
        return root;
    }

    // Hurts everyone it touches, each victim once per interval, as the arena's hazards do.
    private static void HazardBox(HPAffector box, int damage, float interval)
    {
        box.Grade = 1;
        box.Damage = damage;
        box.Interval = interval;
        box.IsAffectAll = true;
        box.EnableNetAffectCheck = true;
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
