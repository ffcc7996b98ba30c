/*
 * Names the numeric kinds of currency, advertisement, stat, leaderboard, battle outcome and pet.
 */
using Pebblerush.BackendService.Sdk;

namespace Tinderwick.Backend.ClientModels;

public enum CurrencyTypeEnum
{
    None = 0,
    RealMoney = 1,
    Diamond = 2,
    Gold = 3,
}

public enum AdsEnum
{
    Interstitial = 0,
    LobbyReward = 1,
    GameResultReward = 2,
}

public enum StatTypeEnum
{
    Hp = 0,
    Mp = 1,
    Fv = 2,
}

public enum LeaderboardTypeEnum
{
    Total = 0,
    Tier = 1,
    Friend = 2,
}

/// <summary>The outcome of a team battle for the local player's team.</summary>
public enum TeamBattleResultTypeEnum
{
    /// <summary>
    /// Taken from the SDK's constants, so the numbers stay equal to its result codes.
    /// </summary>
    Draw = TeamResultCode.Draw,
    PlayerTeamWin = TeamResultCode.Win,
    EnemyTeamWin = TeamResultCode.Loss,
}

public enum PetTypeEnum
{
    /// <summary>
    /// Zero is Fire, so an unset field reads as Fire, not None.
    /// </summary>
    None = -1,
    Fire = 0,
    Ice = 1,
    Wind = 2,
    Soil = 3,
    Light = 4,
    Dark = 5,
}

public enum PetGradeEnum
{
    None = -1,
    C = 0,
    B = 1,
    A = 2,
    S = 3,
}
