/*
 * Animates a target's scale, rectangle size, image fill, rotation and sprite. The public void
 * methods pair a routine with its channel and pass both to Play; the three scale routines share
 * one channel and the two fill routines another, as they write the same property. Most routines
 * leave the timing to Animate and give it callbacks that capture a start value, compute each step
 * and set the end state, while the sprite switch runs its own frame loop. Some routines end on
 * their goal, but the pulses, the size change and the rotation put the starting value back.
 */
using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The scale, size, fill, rotation and sprite-switch routines.</summary>
public sealed partial class DirectionUtil
{
    public void PlaySimpleScaleControl(Transform target, float _PlayTime, float _delayTime, Vector3 _GoalSize, Action? onFinish, bool removePrevDir) =>
        Play(_scalecoroutine, target, removePrevDir, PlaySimpleScale(target, _PlayTime, _delayTime, _GoalSize, onFinish));

    public void PlayScaleControl(Transform target, eScale _eScale, float _PlayTime, float _delayTime, float _MinSize, float _RuvSize, bool _overturn, Action? onFinish, bool removePrevDir) =>
        Play(_scalecoroutine, target, removePrevDir, PlayScale(target, _eScale, _PlayTime, _delayTime, _MinSize, _RuvSize, _overturn, onFinish, removePrevDir));

    public void PlayScaleControlTest(Transform target, eScale _eScale, float _PlayTime, float _delayTime, float _MinSize, float _RuvSize, bool _overturn, Action? onFinish, bool removePrevDir) =>
        Play(_scalecoroutine, target, removePrevDir, PlayScaletest(target, _eScale, _PlayTime, _delayTime, _MinSize, _RuvSize, _overturn, onFinish, removePrevDir));

    public void PlaySizeDeltaControl(Image target, eSizeDelta _eSizeDelta, float _playTime, float _Size, float _RuvSize, Action? onFinish, bool removePrevDir) =>
        Play(_masksizedeltacoroutine, target, removePrevDir, PlaySizeDelta(target, _eSizeDelta, _playTime, _Size, _RuvSize, onFinish, removePrevDir));

    public void PlayFillAmountControl(Image target, float _playTime, float _fspeed, bool _overturn, Action? onFinish, bool removePrevDir) =>
        Play(_fillamountcoroutine, target, removePrevDir, PlayFillAmount(target, _playTime, _fspeed, _overturn, onFinish, removePrevDir));

    public void PlayFillAmountGaugeControl(Image target, float _playTime, float _fgauge, float startgauge, float _firstPlayTime, Action? onFinish, bool removePrevDir) =>
        Play(_fillamountcoroutine, target, removePrevDir, PlayFillAmountGauge(target, _playTime, _fgauge, startgauge, _firstPlayTime, onFinish, removePrevDir));

    public void PlayRotationControl(Transform _target, float _playTime, Vector3 _goalAngle, Action? onFinish, bool removePrevDir) =>
        Play(_rotationcoroutine, _target, removePrevDir, PlayRotation(_target, _playTime, _goalAngle, onFinish));

    public void PlayImageSwitchControl(Image target, Sprite? sprite1, Sprite? sprite2, float _cycleTime, bool _loop, Action? onFinish, bool removePrevDir) =>
        Play(_imageswitchcoroutine, target, removePrevDir, PlayImageSwitch(target, sprite1, sprite2, _cycleTime, _loop, onFinish));

    /// <summary>
    /// A looping switch ends by itself only when its image is no longer alive, so a caller that
    /// wants it to end sooner needs this.
    /// </summary>
    public void RemoveSwitchControl(Image target) => RemoveimageCoroutine(_imageswitchcoroutine, target);

    public IEnumerator PlaySimpleScale(Transform target, float _PlayTime, float _delayTime, Vector3 _GoalSize, Action? onFinish)
    {
        // A target that is already dead ends the routine here, and onFinish is not called.
        if (!target.IsAlive())
        {
            yield break;
        }

        var origin = Vector3.Zero;
        var gap = Vector3.Zero;
        yield return Animate(target, _delayTime, onStart: null, _PlayTime,
            () =>
            {
                // The start scale is read in the begin callback, so the gap is measured from the
                // scale the target has by then, not from the one it had at the call.
                origin = target.LocalScale;
                gap = _GoalSize - origin;
            },
            elapsed => target.LocalScale = origin + (gap * Eased(_PlayTime, elapsed)),
            () => target.LocalScale = _GoalSize,
            onFinish);
    }

    public IEnumerator PlayScale(Transform target, eScale _eScale, float _PlayTime, float _delayTime, float _MinSize, float _RuvSize, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        if (!target.IsAlive())
        {
            yield break;
        }

        var origin = Vector3.Zero;
        yield return Animate(target, _delayTime, onStart: null, _PlayTime,
            () =>
            {
                // The origin must be read before the next line overwrites the scale, because the
                // final action restores it. A pulse that begins while the target is still scaled
                // by something else takes that scale as its origin.
                origin = target.LocalScale;
                target.LocalScale = WithAxes(origin, _eScale, _overturn ? _RuvSize : _MinSize);
            },
            elapsed =>
            {
                var theta = Angle(0f, _PlayTime, elapsed);
                // _RuvSize is added to _MinSize here, not a limit of its own: with 1 and 0.2 the
                // value goes from 1 at sine 0 to 1.2 at sine 1. Overturned, the cosine scales
                // _MinSize instead, giving 1.2 at cosine 1 and 0.2 at cosine 0.
                var value = _overturn ? (MathF.Cos(theta) * _MinSize) + _RuvSize : (MathF.Sin(theta) * _RuvSize) + _MinSize;
                target.LocalScale = WithAxes(origin, _eScale, value);
            },
            () => target.LocalScale = origin,
            onFinish);
    }

    public IEnumerator PlayScaletest(Transform target, eScale _eScale, float _PlayTime, float _delayTime, float _MinSize, float _RuvSize, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        var origin = Vector3.Zero;

        // The first leg goes out on the sine, the second comes back on the cosine (or the other way round).
        void Leg(bool first, float elapsed)
        {
            var theta = Angle(0f, _PlayTime, elapsed);
            // Not overturned, the first leg takes the sine and the second the cosine; overturned,
            // the two swap.
            var c = first != _overturn ? MathF.Sin(theta) : MathF.Cos(theta);
            // With _MinSize 1 and _RuvSize 0.5 the value lies at 1 for c = 0 and 1.5 for c = 1.
            // Overturned, it is 0 and 1, and _RuvSize plays no part.
            var value = _overturn ? c * _MinSize : (c * _RuvSize) + _MinSize;
            target.LocalScale = WithAxes(origin, _eScale, value);
        }

        // Only this leg captures the origin; if the second did so too, it would restore the pulsed
        // scale. It also has no final action and no onFinish, so the scale is not reset between
        // the legs and the caller hears only of the end. Each leg lasts _PlayTime, so the pair
        // takes twice that after the delay.
        yield return Animate(target, _delayTime, onStart: null, _PlayTime, () => origin = target.LocalScale, elapsed => Leg(true, elapsed), final: null, onFinish: null);
        yield return Animate(target, delay: null, onStart: null, _PlayTime, begin: null, elapsed => Leg(false, elapsed), () => target.LocalScale = origin, onFinish);
    }

    public IEnumerator PlaySizeDelta(Image target, eSizeDelta _eSizeDelta, float _playTime, float _Size, float _RuvSize, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        var rect = target.RectTransform;
        // Without a rectangle there is nothing to size, and the routine ends without calling
        // onFinish.
        if (rect is null)
        {
            yield break;
        }

        // The side grows by a fixed step per frame, not with the time.
        var grown = 0f;
        var ori = rect.Size;
        yield return Animate(target, delay: null, onStart: null, _playTime, begin: null,
            _ =>
            {
                if (_eSizeDelta == eSizeDelta.eSizeDelta_X)
                {
                    // The last step may overshoot for one frame: a side of 100 with _Size 30
                    // counts 30, 60, 90, 120 and then 100. With _RuvSize 50 the width is then 15,
                    // 30, 45, 60 and 50, until the final action sets 100.
                    grown = grown < ori.X ? grown + _Size : ori.X;
                    rect.SizeDelta = new Vector2(_RuvSize * Fraction(grown, ori.X), ori.Y);
                }
                else if (_eSizeDelta == eSizeDelta.eSizeDelta_Y)
                {
                    grown = grown < ori.Y ? grown + _Size : ori.Y;
                    rect.SizeDelta = new Vector2(ori.X, _RuvSize * Fraction(grown, ori.Y));
                }
            },
            () => rect.SizeDelta = ori,
            onFinish);
    }

    public IEnumerator PlayFillAmount(Image target, float _playTime, float _fspeed, bool _overturn, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;

        // The fill moves by a fixed step per frame, not with the time.
        var fill = _overturn ? 1f : 0f;
        return Animate(target, delay: null, onStart: null, _playTime, begin: null,
            _ =>
            {
                // With _fspeed 0.4 the value runs 0.4, 0.8, 1.2 and then holds at 1; overturned it
                // runs 0.6, 0.2, -0.2 and holds at 0. The routine still lasts _playTime, and if
                // the steps have not got there by then, the final action jumps to the end.
                fill = _overturn ? (fill > 0f ? fill - _fspeed : 0f) : (fill < 1f ? fill + _fspeed : 1f);
                target.FillAmount = fill;
            },
            () => target.FillAmount = _overturn ? 0f : 1f,
            onFinish);
    }

    public IEnumerator PlayFillAmountGauge(Image target, float _playTime, float _fgauge, float startgauge, float _firstPlayTime, Action? onFinish, bool removePrevDir)
    {
        _ = removePrevDir;
        if (!target.IsAlive())
        {
            yield break;
        }

        // Only a startgauge of exactly 1 asks for this extra leg. From a fill of 0.3 toward a
        // gauge of 0.2, the bar first rises to 1 in _firstPlayTime and then falls to 0.2 in
        // _playTime; otherwise it goes straight from 0.3 to 0.2.
        if (target.FillAmount < 1f && startgauge == 1f)
        {
            yield return EaseFill(target, _firstPlayTime, startgauge, 1f, null);
        }

        // This leg reads its own start value when it begins, so it continues from wherever the
        // first one left the fill.
        yield return EaseFill(target, _playTime, _fgauge, _fgauge, onFinish);
    }

    public IEnumerator PlayRotation(Transform _target, float _playTime, Vector3 _Angle, Action? onFinish)
    {
        var ori = Vector3.Zero;
        var gap = Vector3.Zero;
        return Animate(_target, delay: null, onStart: null, _playTime,
            () =>
            {
                ori = _target.EulerAngles;
                // The difference is taken per axis with no wrapping at a full turn: from 350 to 10
                // it is -340, so the target turns the long way round.
                gap = _Angle - ori;
            },
            elapsed => _target.SetLocalRotationToEulerAngles(ori + (gap * Eased(_playTime, elapsed))),
            () => _target.SetLocalRotationToEulerAngles(ori),
            onFinish);
    }

    public IEnumerator PlayImageSwitch(Image target, Sprite? sprite1, Sprite? sprite2, float _cycleTime, bool _loop, Action? onFinish)
    {
        if (!target.IsAlive())
        {
            yield break;
        }

        // The first sprite shows at once, and the first switch, to sprite2, comes after one cycle.
        target.Sprite = sprite1;
        var end = now + _cycleTime;
        var next = sprite2;
        while (true)
        {
            // The frame is given up before the test, because the image can be destroyed between
            // two frames.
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
            // The next sprite is chosen by reference, so the two alternate: after sprite2 is
            // shown, sprite1 is next, and the other way round.
            next = ReferenceEquals(next, sprite1) ? sprite2 : sprite1;
            // Without looping there is one switch, which leaves sprite2 showing and calls
            // onFinish. A looping switch never calls it.
            if (!_loop)
            {
                onFinish?.Invoke();
                yield break;
            }

            // The new cycle counts from the current time, not from the old end, so a late frame
            // delays later switches instead of causing a quick run of them.
            end = now + _cycleTime;
        }
    }

    // A side that starts at zero would divide by zero; it counts as fully grown.
    private static float Fraction(float grown, float side) => side != 0f ? grown / side : 1f;

    /// <summary>
    /// The axes not named keep the origin's values. eScale_XY gives X and Y the same value, so an
    /// uneven scale loses its proportions during the pulse, and eScale_Ruv changes nothing.
    /// </summary>
    private static Vector3 WithAxes(Vector3 origin, eScale axes, float value) => axes switch
    {
        eScale.eScale_X => origin with { X = value },
        eScale.eScale_Y => origin with { Y = value },
        eScale.eScale_Z => origin with { Z = value },
        eScale.eScale_XY => origin with { X = value, Y = value },
        _ => origin,
    };

    /// <summary>A sine-eased leg of the fill from its current value to <paramref name="goal"/>, ending set to <paramref name="final"/>.</summary>
    private static IEnumerator EaseFill(Image target, float length, float goal, float final, Action? onFinish)
    {
        // The start value is filled in by the begin callback, which lets two legs run one after
        // the other without knowing each other's result.
        var prev = 0f;
        var gap = 0f;
        return Animate(target, delay: null, onStart: null, length,
            () =>
            {
                prev = target.FillAmount;
                gap = goal - prev;
            },
            elapsed => target.FillAmount = prev + (gap * Eased(length, elapsed)),
            () => target.FillAmount = final,
            onFinish);
    }
}
