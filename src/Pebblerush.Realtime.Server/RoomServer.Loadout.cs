using Pebblerush.Realtime.Server.Rooms;

namespace Pebblerush.Realtime.Server;

/// <summary>
/// Each player writes its own equipment code "ce" and stat code "cs", and every client builds that player's character
/// from them, so a modified client could play with equipment and stat levels it never bought. The server asks the
/// backend (through the host's <see cref="ServerSettings.OwnsLoadout"/>) when a player enters with them and when it
/// changes them; the stat code is judged on the character of the equipment code.
/// </summary>
public sealed partial class RoomServer
{
    public const string EquipmentCodeKey = "ce";
    public const string StatCodeKey = "cs";

    /// <summary>A player's code that the backend says it does not own; counted per key, its subject.</summary>
    public static readonly RefusalCause CodeNotOwned = new("player code not owned:", subjectAfter: true);

    /// <summary>A held stat code dropped because the player's new equipment's character does not have those levels.</summary>
    public static readonly RefusalCause StatCodeOfAnotherCharacter = new("stat code dropped: beyond the new character's levels");

    /// <summary>Removes from an entering player's properties the codes it does not own.</summary>
    private void CheckEnteringLoadout(string userId, PropertyTable properties)
    {
        if (_settings.OwnsLoadout is null)
        {
            return;
        }

        if (properties.GetValueOrDefault(EquipmentCodeKey) is { } equipment && !Owns(userId, equipment, null))
        {
            _refusals.Count(EquipmentCodeKey, CodeNotOwned);
            properties.Remove(EquipmentCodeKey);
        }

        if (properties.GetValueOrDefault(StatCodeKey) is { } stats && !Owns(userId, properties.GetValueOrDefault(EquipmentCodeKey), stats))
        {
            _refusals.Count(StatCodeKey, CodeNotOwned);
            properties.Remove(StatCodeKey);
        }
    }

    /// <summary>
    /// Whether a player's change of its own properties writes only codes it owns (a refusal is counted). A new
    /// equipment code whose character lacks the levels of the held stat code drops that stat code with the change.
    /// </summary>
    private bool IsLoadoutChangeOwned(ServerActor player, PropertyTable changes)
    {
        var writesEquipment = changes.TryGetValue(EquipmentCodeKey, out var written);
        var writesStats = changes.TryGetValue(StatCodeKey, out var stats);
        if (_settings.OwnsLoadout is null || (!writesEquipment && !writesStats))
        {
            return true;
        }

        var equipment = writesEquipment ? written : player.Properties.GetValueOrDefault(EquipmentCodeKey);
        if (written is not null && !Owns(player.UserId, written, null))
        {
            _refusals.Count(EquipmentCodeKey, CodeNotOwned);
            return false;
        }

        if (writesStats)
        {
            if (stats is not null && !Owns(player.UserId, equipment, stats))
            {
                _refusals.Count(StatCodeKey, CodeNotOwned);
                return false;
            }
        }
        else if (player.Properties.GetValueOrDefault(StatCodeKey) is { } held && !Owns(player.UserId, equipment, held))
        {
            _refusals.Count(StatCodeOfAnotherCharacter);
            changes[StatCodeKey] = null;
        }

        return true;
    }

    private bool Owns(string userId, object? equipment, object? stats)
    {
        if (equipment is not string code || stats is not (null or string))
        {
            return false;
        }

        try
        {
            return _settings.OwnsLoadout!(userId, code, stats as string);
        }
        catch (Exception exception)
        {
            // A backend that cannot answer owns nothing for anyone: the player plays without the code, and the log says why.
            Log("loadout of " + userId + " not checked: " + exception.GetType().Name + ": " + exception.Message);
            return false;
        }
    }
}
