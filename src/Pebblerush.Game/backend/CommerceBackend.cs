using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;

namespace Tinderwick.Backend;

/// <summary>Catalogue, purchases, advertisement rewards and rank rewards.</summary>
public static partial class CommerceBackend
{
    /// <summary>Adds the handlers of the commerce requests.</summary>
    public static void Init()
    {
        MessageBus.AddListener<GetStoreItemsRequestMsg>(OnGetStoreItemsRequestMsg);
        AddPurchaseListeners();
        MessageBus.AddListener<GetRankRewardTableRequestMsg>(OnGetRankRewardTableRequestMsg);
        MessageBus.AddListener<GrantUserRankRewardRequestMsg>(OnGrantUserRankRewardRequestMsg);
    }

    /// <summary>Clears every pending slot; for tests and the client sandbox.</summary>
    public static void Reset()
    {
        MessageBus.RemoveListener<GetStoreItemsRequestMsg>(OnGetStoreItemsRequestMsg);
        ResetStore();
        ResetPurchases();
        MessageBus.RemoveListener<GetRankRewardTableRequestMsg>(OnGetRankRewardTableRequestMsg);
        MessageBus.RemoveListener<GrantUserRankRewardRequestMsg>(OnGrantUserRankRewardRequestMsg);
        ResetRankRewards();
    }
}
