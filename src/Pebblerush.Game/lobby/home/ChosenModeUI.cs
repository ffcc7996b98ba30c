using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// Shows a chosen mode on the lobby, as the lobby home does when it loads and the room manager when it takes a mode:
/// the mode panels redraw (with the entry fee of a group that stakes gold) and the team options come up for a team
/// mode and go for any other. A group the registry does not know changes nothing.
/// </summary>
public static class ChosenModeUI
{
    public static void Show(GameModeGroupEnum group, GameModeEnum mode)
    {
        var entry = GameModes.Group(group);
        if (!entry.Teams && !entry.Stakes)
        {
            return;
        }

        MessageBus.Send(entry.Stakes ? new ChangeModeUIMsg(group, mode, UserManager.Instance.GoldBattle_Fee) : new ChangeModeUIMsg(group, mode));
        ShowTeamOptions(group);
    }

    /// <summary>The panel of team options comes up for a group of teams and goes for any other.</summary>
    public static void ShowTeamOptions(GameModeGroupEnum group)
    {
        if (GameModes.Group(group).Teams)
        {
            IDialog.RequestDialogEnter<LobbyMyRoom_SelectOptionDialog>(true);
        }
        else
        {
            IDialog.RequestDialogExit<LobbyMyRoom_SelectOptionDialog>(true);
        }
    }
}
