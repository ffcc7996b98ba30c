using System.Numerics;

namespace Pebblerush.Platform.Tweening;

/// <summary>
/// A shake of a vector value: it jumps between random offsets around its start, <c>vibrato</c> offsets per
/// second, and comes back to exactly its start at the end. Each offset leaves in a direction turned from the
/// reverse of the last one by up to <c>randomness</c> degrees in the x-y plane (z, when shaken, is drawn
/// on its own). With fade-out the offsets shrink toward the end; with snapping the values are whole numbers.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _segments;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private Vector3 _start;
    private Vector3 _from;
    private Vector3 _to;
    private int _segment = -1;
    private float _angle;

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _segments = Math.Max(1, (int)MathF.Round(Math.Max(1, vibrato) * Duration));
        _randomness = Math.Clamp(float.IsFinite(randomness) ? randomness : 0f, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
    }

    private protected override void OnBegin()
    {
        _start = _getter();
        _angle = Tweens.NextRandom() * 360f;
    }

    private protected override float Shape(float progress) => progress;

    private protected override void Apply(float progress)
    {
        if (progress >= 1f)
        {
            _setter(_start);
            return;
        }

        var scaled = progress * _segments;
        var segment = Math.Min((int)scaled, _segments - 1);
        if (segment < _segment)
        {
            // A new loop (or a ping-pong leg back) shakes afresh from the start.
            _segment = -1;
            _to = Vector3.Zero;
        }

        while (_segment < segment)
        {
            _segment++;
            _from = _to;
            _to = _segment == _segments - 1 ? Vector3.Zero : NextOffset(_segment + 1);
        }

        var value = _start + Vector3.Lerp(_from, _to, scaled - segment);
        if (_snapping)
        {
            value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        }

        _setter(value);
    }

    private Vector3 NextOffset(int index)
    {
        _angle += 180f + (Tweens.NextRandom() * 2f - 1f) * _randomness;
        var amplitude = _fadeOut ? 1f - (float)index / _segments : 1f;
        var radians = _angle * MathF.PI / 180f;
        var z = _strength.Z == 0f ? 0f : (Tweens.NextRandom() * 2f - 1f) * _strength.Z;
        return new Vector3(MathF.Cos(radians) * _strength.X, MathF.Sin(radians) * _strength.Y, z) * amplitude;
    }
}
