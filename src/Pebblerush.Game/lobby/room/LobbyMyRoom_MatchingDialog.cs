/*
 * Shows matchmaking progress as reported over the message bus. The dialog listens from load to
 * unload; each count message rewrites the label and decides whether cancel is offered. Pressing
 * cancel only sends a message, and the panel itself changes nothing in response. While it updates,
 * the strips in m_flowImage are widened frame by frame.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The matchmaking panel: players found so far of the room's size, and cancel while the room is not full.</summary>
public sealed class LobbyMyRoom_MatchingDialog : IDialog
{
    [Serialized]
    public Button? m_matchingCancelBtn;

    [Serialized]
    public Text? m_matching_PlayerCount_Label;

    [Serialized]
    public List<RectTransform> m_flowImage = [];

    [Serialized]
    public float m_flowSpeed = 100f;

    /// <summary>
    /// With 2 of 6 players the label reads "2/6" and cancel is visible; at 6 of 6 the comparison
    /// fails and the button disappears.
    /// </summary>
    public void Change_MatchingPlayerCount(Change_MatchingPlayerCountMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (m_matching_PlayerCount_Label is not null)
        {
            m_matching_PlayerCount_Label.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", msg.CurrPlayerCount, msg.RuvPlayerCount);
        }

        // A full or closing room can no longer be cancelled from here.
        m_matchingCancelBtn?.SceneObject.SetActive(msg.CurrPlayerCount < msg.RuvPlayerCount);
    }

    protected override void OnLoad()
    {
        MessageBus.AddListener<Change_MatchingPlayerCountMsg>(Change_MatchingPlayerCount);
        m_matchingCancelBtn?.OnClick.AddListener(OnClick_Cancel);
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<Change_MatchingPlayerCountMsg>(Change_MatchingPlayerCount);
        m_matchingCancelBtn?.OnClick.RemoveListener(OnClick_Cancel);
    }

    protected override void OnEnter()
    {
        // Clears what an earlier search left behind: cancel stays hidden and the label blank until
        // the next count message arrives.
        m_matchingCancelBtn?.SceneObject.SetActive(false);
        if (m_matching_PlayerCount_Label is not null)
        {
            m_matching_PlayerCount_Label.Value = string.Empty;
        }
    }

    protected override void OnUpdate()
    {
        // Scaling by the frame time keeps the growth independent of frame rate: at speed 100, a
        // frame of 0.02 seconds adds 2 units of width.
        var grow = m_flowSpeed * Time.DeltaTime;
        foreach (var strip in m_flowImage)
        {
            if (strip is not null)
            {
                strip.SizeDelta = new System.Numerics.Vector2(strip.SizeDelta.X + grow, strip.SizeDelta.Y);
            }
        }
    }

    private void OnClick_Cancel()
    {
        MessageBus.Send(new OnClick_CancelMatchMsg());
        MessageBus.Send(new PlayButtonSoundMsg());
    }
}
