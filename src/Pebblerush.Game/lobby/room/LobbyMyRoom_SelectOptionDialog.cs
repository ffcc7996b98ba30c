/*
 * Turns a press on either party option into a bus message plus a click sound. Both buttons share
 * one lock: a press on one disables the two together, and OnEnter releases them the next time the
 * panel is entered. The button listeners live from OnLoad to OnUnload.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The two party options: create a party room, or join one by its number.</summary>
public sealed class LobbyMyRoom_SelectOptionDialog : IDialog
{
    [Serialized]
    public Button? m_createRoomBtn;

    [Serialized]
    public Button? m_joinOtherRoomBtn;

    protected override void OnLoad()
    {
        m_createRoomBtn?.OnClick.AddListener(OnClick_CreateRoom);
        m_joinOtherRoomBtn?.OnClick.AddListener(OnClick_JoinOtherRoom);
    }

    protected override void OnUnload()
    {
        m_createRoomBtn?.OnClick.RemoveListener(OnClick_CreateRoom);
        m_joinOtherRoomBtn?.OnClick.RemoveListener(OnClick_JoinOtherRoom);
    }

    /// <summary>
    /// Undoes the lock left by the last press; without it a panel entered again would show two dead
    /// buttons.
    /// </summary>
    protected override void OnEnter() => SetInteractable(true);

    private void OnClick_CreateRoom()
    {
        MessageBus.Send(new OnClick_CreateRoomMsg());
        MessageBus.Send(new PlayButtonSoundMsg());
        // Locks both buttons, not just the pressed one, so a create request cannot be followed by
        // a join request from the same visit.
        SetInteractable(false);
    }

    private void OnClick_JoinOtherRoom()
    {
        MessageBus.Send(new OnClick_JoinOtherRoomMsg());
        MessageBus.Send(new PlayButtonSoundMsg());
        SetInteractable(false);
    }

    // One press at a time: the room manager answers by showing or hiding this panel.
    private void SetInteractable(bool interactable)
    {
        if (m_createRoomBtn is not null)
        {
            m_createRoomBtn.Interactable = interactable;
        }

        if (m_joinOtherRoomBtn is not null)
        {
            m_joinOtherRoomBtn.Interactable = interactable;
        }
    }
}
