namespace Pebblerush.Platform.Messaging;

/// <summary>
/// Where a message goes: its class name followed by a channel ("" for none). Kept as the pair rather than
/// the joined text, so that a send with a channel builds no string, and "AB" + "C" stays apart from "A" + "BC".
/// </summary>
internal readonly record struct BusAddress(string Name, string Channel)
{
    public override string ToString() => Name + Channel;
}
