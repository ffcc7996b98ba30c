using Com.Quillhaven.Pebblerush.Contents.Event;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// The lobby's home page: on load it fills the money panel and the player card from the user state, creates the
/// camera rig at the selected character's ready pose and shows the mode's option panel and the money panel; while
/// entered it shows the four home dialogs. It hands over to the store on a character-change press, hides and
/// restores its dialogs around the ranking page, and asks on the back key whether to quit.
/// </summary>
public sealed class LobbyContent : IContent
{
    /// <summary>The bundle of the lobby's dialogs and the camera rig.</summary>
    public const string ResourceBundle = "ContentResources/LobbyContent";

    /// <summary>The camera rig's template in <see cref="ResourceBundle"/>.</summary>
    public const string CameraContainerName = "CameraContainer";

    /// <summary>The back key's question.</summary>
    public const string QuitQuestion = "종료하시겠습니까?";

    // Dialogs of other screens, addressed by their channel names.
    public const string StoreContentName = "LobbyStoreContent";
    public const string RankMainDialogName = "LobbyRankMainDialog";

    public List<IDialog> m_EnteredDialog = [];
    public bool m_isRankingPage;
    public bool m_showQuitClientPopup;

    private bool m_listening;

    /// <summary>The camera rig created on load, or none.</summary>
    public LobbyCamera? LobbyCamera { get; private set; }

    protected override void OnLoadComplete()
    {
        MessageBus.AddListener<EnterCharacterChangeMsg>(EnterCharacterChange);
        MessageBus.AddListener<ShowRankingDialogMsg>(ShowRankingDialog);
        m_listening = true;

        var user = UserManager.Instance;
        MessageBus.Send(new SetGoldMsg(user.Gold));
        MessageBus.Send(new SetDiaMsg(user.Diamond));
        MessageBus.Send(new SetNickNameMsg(RealtimeNetwork.NickName ?? string.Empty));
        MessageBus.Send(new SetExpMsg());

        // The loader calls back before it returns, so the rig exists for the pose message below.
        AssetBundleLoader.Instance.Load<Template>(ResourceBundle, CameraContainerName, asset =>
        {
            var rig = (asset as Template)?.Instantiate(Transform);
            LobbyCamera = rig?.GetComponent<LobbyCamera>();
            LobbyCamera?.Init();
        });
        MessageBus.Send(new MoveForReady_LobbyCameraMsg(user.CharacterType, true));

        var options = GameOptionManager.Instance;
        ChosenModeUI.Show(options.GameModeGroupEnum, options.GameModeEnum);

        IDialog.RequestDialogEnter<LobbyMoneyDialog>(true);
    }

    protected override void OnEnter()
    {
        IDialog.RequestDialogEnter<LobbyPlayerInfoDialog>(true);
        IDialog.RequestDialogEnter<LobbySubMenuDialog>(true);
        IDialog.RequestDialogEnter<LobbyCharacterChangeDialog>(true);
        IDialog.RequestDialogEnter<LobbyModeSelectDialog>(true);
    }

    protected override void OnExit()
    {
        IDialog.RequestDialogExit<LobbyPlayerInfoDialog>(true);
        IDialog.RequestDialogExit<LobbySubMenuDialog>(true);
        IDialog.RequestDialogExit<LobbyCharacterChangeDialog>(true);
        IDialog.RequestDialogExit<LobbyModeSelectDialog>(true);
    }

    protected override void OnUnload()
    {
        IDialog.RequestDialogExit<LobbyMoneyDialog>(false);
        if (!m_listening)
        {
            return;
        }

        MessageBus.RemoveListener<EnterCharacterChangeMsg>(EnterCharacterChange);
        MessageBus.RemoveListener<ShowRankingDialogMsg>(ShowRankingDialog);
        m_listening = false;
    }

    protected override void OnUpdate()
    {
        if (!Input.GetKeyUp(Key.Escape) || !isActive || m_isRankingPage || m_showQuitClientPopup)
        {
            return;
        }

        m_showQuitClientPopup = true;
        GlobalContent.ShowPopup_OkCancel(QuitQuestion, SceneManager.Instance.QuitApplication, () => m_showQuitClientPopup = false);
    }

    private void EnterCharacterChange(EnterCharacterChangeMsg msg)
    {
        RequestContentExit<LobbyContent>();
        MessageBus.Send(new EnterContentMsg(), StoreContentName);
    }

    private void ShowRankingDialog(ShowRankingDialogMsg msg)
    {
        m_isRankingPage = msg.visible;
        if (msg.visible)
        {
            foreach (var dialog in _uiLoader?.dialogList ?? [])
            {
                if (dialog.IsAlive() && dialog.isEnter)
                {
                    dialog.ExitDialog(true);
                    m_EnteredDialog.Add(dialog);
                }
            }

            GlobalContent.VisibleBufferingUI(true);
            MessageBus.Send(new GetLeaderboardTotalInfoRequestMsg
            {
                LeaderboardType = LeaderboardTypeEnum.Total,
                LeaderboardVersion = DataManager.Instance.LeaderboardTitleData?.Version ?? 0,
                LocalUserRankScore = UserManager.Instance.Exp,
            });
            return;
        }

        foreach (var dialog in m_EnteredDialog)
        {
            if (dialog.IsAlive())
            {
                dialog.EnterDialog(true);
            }
        }

        m_EnteredDialog.Clear();
        MessageBus.Send(new VisibleBackGroundCamBlurMsg(false));
        MessageBus.Send(new VisibleCharacterCamBlurMsg(false));
        MessageBus.Send(new HideDialogMsg(true), RankMainDialogName);
    }
}
