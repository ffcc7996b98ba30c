/*
 * Links the match buttons to the message bus in both directions. Incoming messages switch parts on
 * and off through the Show helpers, and button presses leave through Press, which sends the
 * request followed by a sound. A press never changes the panel directly: the new look appears only
 * when a matching state message comes back. The bus listeners are added in OnLoad and removed in
 * OnUnload.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The party's match panel: mode buttons, the play / wait / ready / cancel buttons, the party-leader icon and the
/// mode block. It holds no room logic: presses go to the room manager as messages, and it shows what the room
/// manager's messages say, whether it is shown or not.
/// </summary>
public sealed class LobbyReadyMatchDialog : IDialog
{
    [Serialized] public Button? PlayBtn_GO;
    [Serialized] public Button? WaitBtn_GO;
    [Serialized] public Button? ReadyBtn_GO;
    [Serialized] public Button? CancelBtn_GO;
    [Serialized] public SceneObject? NormalPlayBtnIcon_GO;
    [Serialized] public SceneObject? LeaderPlayBtnIcon_GO;
    [Serialized] public SceneObject? GameModeBlock_GO;
    [Serialized] public Button? TeamMatchModeBtnOn_GO;
    [Serialized] public Button? TeamMatchModeBtnOff_GO;
    [Serialized] public Button? BattleRoyaleModeBtnOn_GO;
    [Serialized] public Button? BattleRoyaleModeBtnOff_GO;
    [Serialized] public SceneObject? TeamBattlePlay_GO;
    [Serialized] public SceneObject? GoldBattlePlay_GO;
    [Serialized] public Text? GoldBattle_Fee_Label;

    /// <summary>
    /// Each mode has an On and an Off button, and one of each pair is visible at a time. In team
    /// mode the team's On button and the other mode's Off button show, so the visible Off button is
    /// the one that switches modes; only the Off buttons get listeners in OnLoad.
    /// </summary>
    public void ChangeModeUI(ChangeModeUIMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        var group = GameModes.Group(msg.mode);
        var team = group.Teams;
        Show(TeamMatchModeBtnOn_GO, team);
        Show(TeamBattlePlay_GO, team);
        Show(BattleRoyaleModeBtnOff_GO, team);
        Show(TeamMatchModeBtnOff_GO, !team);
        Show(BattleRoyaleModeBtnOn_GO, !team);
        Show(GoldBattlePlay_GO, !team);
        // The fee is written only for a group with stakes; for others the label keeps its last
        // text.
        if (group.Stakes && GoldBattle_Fee_Label is not null)
        {
            GoldBattle_Fee_Label.Value = msg.goldFee.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ChangeRoomLeaderIcon(ChangeRoomLeaderIconMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        Show(LeaderPlayBtnIcon_GO, msg.isLeader);
        Show(NormalPlayBtnIcon_GO, !msg.isLeader);
    }

    /// <summary>
    /// The four flags are applied independently, so the sender decides which buttons show together;
    /// nothing here forces exactly one.
    /// </summary>
    public void ChangeMatchBtn(ChangeMatchBtnMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        Show(PlayBtn_GO, msg.play);
        Show(WaitBtn_GO, msg.wait);
        Show(ReadyBtn_GO, msg.ready);
        Show(CancelBtn_GO, msg.cancel);
    }

    public void SetGameModeBlock(SetGameModeBlockMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        Show(GameModeBlock_GO, msg.isblock);
    }

    /// <summary>The team mode's press, for a caller without the button.</summary>
    public void OnClickTeamMatchMode() => Press(GameModes.TeamBattleGroup.ModePress!(GameModes.TeamBattle.GameModeEnum));

    protected override void OnLoad()
    {
        // Subscribing on load rather than on enter lets the panel keep up with room state while
        // hidden, so it is already current when shown.
        MessageBus.AddListener<ChangeModeUIMsg>(ChangeModeUI);
        MessageBus.AddListener<ChangeRoomLeaderIconMsg>(ChangeRoomLeaderIcon);
        MessageBus.AddListener<ChangeMatchBtnMsg>(ChangeMatchBtn);
        MessageBus.AddListener<SetGameModeBlockMsg>(SetGameModeBlock);
        TeamMatchModeBtnOff_GO?.OnClick.AddListener(OnClickTeamMatchMode);
        // The group builds the message for its own mode. The null-forgiving operator asserts that
        // this group has a ModePress; a group without one would throw on the press.
        BattleRoyaleModeBtnOff_GO?.OnClick.AddListener(static () => Press(GameModes.GoldBattleGroup.ModePress!(GameModes.GoldBattle.GameModeEnum)));
        PlayBtn_GO?.OnClick.AddListener(static () => Press(new OnClick_PlayMsg(), "play"));
        ReadyBtn_GO?.OnClick.AddListener(static () => Press(new OnClick_ReadyMsg()));
        CancelBtn_GO?.OnClick.AddListener(static () => Press(new OnClick_CancelMsg()));
    }

    protected override void OnUnload()
    {
        // Passes the same methods as OnLoad, since removal has to match the registered handler.
        MessageBus.RemoveListener<ChangeModeUIMsg>(ChangeModeUI);
        MessageBus.RemoveListener<ChangeRoomLeaderIconMsg>(ChangeRoomLeaderIcon);
        MessageBus.RemoveListener<ChangeMatchBtnMsg>(ChangeMatchBtn);
        MessageBus.RemoveListener<SetGameModeBlockMsg>(SetGameModeBlock);
    }

    /// <summary>
    /// The request goes out before the sound. Callers that name no sound pass the empty text on to
    /// the sound message.
    /// </summary>
    private static void Press(BusMessage msg, string sound = "")
    {
        MessageBus.Send(msg);
        MessageBus.Send(new PlayButtonSoundMsg(sound));
    }

    /// <summary>
    /// Buttons are components and are switched through their scene object, while plain scene
    /// objects use the overload below; the declared type of the field picks between them.
    /// </summary>
    private static void Show(Component? part, bool visible) => part?.SceneObject.SetActive(visible);

    private static void Show(SceneObject? part, bool visible) => part?.SetActive(visible);
}
