/*
 * Tests two panels of the player's room, built with only the parts they need. The matching panel
 * is driven by player count messages, and the option panel by clicks whose resulting messages are
 * collected. Both follow the same order: configure, Load, EnterDialog, and an exit and new entry
 * to check that the panel starts afresh.
 */
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Lobby.Room;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the message bus is shared static state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RoomDialogTests : FlowTest
{
    [Fact]
    public void MatchingPanel_ShowsTheCount_AndCancelOnlyWhileTheRoomIsShort()
    {
        BuildUIManager();
        var dialog = BuildDialog<LobbyMyRoom_MatchingDialog>(configure: d =>
        {
            d.m_matching_PlayerCount_Label = new SceneObject("Count").AddComponent<Text>();
            d.m_matchingCancelBtn = new SceneObject("Cancel").AddComponent<Button>();
        });
        dialog.Load();
        dialog.EnterDialog(false);
        var label = dialog.m_matching_PlayerCount_Label!;
        var cancel = dialog.m_matchingCancelBtn!.SceneObject;
        Assert.Equal((string.Empty, false), (label.Value, cancel.ActiveSelf));

        MessageBus.Send(new Change_MatchingPlayerCountMsg(2, 6));
        Assert.Equal(("2/6", true), (label.Value, cancel.ActiveSelf));

        // A full room takes the cancel button away, while 2 of 6 still allowed it.
        MessageBus.Send(new Change_MatchingPlayerCountMsg(6, 6));
        Assert.Equal(("6/6", false), (label.Value, cancel.ActiveSelf));

        // Entering again must clear the old count and hide cancel until a new count arrives.
        dialog.ExitDialog(false);
        dialog.EnterDialog(false);
        Assert.Equal((string.Empty, false), (label.Value, cancel.ActiveSelf));
    }

    [Fact]
    public void OptionPanel_SendsItsChoice_AndTakesOnePressUntilShownAgain()
    {
        BuildUIManager();
        // One list for all three messages keeps their relative order, so the test also proves that
        // the choice is sent before the sound.
        var sent = new List<string>();
        MessageBus.AddListener<OnClick_CreateRoomMsg>(_ => sent.Add("create"));
        MessageBus.AddListener<OnClick_JoinOtherRoomMsg>(_ => sent.Add("join"));
        MessageBus.AddListener<PlayButtonSoundMsg>(_ => sent.Add("sound"));
        var dialog = BuildDialog<LobbyMyRoom_SelectOptionDialog>(configure: d =>
        {
            d.m_createRoomBtn = new SceneObject("Create").AddComponent<Button>();
            d.m_joinOtherRoomBtn = new SceneObject("Join").AddComponent<Button>();
        });
        dialog.Load();
        dialog.EnterDialog(false);

        Click(dialog.m_createRoomBtn!);
        // Pressing one button locks the other as well. Only the next entry unlocks them, which is
        // why the join click below counts.
        Assert.False(dialog.m_joinOtherRoomBtn!.Interactable);
        dialog.ExitDialog(false);
        dialog.EnterDialog(false);
        Click(dialog.m_joinOtherRoomBtn);

        Assert.Equal(["create", "sound", "join", "sound"], sent);
    }

    // A press as the pointer would deliver it.
    private static void Click(Button button) => ((IPointerClickHandler)button).OnPointerClick(new PointerEvent());
}
