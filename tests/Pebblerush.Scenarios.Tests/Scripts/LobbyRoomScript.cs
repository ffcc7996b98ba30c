using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;
using Tinderwick.Backend;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>What a client's room manager and participant tables hold.</summary>
/// <param name="Ready">The room manager of the lobby scene is there.</param>
/// <param name="State">The room manager's state.</param>
/// <param name="Room">The realtime room the client is in.</param>
/// <param name="Players">Players in that room.</param>
/// <param name="Buttons">The match buttons the lobby was told to show last ("play", "wait", "ready", "cancel").</param>
/// <param name="Roster">Each participant record: id, actor number, character, equipment code, stat code, gold and nickname.</param>
/// <param name="Local">The local record's id, 0 without one.</param>
public sealed record LobbyRoomFacts(bool Ready, string State, string? Room, int Players, string Buttons, string[] Roster, int Local);

/// <summary>
/// Runs inside a game client and does what a player does in the lobby's room screens: "lobby" goes to the lobby root,
/// "play", "create", "ready" and "cancel" press those buttons, "join" and a number answers the room-number popup,
/// "leave" drops the connection; "watch" only offers the probe.
/// </summary>
public sealed class LobbyRoomScript : SandboxScript
{
    public const string ProbeName = "lobby-room";

    private static string s_buttons = string.Empty;
    private static bool s_listening;

    protected override void Start(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (!s_listening)
        {
            s_listening = true;
            MessageBus.AddListener<ChangeMatchBtnMsg>(static msg => s_buttons = (msg.play ? "play" : "") + (msg.wait ? "wait" : "") + (msg.ready ? "ready" : "") + (msg.cancel ? "cancel" : ""));
        }

        Probe(ProbeName, static () =>
        {
            var manager = Manager();
            return new LobbyRoomFacts(
                manager is not null,
                manager?.State.ToString() ?? string.Empty,
                RealtimeNetwork.CurrentRoom?.Name,
                RealtimeNetwork.PlayerList.Length,
                s_buttons,
                [.. GameManagerBase.PuppetList.Select(static r => string.Join(
                    " ",
                    r.InGameID,
                    r.ActorNr,
                    r.CharacterType,
                    BackendUtil.EncodeToCharEquipCode(r.EquipInfo),
                    BackendUtil.EncodeToCharStatCode(r.StatInfo),
                    r.Gold,
                    r.Nickname))],
                GameManagerBase.LocalPlayerInfo?.InGameID ?? 0);
        });
        switch (arguments[0])
        {
            case "lobby":
                SceneManager.Instance.Load(SceneName.Lobby, true);
                break;
            case "play":
                MessageBus.Send(new OnClick_PlayMsg());
                break;
            case "create":
                MessageBus.Send(new OnClick_CreateRoomMsg());
                break;
            case "join":
                MessageBus.Send(new OnClick_JoinOtherRoomMsg());
                Manager()!.OnClickPopup_EnterRoom(arguments[1]);
                break;
            case "ready":
                MessageBus.Send(new OnClick_ReadyMsg());
                break;
            case "cancel":
                MessageBus.Send(new OnClick_CancelMatchMsg());
                break;
            case "leave":
                RealtimeNetwork.Disconnect();
                break;
        }
    }

    private static PUNMyRoomManager? Manager() => Scenes.FindFirstOfType<PUNMyRoomManager>(includeInactive: true);
}
