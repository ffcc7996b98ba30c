/*
 * Fades a target's graphics and moves its local position over time. The public void methods each
 * build the matching IEnumerator routine and hand it to Play with a channel field: the fade goes
 * to _colorcoroutine, while the four moves share _positioncoroutine because they all write
 * LocalPosition. A routine describes its motion to Animate as callbacks: a step that computes the
 * state from the elapsed time, and a final action that sets the exact end state, so rounding in
 * the last step leaves no trace. Shift turns a direction and an amount into a position, and
 * WaveOffset supplies the amount for the wave.
 */
using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The colour fade and the four moves.</summary>
public sealed partial class DirectionUtil
{
    public void PlayColorDirection(Transform target, float duration, bool isvisible, float delayTime, Action? onFinish, bool removePrevDir) =>
        Play(_colorcoroutine, target, removePrevDir, PlayColor(target, duration, isvisible, delayTime, onFinish));

    public void PlayPointMoveDirection(Transform target, Vector3 endPos, float _startTime, float _endTime, Action? onStart, Action? onFinish, bool removePrevDir) =>
        Play(_positioncoroutine, target, removePrevDir, PlayPointMoveDirection(target, endPos, _startTime, _endTime, onStart, onFinish));

    public void PlayWaveMoveDirection(Transform target, eMoveDirection _eDrection, float _startTime, float _endTime, float _gradient, bool _overturn, int _wavevolum, Action? onStart, Action? onFinish, bool removePrevDir) =>
        Play(_positioncoroutine, target, removePrevDir, PlayWaveMoveDirection(target, _eDrection, _startTime, _endTime, _gradient, _overturn, _wavevolum, onStart, onFinish));

    public void PlayNormalMoveDrection(Transform target, eMoveDirection _eDrection, Vector3 endPos, float startPos, float delayTime, float playtime, float duration, bool _overturn, Action? onStart, Action? onFinish, bool removePrevDir) =>
        Play(_positioncoroutine, target, removePrevDir, PlayNormalMoveDrection(target, _eDrection, endPos, startPos, delayTime, playtime, duration, _overturn, onStart, onFinish));

    public void PlayDiagonalMoveDrection(Transform target, eMoveDirection _eDrection, Vector3 endPos, Vector3 startPos, float delayTime, float playtime, float duration, bool _overturn, Action? onStart, Action? onFinish, bool removePrevDir) =>
        Play(_positioncoroutine, target, removePrevDir, PlayDiagonalMoveDrection(target, _eDrection, endPos, startPos, delayTime, playtime, duration, _overturn, onStart, onFinish));

    /// <summary>
    /// The graphics are collected once, when the routine first runs, so a child added during the
    /// fade is not part of it.
    /// </summary>
    public IEnumerator PlayColor(Transform target, float dura, bool isvisible, float delayTime, Action? onFinish)
    {
        // The graphics take their start alpha at once, so they hold it through the wait.
        var graphics = target.GetComponentsInAllChildren<Graphic>();
        var colors = new Color[graphics.Count];
        for (var k = 0; k < graphics.Count; k++)
        {
            // The graphic keeps its red, green and blue, but its own alpha is replaced: one at 0.5
            // starts at 0 when fading in and ends at 1, not back at 0.5.
            colors[k] = graphics[k].Color.WithAlpha(isvisible ? 0f : 1f);
            graphics[k].Color = colors[k];
        }

        yield return Animate(target, delayTime, onStart: null, dura, begin: null,
            elapsed =>
            {
                var s = Eased(dura, elapsed);
                for (var k = 0; k < graphics.Count; k++)
                {
                    // A graphic can be destroyed while the fade runs, so each one is tested again
                    // before it is written.
                    if (graphics[k].IsAlive())
                    {
                        // The colour is rebuilt from the stored copy on each step, so a colour
                        // that other code sets during the fade is overwritten.
                        graphics[k].Color = colors[k].WithAlpha(isvisible ? s : 1f - s);
                    }
                }
            },
            () =>
            {
                foreach (var graphic in graphics)
                {
                    if (graphic.IsAlive())
                    {
                        graphic.SetAlpha(isvisible ? 1f : 0f);
                    }
                }
            },
            onFinish);
    }

    public IEnumerator PlayPointMoveDirection(Transform target, Vector3 endPos, float _startTime, float _endTime, Action? onStart, Action? onFinish)
    {
        // Both times count from the start of the routine: with 0.5 and 2 the target waits 0.5
        // seconds and then moves for 1.5.
        var length = _endTime - _startTime;
        var origin = Vector3.Zero;
        var gap = Vector3.Zero;
        return Animate(target, _startTime, onStart, length,
            () =>
            {
                // The start position is read in the begin callback rather than when the routine is
                // built, so the path starts from where the target stands by then.
                origin = target.LocalPosition;
                gap = endPos - origin;
            },
            elapsed => target.LocalPosition = origin + (gap * Eased(length, elapsed)),
            () => target.LocalPosition = endPos,
            onFinish);
    }

    public IEnumerator PlayWaveMoveDirection(Transform DirectionTarget, eMoveDirection _eDrection, float _startTime, float _endTime, float _gradient, bool _overturn, int _wavevolum, Action? onStart, Action? onFinish)
    {
        // The wave swings about where the target stood before its start callback, and rests there at the end.
        var target = DirectionTarget;
        var origin = target.LocalPosition;
        var gap = _endTime - _startTime;
        // The clock covers the whole of _endTime with no delay, and the step ignores the part
        // before _startTime. The swing therefore lasts _endTime - _startTime seconds.
        yield return Animate(target, delay: null, onStart, _endTime, begin: null,
            elapsed =>
            {
                if (elapsed >= _startTime)
                {
                    // Each position is computed from the fixed origin, so offsets do not add up.
                    // Shift knows only the four straight sides; with a diagonal or eMD_Ruv the
                    // target stays at the origin.
                    target.LocalPosition = Shift(origin, _eDrection, WaveOffset(elapsed - _startTime, gap, _gradient, _overturn, _wavevolum));
                }
            },
            () => target.LocalPosition = origin,
            onFinish);
    }

    public IEnumerator PlayNormalMoveDrection(Transform target, eMoveDirection _eDrection, Vector3 endPos, float startPos, float delayTime, float fplaytime, float duration, bool _overturn, Action? onStart, Action? onFinish)
    {
        _ = duration;

        // Sliding in runs from the start point toward the end; sliding out from the end away from it.
        var from = _overturn ? endPos : Shift(endPos, _eDrection, startPos);
        // With eMD_Left, an end X of 100 and startPos 50, sliding in starts at 50, stands at 75
        // when the easing is 0.5 and arrives at 100. Sliding out runs from 100 through 75 toward
        // 50, and then the final action sets 100 again. The target's own position is never read.
        var sign = _overturn ? 1f : -1f;
        return Animate(target, delayTime, onStart, fplaytime, begin: null,
            elapsed => target.LocalPosition = Shift(from, _eDrection, sign * startPos * Eased(fplaytime, elapsed)),
            () => target.LocalPosition = endPos,
            onFinish);
    }

    public IEnumerator PlayDiagonalMoveDrection(Transform target, eMoveDirection _eDrection, Vector3 endPos, Vector3 startPos, float delayTime, float fplaytime, float duration, bool _overturn, Action? onStart, Action? onFinish)
    {
        _ = duration;
        // The signs point toward the named corner: eMD_LeftUp gives -1 and 1. A straight direction
        // gives 0 for both, so the target then keeps the X and Y of endPos.
        var sx = _eDrection is eMoveDirection.eMD_LeftUp or eMoveDirection.eMD_LeftDown ? -1f
            : _eDrection is eMoveDirection.eMD_RightUP or eMoveDirection.eMD_RightDown ? 1f : 0f;
        var sy = _eDrection is eMoveDirection.eMD_LeftUp or eMoveDirection.eMD_RightUP ? 1f
            : _eDrection is eMoveDirection.eMD_LeftDown or eMoveDirection.eMD_RightDown ? -1f : 0f;
        var offset = new Vector3(sx * startPos.X, sy * startPos.Y, 0f);
        // The Z offset is not eased: it holds in full during the move, and the final action drops
        // it by setting endPos.
        var z = endPos.Z + startPos.Z;
        return Animate(target, delayTime, onStart, fplaytime, begin: null,
            elapsed =>
            {
                var s = Eased(fplaytime, elapsed);
                // With eMD_RightUP, endPos at zero and startPos (30, 20), sliding in goes from
                // (30, 20) through (15, 10) to zero; overturned, it travels the other way.
                var position = _overturn ? endPos + (offset * s) : endPos + offset - (offset * s);
                target.LocalPosition = position with { Z = z };
            },
            () => target.LocalPosition = endPos,
            onFinish);
    }

    /// <summary>The wave's displacement d seconds into its swing of <paramref name="gap"/> seconds.</summary>
    private static float WaveOffset(float d, float gap, float gradient, bool overturn, int power)
    {
        // A wave with equal start and end times has no swing: it stands where it ends.
        if (gap <= 0f)
        {
            return overturn ? gradient : 0f;
        }

        // The phase runs from 1 down to 0, or from 0 up to 1 when overturned, and spans one full
        // cosine turn. Not overturned, with a gap of 2, gradient 10 and power 1, the offset is 10
        // at d = 0 and -5 at d = 1, and it reaches 0 at d = 2.
        var phase = overturn ? d / gap : (gap - d) / gap;
        // A higher power makes the swing die away faster as the phase falls. A power of zero or
        // less keeps the full height throughout.
        var amplitude = power <= 0 ? 1f : MathF.Pow(phase, power);
        return MathF.Cos(phase * 360f * DegToRad) * amplitude * gradient;
    }

    /// <summary><paramref name="origin"/> moved by <paramref name="amount"/> toward the side of <paramref name="direction"/>.</summary>
    private static Vector3 Shift(Vector3 origin, eMoveDirection direction, float amount) => direction switch
    {
        eMoveDirection.eMD_Left => origin with { X = origin.X - amount },
        eMoveDirection.eMD_Right => origin with { X = origin.X + amount },
        eMoveDirection.eMD_Up => origin with { Y = origin.Y + amount },
        eMoveDirection.eMD_Down => origin with { Y = origin.Y - amount },
        _ => origin,
    };
}
