namespace Pebblerush.Engine;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
public sealed class DropdownOption
{
    /// <summary>The entry's text.</summary>
    public string Text { get; set; } = "";
}

/// <summary>
/// A choice of one entry from a list. A click opens the list; <see cref="Choose"/> is a player picking an
/// entry. The value is the chosen entry's index, clamped to the list; listeners hear only real changes.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    /// <summary>Raised with the new index when it changes.</summary>
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The entries.</summary>
    public List<DropdownOption> Options { get; set; } = [];

    /// <summary>The text that shows the chosen entry.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded { get; private set; }

    /// <summary>The chosen index; setting a different one (after clamping) notifies the listeners.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the index without notifying anyone.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Appends entries with these texts.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (string text in texts)
        {
            Options.Add(new DropdownOption { Text = text });
        }

        RefreshShownValue();
    }

    /// <summary>Shows the chosen entry's text in <see cref="CaptionText"/>.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText.IsAlive())
        {
            CaptionText.Value = _value < Options.Count ? Options[_value].Text : "";
        }
    }

    /// <summary>A player picks entry <paramref name="index"/> from the open list; false when the control does not respond.</summary>
    public bool Choose(int index)
    {
        if (!IsInteractable())
        {
            return false;
        }

        IsExpanded = false;
        Value = index;
        return true;
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
        {
            IsExpanded = !IsExpanded;
        }
    }

    private void Set(int value, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (clamped == _value)
        {
            return;
        }

        _value = clamped;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }
}
