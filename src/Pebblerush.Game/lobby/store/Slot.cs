using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// An animated slot button of the store grids: a swing of its swing pivot when a grid is shown (two oscillations
/// whose amplitude falls from <see cref="SwingRotate"/> to 0) and a tick of its tick pivot on every press. Both end
/// exactly on the pivots' recorded rotation, position and scale; starting one stops the other.
/// </summary>
public class Slot : Behaviour
{
    [Serialized] public Transform? SwingPivot;
    [Serialized] public Transform? ButtonTickPivot;

    public Vector3 OriginSwingRotate;
    public Vector3 OriginSwingPos;
    public Vector3 OriginSwingSize;
    public Vector3 OriginButtonTickRotate;
    public Vector3 OriginButtonTickPos;
    public Vector3 OriginButtonTickSize;

    public float SwingRotate = 20f;
    public float SwingDuration = 0.5f;
    public float ButtonTickRotate = 10f;
    public float ButtonTickScale = 0.05f;
    public float ButtonTickDuration = 0.3f;

    private Routine? m_direction;

    /// <summary>The slot's button, or null.</summary>
    protected Button? SlotButton => GetComponent<Button>();

    /// <summary>True while the swing or the tick plays.</summary>
    public bool IsPlaying => m_direction is not null;

    /// <summary>Angles brought into 0 to 360.</summary>
    public static float Wrap360(float angle)
    {
        while (angle < 0f)
        {
            angle += 360f;
        }

        while (angle >= 360f)
        {
            angle -= 360f;
        }

        return angle;
    }

    /// <summary>Puts both pivots back to their recorded rotation, position and scale.</summary>
    public void ResetTrans()
    {
        if (SwingPivot is not null)
        {
            SwingPivot.EulerAngles = OriginSwingRotate;
            SwingPivot.LocalPosition = OriginSwingPos;
            SwingPivot.LocalScale = OriginSwingSize;
        }

        if (ButtonTickPivot is not null)
        {
            ButtonTickPivot.EulerAngles = OriginButtonTickRotate;
            ButtonTickPivot.LocalPosition = OriginButtonTickPos;
            ButtonTickPivot.LocalScale = OriginButtonTickSize;
        }
    }

    /// <summary>Plays the swing, when the slot is active in the scene.</summary>
    public void PlaySwingDirection()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        ResetTrans();
        Restart(Swing());
    }

    protected override void OnCreate()
    {
        SlotButton?.OnClick.AddListener(PlayTickDirection);
        if (SwingPivot is not null)
        {
            OriginSwingRotate = SwingPivot.EulerAngles;
            OriginSwingPos = SwingPivot.LocalPosition;
            OriginSwingSize = SwingPivot.LocalScale;
        }

        if (ButtonTickPivot is not null)
        {
            OriginButtonTickRotate = ButtonTickPivot.EulerAngles;
            OriginButtonTickPos = ButtonTickPivot.LocalPosition;
            OriginButtonTickSize = ButtonTickPivot.LocalScale;
        }
    }

    private void PlayTickDirection()
    {
        MessageBus.Send(new PlayButtonSoundMsg());
        ResetTrans();
        Restart(Tick());
    }

    private void Restart(IEnumerator routine)
    {
        StopRoutine(m_direction);
        m_direction = null;
        m_direction = StartRoutine(routine);
    }

    private IEnumerator Swing()
    {
        var t0 = Time.GameTime;
        var duration = SwingDuration;
        var t1 = t0 + duration;
        while (Time.GameTime <= t1 && duration > 0f)
        {
            var t = Time.GameTime;
            var offset = (t1 - t) / duration * MathF.Sin((t - t0) / duration * 720f * MathF.PI / 180f) * SwingRotate;
            if (SwingPivot is not null)
            {
                SwingPivot.EulerAngles = new Vector3(OriginSwingRotate.X, OriginSwingRotate.Y, Wrap360(OriginSwingRotate.Z + offset));
            }

            yield return null;
        }

        if (SwingPivot is not null)
        {
            SwingPivot.EulerAngles = OriginSwingRotate;
        }

        m_direction = null;
    }

    private IEnumerator Tick()
    {
        var pivot = ButtonTickPivot;
        var originRotate = pivot?.EulerAngles ?? Vector3.Zero;
        var originScale = pivot?.LocalScale ?? Vector3.One;
        var t0 = Time.GameTime;
        var duration = ButtonTickDuration;
        var t1 = t0 + duration;
        while (Time.GameTime <= t1 && duration > 0f)
        {
            var t = Time.GameTime;
            var f = (t1 - t) / duration * MathF.Sin((t - t0) / duration * MathF.PI);
            if (pivot is not null)
            {
                pivot.EulerAngles = new Vector3(originRotate.X, originRotate.Y, Wrap360(originRotate.Z + (f * ButtonTickRotate)));
                pivot.LocalScale = new Vector3(originScale.X + (f * ButtonTickScale), originScale.Y + (f * ButtonTickScale), originScale.Z);
            }

            yield return null;
        }

        if (pivot is not null)
        {
            pivot.EulerAngles = originRotate;
            pivot.LocalScale = originScale;
        }

        m_direction = null;
    }
}
