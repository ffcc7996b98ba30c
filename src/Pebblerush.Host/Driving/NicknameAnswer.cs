using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>
/// A first-time player's answer to the boot overlay's nickname panel, as one step of a client's script: once the
/// panel shows, it types a name into the field and presses OK. A refused name comes back as a message popup;
/// the answer reads it, presses its OK once the popup has finished appearing and tries the next name. The step
/// ends when the panel goes away after a press (the name was taken), or when the client is already past the
/// nickname (a returning player never sees the panel).
/// </summary>
public sealed class NicknameAnswer
{
    public const string PanelName = BootOverlay.NickName;
    public const string FieldName = BootOverlay.NickNameInputField;
    public const string OkButtonName = BootOverlay.NickNameOkBtn;

    /// <summary>The OK button of the game's message popup, the one a refusal is shown with.</summary>
    public const string PopupOkPath = GlobalPopupDialog.OkCancelTemplateName + "/" + PopupTemplates.BodyName + "/" + PopupTemplates.OkButtonName;

    /// <summary>The popup's message text.</summary>
    public const string PopupTextPath = GlobalPopupDialog.OkCancelTemplateName + "/" + PopupTemplates.BodyName + "/" + PopupTemplates.TitleName;

    /// <summary>
    /// How long a popup is given to appear before its OK is pressed: a press while it still animates in hides
    /// nothing, so the popup would stay over the panel.
    /// </summary>
    public const double PopupSettleSeconds = 0.5;

    /// <summary>Names tried before the answer gives up and fails the script.</summary>
    public const int MaxAttempts = 10;

    private readonly Random _names;
    private readonly Func<ClientSandbox, bool> _pastNickname;
    private readonly List<string> _refusals = [];
    private string? _next;
    private Phase _phase;
    private double _popupSeen;

    /// <summary>
    /// An answer that tries <paramref name="firstName"/> (or a name drawn from <paramref name="names"/>) and then
    /// further draws; <paramref name="pastNickname"/> tells when the client no longer needs one.
    /// </summary>
    public NicknameAnswer(string? firstName, Random names, Func<ClientSandbox, bool>? pastNickname = null)
    {
        _names = names ?? throw new ArgumentNullException(nameof(names));
        _next = firstName;
        _pastNickname = pastNickname ?? (static _ => false);
    }

    private enum Phase
    {
        WaitingForPanel,
        Answered,
        PopupShown,
        PopupClosing,
    }

    /// <summary>The name typed last, or null while the panel never showed.</summary>
    public string? Typed { get; private set; }

    /// <summary>The name the game took, or null.</summary>
    public string? Accepted { get; private set; }

    /// <summary>How many names were typed.</summary>
    public int Attempts { get; private set; }

    /// <summary>The texts of the popups that refused a name, in order.</summary>
    public IReadOnlyList<string> Refusals => _refusals;

    /// <summary>Adds the answer to <paramref name="script"/> as one step without a time limit of its own (the run has one).</summary>
    public ClientScript AddTo(ClientScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        return script.WaitUntil("the nickname panel", Advance, double.PositiveInfinity);
    }

    private bool Advance(ClientSandbox client, double waited)
    {
        if (_pastNickname(client))
        {
            return true;
        }

        var input = client.Input;
        switch (_phase)
        {
            case Phase.WaitingForPanel:
                if (input.IsShown(PanelName) && !input.Exists(PopupOkPath))
                {
                    Answer(input);
                }

                return false;
            case Phase.Answered:
                if (input.Exists(PopupOkPath))
                {
                    _phase = Phase.PopupShown;
                    _popupSeen = waited;
                    return false;
                }

                if (!input.IsShown(PanelName))
                {
                    Accepted = Typed;
                    return true;
                }

                return false;
            case Phase.PopupShown:
                if (waited - _popupSeen >= PopupSettleSeconds)
                {
                    DismissRefusal(input);
                }

                return false;
            default:
                if (!input.Exists(PopupOkPath))
                {
                    _phase = Phase.WaitingForPanel;
                }

                return false;
        }
    }

    private void Answer(ScriptedInput input)
    {
        if (Attempts >= MaxAttempts)
        {
            throw new InvalidOperationException(Attempts + " nicknames refused, the last with \"" + _refusals[^1] + "\"");
        }

        var name = _next ?? Nicknames.Draw(_names);
        _next = null;

        // The field keeps what was typed before a refusal: erase it first.
        var erase = new string('\b', input.ReadText(FieldName)?.Length ?? 0);
        if (!input.Type(FieldName, erase + name))
        {
            throw new InvalidOperationException("could not type into " + FieldName);
        }

        if (!input.Tap(OkButtonName))
        {
            throw new InvalidOperationException("could not tap " + OkButtonName);
        }

        Typed = name;
        Attempts++;
        _phase = Phase.Answered;
    }

    private void DismissRefusal(ScriptedInput input)
    {
        _refusals.Add(input.ReadText(PopupTextPath) ?? string.Empty);
        if (!input.Tap(PopupOkPath))
        {
            throw new InvalidOperationException("could not tap " + PopupOkPath);
        }

        _phase = Phase.PopupClosing;
    }
}
