using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The in-match camera rig.</summary>
public class GameCamera : Behaviour
{
    public static GameCamera? instance;

    [NonSerialized]
    public Transform? targetT;

    /// <summary>Shakes the view once (the local player landed a hit); counted for the match screen and tests.</summary>
    public int ShakeCount { get; private set; }

    public void CameraShake() => ShakeCount++;

    /// <summary>Follows the target.</summary>
    public void ChangeStateToFollowTarget(Transform target) => targetT = target;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
