namespace Pebblerush.Platform.Tweening;

/// <summary>A tween of a value read and written through a getter and a setter, blended by a lerp of its type.</summary>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = endValue;
    }

    /// <summary>The value read when the tween started.</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the tween moves to.</summary>
    public T EndValue { get; }

    private protected override void OnBegin() => StartValue = _getter();

    // The fraction is not clamped: elastic and back eases overshoot on purpose.
    private protected override void Apply(float progress) => _setter(_lerp(StartValue, EndValue, progress));
}
