using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The loaded map's anchors: spawn points, camera limits, bomb spots, the hazards and movers the match starts,
/// the football and its goals, and the tutorial's spots. Data only, set on the map scene.
/// </summary>
public class MapMain : Behaviour
{
    /// <summary>The anchors of the last map created; the next map replaces them, nothing clears them on unload.</summary>
    public static MapMain? Instance;

    public Transform[] SpawnATrs = [];
    public Transform[] SpawnBTrs = [];
    public Transform[] BattleRoyaleSpawnTrs = [];

    public Vector2 CameraLimitX;
    public Vector2 CameraLimitY;
    public Vector2 CameraLimitZ;
    public Vector2 ControlStateCameraLimitX;
    public Vector2 ControlStateCameraLimitY;
    public Vector2 ControlStateCameraLimitZ;

    public Transform[] BombPos_Trs = [];

    public List<SceneCar> SceneCar_List = [];

    public List<KinematicMover> _kinematicMove_List = [];

    public List<KinematicRotator> _kinematicRotate_List = [];

    public List<WarningGimmick> _warningGimmick_List = [];

    public List<TurretGimmick> _turretGimmick_List = [];

    public SceneProp? Ball;
    public Transform? BallInitPos_Tr;
    public Goalpost? Goalpost_A;
    public Goalpost? Goalpost_B;

    public List<Transform> StaticLookAtObject = [];

    public Transform? TutorialLocalPuppetSpawnTr;
    public List<Transform> TutorialRobotPuppetSpawnTrList = [];
    public List<ItemSpawner> ItemSpawnerList = [];

    protected override void OnCreate() => Instance = this;
}
