/*
 * Turns two button presses into requests: settings are opened directly as a dialog, while ranking
 * is only asked for by message.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The home's small menu: the settings and the ranking page.</summary>
public sealed class LobbySubMenuDialog : IDialog
{
    [Serialized] public Button? m_SettingBtn;
    [Serialized] public Button? m_rankBtn;

    protected override void OnLoad()
    {
        m_SettingBtn?.OnClick.AddListener(static () =>
        {
            RequestDialogEnter<LobbySettingDialog>(false);
            MessageBus.Send(new PlayButtonSoundMsg());
        });
        // The ranking page is not entered from here, because it opens itself when a leaderboard
        // reply arrives.
        m_rankBtn?.OnClick.AddListener(static () =>
        {
            MessageBus.Send(new ShowRankingDialogMsg(true));
            MessageBus.Send(new PlayButtonSoundMsg());
        });
    }
}
