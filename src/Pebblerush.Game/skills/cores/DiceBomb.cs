using System.Numerics;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A bomb with a die whose fuse each client runs itself on the shared network clock, from the moment it runs the
/// throw or lay; its alarm starts <see cref="m_alarmDuration"/> before the blast. Its motor runs while it is out,
/// so on the other clients the owner's pose stream steers the copy. It grows along its scale curve after a throw.
/// </summary>
public class DiceBomb : BombBody
{
    public float m_alarmDuration = 2f;
    public ParticleSystem? Vfx_Alarm;
    public bool UseScaleCurve;
    public Curve? ScaleCurve;
    public float ScaleCurveDuration = 0.5f;

    /// <summary>The fuse in seconds, set by the thrower or layer before <see cref="Use"/>.</summary>
    [NonSerialized]
    public float Seconds;

    [NonSerialized]
    public Transform? _tr;

    [NonSerialized]
    public DiceModel? m_diceModel;

    [NonSerialized]
    public PhysicalThing? _physicalThing;

    [NonSerialized]
    public bool _isAnimateScaleCurve;

    [NonSerialized]
    public float _scaleStartTime;

    private FuseState _fuse;
    private int _alarmStamp;
    private int _explodeStamp;

    private enum FuseState
    {
        /// <summary>No countdown: idle, or blown.</summary>
        None,

        /// <summary>Counting down to the alarm.</summary>
        Counting,

        /// <summary>Alarm on, counting down to the blast.</summary>
        Alarmed,
    }

    /// <summary>Raised on every client when the blast is over; the thrower or layer returns the bomb.</summary>
    public event Action<DiceBomb>? OnEndUseCall;

    /// <summary>The die.</summary>
    public DiceModel? DiceModel => m_diceModel;

    /// <summary>The fuse runs (alarm or not).</summary>
    public bool IsCountingDown => _fuse != FuseState.None;

    /// <summary>The alarm has started.</summary>
    public bool IsAlarmed => _fuse == FuseState.Alarmed;

    public override PhysicalThing? Motor => _physicalThing;

    /// <summary>Starts a placed bomb with its current <see cref="Seconds"/>.</summary>
    public void Use()
    {
        if (_rb.IsAlive())
        {
            _rb.IsKinematic = false;
        }

        if (UseScaleCurve && ScaleCurve is not null)
        {
            _isAnimateScaleCurve = true;
            _scaleStartTime = Time.RealTimeSinceStartup;
            (_tr ?? Transform).LocalScale = Vector3.One * ScaleCurve.Evaluate(0f);
        }

        _physicalThing?.Work();
        StartFuse(Seconds);
    }

    /// <summary>Blows a bomb that is out at once, stopping its fuse first; nothing for one not out.</summary>
    public void Explode()
    {
        if (!m_isWorking)
        {
            return;
        }

        Blow();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _tr = Transform;
        _physicalThing = GetComponent<PhysicalThing>();
        m_diceModel = GetComponentInChildren<DiceModel>(includeInactive: true);
    }

    protected override void OnUpdate() => TickFuse();

    protected override void OnPhysicsStep()
    {
        if (!_isAnimateScaleCurve || ScaleCurve is null)
        {
            return;
        }

        var t = ScaleCurveDuration > 0f ? (Time.RealTimeSinceStartup - _scaleStartTime) / ScaleCurveDuration : 1f;
        if (t >= 1f)
        {
            _isAnimateScaleCurve = false;
        }

        (_tr ?? Transform).LocalScale = Vector3.One * ScaleCurve.Evaluate(Math.Clamp(t, 0f, 1f));
    }

    protected override void OnBlastOver()
    {
        if (GameCamera.instance.IsAlive())
        {
            GameCamera.instance.CameraShake();
        }

        m_diceModel?.Hide();
        Settle();
        PlayExplosion(Vector3.Zero);
        if (Vfx_Alarm.IsAlive())
        {
            Vfx_Alarm.Stop();
        }
    }

    protected override void RaiseEnd() => OnEndUseCall?.Invoke(this);

    private void StartFuse(float duration)
    {
        if (m_collider.IsAlive())
        {
            m_collider.Enabled = true;
        }

        m_diceModel?.Show();

        // A bomb laid again drops the countdown or blast it still ran.
        CancelBlast();
        m_isWorking = true;
        var now = Client.ServerTimestamp;
        var fuse = (int)MathF.Round(duration * 1000f);
        var alarm = (int)MathF.Round(m_alarmDuration * 1000f);
        _explodeStamp = unchecked(now + fuse);
        _alarmStamp = unchecked(_explodeStamp - alarm);
        _fuse = FuseState.Counting;

        // A fuse shorter than the alarm sounds the alarm at once.
        TickFuse();
    }

    private void TickFuse()
    {
        if (_fuse == FuseState.None)
        {
            return;
        }


        var now = Client.ServerTimestamp;
        if (_fuse == FuseState.Counting)
        {
            if (unchecked(now - _alarmStamp) < 0)
            {
                return;
            }

            _fuse = FuseState.Alarmed;
            if (Vfx_Alarm.IsAlive())
            {
                Vfx_Alarm.Stop();
                Vfx_Alarm.Play();
            }
        }

        if (unchecked(now - _explodeStamp) >= 0)
        {
            Blow();
        }
    }

    private void Blow()
    {
        _fuse = FuseState.None;
        m_isWorking = false;
        BeginBlast();
    }
}
