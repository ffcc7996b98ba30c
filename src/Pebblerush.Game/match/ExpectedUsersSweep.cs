using System.Collections;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The master's sweep of a match room's reserved seats: a party's search keeps seats for its members, and a member
/// who never arrives would hold one for ever, so the master frees those of users not in the room after each wait.
/// </summary>
internal sealed class ExpectedUsersSweep
{
    private readonly List<string> _kept = [];
    private Routine? _clearExpectedUsersRoutine;

    /// <summary>Starts the sweep on <paramref name="owner"/> again, its wait starting over.</summary>
    public void Restart(NetworkBehaviour owner, float waitSeconds)
    {
        owner.StopRoutine(_clearExpectedUsersRoutine);
        _clearExpectedUsersRoutine = owner.StartRoutine(CheckAndClearExpectedUsers(owner, waitSeconds));
    }

    /// <summary>Lets go of a sweep its owner already stopped with all its routines.</summary>
    public void Forget() => _clearExpectedUsersRoutine = null;

    /// <summary>The ids of <paramref name="expected"/>, in order, that name a player now in <paramref name="room"/>.</summary>
    private static void KeepPresent(Room room, string[] expected, List<string> kept)
    {
        kept.Clear();
        foreach (var id in expected)
        {
            if (IsInRoom(room, id))
            {
                kept.Add(id);
            }
        }
    }

    private static bool IsInRoom(Room room, string userId)
    {
        foreach (var player in room.Players.Values)
        {
            if (!player.IsInactive && string.Equals(player.UserId, userId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerator CheckAndClearExpectedUsers(NetworkBehaviour owner, float waitSeconds)
    {
        while (true)
        {
            yield return new WaitSeconds(waitSeconds);
            if (owner.Client.CurrentRoom is not { ExpectedUsers: { } expected } room)
            {
                continue;
            }

            KeepPresent(room, expected, _kept);
            if (_kept.Count < expected.Length)
            {
                // Sent with the list read, so a change made meanwhile makes the server refuse this one.
                room.SetExpectedUsers([.. _kept], expected);
            }
        }
    }
}
