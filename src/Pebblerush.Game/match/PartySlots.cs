using Pebblerush.Realtime;
using static Com.Quillhaven.Pebblerush.PUNMyRoomManager;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The party panel's member slots: who each shows, and the ready marks the owner confirmed.</summary>
internal static class PartySlots
{
    /// <summary>The slot showing the player of <paramref name="actorNumber"/>, or null.</summary>
    public static FriendUIInfo? SlotOf(List<FriendUIInfo> slots, int actorNumber)
    {
        foreach (var slot in slots)
        {
            if (slot.Player?.ActorNumber == actorNumber)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>Every shown member is ready (true with none).</summary>
    public static bool AllReady(List<FriendUIInfo> slots)
    {
        foreach (var slot in slots)
        {
            if (slot.Player is not null && !slot.IsReady)
            {
                return false;
            }
        }

        return true;
    }

    public static void ClearAll(List<FriendUIInfo> slots)
    {
        foreach (var slot in slots)
        {
            slot.Clear();
        }
    }

    /// <summary>
    /// Empties the slots of players who left, then gives each empty slot, in order, the first other player not shown
    /// yet: its leader icon when it is the room's master, the remove button only for the owner.
    /// </summary>
    public static void ShowOthers(List<FriendUIInfo> slots, Player[] players, int masterActorNumber, bool canKick)
    {
        foreach (var slot in slots)
        {
            if (slot.Player is { } shown && Array.FindIndex(players, p => p.ActorNumber == shown.ActorNumber) < 0)
            {
                slot.Clear();
            }
        }

        foreach (var slot in slots)
        {
            if (slot.Player is not null)
            {
                continue;
            }

            foreach (var player in players)
            {
                if (player.IsLocal || SlotOf(slots, player.ActorNumber) is not null)
                {
                    continue;
                }

                slot.IsReady = false;
                slot.Show(player, player.ActorNumber == masterActorNumber, canKick);
                break;
            }
        }
    }

    /// <summary>The slot showing <paramref name="player"/> rebuilds its character from the player's new "ce".</summary>
    public static void RefreshModel(List<FriendUIInfo> slots, Player player)
    {
        foreach (var slot in slots)
        {
            if (slot.Player?.ActorNumber == player.ActorNumber)
            {
                slot.ShowModel();
            }
        }
    }
}
