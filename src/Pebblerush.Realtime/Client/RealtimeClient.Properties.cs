/*
 * Changes room and player properties and keeps the local tables in step. Outside offline mode a
 * change is queued as one SetProperties message and, if it carries no expected values, is also
 * applied locally without waiting for an answer; offline it goes to SetOfflineProperties instead.
 * The static helpers at the end do the writing for both modes and share one rule: a null value
 * removes its key.
 */
using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    internal bool SetRoomProperties(PropertyTable properties, PropertyTable? expected)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (CurrentRoom is not { } room || !InRoom)
        {
            Log.Warning("Realtime: room properties set outside a room");
            return false;
        }

        if (OfflineMode)
        {
            return SetOfflineProperties(null, properties, expected);
        }

        // True below means queued, not accepted. With expected values nothing is applied here,
        // since the comparison may fail on the server.
        SendProperties(0, properties, expected);
        if (expected is null)
        {
            // Custom keys show at once; the flags wait for the server, which alone decides who may change them.
            foreach (var pair in properties)
            {
                if (pair.Key is string)
                {
                    ApplyChange(room.CustomProperties, pair.Key, pair.Value);
                }
            }
        }

        return true;
    }

    internal bool SetPlayerProperties(Player player, PropertyTable properties, PropertyTable? expected)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!InRoom)
        {
            if (!player.IsLocal)
            {
                return false;
            }

            // Kept and published with the next join.
            ApplyChanges(player.CustomProperties, properties);
            return true;
        }

        if (OfflineMode)
        {
            return SetOfflineProperties(player, properties, expected);
        }

        SendProperties(player.ActorNumber, properties, expected);
        // Another player's table is left alone here; only the message goes out.
        if (expected is null && player.IsLocal)
        {
            ApplyChanges(player.CustomProperties, properties);
        }

        return true;
    }

    /// <summary>
    /// Actor 0 addresses the room, any other number that player. Expected is written even when
    /// null, so the message keeps its layout.
    /// </summary>
    private void SendProperties(int actor, PropertyTable properties, PropertyTable? expected)
    {
        var w = BeginMessage(reliable: true);
        w.WriteByte((byte)RequestCode.SetProperties);
        w.WriteVarUInt((uint)actor);
        ValueCodec.Write(w, properties);
        ValueCodec.Write(w, expected);
        EndMessage();
    }

    /// <summary>
    /// Sends the built-in keys to their room fields and the rest to the custom table. A flag
    /// becomes true only for a boolean true, so null or another type clears it; an empty user array
    /// is stored as null.
    /// </summary>
    private static void ApplyRoomChanges(Room room, PropertyTable changes)
    {
        foreach (var pair in changes)
        {
            switch (pair.Key)
            {
                case RoomPropertyKey.IsOpen:
                    room.OpenFlag = pair.Value is true;
                    break;
                case RoomPropertyKey.IsVisible:
                    room.VisibleFlag = pair.Value is true;
                    break;
                case RoomPropertyKey.ExpectedUsers:
                    room.ExpectedUsers = pair.Value as string[] is { Length: > 0 } users ? users : null;
                    break;
                default:
                    ApplyChange(room.CustomProperties, pair.Key, pair.Value);
                    break;
            }
        }
    }

    /// <summary>
    /// Target is modified while changes is enumerated, so the two must be different tables.
    /// </summary>
    private static void ApplyChanges(PropertyTable target, PropertyTable changes)
    {
        foreach (var pair in changes)
        {
            ApplyChange(target, pair.Key, pair.Value);
        }
    }

    private static void ApplyChange(PropertyTable target, object key, object? value)
    {
        if (value is null)
        {
            target.Remove(key);
        }
        else
        {
            target[key] = value;
        }
    }

    private static void CopyInto(PropertyTable target, PropertyTable? source)
    {
        if (source is not null)
        {
            ApplyChanges(target, source);
        }
    }
}
