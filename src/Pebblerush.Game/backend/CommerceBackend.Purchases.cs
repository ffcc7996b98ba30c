/*
 * Turns four requests from the message bus (buy a character, a skin or a weapon, and report a
 * watched advertisement) into server function calls, and fills the responses from what the server
 * returns. Each request type has its own static slot: the public handler passes the message to
 * Begin, the starter lambda makes the call, and the result or error callback finishes that same
 * slot with SucceedFunction or Fail. The three purchases share PurchaseItem and differ only in how
 * the item id is built and read back. AddPurchaseListeners connects the handlers, and
 * ResetPurchases disconnects them and empties the slots.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>Purchases of characters, skins and weapons with gold or diamonds, and advertisement rewards.</summary>
public static partial class CommerceBackend
{
    /// <summary>
    /// The service's callbacks receive only a result or an error, not the request, so the slot a
    /// callback names is what ties an answer to its request type.
    /// </summary>
    private static readonly BackendRequestSlot<PurchaseCharacterRequestMsg> purchaseCharacterReqMsg = new(OnPurchaseCharacterRequestMsg);
    private static readonly BackendRequestSlot<PurchaseSkinRequestMsg> purchaseSkinReqMsg = new(OnPurchaseSkinRequestMsg);
    private static readonly BackendRequestSlot<PurchaseWeaponRequestMsg> purchaseWeaponReqMsg = new(OnPurchaseWeaponRequestMsg);
    private static readonly BackendRequestSlot<WatchAdsRequestMsg> watchAdsReqMsg = new(OnWatchAdsRequestMsg);

    /// <summary>Buys <paramref name="id"/> with the currency code <paramref name="vc"/> through "purchaseItem"; the keys are lower case on the wire.</summary>
    public static void PurchaseItem(string? id, string? vc, Action<FunctionCallResult> onResult, Action<ServiceError> onError)
        => Backend.ExecuteFunction(
            CloudScriptFunctionNames.purchaseItem,
            new Dictionary<string, object?> { ["itemId"] = id, ["virtualCurrency"] = vc },
            onResult,
            onError);

    /// <summary>
    /// The id is the character's two-part id alone, with no kind or number, so buying with gold
    /// sends for example "char_2" and "GD".
    /// </summary>
    public static void OnPurchaseCharacterRequestMsg(PurchaseCharacterRequestMsg msg) => purchaseCharacterReqMsg.Begin<PurchaseCharacterResponseMsg>(msg, static request =>
        PurchaseItem(BackendUtil.CharacterTypeToItemId(request.CharacterType), BackendUtil.CurrencyTypeToCurrencyCode(request.CurrencyType), OnPurchaseCharacterResult, OnOnPurchaseCharacterError));

    /// <summary>
    /// The skin kind and number become part of the id: body skin 4 of the character "char_9" is
    /// sent as "char_9_body_4". OnPurchaseSkinResult takes the same form apart again, so both sides
    /// depend on the order of the parts.
    /// </summary>
    public static void OnPurchaseSkinRequestMsg(PurchaseSkinRequestMsg msg) => purchaseSkinReqMsg.Begin<PurchaseSkinResponseMsg>(msg, static request =>
        PurchaseItem(BackendUtil.SkinToItemId(request.CharacterType, request.SkinType, request.SkinNum), BackendUtil.CurrencyTypeToCurrencyCode(request.CurrencyType), OnPurchaseSkinResult, OnOnPurchaseSkinError));

    /// <summary>
    /// Weapon 3 of the character "char_2" is sent as "char_2_weapon_3". The kind word is fixed
    /// here, so the request needs only a number.
    /// </summary>
    public static void OnPurchaseWeaponRequestMsg(PurchaseWeaponRequestMsg msg) => purchaseWeaponReqMsg.Begin<PurchaseWeaponResponseMsg>(msg, static request =>
        PurchaseItem(BackendUtil.WeaponToItemId(request.CharacterType, request.WeaponNum), BackendUtil.CurrencyTypeToCurrencyCode(request.CurrencyType), OnPurchaseWeaponResult, OnOnPurchaseWeaponError));

    /// <summary>
    /// The advertisement travels as the enum's integer value and comes back the same way in
    /// OnWatchAdsResult. Renumbering AdsEnum would therefore change what is sent to the server.
    /// </summary>
    public static void OnWatchAdsRequestMsg(WatchAdsRequestMsg msg) => watchAdsReqMsg.Begin<WatchAdsResponseMsg>(msg, static request =>
        Backend.ExecuteFunction(CloudScriptFunctionNames.WatchAds, new Dictionary<string, object?> { ["AdsId"] = (int)request.AdsEnum }, OnWatchAdsResult, OnWatchAdsError));

    // What was bought is read from the returned item id alone, never copied from the request.
    private static void OnPurchaseCharacterResult(FunctionCallResult result)
        => purchaseCharacterReqMsg.SucceedFunction<PurchaseCharacterResponseMsg, PurchaseItemFunctionResult>(result, (response, bought) =>
            response.CharacterType = BackendUtil.ItemIdToRelevantCharacterType(BoughtItemId(bought)));

    /// <summary>
    /// Takes all three fields from one id: "char_9_body_4" gives the character of "char_9", the
    /// kind Body and the number 4.
    /// </summary>
    private static void OnPurchaseSkinResult(FunctionCallResult result)
        => purchaseSkinReqMsg.SucceedFunction<PurchaseSkinResponseMsg, PurchaseItemFunctionResult>(result, (response, bought) =>
        {
            // Read before any field is set, so a missing id throws while the response is still
            // unfilled.
            var itemId = BoughtItemId(bought);
            response.CharacterType = BackendUtil.ItemIdToRelevantCharacterType(itemId);
            response.SkinType = BackendUtil.ItemIdToSkinType(itemId);
            response.SkinNum = BackendUtil.ItemIdToLastNumber(itemId);
        });

    /// <summary>
    /// Uses the first two parts and the last one: "char_2_weapon_3" gives the character of "char_2"
    /// and weapon number 3.
    /// </summary>
    private static void OnPurchaseWeaponResult(FunctionCallResult result)
        => purchaseWeaponReqMsg.SucceedFunction<PurchaseWeaponResponseMsg, PurchaseItemFunctionResult>(result, (response, bought) =>
        {
            var itemId = BoughtItemId(bought);
            response.CharacterType = BackendUtil.ItemIdToRelevantCharacterType(itemId);
            response.WeaponNum = BackendUtil.ItemIdToLastNumber(itemId);
        });

    private static void OnWatchAdsResult(FunctionCallResult result)
        => watchAdsReqMsg.SucceedFunction<WatchAdsResponseMsg, WatchAdsFunctionResult>(result, (response, reward) =>
        {
            // The reward is known only from the reply, so an empty one throws here, as a missing
            // item id does in BoughtItemId.
            var read = reward ?? throw new InvalidOperationException("\"WatchAds\" returned nothing");
            // The cast checks nothing: a number that has no named AdsEnum member passes through as
            // that number.
            response.AdsEnum = (AdsEnum)read.AdsId;
            // The amounts are copied from the reply into the response; no balance is changed here.
            response.AddGold = read.AddGD;
            response.AddDiamond = read.AddDM;
            response.NextWatchDateTime = DataBackend.ParseDateTime(read.Tstamp);
        });

    /// <summary>
    /// Fails with the response type that the handler gave to Begin, so success and failure reach
    /// the requester as the same message type. The other three error callbacks follow the same
    /// rule.
    /// </summary>
    private static void OnOnPurchaseCharacterError(ServiceError error) => purchaseCharacterReqMsg.Fail<PurchaseCharacterResponseMsg>(error);

    private static void OnOnPurchaseSkinError(ServiceError error) => purchaseSkinReqMsg.Fail<PurchaseSkinResponseMsg>(error);

    private static void OnOnPurchaseWeaponError(ServiceError error) => purchaseWeaponReqMsg.Fail<PurchaseWeaponResponseMsg>(error);

    private static void OnWatchAdsError(ServiceError error) => watchAdsReqMsg.Fail<WatchAdsResponseMsg>(error);

    // A success without a return value cannot name the item: answered as an unreadable reply.
    private static string BoughtItemId(PurchaseItemFunctionResult? bought)
        => bought?.ItemId ?? throw new InvalidOperationException("\"purchaseItem\" returned no item id");

    /// <summary>
    /// Called from Init. A new request type needs a line here and, in ResetPurchases, both a
    /// matching RemoveListener and a Take.
    /// </summary>
    private static void AddPurchaseListeners()
    {
        MessageBus.AddListener<PurchaseCharacterRequestMsg>(OnPurchaseCharacterRequestMsg);
        MessageBus.AddListener<PurchaseSkinRequestMsg>(OnPurchaseSkinRequestMsg);
        MessageBus.AddListener<PurchaseWeaponRequestMsg>(OnPurchaseWeaponRequestMsg);
        MessageBus.AddListener<WatchAdsRequestMsg>(OnWatchAdsRequestMsg);
    }

    /// <summary>
    /// Listeners go first, so no message from the bus can fill a slot after it has been emptied.
    /// </summary>
    private static void ResetPurchases()
    {
        MessageBus.RemoveListener<PurchaseCharacterRequestMsg>(OnPurchaseCharacterRequestMsg);
        MessageBus.RemoveListener<PurchaseSkinRequestMsg>(OnPurchaseSkinRequestMsg);
        MessageBus.RemoveListener<PurchaseWeaponRequestMsg>(OnPurchaseWeaponRequestMsg);
        MessageBus.RemoveListener<WatchAdsRequestMsg>(OnWatchAdsRequestMsg);
        // Take is called only to empty the slot; what it returns is dropped.
        purchaseCharacterReqMsg.Take();
        purchaseSkinReqMsg.Take();
        purchaseWeaponReqMsg.Take();
        watchAdsReqMsg.Take();
    }
}
