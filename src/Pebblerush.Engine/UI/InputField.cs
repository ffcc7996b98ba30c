namespace Pebblerush.Engine;

/// <summary>Which characters an <see cref="InputField"/> accepts from typing.</summary>
public enum InputContentType
{
    /// <summary>Any character.</summary>
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A text box. A click focuses it; typing appends accepted characters up to <see cref="CharacterLimit"/>
/// (0 is no limit), each change raising <see cref="OnValueChanged"/>; submitting or leaving raises
/// <see cref="OnEndEdit"/>. Setting <see cref="Text"/> from code also notifies, but only when it changes.
/// The placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    /// <summary>Raised with the new text when it changes.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text component that shows what was typed.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The graphic shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field holds; 0 is no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Which characters typing accepts.</summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The text; a longer one is cut at the limit, and a change notifies the listeners.</summary>
    public string Text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the text without notifying anyone.</summary>
    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    /// <summary>Gives the field the keyboard.</summary>
    public void Activate()
    {
        if (IsInteractable())
        {
            IsFocused = true;
        }
    }

    /// <summary>Takes the keyboard away, ending the edit.</summary>
    public void Deactivate()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Types <paramref name="characters"/> into the focused field one by one; false when it is not focused.</summary>
    public bool Type(string characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        if (!IsFocused)
        {
            return false;
        }

        foreach (char c in characters)
        {
            if (c == '\b')
            {
                if (_text.Length > 0)
                {
                    Text = _text[..^1];
                }
            }
            else if (Accepts(c) && (CharacterLimit <= 0 || _text.Length < CharacterLimit))
            {
                Text = _text + c;
            }
        }

        return true;
    }

    /// <summary>Ends the edit as the return key does.</summary>
    public void Submit() => Deactivate();

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer) => Activate();

    protected internal override void OnCreate() => Refresh();

    protected internal override void OnDisabled() => Deactivate();

    private bool Accepts(char c) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0) || (c == '.' && !_text.Contains('.', StringComparison.Ordinal)),
        InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    private void Set(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void Refresh()
    {
        if (TextComponent.IsAlive())
        {
            TextComponent.Value = _text;
        }

        if (Placeholder.IsAlive())
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }
}
