/*
 * Builds a ring of bars once at load by cloning a single bar around the circle, then turns the
 * whole group on each update, so the bars keep their relative angles and opacities.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The busy spinner: a fan of bars of rising opacity that turns at a steady speed.</summary>
public sealed class GlobalBufferingDialog : IDialog
{
    public int m_loadingBarAmount = 10;
    public float m_speed = 10f;

    [Serialized]
    public Transform? m_loadingCircleGroup;

    [Serialized]
    public SceneObject? m_loadingBar;

    protected override void OnLoad()
    {
        var n = m_loadingBarAmount;
        if (n < 2 || !m_loadingBar.IsAlive() || !m_loadingCircleGroup.IsAlive())
        {
            return;
        }

        // Starts at 1, so 10 bars means nine clones, and a failed clone leaves a gap without
        // shifting the others.
        for (var k = 1; k < n; k++)
        {
            var copy = Template.Clone(m_loadingBar, m_loadingCircleGroup);
            if (copy is null)
            {
                continue;
            }

            var euler = copy.Transform.EulerAngles;
            // With n = 10, bar 3 stands at 360 / 10 * 3 = 108 degrees with alpha 0.3.
            copy.Transform.EulerAngles = new System.Numerics.Vector3(euler.X, euler.Y, 360f / n * k);
            foreach (var graphic in copy.Transform.GetComponentsInAllChildren<Graphic>())
            {
                graphic.SetAlpha((float)k / n);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!m_loadingCircleGroup.IsAlive())
        {
            return;
        }

        var euler = m_loadingCircleGroup.EulerAngles;
        // Scaled by frame time, so m_speed is degrees per second: 10 takes 36 seconds per turn.
        m_loadingCircleGroup.EulerAngles = new System.Numerics.Vector3(euler.X, euler.Y, euler.Z + (m_speed * Time.DeltaTime));
    }
}
