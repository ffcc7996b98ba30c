namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The party panel; the room manager holds, loads and unloads its instance and fills its slots.</summary>
public sealed class LobbyMyRoom_InRoom : IDialog
{
}
