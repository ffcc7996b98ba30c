/*
 * Turns wire values into typed arguments for the request handlers; a null stays null, and a value
 * of the wrong type throws WireFormatException.
 */
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime.Server;

public sealed partial class RoomServer
{
    private static LobbyKind ReadLobbyKind(ref PacketReader reader)
    {
        var kind = (LobbyKind)reader.ReadByte();
        return kind is LobbyKind.Default or LobbyKind.SqlFilter ? kind : throw new WireFormatException("unknown lobby kind");
    }

    private static PropertyTable? ReadTable(ref PacketReader reader) => ValueCodec.Read(ref reader) switch
    {
        null => null,
        PropertyTable table => table,
        _ => throw new WireFormatException("expected a table"),
    };

    private static string[]? ReadUsers(ref PacketReader reader) => ValueCodec.Read(ref reader) switch
    {
        null => null,
        string?[] users => NonEmpty(users),
        _ => throw new WireFormatException("expected user ids"),
    };

    /// <summary>
    /// Keeps order and duplicates: ["a", "", null, "a"] gives ["a", "a"]. With nothing left the
    /// result is an empty array, not null, so ReadUsers returns null only for a null on the wire.
    /// </summary>
    private static string[] NonEmpty(string?[] texts)
    {
        var kept = new List<string>(texts.Length);
        foreach (var text in texts)
        {
            if (!string.IsNullOrEmpty(text))
            {
                kept.Add(text);
            }
        }

        return [.. kept];
    }
}
