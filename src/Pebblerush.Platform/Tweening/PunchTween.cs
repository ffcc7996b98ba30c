using System.Numerics;

namespace Pebblerush.Platform.Tweening;

/// <summary>
/// A punch of a vector value: it springs out by <c>punch</c> and swings back and forth around its start,
/// the swings shrinking to nothing at the end, so the value ends exactly where it started. The vibrato is the
/// number of half swings; the elasticity (0 to 1) is how far each swing passes the start on the other side.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void OnBegin() => _start = _getter();

    private protected override float Shape(float progress) => progress;

    private protected override void Apply(float progress)
    {
        if (progress >= 1f)
        {
            _setter(_start);
            return;
        }

        var swing = MathF.Sin(MathF.PI * _vibrato * progress);
        if (swing < 0f)
        {
            swing *= _elasticity;
        }

        _setter(_start + _punch * (swing * (1f - progress)));
    }
}
