namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Draw order of the dialogs: each member is named like a dialog class. 1-499 go to the screen container,
/// 501-999 to the global container; SceneUI and GlobalUI only mark the two ranges.
/// </summary>
public enum UISibling
{
    SceneUI = 0,
    LoginDialog = 1,
    TutorialDialog = 2,
    LobbyMoneyDialog = 3,
    LobbyPlayerInfoDialog = 4,
    LobbySubMenuDialog = 5,
    LobbyMyRoom_SelectOptionDialog = 6,
    LobbyMyRoom_InRoom = 7,
    LobbyCharacterChangeDialog = 8,
    LobbyReadyMatchDialog = 9,
    LobbyModeSelectDialog = 10,
    LobbyRankMainDialog = 11,
    LobbyRankSeasonRecordDialog = 12,
    LobbyRankRewardDialog = 13,
    LobbyChargeStoreDialog = 14,
    LobbyStoreCharNameDialog = 15,
    LobbyStoreCharacterDialog = 16,
    LobbyStoreCharSelectDialog = 17,
    LobbyStoreDetailDialog = 18,
    LobbyMyRoom_MatchingDialog = 19,
    LobbySettingDialog = 20,
    LobbyDebug_Select = 21,
    InGameUserStatusDialog = 22,
    InGameStateDialog = 23,
    InGameNoticeDialog = 24,
    InGameLoadingDialog = 25,
    ResultTeamBattleDialog = 26,
    ResultBattleRoyaleDialog = 27,
    ResultDialog = 28,
    GlobalUI = 500,
    GlobalPlayerInfoCardDialog = 501,
    GlobalFadeDialog = 502,
    GlobalButtonLockDialog = 503,
    GlobalBufferingDialog = 504,
    GlobalPopupDialog = 505,
}
