using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Touch;

/// <summary>
/// Something that fingers select: a finger that goes down over this object's UI area (or a child's) selects it
/// until the finger is lifted. It is selected while at least one finger selects it; it is deselected when the last
/// of them is lifted or when the component is disabled.
/// </summary>
public class TouchSelectable : Behaviour
{
    private readonly List<Finger> _fingers = [];

    /// <summary>Raised when the first finger selects this object.</summary>
    public event Action<Finger>? Selected;

    /// <summary>Raised when the last finger that selected this object is lifted.</summary>
    public event Action? Deselected;

    /// <summary>True while a finger selects this object.</summary>
    public bool IsSelected => _fingers.Count > 0;

    /// <summary>Selects this object with <paramref name="finger"/>, as a finger going down over it does.</summary>
    public void Select(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (!IsActiveAndEnabled || _fingers.Contains(finger))
        {
            return;
        }

        finger.Selected?.Deselect(finger);
        finger.Selected = this;
        _fingers.Add(finger);
        if (_fingers.Count == 1)
        {
            Selected?.Invoke(finger);
        }
    }

    internal void Deselect(Finger finger)
    {
        if (ReferenceEquals(finger.Selected, this))
        {
            finger.Selected = null;
        }

        if (_fingers.Remove(finger) && _fingers.Count == 0)
        {
            Deselected?.Invoke();
        }
    }

    internal static void SelectUnder(Finger finger)
    {
        if (finger.StartedOverUi.IsAlive() && finger.StartedOverUi.GetComponentInParent<TouchSelectable>() is { } selectable)
        {
            selectable.Select(finger);
        }
    }

    internal static SceneObject? UiUnder(Vector2 position) => UiPointers.RaycastTop(position)?.SceneObject;

    protected override void OnCreate() => Fingers.EnsureRunning();

    protected override void OnDisabled()
    {
        while (_fingers.Count > 0)
        {
            Deselect(_fingers[^1]);
        }
    }
}
