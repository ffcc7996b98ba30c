namespace Tinderwick.Backend.ClientModels;

/// <summary>Kinds of backend failure carried by <see cref="BackendError"/>; values of 200300 and above arrive only as a function's own code.</summary>
public enum CustomErrorTypeEnum
{
    /// <summary>No specific error: the fallback when a function result names none.</summary>
    None = 100000,

    /// <summary>A service error that is not retryable.</summary>
    PF_PlayFabError = 200000,

    /// <summary>A retryable service error whose retries are used up; the caller may offer a new attempt.</summary>
    PF_PlayFabErrorSafeToRetry = 200001,
    PF_AccountNotFound = 200002,
    PF_CloudScript_ManualError = 200100,

    /// <summary>A server-side function failed to run, or reported a code below 200000.</summary>
    PF_CloudScript_ServerAPIError = 200101,

    /// <summary>The backend refused the display name.</summary>
    PF_Auth_NameNotAvailable = 200200,
    PF_Data_SetEquipmentArgNotValid = 200300,
    PF_Data_SetEquipmentArgNotHaveItem = 200301,
    PF_Data_GoldBattleExceedRuvAddGold = 200500,
    PF_Friend_AddAccountNotFound = 200600,
    PF_Friend_UsersAlreadyFriends = 200601,
    PF_Friend_RemoveAccountNotFound = 200602,
    PF_RankReward_NotMatchLeaderboardVersion = 200700,
    PF_RankReward_NoHaveReward = 200701,
    PF_RankReward_AlreadyGetReward = 200702,
    PUN_RealtimeNetworkingError = 300000,
}
