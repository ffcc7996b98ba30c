using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The colour fade and the four moves.</summary>
public sealed partial class DirectionUtil
{
    public void PlayColorDirection(Transform target, float duration, bool isvisible, float delayTime, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_colorcoroutine, target, removePrevDir))
        {
            Register(_colorcoroutine, target, PlayColor(target, duration, isvisible, delayTime, onFinish));
        }
    }

    public void PlayPointMoveDirection(Transform target, Vector3 endPos, float _startTime, float _endTime, Action? onStart, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_positioncoroutine, target, removePrevDir))
        {
            Register(_positioncoroutine, target, PlayPointMoveDirection(target, endPos, _startTime, _endTime, onStart, onFinish));
        }
    }

    public void PlayWaveMoveDirection(Transform target, eMoveDirection _eDrection, float _startTime, float _endTime, float _gradient, bool _overturn, int _wavevolum, Action? onStart, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_positioncoroutine, target, removePrevDir))
        {
            Register(_positioncoroutine, target, PlayWaveMoveDirection(target, _eDrection, _startTime, _endTime, _gradient, _overturn, _wavevolum, onStart, onFinish));
        }
    }

    public void PlayNormalMoveDrection(Transform target, eMoveDirection _eDrection, Vector3 endPos, float startPos, float delayTime, float playtime, float duration, bool _overturn, Action? onStart, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_positioncoroutine, target, removePrevDir))
        {
            Register(_positioncoroutine, target, PlayNormalMoveDrection(target, _eDrection, endPos, startPos, delayTime, playtime, duration, _overturn, onStart, onFinish));
        }
    }

    public void PlayDiagonalMoveDrection(Transform target, eMoveDirection _eDrection, Vector3 endPos, Vector3 startPos, float delayTime, float playtime, float duration, bool _overturn, Action? onStart, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_positioncoroutine, target, removePrevDir))
        {
            Register(_positioncoroutine, target, PlayDiagonalMoveDrection(target, _eDrection, endPos, startPos, delayTime, playtime, duration, _overturn, onStart, onFinish));
        }
    }

    public IEnumerator PlayColor(Transform target, float dura, bool isvisible, float delayTime, Action? onFinish)
    {
        var graphics = target.GetComponentsInAllChildren<Graphic>();
        var colors = new Color[graphics.Count];
        for (var k = 0; k < graphics.Count; k++)
        {
            colors[k] = graphics[k].Color.WithAlpha(isvisible ? 0f : 1f);
            graphics[k].Color = colors[k];
        }

        yield return new WaitSeconds(delayTime);
        if (!target.IsAlive())
        {
            yield break;
        }

        var start = now;
        var end = start + dura;
        float time;
        while (end >= (time = now))
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            var s = Ease(start, dura, time);
            for (var k = 0; k < graphics.Count; k++)
            {
                if (graphics[k].IsAlive())
                {
                    graphics[k].Color = colors[k].WithAlpha(isvisible ? s : 1f - s);
                }
            }

            yield return null;
        }

        if (!target.IsAlive())
        {
            yield break;
        }

        foreach (var graphic in graphics)
        {
            if (graphic.IsAlive())
            {
                graphic.SetAlpha(isvisible ? 1f : 0f);
            }
        }

        onFinish?.Invoke();
    }

    public IEnumerator PlayPointMoveDirection(Transform target, Vector3 endPos, float _startTime, float _endTime, Action? onStart, Action? onFinish)
    {
        yield return new WaitSeconds(_startTime);
        onStart?.Invoke();
        if (!target.IsAlive())
        {
            yield break;
        }

        var origin = target.LocalPosition;
        var gap = endPos - origin;
        var length = _endTime - _startTime;
        var start = now;
        var end = start + length;
        float time;
        while (end >= (time = now))
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            target.LocalPosition = origin + (gap * Ease(start, length, time));
            yield return null;
        }

        if (target.IsAlive())
        {
            target.LocalPosition = endPos;
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlayWaveMoveDirection(Transform DirectionTarget, eMoveDirection _eDrection, float _startTime, float _endTime, float _gradient, bool _overturn, int _wavevolum, Action? onStart, Action? onFinish)
    {
        var target = DirectionTarget;
        var origin = target.LocalPosition;
        onStart?.Invoke();
        if (!target.IsAlive())
        {
            yield break;
        }

        var gap = _endTime - _startTime;
        var start = now;
        var end = start + _endTime;
        while (true)
        {
            var time = now;
            if (time > end || !target.IsAlive())
            {
                if (target.IsAlive())
                {
                    target.LocalPosition = origin;
                    onFinish?.Invoke();
                }

                yield break;
            }

            var elapsed = time - start;
            if (elapsed >= _startTime)
            {
                target.LocalPosition = Shift(origin, _eDrection, WaveOffset(elapsed - _startTime, gap, _gradient, _overturn, _wavevolum));
            }

            yield return null;
        }
    }

    public IEnumerator PlayNormalMoveDrection(Transform target, eMoveDirection _eDrection, Vector3 endPos, float startPos, float delayTime, float fplaytime, float duration, bool _overturn, Action? onStart, Action? onFinish)
    {
        _ = duration;
        yield return new WaitSeconds(delayTime);
        onStart?.Invoke();
        var start = now;
        var end = start + fplaytime;

        // Sliding in runs from the start point toward the end; sliding out from the end away from it.
        var from = _overturn ? endPos : Shift(endPos, _eDrection, startPos);
        var sign = _overturn ? 1f : -1f;
        float time;
        while (end >= (time = now))
        {
            var position = Shift(from, _eDrection, sign * startPos * Ease(start, fplaytime, time));
            if (target.IsAlive())
            {
                target.LocalPosition = position;
            }

            yield return null;
        }

        if (target.IsAlive())
        {
            target.LocalPosition = endPos;
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlayDiagonalMoveDrection(Transform target, eMoveDirection _eDrection, Vector3 endPos, Vector3 startPos, float delayTime, float fplaytime, float duration, bool _overturn, Action? onStart, Action? onFinish)
    {
        _ = duration;
        yield return new WaitSeconds(delayTime);
        onStart?.Invoke();
        var start = now;
        var end = start + fplaytime;
        var sx = _eDrection is eMoveDirection.eMD_LeftUp or eMoveDirection.eMD_LeftDown ? -1f
            : _eDrection is eMoveDirection.eMD_RightUP or eMoveDirection.eMD_RightDown ? 1f : 0f;
        var sy = _eDrection is eMoveDirection.eMD_LeftUp or eMoveDirection.eMD_RightUP ? 1f
            : _eDrection is eMoveDirection.eMD_LeftDown or eMoveDirection.eMD_RightDown ? -1f : 0f;
        var offset = new Vector3(sx * startPos.X, sy * startPos.Y, 0f);
        var z = endPos.Z + startPos.Z;
        float time;
        while (end >= (time = now))
        {
            var s = Ease(start, fplaytime, time);
            var position = _overturn ? endPos + (offset * s) : endPos + offset - (offset * s);
            if (target.IsAlive())
            {
                target.LocalPosition = position with { Z = z };
            }

            yield return null;
        }

        if (target.IsAlive())
        {
            target.LocalPosition = endPos;
            onFinish?.Invoke();
        }
    }

    /// <summary>The wave's displacement d seconds into its swing of <paramref name="gap"/> seconds.</summary>
    private static float WaveOffset(float d, float gap, float gradient, bool overturn, int power)
    {
        // A wave with equal start and end times has no swing: it stands where it ends.
        if (gap <= 0f)
        {
            return overturn ? gradient : 0f;
        }

        var phase = overturn ? d / gap : (gap - d) / gap;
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
