using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The client's model of the signed-in user, on a scene-independent object created on first use: currencies,
/// rank score and season records, one record per catalogue character and the equipment the backend confirmed.
/// </summary>
/// <remarks>
/// Rebuilt from the catalogue and the combined player info on every lobby entry. It never announces its own
/// changes: whoever changes it re-sends the screen messages that redraw what changed.
/// </remarks>
public partial class UserManager : Behaviour
{
    private const string _characterKey = "char";
    private const string _skinKey = "skin";
    private const string _goldKey = "gold";
    private const string _expKey = "exp";
    private const string _maxexpKey = "maxexp";

    private static UserManager? _instance;

    /// <summary>Drops the instance reference; for <see cref="GameStatics.Reset"/>.</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>The instance; created with its own object "UserManager" on first use.</summary>
    public static UserManager Instance
    {
        get
        {
            // A destroyed instance (an engine reset) counts as none.
            if (!_instance.IsAlive())
            {
                var holder = new SceneObject("UserManager");
                _instance = holder.AddComponent<UserManager>();
                Scenes.KeepAcrossLoads(holder);
            }

            return _instance;
        }
    }

    /// <summary>Backend player id, taken from the first combined-info reply of a set-up; empty until then.</summary>
    public string UserId { get; set; } = string.Empty;

    public int Gold { get; set; }

    public int Diamond { get; set; }

    /// <summary>Rank score of the current season.</summary>
    public int Exp { get; set; }

    /// <summary>Best rank score of the current season.</summary>
    public int RuvExp { get; set; }

    public RankStat? CurrSeasonRankStat { get; set; }

    public List<RankStat>? RankStatArchive { get; set; }

    public List<AdsInfo>? AdsInfoList { get; set; }

    public RankRewardURData? RankRewardURData { get; set; }

    /// <summary>The selected character; <see cref="CharacterType.Ruv"/> until a reply chooses one.</summary>
    public CharacterType CharacterType { get; set; } = CharacterType.Ruv;

    /// <summary>One record per catalogue character, in catalogue order.</summary>
    public Dictionary<CharacterType, CharacterInfo> CharacterInfo_Dic { get; } = [];

    /// <summary>For each owned character, the head, body and weapon numbers last confirmed with the backend.</summary>
    public Dictionary<CharacterType, CharacterEquipInfo> CharacterEquipInfo_Dic { get; } = [];

    /// <summary>The score at which the user's rank begins.</summary>
    public int CurrentBaseExp => GetRankData(Exp)?.Score ?? 0;

    /// <summary>The score of the next rank; -1 at the top rank.</summary>
    public int NextTargetExp => GetNextRankData(Exp)?.Score ?? -1;

    /// <summary>The gold-battle entry fee of the user's rank group; 0 before the title data came.</summary>
    public int GoldBattle_Fee
    {
        get
        {
            var rank = GetRankData(Exp);
            var fees = DataManager.Instance.GoldBattleTitleData;
            return rank is null || fees is null ? 0 : fees.GetGoldBattleFee(rank.RankGroup);
        }
    }

    public CharacterInfo? CurCharacterInfo => GetCharacterInfo(CharacterType);

    /// <summary>The selected character's selection, with out-of-range numbers reset to 0.</summary>
    public CharacterEquipInfo EquipInfo => GetSelectEquipInfo(CharacterType);

    /// <summary>The rank a score has reached, from the data manager's rank title data; null below every rank or before the data came.</summary>
    public RankData? GetRankData(int exp) => DataManager.Instance.RankTitleData?.GetRankData(exp);

    /// <summary>The rank above the one a score has reached; null at the top or before the data came.</summary>
    public RankData? GetNextRankData(int exp) => DataManager.Instance.RankTitleData?.GetNextRankData(exp);

    public CharacterInfo? GetCharacterInfo(CharacterType characterType) => CharacterInfo_Dic.GetValueOrDefault(characterType);

    /// <summary>The character's selection after the range reset of body, head and weapon; the character must have a record.</summary>
    public CharacterEquipInfo GetSelectEquipInfo(CharacterType characterType)
    {
        var info = CharacterInfo_Dic[characterType];
        ResetOutOfRange(info, SkinKindEnum.Body);
        ResetOutOfRange(info, SkinKindEnum.Head);
        ResetOutOfRange(info, SkinKindEnum.Weapon);
        return info.SelectEquipInfo!;
    }

    /// <summary>The selected character's number of the kind after its range reset; 0 for any other kind.</summary>
    public int GetSelectEquipNum(SkinKindEnum kind)
    {
        if (kind is not (SkinKindEnum.Head or SkinKindEnum.Body or SkinKindEnum.Weapon))
        {
            return 0;
        }

        var info = CharacterInfo_Dic[CharacterType];
        ResetOutOfRange(info, kind);
        return SelectedNumber(info.SelectEquipInfo!, kind);
    }

    /// <summary>The character's selected number of the kind; the body number for any kind but head and weapon.</summary>
    public int GetSelectSkin(CharacterType characterType, SkinKindEnum kind)
    {
        var equip = GetSelectEquipInfo(characterType);
        return kind switch
        {
            SkinKindEnum.Head => equip.HeadSkinNum,
            SkinKindEnum.Weapon => equip.WeaponNum,
            _ => equip.BodySkinNum,
        };
    }

    protected override void OnCreate()
    {
        MessageBus.AddListener<GetStoreItemsResponseMsg>(OnGetStoreItemsResponseMsg);
        MessageBus.AddListener<GetPlayerCombinedInfoResponseMsg>(OnGetPlayerCombinedInfoResponseMsg);
        MessageBus.AddListener<PurchaseCharacterResponseMsg>(OnPurchaseCharacterResponseMsg);
        MessageBus.AddListener<PurchaseSkinResponseMsg>(OnPurchaseSkinResponseMsg);
        MessageBus.AddListener<PurchaseWeaponResponseMsg>(OnPurchaseWeaponResponseMsg);
        MessageBus.AddListener<OnClick_CharSelectMsg>(OnClick_CharSelectMsg);
        MessageBus.AddListener<SetCharacterEquipmentResponseMsg>(OnSetCharacterEquipmentResponseMsg);
        MessageBus.AddListener<StatLevelUpResponseMsg>(OnStatLevelUpResponseMsg);
    }

    protected override void OnDestroyed()
    {
        MessageBus.RemoveListener<GetStoreItemsResponseMsg>(OnGetStoreItemsResponseMsg);
        MessageBus.RemoveListener<GetPlayerCombinedInfoResponseMsg>(OnGetPlayerCombinedInfoResponseMsg);
        MessageBus.RemoveListener<PurchaseCharacterResponseMsg>(OnPurchaseCharacterResponseMsg);
        MessageBus.RemoveListener<PurchaseSkinResponseMsg>(OnPurchaseSkinResponseMsg);
        MessageBus.RemoveListener<PurchaseWeaponResponseMsg>(OnPurchaseWeaponResponseMsg);
        MessageBus.RemoveListener<OnClick_CharSelectMsg>(OnClick_CharSelectMsg);
        MessageBus.RemoveListener<SetCharacterEquipmentResponseMsg>(OnSetCharacterEquipmentResponseMsg);
        MessageBus.RemoveListener<StatLevelUpResponseMsg>(OnStatLevelUpResponseMsg);
    }

    protected override void OnUpdate() => SendNextStatLevelUp();

    /// <summary>The character's list of the kind; null for any kind but head, body and weapon.</summary>
    private static List<SkinInfo>? ListOf(CharacterInfo info, SkinKindEnum kind) => kind switch
    {
        SkinKindEnum.Head => info.HeadSkin_List,
        SkinKindEnum.Body => info.BodySkin_List,
        SkinKindEnum.Weapon => info.Weapon_List,
        _ => null,
    };

    private static int SelectedNumber(CharacterEquipInfo equip, SkinKindEnum kind) => kind switch
    {
        SkinKindEnum.Head => equip.HeadSkinNum,
        SkinKindEnum.Body => equip.BodySkinNum,
        SkinKindEnum.Weapon => equip.WeaponNum,
        _ => 0,
    };

    private static void SetSelectedNumber(CharacterEquipInfo equip, SkinKindEnum kind, int number)
    {
        switch (kind)
        {
            case SkinKindEnum.Head:
                equip.HeadSkinNum = number;
                break;
            case SkinKindEnum.Body:
                equip.BodySkinNum = number;
                break;
            case SkinKindEnum.Weapon:
                equip.WeaponNum = number;
                break;
        }
    }

    // A number not below its list's count reads as the free item 0, and the record itself keeps the 0.
    private static void ResetOutOfRange(CharacterInfo info, SkinKindEnum kind)
    {
        var equip = info.SelectEquipInfo!;
        if (SelectedNumber(equip, kind) >= ListOf(info, kind)!.Count)
        {
            SetSelectedNumber(equip, kind, 0);
        }
    }
}
