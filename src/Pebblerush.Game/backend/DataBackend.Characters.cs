/*
 * Sends equipment choices and stat level-ups to two server functions and turns their replies into
 * response messages. Each request type has a slot: the handler passes the message to Begin with a
 * start method, which makes the call, and the result or error callback finishes the same slot.
 * Levels, points and gold are not computed here; the response repeats the server's numbers.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>Equipment and stat level-up: the server stores the choice and charges the gold.</summary>
public static partial class DataBackend
{
    private static readonly BackendRequestSlot<SetCharacterEquipmentRequestMsg> setCharacterEquipmentReqMsg = new(OnSetCharacterEquipmentRequestMsg);
    private static readonly BackendRequestSlot<StatLevelUpRequestMsg> statLevelUpRequestMsg = new(OnStatLevelUpRequestMsg);

    public static void OnSetCharacterEquipmentRequestMsg(SetCharacterEquipmentRequestMsg msg) => setCharacterEquipmentReqMsg.Begin<SetCharacterEquipmentResponseMsg>(msg, StartSetCharacterEquipment);

    /// <summary>
    /// Each character becomes one text whose numbers are told apart by position alone: "char_2"
    /// with head 1, body 0 and weapon 3 gives "char_2_1_0_3". Changing the order would swap the
    /// items. A null list is sent as an empty one.
    /// </summary>
    private static void StartSetCharacterEquipment(SetCharacterEquipmentRequestMsg msg)
    {
        // The item-id form: the character's backend id, then head, body and weapon.
        var codes = (msg.CharEquipInfo_List ?? []).ConvertAll(info =>
            string.Join('_', BackendUtil.CharacterTypeToItemId(info.CharType), info.HeadSkinNum, info.BodySkinNum, info.WeaponNum));
        Backend.ExecuteFunction(CloudScriptFunctionNames.setCharacterEquipment, new Dictionary<string, object?> { ["equipCodes"] = codes }, OnSetCharacterEquipmentResult, OnSetCharacterEquipmentError);
    }

    public static void OnStatLevelUpRequestMsg(StatLevelUpRequestMsg msg) => statLevelUpRequestMsg.Begin<StatLevelUpResponseMsg>(msg, StartStatLevelUp);

    private static void StartStatLevelUp(StatLevelUpRequestMsg msg)
    {
        // The character goes as its bare number, 2 for "char_2", unlike the equipment call, which
        // sends the whole id.
        var arguments = new Dictionary<string, object?>
        {
            ["CharId"] = BackendUtil.CharacterTypeToCharacterNum(msg.CharacterType),
            ["StatId"] = (int)msg.StatTypeEnum,
        };
        Backend.ExecuteFunction(CloudScriptFunctionNames.StatLevelUp, arguments, OnStatLevelUpResult, OnStatLevelUpError);
    }

    /// <summary>
    /// The reply's value is neither read nor required, so the response carries no equipment data.
    /// </summary>
    private static void OnSetCharacterEquipmentResult(FunctionCallResult result)
        => setCharacterEquipmentReqMsg.SucceedFunction<SetCharacterEquipmentResponseMsg, object>(result, static (_, _) => { });

    private static void OnStatLevelUpResult(FunctionCallResult result)
        => statLevelUpRequestMsg.SucceedFunction<StatLevelUpResponseMsg, StatLevelUpResultData>(result, static (response, levelUp) =>
        {
            // Every field below comes from the reply, so an empty one throws before anything is
            // set.
            var read = levelUp ?? throw new InvalidOperationException("\"StatLevelUp\" returned nothing");
            response.CharacterType = BackendUtil.CharacterNumToCharacterType(read.CharId);
            // The same integer form in which StatId was sent, so StatTypeEnum values must match
            // the server's numbers.
            response.StatTypeEnum = (StatTypeEnum)read.StatId;
            (response.CurStatLevel, response.PrevStatLevel) = (read.CurStatLv, read.PrevStatLv);
            (response.CurSp, response.PrevSp) = (read.CurSp, read.PrevSp);
            (response.CurGold, response.PrevGold) = (read.CurGD, read.PrevGD);
        });

    private static void OnSetCharacterEquipmentError(ServiceError error) => setCharacterEquipmentReqMsg.Fail<SetCharacterEquipmentResponseMsg>(error);

    private static void OnStatLevelUpError(ServiceError error) => statLevelUpRequestMsg.Fail<StatLevelUpResponseMsg>(error);
}
