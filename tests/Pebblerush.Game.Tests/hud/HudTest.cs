/*
 * Sets the stage for the HUD tests: the constructor defines the in-game and tutorial templates and
 * installs the tables and terms, then EnterMatch loads and enters the content for a chosen mode.
 * Derived tests fetch dialogs with Dialog, send bus messages and read back what Record collected.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Hud;
using Pebblerush.Content.Localization;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Game.Tests.Lobby;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Hud;

/// <summary>The in-match content as its templates build it, loaded and entered for one mode, driven by bus messages.</summary>
public abstract class HudTest : BundleFlowTest
{
    protected HudTest()
        : base(static content =>
        {
            InGameContentTemplates.Define(content);
            TutorialTemplates.Define(content);
        })
    {
        UserStateTables.Install();
        Localizer.AddSheet(KoreanTerms.Sheet());
        _ = SoundManager.Instance;
    }

    protected static T Dialog<T>()
        where T : IDialog => UIManager.Instance.Get(typeof(T).Name)!.GetComponent<T>()!;

    protected static List<TMsg> Record<TMsg>()
        where TMsg : BusMessage
    {
        var list = new List<TMsg>();
        MessageBus.AddListener<TMsg>(list.Add);
        return list;
    }

    protected InGameContent EnterMatch(GameModeGroupEnum group, GameModeEnum mode, params PlayerInfo[] roster)
    {
        // Mode and roster are set before the content loads and enters, so dialogs that read them
        // on the way in find this match's values.
        DataManager.Instance.CurGameModeData = new GameModeData { GameModeGroupEnum = group, GameModeEnum = mode, MissionText_Id = "Mission/" + mode };
        GameManagerBase.PuppetList = [.. roster];
        var content = LoadContent<InGameContent>();
        IContent.RequestContentEnter<InGameContent>();

        // As the match manager does when play starts.
        IDialog.RequestDialogExit<InGameLoadingDialog>(false);
        IDialog.RequestDialogEnter<InGameStateDialog>(false);
        RunFrames(2, 0.02);
        return content;
    }
}
