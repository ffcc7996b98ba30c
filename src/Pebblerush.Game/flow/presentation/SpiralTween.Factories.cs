/*
 * Turns a target, an end value and a duration into a reserved tween descriptor. The typed
 * factories only choose the action and pack the end value; Push then checks the target, takes a
 * slot through options and lets a pushNewTween overload store the target reference before Fill
 * writes the rest. Nothing on the target is read or moved here: start values are captured at the
 * first step, or earlier if the caller chains setFrom.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The factories: each reserves a slot, sets the action, target, end value and time, and returns the descriptor.</summary>
public sealed partial class SpiralTween
{
    public static STBase? move(Transform t, Vector3 to, float time) => Push(t, TweenType.MOVE, to, time);

    /// <summary>
    /// Single-value actions carry their number in the X component whatever axis they drive: moveY
    /// to 5 stores (5, 0, 0), and TweenActions likewise captures the start Y into from.X.
    /// </summary>
    public static STBase? moveX(Transform t, float to, float time) => Push(t, TweenType.MOVE_X, X(to), time);

    public static STBase? moveY(Transform t, float to, float time) => Push(t, TweenType.MOVE_Y, X(to), time);

    public static STBase? moveZ(Transform t, float to, float time) => Push(t, TweenType.MOVE_Z, X(to), time);

    public static STBase? moveLocal(Transform t, Vector3 to, float time) => Push(t, TweenType.MOVE_LOCAL, to, time);

    public static STBase? moveLocalX(Transform t, float to, float time) => Push(t, TweenType.MOVE_LOCAL_X, X(to), time);

    public static STBase? moveLocalY(Transform t, float to, float time) => Push(t, TweenType.MOVE_LOCAL_Y, X(to), time);

    public static STBase? moveLocalZ(Transform t, float to, float time) => Push(t, TweenType.MOVE_LOCAL_Z, X(to), time);

    /// <summary>
    /// The end Z is 0, so an anchored depth other than 0 eases to 0 along with the move.
    /// </summary>
    public static STBase? moveCanvas(RectTransform rectT, Vector2 to, float time) =>
        Push(rectT, TweenType.CANVAS_MOVE, new Vector3(to.X, to.Y, 0f), time);

    public static STBase? moveCanvasX(RectTransform rectT, float to, float time) => Push(rectT, TweenType.CANVAS_MOVE_X, X(to), time);

    public static STBase? moveCanvasY(RectTransform rectT, float to, float time) => Push(rectT, TweenType.CANVAS_MOVE_Y, X(to), time);

    public static STBase? scale(Transform t, float to, float time) => Push(t, TweenType.SCALE, new Vector3(to), time);

    public static STBase? scale(RectTransform rectT, float to, float time) => Push(rectT, TweenType.CANVAS_SCALE, new Vector3(to), time);

    public static STBase? scaleX(Transform t, float to, float time) => Push(t, TweenType.SCALE_X, X(to), time);

    public static STBase? scaleY(Transform t, float to, float time) => Push(t, TweenType.SCALE_Y, X(to), time);

    public static STBase? scaleZ(Transform t, float to, float time) => Push(t, TweenType.SCALE_Z, X(to), time);

    public static STBase? scaleX(RectTransform rectT, float to, float time) => Push(rectT, TweenType.CANVAS_SCALE_X, X(to), time);

    public static STBase? scaleY(RectTransform rectT, float to, float time) => Push(rectT, TweenType.CANVAS_SCALE_Y, X(to), time);

    public static STBase? canvasRAlpha(CanvasRenderer canvasR, float to, float time) =>
        Push(canvasR, TweenType.CANVASRENDER_ALPHA, X(to), time);

    public static STBase? canvasGAlpha(CanvasGroup canvasG, float to, float time) =>
        Push(canvasG, TweenType.CANVASGROUP_ALPHA, X(to), time);

    /// <summary>
    /// These overloads leave the action unset. After options it is NotUsed, for which TweenActions
    /// writes nothing, so a direct caller has to choose one with setTweenAction.
    /// </summary>
    public static STBase pushNewTween(Transform target, Vector3 to, float time, STBase tw)
    {
        tw.t = target;
        return Fill(tw, target, to, time);
    }

    public static STBase pushNewTween(RectTransform target, Vector3 to, float time, STBase tw)
    {
        tw.rectT = target;
        return Fill(tw, target, to, time);
    }

    public static STBase pushNewTween(CanvasRenderer target, Vector3 to, float time, STBase tw)
    {
        tw.canvasR = target;
        return Fill(tw, target, to, time);
    }

    public static STBase pushNewTween(CanvasGroup target, Vector3 to, float time, STBase tw)
    {
        tw.canvasG = target;
        return Fill(tw, target, to, time);
    }

    private static Vector3 X(float value) => new(value, 0f, 0f);

    private static STBase? Push(Component target, TweenType action, Vector3 to, float time)
    {
        // An absent target gets no descriptor and takes no slot.
        if (!target.IsAlive())
        {
            return null;
        }

        // A null here means the pool is full; options has already logged it.
        var tw = options();
        if (tw is null)
        {
            return null;
        }

        tw.action = action;
        // The target's runtime type picks the overload, and with it which of t, rectT, canvasR and
        // canvasG is set. TweenActions dereferences the one its action needs without a check, so a
        // new action has to match the reference filled here.
        return target switch
        {
            RectTransform rect => pushNewTween(rect, to, time, tw),
            CanvasRenderer renderer => pushNewTween(renderer, to, time, tw),
            CanvasGroup group => pushNewTween(group, to, time, tw),
            _ => pushNewTween((Transform)target, to, time, tw),
        };
    }

    private static STBase Fill(STBase tw, Component target, Vector3 to, float time)
    {
        // The owning object is what SpiralTween.cancel compares, what update tests to drop tweens
        // of destroyed targets, and what the GameObject visibility switch toggles.
        tw.go = target.SceneObject;
        tw.to = to;
        tw.time = time;
        return tw;
    }
}
