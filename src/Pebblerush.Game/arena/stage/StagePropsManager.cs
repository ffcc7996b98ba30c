using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.TechArt;

/// <summary>
/// Holds the tall grass's two sway curves, and the authoring records of the stage layout (spawn points, limits,
/// prop roots) that nothing reads during play.
/// </summary>
public class StagePropsManager : Behaviour
{
    /// <summary>The last one created.</summary>
    public static StagePropsManager? instance;

    /// <summary>Degrees added to the swaying child's Euler Z over one idle cycle.</summary>
    public static readonly Curve grassIdle = new(
        new CurveKey(0f, 0f, 17.31959f, 17.31959f),
        new CurveKey(0.25f, 2f, 0f, 0f),
        new CurveKey(0.5f, 0f, -15.77319f, -15.77319f),
        new CurveKey(0.75f, -2f, 0.03278255f, 0.03278255f),
        new CurveKey(1f, 0f, 17.31959f, 17.31959f));

    /// <summary>Degrees added to the swaying child's Euler X over one bend.</summary>
    public static readonly Curve grassEnter = new(
        new CurveKey(0f, 0f, 9.025701f, 9.025701f),
        new CurveKey(0.08400512f, 15.367329f, 100.55444f, 100.55444f),
        new CurveKey(0.2039327f, 10.432737f, -133.97736f, -143.97736f),
        new CurveKey(0.3448182f, -17.297228f, 0.03278255f, 0.03278255f),
        new CurveKey(0.45223507f, 7.801053f, -0.09291796f, -0.09291796f),
        new CurveKey(0.689047f, -0.3895386f, -0.1641086f, -0.1641086f),
        new CurveKey(0.75f, 0f, 0.1212603f, 0.1212603f));

    public List<Point> spawnPointA = [];
    public List<Point> spawnPointB = [];
    public Vector2 limitX = new(-1f, 1f);
    public Vector2 limitZ = new(1f, -1f);
    public List<PropRoot> stageProps = [];
    public Transform? propRoot;
    public bool showPointA;
    public bool showPointB;
    public bool showCamBoundary;

    protected override void OnCreate() => instance = this;

    /// <summary>An authored pose.</summary>
    public sealed class Point
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
    }

    /// <summary>An authored group of props from one template.</summary>
    public sealed class PropRoot
    {
        public int type;
        public SceneObject? template;
        public List<Props> props = [];
        public Transform? container;
        public float snapAngle = 15f;
        public bool create;
        public bool show;
        public bool minimum = true;
    }

    /// <summary>One authored prop.</summary>
    public sealed class Props
    {
        public Transform? rootT;
        public Transform? subT;
        public Renderer? r;
        public float scale = 1f;
        public bool sub;
    }
}
