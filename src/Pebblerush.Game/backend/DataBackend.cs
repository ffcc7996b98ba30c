using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>Title and player data, match settlement, leaderboards, equipment, stat level-up and the smaller calls.</summary>
public static partial class DataBackend
{
    /// <summary>The "Rank" title data last read; null until then.</summary>
    public static RankTitleData? RankTitleData { get; set; }

    /// <summary>Adds the handlers of the data requests.</summary>
    public static void Init()
    {
        MessageBus.AddListener<GetPlayerCombinedInfoRequestMsg>(OnGetPlayerCombinedInfoRequestMsg);
    }

    /// <summary>Clears the title data kept and every pending slot; for tests and the client sandbox.</summary>
    public static void Reset()
    {
        MessageBus.RemoveListener<GetPlayerCombinedInfoRequestMsg>(OnGetPlayerCombinedInfoRequestMsg);
        getPlayerCombinedInfoReqMsg.Take();
        RankTitleData = null;
        BuildTitleData = null;
        GoldBattleTitleData = null;
        LeaderboardTitleData = null;
    }
}
