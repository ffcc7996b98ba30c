using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The axis <see cref="UIAdjoinScaling"/> stretches.</summary>
public enum ScalingDirection
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>On its first frame, stretches its element so that its near edge reaches the near edge of another element.</summary>
public sealed class UIAdjoinScaling : Behaviour
{
    [Serialized]
    public RectTransform? m_adjoinTarget;

    [Serialized]
    public ScalingDirection m_direction;

    protected override void OnStart()
    {
        var own = GetComponent<RectTransform>();
        var target = m_adjoinTarget;
        if (own is null || !target.IsAlive())
        {
            return;
        }

        var e = own.Transform.Position;
        var a = target.Transform.Position;
        var size = own.SizeDelta;
        var targetSize = target.SizeDelta;
        switch (m_direction)
        {
            case ScalingDirection.Vertical:
                var up = a.Y > e.Y ? (a.Y - (targetSize.Y / 2f)) - e.Y : e.Y - (a.Y + (targetSize.Y / 2f));
                own.SizeDelta = new Vector2(size.X, 2f * MathF.Abs(up));
                break;
            case ScalingDirection.Horizontal:
                // The side is decided on screen, as the canvas camera shows it; the gap is measured in world
                // units like the vertical case, so it also holds when the canvas does not map one to one.
                var camera = UIManager.isAlive ? UIManager.Instance.screenCanvasCamera : null;
                var right = ScreenX(camera, a) > ScreenX(camera, e);
                var across = right ? (a.X - (targetSize.X / 2f)) - e.X : e.X - (a.X + (targetSize.X / 2f));
                own.SizeDelta = new Vector2(2f * MathF.Abs(across), size.Y);
                break;
        }
    }

    private static float ScreenX(Camera? camera, Vector3 world) => camera.IsAlive() ? camera.WorldToScreenPoint(world).X : world.X;
}
