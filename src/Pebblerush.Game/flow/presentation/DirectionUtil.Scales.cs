using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The scale, size, fill, rotation and sprite-switch routines.</summary>
public sealed partial class DirectionUtil
{
    public void PlaySimpleScaleControl(Transform target, float _PlayTime, float _delayTime, Vector3 _GoalSize, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_scalecoroutine, target, removePrevDir))
        {
            Register(_scalecoroutine, target, PlaySimpleScale(target, _PlayTime, _delayTime, _GoalSize, onFinish));
        }
    }

    public void PlayScaleControl(Transform target, eScale _eScale, float _PlayTime, float _delayTime, float _MinSize, float _RuvSize, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_scalecoroutine, target, removePrevDir))
        {
            Register(_scalecoroutine, target, PlayScale(target, _eScale, _PlayTime, _delayTime, _MinSize, _RuvSize, _overturn, onFinish, removePrevDir));
        }
    }

    public void PlayScaleControlTest(Transform target, eScale _eScale, float _PlayTime, float _delayTime, float _MinSize, float _RuvSize, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_scalecoroutine, target, removePrevDir))
        {
            Register(_scalecoroutine, target, PlayScaletest(target, _eScale, _PlayTime, _delayTime, _MinSize, _RuvSize, _overturn, onFinish, removePrevDir));
        }
    }

    public void PlaySizeDeltaControl(Image target, eSizeDelta _eSizeDelta, float _playTime, float _Size, float _RuvSize, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_masksizedeltacoroutine, target, removePrevDir))
        {
            Register(_masksizedeltacoroutine, target, PlaySizeDelta(target, _eSizeDelta, _playTime, _Size, _RuvSize, onFinish, removePrevDir));
        }
    }

    public void PlayFillAmountControl(Image target, float _playTime, float _fspeed, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_fillamountcoroutine, target, removePrevDir))
        {
            Register(_fillamountcoroutine, target, PlayFillAmount(target, _playTime, _fspeed, _overturn, onFinish, removePrevDir));
        }
    }

    public void PlayFillAmountGaugeControl(Image target, float _playTime, float _fgauge, float startgauge, float _firstPlayTime, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_fillamountcoroutine, target, removePrevDir))
        {
            Register(_fillamountcoroutine, target, PlayFillAmountGauge(target, _playTime, _fgauge, startgauge, _firstPlayTime, onFinish, removePrevDir));
        }
    }

    public void PlayRotationControl(Transform _target, float _playTime, Vector3 _goalAngle, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_rotationcoroutine, _target, removePrevDir))
        {
            Register(_rotationcoroutine, _target, PlayRotation(_target, _playTime, _goalAngle, onFinish));
        }
    }

    public void PlayImageSwitchControl(Image target, Sprite? sprite1, Sprite? sprite2, float _cycleTime, bool _loop, Action? onFinish, bool removePrevDir)
    {
        if (Prepare(_imageswitchcoroutine, target, removePrevDir))
        {
            Register(_imageswitchcoroutine, target, PlayImageSwitch(target, sprite1, sprite2, _cycleTime, _loop, onFinish));
        }
    }

    public void RemoveSwitchControl(Image target) => RemoveimageCoroutine(_imageswitchcoroutine, target);

    public IEnumerator PlaySimpleScale(Transform target, float _PlayTime, float _delayTime, Vector3 _GoalSize, Action? onFinish)
    {
        if (!target.IsAlive())
        {
            yield break;
        }

        yield return new WaitSeconds(_delayTime);
        if (!target.IsAlive())
        {
            yield break;
        }

        var origin = target.LocalScale;
        var gap = _GoalSize - origin;
        var start = now;
        var end = start + _PlayTime;
        float time;
        while (end >= (time = now))
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            target.LocalScale = origin + (gap * Ease(start, _PlayTime, time));
            yield return null;
        }

        if (target.IsAlive())
        {
            target.LocalScale = _GoalSize;
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlayScale(Transform target, eScale _eScale, float _PlayTime, float _delayTime, float _MinSize, float _RuvSize, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        if (!target.IsAlive())
        {
            yield break;
        }

        yield return new WaitSeconds(_delayTime);
        if (!target.IsAlive())
        {
            yield break;
        }

        var origin = target.LocalScale;
        target.LocalScale = WithAxes(origin, _eScale, _overturn ? _RuvSize : _MinSize);
        var start = now;
        var end = start + _PlayTime;
        float time;
        while (end >= (time = now))
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            var theta = Angle(start, _PlayTime, time);
            var value = _overturn ? (MathF.Cos(theta) * _MinSize) + _RuvSize : (MathF.Sin(theta) * _RuvSize) + _MinSize;
            target.LocalScale = WithAxes(origin, _eScale, value);
            yield return null;
        }

        if (target.IsAlive())
        {
            target.LocalScale = origin;
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlayScaletest(Transform target, eScale _eScale, float _PlayTime, float _delayTime, float _MinSize, float _RuvSize, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        yield return new WaitSeconds(_delayTime);
        if (!target.IsAlive())
        {
            yield break;
        }

        var origin = target.LocalScale;
        for (var leg = 0; leg < 2; leg++)
        {
            var start = now;
            var end = start + _PlayTime;
            float time;
            while (end >= (time = now))
            {
                if (!target.IsAlive())
                {
                    yield break;
                }

                // The first leg goes out on the sine, the second comes back on the cosine (or the other way round).
                var theta = Angle(start, _PlayTime, time);
                var c = (leg == 0) != _overturn ? MathF.Sin(theta) : MathF.Cos(theta);
                var value = _overturn ? c * _MinSize : (c * _RuvSize) + _MinSize;
                target.LocalScale = WithAxes(origin, _eScale, value);
                yield return null;
            }
        }

        if (target.IsAlive())
        {
            target.LocalScale = origin;
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlaySizeDelta(Image target, eSizeDelta _eSizeDelta, float _playTime, float _Size, float _RuvSize, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        var rect = target.RectTransform;
        if (rect is null)
        {
            yield break;
        }

        var end = now + _playTime;
        var grown = 0f;
        var ori = rect.Size;
        while (now <= end)
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            if (_eSizeDelta == eSizeDelta.eSizeDelta_X)
            {
                grown = grown < ori.X ? grown + _Size : ori.X;
                rect.SizeDelta = new Vector2(_RuvSize * Fraction(grown, ori.X), ori.Y);
            }
            else if (_eSizeDelta == eSizeDelta.eSizeDelta_Y)
            {
                grown = grown < ori.Y ? grown + _Size : ori.Y;
                rect.SizeDelta = new Vector2(ori.X, _RuvSize * Fraction(grown, ori.Y));
            }

            yield return null;
        }

        if (target.IsAlive())
        {
            rect.SizeDelta = ori;
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlayFillAmount(Image target, float _playTime, float _fspeed, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        var end = now + _playTime;
        var fill = _overturn ? 1f : 0f;
        while (now <= end)
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            if (_overturn)
            {
                fill = fill > 0f ? fill - _fspeed : 0f;
            }
            else
            {
                fill = fill < 1f ? fill + _fspeed : 1f;
            }

            target.FillAmount = fill;
            yield return null;
        }

        if (target.IsAlive())
        {
            target.FillAmount = _overturn ? 0f : 1f;
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlayFillAmountGauge(Image target, float _playTime, float _fgauge, float startgauge, float _firstPlayTime, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        if (!target.IsAlive())
        {
            yield break;
        }

        if (target.FillAmount < 1f && startgauge == 1f)
        {
            yield return EaseFill(target, _firstPlayTime, startgauge);
            if (!target.IsAlive())
            {
                yield break;
            }

            target.FillAmount = 1f;
        }

        yield return EaseFill(target, _playTime, _fgauge);
        if (target.IsAlive())
        {
            target.FillAmount = _fgauge;
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlayRotation(Transform _target, float _playTime, Vector3 _Angle, Action? onFinish)
    {
        var start = now;
        var end = start + _playTime;
        var ori = _target.EulerAngles;
        var gap = _Angle - ori;
        float time;
        while ((time = now) <= end)
        {
            if (!_target.IsAlive())
            {
                yield break;
            }

            _target.SetLocalRotationToEulerAngles(ori + (gap * Ease(start, _playTime, time)));
            yield return null;
        }

        if (_target.IsAlive())
        {
            _target.SetLocalRotationToEulerAngles(ori);
            onFinish?.Invoke();
        }
    }

    public IEnumerator PlayImageSwitch(Image target, Sprite? sprite1, Sprite? sprite2, float _cycleTime, bool _loop, Action? onFinish)
    {
        if (!target.IsAlive())
        {
            yield break;
        }

        target.Sprite = sprite1;
        var end = now + _cycleTime;
        var next = sprite2;
        while (true)
        {
            yield return null;
            if (!target.IsAlive())
            {
                yield break;
            }

            if (now <= end)
            {
                continue;
            }

            target.Sprite = next;
            next = ReferenceEquals(next, sprite1) ? sprite2 : sprite1;
            if (!_loop)
            {
                onFinish?.Invoke();
                yield break;
            }

            end = now + _cycleTime;
        }
    }

    // A side that starts at zero would divide by zero; it counts as fully grown.
    private static float Fraction(float grown, float side) => side != 0f ? grown / side : 1f;

    private static Vector3 WithAxes(Vector3 origin, eScale axes, float value) => axes switch
    {
        eScale.eScale_X => origin with { X = value },
        eScale.eScale_Y => origin with { Y = value },
        eScale.eScale_Z => origin with { Z = value },
        eScale.eScale_XY => origin with { X = value, Y = value },
        _ => origin,
    };

    /// <summary>A sine-eased leg of the fill from its current value to <paramref name="goal"/>.</summary>
    private static IEnumerator EaseFill(Image target, float length, float goal)
    {
        var start = now;
        var end = start + length;
        var prev = target.FillAmount;
        var gap = goal - prev;
        float time;
        while ((time = now) <= end)
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            target.FillAmount = prev + (gap * Ease(start, length, time));
            yield return null;
        }
    }
}
