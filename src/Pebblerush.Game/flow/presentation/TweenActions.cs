/*
 * Translates a tween's action and visibility kind into reads and writes on its target. STBase.Init
 * calls CaptureStart to fill the start value, and each later step calls Apply with the eased
 * progress; both switch on the same action, so a new action needs a matching case in each.
 * Single-value actions work in the X component alone, whichever axis or alpha they drive.
 * SwitchVisible is separate from the action and runs when an armed start or completion switch
 * fires.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>What each tween action reads at its start, writes at each step, and what its visibility switches do.</summary>
internal static class TweenActions
{
    public static void CaptureStart(STBase tw)
    {
        // Starts from the stored value, which is zero after Reset, so cases that set only X leave
        // Y and Z at zero. An action without a case keeps the stored start.
        var from = tw.from;
        switch (tw.action)
        {
            case TweenType.MOVE:
            // The whole position is captured although MOVE_X uses only its X; the differences in Y
            // and Z are computed but not applied.
            case TweenType.MOVE_X:
                from = tw.t!.Position;
                break;
            case TweenType.MOVE_Y:
                from.X = tw.t!.Position.Y;
                break;
            case TweenType.MOVE_Z:
                from.X = tw.t!.Position.Z;
                break;
            case TweenType.MOVE_LOCAL:
            case TweenType.MOVE_LOCAL_X:
                from = tw.t!.LocalPosition;
                break;
            case TweenType.MOVE_LOCAL_Y:
                from.X = tw.t!.LocalPosition.Y;
                break;
            case TweenType.MOVE_LOCAL_Z:
                from.X = tw.t!.LocalPosition.Z;
                break;
            case TweenType.SCALE:
            case TweenType.SCALE_X:
                from = tw.t!.LocalScale;
                break;
            case TweenType.SCALE_Y:
                from.X = tw.t!.LocalScale.Y;
                break;
            case TweenType.SCALE_Z:
                from.X = tw.t!.LocalScale.Z;
                break;
            case TweenType.CANVAS_SCALE:
            case TweenType.CANVAS_SCALE_X:
                from = tw.rectT!.LocalScale;
                break;
            case TweenType.CANVAS_SCALE_Y:
                from.X = tw.rectT!.LocalScale.Y;
                break;
            case TweenType.CANVASRENDER_ALPHA:
                from.X = tw.canvasR!.Alpha;
                break;
            case TweenType.CANVASGROUP_ALPHA:
                from.X = tw.canvasG!.Alpha;
                break;
            case TweenType.CANVAS_MOVE:
            case TweenType.CANVAS_MOVE_X:
                from = tw.rectT!.AnchoredPosition3D;
                break;
            case TweenType.CANVAS_MOVE_Y:
                from.X = tw.rectT!.AnchoredPosition3D.Y;
                break;
        }

        tw.from = from;
    }

    public static void Apply(STBase tw, float e)
    {
        // The progress is not clamped here, so a curve that leaves 0..1 carries the value past its
        // start or end. From 10 to 30 the difference is 20: progress 0.25 gives 15, and 1.05 gives
        // 31.
        var whole = tw.from + (tw.diff * e);
        var v = tw.from.X + (tw.diff.X * e);
        // Holds only the X result, so for whole-vector actions Y and Z are not reflected in it.
        tw.val = v;
        switch (tw.action)
        {
            case TweenType.MOVE:
                tw.t!.Position = whole;
                break;
            case TweenType.MOVE_X:
                // Rereads the current position each step and replaces one axis, so tweens on
                // different axes of one target can run together. A MOVE on the same target writes
                // all three axes and would override them.
                tw.t!.Position = tw.t.Position with { X = v };
                break;
            case TweenType.MOVE_Y:
                tw.t!.Position = tw.t.Position with { Y = v };
                break;
            case TweenType.MOVE_Z:
                tw.t!.Position = tw.t.Position with { Z = v };
                break;
            case TweenType.MOVE_LOCAL:
                tw.t!.LocalPosition = whole;
                break;
            case TweenType.MOVE_LOCAL_X:
                tw.t!.LocalPosition = tw.t.LocalPosition with { X = v };
                break;
            case TweenType.MOVE_LOCAL_Y:
                tw.t!.LocalPosition = tw.t.LocalPosition with { Y = v };
                break;
            case TweenType.MOVE_LOCAL_Z:
                tw.t!.LocalPosition = tw.t.LocalPosition with { Z = v };
                break;
            case TweenType.SCALE:
                tw.t!.LocalScale = whole;
                break;
            case TweenType.SCALE_X:
                tw.t!.LocalScale = tw.t.LocalScale with { X = v };
                break;
            case TweenType.SCALE_Y:
                tw.t!.LocalScale = tw.t.LocalScale with { Y = v };
                break;
            case TweenType.SCALE_Z:
                tw.t!.LocalScale = tw.t.LocalScale with { Z = v };
                break;
            case TweenType.CANVAS_SCALE:
                // Both axes follow the X value and Z becomes 1. A start scale of (2, 1, 1)
                // therefore brings Y to about 2 at the first step, unlike SCALE, which eases each
                // axis from its own start.
                tw.rectT!.LocalScale = new Vector3(v, v, 1f);
                break;
            case TweenType.CANVAS_SCALE_X:
                tw.rectT!.LocalScale = new Vector3(v, tw.rectT.LocalScale.Y, 1f);
                break;
            case TweenType.CANVAS_SCALE_Y:
                tw.rectT!.LocalScale = new Vector3(tw.rectT.LocalScale.X, v, 1f);
                break;
            case TweenType.CANVASRENDER_ALPHA:
                tw.canvasR!.Alpha = v;
                break;
            case TweenType.CANVASGROUP_ALPHA:
                tw.canvasG!.Alpha = v;
                break;
            case TweenType.CANVAS_MOVE:
                tw.rectT!.AnchoredPosition3D = whole;
                break;
            case TweenType.CANVAS_MOVE_X:
                // Z is written as 0 from the first step, whereas CANVAS_MOVE eases it from its
                // captured start.
                tw.rectT!.AnchoredPosition3D = new Vector3(v, tw.rectT.AnchoredPosition3D.Y, 0f);
                break;
            case TweenType.CANVAS_MOVE_Y:
                tw.rectT!.AnchoredPosition3D = new Vector3(tw.rectT.AnchoredPosition3D.X, v, 0f);
                break;
        }
    }

    /// <summary>The start switch (<paramref name="show"/> true) or the completion switch.</summary>
    public static void SwitchVisible(STBase tw, bool show)
    {
        var alpha = show ? 1f : 0f;
        // A kind of NotUsed matches no case and changes nothing.
        switch (tw.visible)
        {
            case VisibleType.GameObject:
                // The pool steps tweens from its own container and not from the target, so a start
                // switch can activate an object that is inactive.
                tw.go?.SetActive(show);
                break;
            case VisibleType.UI_IMAGE:
            case VisibleType.UI_CANVASRENDERER:
                SetAlpha(tw.canvasR, alpha);
                break;
            // Adds pointer handling to the alpha change: a shown image becomes a raycast target
            // and a hidden one stops being one. Plain UI_IMAGE leaves that setting untouched.
            case VisibleType.UI_IMAGE_RaycastHit:
                SetAlpha(tw.canvasR, alpha);
                if (tw.image.IsAlive())
                {
                    tw.image.RaycastTarget = show;
                }

                break;
            case VisibleType.UI_CANVASGROUP:
            case VisibleType.UI_CANVASGROUP_RaycastHit:
                if (tw.canvasG.IsAlive())
                {
                    tw.canvasG.Alpha = alpha;
                    // Both group kinds share the alpha write; only the RaycastHit kind also makes
                    // the group block or release raycasts.
                    if (tw.visible == VisibleType.UI_CANVASGROUP_RaycastHit)
                    {
                        tw.canvasG.BlocksRaycasts = show;
                    }
                }

                break;
        }
    }

    /// <summary>
    /// The renderer can be missing, since onCompleteSetRaycast selects an image kind without
    /// supplying one. The alpha write is then skipped and the caller goes on to the image.
    /// </summary>
    private static void SetAlpha(CanvasRenderer? renderer, float alpha)
    {
        if (renderer.IsAlive())
        {
            renderer.Alpha = alpha;
        }
    }
}
