using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The team-coloured ring on the ground under a character or a prop. It leaves its parent on its first frame so it
/// does not turn with it, and then follows the former parent, laid flat on whatever ground lies below.
/// </summary>
public class CircularMarkEffect : Behaviour
{
    public Color Red_Color = new(1f, 0f, 0.227f, 1f);
    public Color Blue_Color = new(0f, 0.463f, 1f, 1f);
    public SpriteRenderer? CircularMark;
    public bool IsWork;

    private Transform? _target_Tr;
    private Transform? _tr;
    private int _groundMask;

    public bool IsWorking => IsWork;

    public Transform? Target => _target_Tr;

    public void SetWork(bool isWork)
    {
        IsWork = isWork;
        if (CircularMark.IsAlive())
        {
            CircularMark.Enabled = isWork;
        }
    }

    public void SetRedColor() => Tint(Red_Color);

    public void SetBlueColor() => Tint(Blue_Color);

    protected override void OnCreate()
    {
        _tr = Transform;
        _groundMask = Util.GroundMarkMask();
        if (!CircularMark.IsAlive())
        {
            CircularMark = GetComponent<SpriteRenderer>();
        }
    }

    protected override void OnStart()
    {
        _tr ??= Transform;
        _target_Tr = _tr.Parent;
        _tr.SetParent(null, keepWorldPose: true);
    }

    protected override void OnLateUpdate()
    {
        if (!IsWork || _tr is null || _target_Tr is null || !_target_Tr.SceneObject.IsAlive())
        {
            return;
        }

        ShadowEffect.FollowOnGround(_tr, _target_Tr.Position, _groundMask);
    }

    private void Tint(Color color)
    {
        if (CircularMark.IsAlive())
        {
            CircularMark.Color = color;
        }
    }
}
