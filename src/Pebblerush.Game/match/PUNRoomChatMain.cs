using System.Collections;
using System.Text;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The party room's chat: each line goes to everyone at once, the sender included, under the sender's nickname.</summary>
public sealed class PUNRoomChatMain : NetworkBehaviour
{
    /// <summary>A chat message from outside the room.</summary>
    public static readonly RefusalCause FromOutsideRoom = new(SetMsgCall + " from outside the room");

    /// <summary>A chat line longer than <see cref="MaxLineLength"/>: a modified client could fill every member's panel with one.</summary>
    public static readonly RefusalCause LongerThanALine = new(SetMsgCall + " longer than a line");

    public const string SetMsgCall = "SetMsg";

    /// <summary>View id of the chat's scene view, the same in every lobby.</summary>
    public const int SceneViewId = 12;

    /// <summary>The longest line, in characters: a typed line is cut to it, and a longer one from a peer is refused.</summary>
    public const int MaxLineLength = 100;

    [Serialized]
    public Text? MsgText;

    [Serialized]
    public InputField? InputField;

    [Serialized]
    public ScrollRect? Scroll;

    /// <summary>The send button; pressing it sends the typed line.</summary>
    [Serialized]
    public Button? m_sendBtn;

    private readonly StringBuilder stringBuilder = new();
    private string _inputStr = string.Empty;

    /// <summary>The lines received so far.</summary>
    public string Lines => stringBuilder.ToString();

    /// <summary>Empties the typed text, the field and the received lines.</summary>
    public void Default()
    {
        _inputStr = string.Empty;
        InputField?.SetTextWithoutNotify(string.Empty);
        if (MsgText is not null)
        {
            MsgText.Value = string.Empty;
        }

        stringBuilder.Clear();
    }

    public void OnTextValueChanged(string str) => _inputStr = str ?? string.Empty;

    public void OnEndTextEdit(string str)
    {
    }

    public void OnClick_Send()
    {
        if (_inputStr.Length == 0 || View is not { } view)
        {
            return;
        }

        view.RPC_Now(SetMsgCall, CallTarget.All, _inputStr.Length > MaxLineLength ? _inputStr[..MaxLineLength] : _inputStr);
        _inputStr = string.Empty;
        InputField?.SetTextWithoutNotify(string.Empty);
    }

    [RemoteCall]
    public void SetMsg(string msg, MessageInfo info)
    {
        // Only a player of the room speaks; the nickname is the server's record of the sender.
        if (info.Sender is not { } sender)
        {
            Client.Refusals.Count(FromOutsideRoom);
            return;
        }

        if (msg is null || msg.Length > MaxLineLength)
        {
            Client.Refusals.Count(LongerThanALine);
            return;
        }

        stringBuilder.Append(sender.NickName).Append(" : ").Append(msg).Append('\n');
        if (MsgText is not null)
        {
            MsgText.Value = stringBuilder.ToString();
        }

        StopAllRoutines();
        StartRoutine(SetScrollPosZero());
    }

    protected override void OnEnabled()
    {
        Default();
        if (InputField is not null)
        {
            InputField.CharacterLimit = MaxLineLength;
        }

        InputField?.OnValueChanged.AddListener(OnTextValueChanged);
        InputField?.OnEndEdit.AddListener(OnEndTextEdit);
        m_sendBtn?.OnClick.AddListener(OnClick_Send);
    }

    protected override void OnDisabled()
    {
        InputField?.OnValueChanged.RemoveListener(OnTextValueChanged);
        InputField?.OnEndEdit.RemoveListener(OnEndTextEdit);
        m_sendBtn?.OnClick.RemoveListener(OnClick_Send);
    }

    private IEnumerator SetScrollPosZero()
    {
        yield return null;
        if (Scroll is not null)
        {
            Scroll.VerticalNormalizedPosition = 0f;
        }
    }
}
