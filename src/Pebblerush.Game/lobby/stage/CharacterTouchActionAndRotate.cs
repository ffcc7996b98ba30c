using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Touch;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Tells a tap from a drag on one selectable: the drag deltas relayed to <see cref="Drag"/> are swallowed until the
/// touch has moved more than <see cref="_dragThreshold"/> in all, then passed on; lifting the finger ends the
/// drag, or reports a tap when it never became one.
/// </summary>
public sealed class CharacterTouchActionAndRotate : TouchSelectableBehaviour
{
    public UiEvent<Vector2> OnSetDelta { get; } = new();

    public UiEvent OnEndDrag { get; } = new();

    public UiEvent OnClick { get; } = new();

    public bool _isDrag;

    public float _dragThreshold = 50f;

    public float _deltaSum;

    /// <summary>The callback the screens register with the drag relay: one finger movement of this touch.</summary>
    public void Drag(Vector2 delta)
    {
        _deltaSum += delta.Length();
        if (_deltaSum > _dragThreshold)
        {
            _isDrag = true;
            OnSetDelta.Invoke(delta);
        }
    }

    /// <summary>The finger lifted: the touch ends as a drag or as a tap.</summary>
    public void OnDeselect()
    {
        _deltaSum = 0f;
        if (_isDrag)
        {
            _isDrag = false;
            OnEndDrag.Invoke();
        }
        else
        {
            OnClick.Invoke();
        }
    }

    protected override void OnDeselected() => OnDeselect();
}
