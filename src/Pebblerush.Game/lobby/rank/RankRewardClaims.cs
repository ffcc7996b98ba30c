using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Claims the season track's rewards from the backend. The track is authored; the backend's reward table says
/// which step (by threshold) grants what under which id, and the user state's "RankReward" record which of them
/// this season's player has taken. A reachable step with a row and not yet taken can be claimed: one claim at a
/// time, under the spinner; a granted claim marks the step taken and adds the granted gold and diamonds to the
/// user state once.
/// </summary>
/// <remarks>
/// Steps without a row (the track's zero step) and the buy button have no action. A second press while a claim is
/// pending is ignored here, as the backend's pending slot would drop it unanswered; the service itself refuses a
/// reward claimed before.
/// </remarks>
public sealed class RankRewardClaims
{
    /// <summary>What a failed claim shows: the service's error code.</summary>
    public const string ClaimFailedFormat = "알수없는 애러 다시 시도해 주세요 ERROR_CODE : {0}";

    private readonly LobbyRankRewardDialog m_track;
    private bool m_listening;

    public RankRewardClaims(LobbyRankRewardDialog track) => m_track = track;

    /// <summary>The leaderboard version of the reward table, once it has come.</summary>
    public int? TableVersion { get; private set; }

    /// <summary>The step whose claim is on its way, or none.</summary>
    public LobbyRankRewardDialog.PointIcon? Pending { get; private set; }

    public void Listen()
    {
        if (m_listening)
        {
            return;
        }

        MessageBus.AddListener<GetRankRewardTableResponseMsg>(OnTable);
        MessageBus.AddListener<GrantUserRankRewardResponseMsg>(OnGranted);
        m_listening = true;
    }

    public void Stop()
    {
        if (!m_listening)
        {
            return;
        }

        MessageBus.RemoveListener<GetRankRewardTableResponseMsg>(OnTable);
        MessageBus.RemoveListener<GrantUserRankRewardResponseMsg>(OnGranted);
        m_listening = false;
    }

    public void AskForTable() => MessageBus.Send(new GetRankRewardTableRequestMsg());

    /// <summary>True when the user state records the step's reward as taken in the table's season.</summary>
    public bool IsTaken(LobbyRankRewardDialog.PointIcon icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var claims = UserManager.Instance.RankRewardURData;
        return icon.m_Reward is { } reward && claims is not null && claims.LeaderboardVersion == TableVersion
            && claims.RewardDatas.Exists(claim => claim is not null && claim.Id == reward.Id && claim.IsGet);
    }

    /// <summary>The get button of a step: sends its claim when it can be claimed and no other claim is on its way.</summary>
    public void Claim(LobbyRankRewardDialog.PointIcon icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (Pending is not null || TableVersion is not { } version || icon.m_Reward is not { } reward || !icon.m_PossibleReward || icon.m_AcceptedReward)
        {
            return;
        }

        Pending = icon;
        GlobalContent.VisibleBufferingUI(true);
        MessageBus.Send(new GrantUserRankRewardRequestMsg { LeaderboardVersion = version, RankRewardId = reward.Id });
        MessageBus.Send(new PlayButtonSoundMsg());
    }

    private void OnTable(GetRankRewardTableResponseMsg msg)
    {
        if (!msg.IsSuccess || msg.RankReward_List is not { } rows)
        {
            return;
        }

        TableVersion = msg.LeaderboardVersion;
        foreach (var icon in m_track.m_pointIconGroupList)
        {
            icon.m_Reward = rows.Find(row => row is not null && row.Rp == icon.m_Point);
            icon.m_AcceptedReward = IsTaken(icon);
        }

        m_track.RefreshButtons();
    }

    private void OnGranted(GrantUserRankRewardResponseMsg msg)
    {
        if (Pending is not { } icon)
        {
            return;
        }

        Pending = null;
        GlobalContent.VisibleBufferingUI(false);
        if (!msg.IsSuccess)
        {
            GlobalContent.ShowPopup_Ok(string.Format(CultureInfo.InvariantCulture, ClaimFailedFormat, msg.Error?.ErrorCode ?? 0), null);
            return;
        }

        icon.m_AcceptedReward = true;
        RecordTaken(icon.m_Reward!.Id);
        var user = UserManager.Instance;
        foreach (var goods in msg.GrantedGoods_List ?? [])
        {
            switch (goods)
            {
                case GoodsGold gold:
                    user.AddGold(ToInt(gold.Gold));
                    break;
                case GoodsDiamond diamond:
                    user.AddDiamond(ToInt(diamond.Diamond));
                    break;
            }
        }

        MessageBus.Send(new SetGoldMsg(user.Gold));
        MessageBus.Send(new SetDiaMsg(user.Diamond));
        m_track.RefreshButtons();
    }

    private void RecordTaken(int rewardId)
    {
        var user = UserManager.Instance;
        var version = TableVersion ?? 0;
        if (user.RankRewardURData is not { } claims || claims.LeaderboardVersion != version)
        {
            claims = new RankRewardURData { LeaderboardVersion = version };
            user.RankRewardURData = claims;
        }

        var claim = claims.RewardDatas.Find(entry => entry is not null && entry.Id == rewardId);
        if (claim is null)
        {
            claims.RewardDatas.Add(new UserRankRewardData { Id = rewardId, IsGet = true });
        }
        else
        {
            claim.IsGet = true;
        }
    }

    private static int ToInt(uint value) => (int)Math.Min(value, int.MaxValue);
}
