using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The ground shadow of a prop. It leaves the prop on its first frame, so the prop's turning does not carry it, and
/// then follows it, laid flat on the ground below (or at the prop itself over a gap).
/// </summary>
public class ShadowEffect : Behaviour
{
    private static readonly Vector3 Lift = new(0f, 0.05f, 0f);

    private Transform? _target_Tr;
    private Transform? _tr;
    private int _groundMask;

    public Transform? Target => _target_Tr;

    protected override void OnCreate()
    {
        _tr = Transform;
        _groundMask = Util.GroundMarkMask();
    }

    protected override void OnStart()
    {
        _tr ??= Transform;
        _target_Tr = _tr.Parent;
        _tr.SetParent(null, keepWorldPose: true);
    }

    protected override void OnLateUpdate()
    {
        if (_tr is null || _target_Tr is null || !_target_Tr.SceneObject.IsAlive())
        {
            return;
        }

        FollowOnGround(_tr, _target_Tr.Position, _groundMask);
    }

    /// <summary>Puts <paramref name="tr"/> at <paramref name="at"/>, then flat on the ground below it, if there is any.</summary>
    internal static void FollowOnGround(Transform tr, Vector3 at, int mask)
    {
        tr.Position = at;
        if (Util.TryGroundBelow(at, mask, out var ground))
        {
            tr.SetPositionAndRotation(ground + Lift, Quaternion.Identity);
        }
    }
}
