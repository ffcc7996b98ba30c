using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Backend;

/// <summary>A team battle of four seats the local player wins as the best player: +25 rank score on the service.</summary>
internal static class WonTeamBattle
{
    /// <summary>The seats of its room.</summary>
    public const int Seats = 4;

    /// <summary>The settlement request of one such match, with the current mode set to a team battle.</summary>
    public static GetTeamBattleResultRequestMsg Request(string localUserId)
    {
        DataManager.Instance.CurGameModeData = new GameModeData { GameModeEnum = GameModeEnum.TeamBattle };
        return new GetTeamBattleResultRequestMsg
        {
            PlayerResultInfo_List =
            [
                new() { UserID = localUserId, InGameID = 20, IsLocal = true, KillCount = 3, DeadCount = 1, EquipInfo = new CharacterEquipInfo { CharType = CharacterType.Ruv } },
                new() { UserID = string.Empty, InGameID = 21, EquipInfo = new CharacterEquipInfo { CharType = CharacterType.Ruv } },
                new() { UserID = string.Empty, InGameID = 22, EquipInfo = new CharacterEquipInfo { CharType = CharacterType.Ruv } },
                new() { UserID = string.Empty, InGameID = 10, DeadCount = 2, EquipInfo = new CharacterEquipInfo { CharType = CharacterType.Ruv } },
            ],
        };
    }
}
