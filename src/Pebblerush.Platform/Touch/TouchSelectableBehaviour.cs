namespace Pebblerush.Platform.Touch;

/// <summary>
/// Base of a component that reacts to the <see cref="TouchSelectable"/> on its object (or the nearest one above it)
/// being selected and deselected. It listens while it is enabled.
/// </summary>
public abstract class TouchSelectableBehaviour : Pebblerush.Engine.Behaviour
{
    /// <summary>The selectable listened to; none when the object and its parents have none.</summary>
    protected TouchSelectable? Selectable { get; private set; }

    /// <summary>The selectable has been selected by <paramref name="finger"/>.</summary>
    protected virtual void OnSelected(Finger finger)
    {
    }

    /// <summary>The last finger selecting the selectable has been lifted.</summary>
    protected virtual void OnDeselected()
    {
    }

    protected override void OnEnabled()
    {
        Selectable = GetComponentInParent<TouchSelectable>(includeInactive: true);
        if (Selectable is not null)
        {
            Selectable.Selected += OnSelected;
            Selectable.Deselected += OnDeselected;
        }
    }

    protected override void OnDisabled()
    {
        if (Selectable is not null)
        {
            Selectable.Selected -= OnSelected;
            Selectable.Deselected -= OnDeselected;
        }
    }
}
