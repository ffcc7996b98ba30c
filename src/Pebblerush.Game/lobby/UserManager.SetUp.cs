using System.Collections;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;
using BackendCharacterInfo = Tinderwick.Backend.ClientModels.CharacterInfo;

namespace Com.Quillhaven.Pebblerush;

public partial class UserManager
{
    private Action? m_finishSetUp;
    private bool m_endStoreData;
    private bool m_endUserData;
    private Routine? m_setUpRoutine;

    // Set by a failed reply while the set-up waits for it, so the lobby still loads instead of spinning forever.
    private bool m_storeDataFailed;
    private bool m_userDataFailed;
    private bool m_waitUserData;

    /// <summary>
    /// Rebuilds the model from the catalogue, then the combined player info; <paramref name="onComplete"/> runs when
    /// both replies came. A failed reply ends its wait too (logged), leaving that part of the model empty.
    /// </summary>
    public void SetUp(Action onComplete)
    {
        m_endStoreData = false;
        m_endUserData = false;
        m_storeDataFailed = false;
        m_userDataFailed = false;
        m_waitUserData = false;
        CharacterInfo_Dic.Clear();
        CharacterEquipInfo_Dic.Clear();
        m_finishSetUp = onComplete;

        // A new set-up replaces one still waiting.
        StopRoutine(m_setUpRoutine);
        m_setUpRoutine = StartRoutine(SetUpUserData());
    }

    private IEnumerator SetUpUserData()
    {
        GlobalContent.VisibleBufferingUI(true);
        MessageBus.Send(new GetStoreItemsRequestMsg());
        while (!m_endStoreData && !m_storeDataFailed)
        {
            yield return null;
        }

        m_waitUserData = true;
        MessageBus.Send(new GetPlayerCombinedInfoRequestMsg
        {
            GetRankStat = true,
            GetRankStatArchive = true,
            GetCurrencyInfo = true,
            GetCharacterInfo_List = true,
            GetAds = true,
            GetUserRankRewards = true,
        });
        while (!m_endUserData && !m_userDataFailed)
        {
            yield return null;
        }

        m_waitUserData = false;
        m_finishSetUp?.Invoke();
        GlobalContent.VisibleBufferingUI(false);
    }

    private void OnGetStoreItemsResponseMsg(GetStoreItemsResponseMsg msg)
    {
        if (!msg.IsSuccess || msg.CharStoreItem_List is null)
        {
            Log.Warning("UserManager: the store catalogue failed: " + msg.Error);
            m_storeDataFailed = true;
            return;
        }

        var table = DataManager.Instance.CharacterDataAsset?.CharacterDataList ?? [];
        foreach (var item in msg.CharStoreItem_List)
        {
            if (item.CharacterType == CharacterType.None)
            {
                continue;
            }

            var row = table.Find(data => data.CharacterType == item.CharacterType);
            if (row is null)
            {
                continue;
            }

            var info = new CharacterInfo
            {
                Data = row,
                IsAcquired = false,
                SelectEquipInfo = new CharacterEquipInfo { CharType = item.CharacterType },
                Price_Gold = (int)item.Price.Gold,
                Price_Dia = (int)item.Price.Diamond,
            };
            AddSkinData(info.BodySkin_List, row.BodySkin_List, item.BodySkin_List, skin => skin.SkinNum);
            AddSkinData(info.HeadSkin_List, row.HeadSkin_List, item.HeadSkin_List, skin => skin.SkinNum);
            AddSkinData(info.Weapon_List, row.Weapon_List, item.Weapon_List, weapon => weapon.WeaponNum);
            CharacterInfo_Dic[item.CharacterType] = info;
        }

        m_endStoreData = true;
    }

    // Entry 0 is the free item; entry i the catalogue's i-th priced item. The list ends where the table does, or at
    // the first item without a table row, so every entry has its row and its number stays its index.
    private static void AddSkinData<TRow, TItem>(List<SkinInfo> list, List<TRow> rows, List<TItem> items, Func<TItem, int> number)
        where TRow : SkinData
        where TItem : BaseStoreItem
    {
        list.Clear();
        var free = rows.Find(row => row.SkinNum == 0);
        list.Add(new SkinInfo { Data = free, IsAcquired = true });
        for (var i = 0; i < items.Count && list.Count < rows.Count; i++)
        {
            var item = items[i];
            var itemNumber = number(item);
            var row = rows.Find(row => row.SkinNum == itemNumber);
            if (row is null)
            {
                break;
            }

            list.Add(new SkinInfo
            {
                Data = row,
                IsAcquired = false,
                Price_Gold = (int)item.Price.Gold,
                Price_Dia = (int)item.Price.Diamond,
            });
        }
    }

    private void OnGetPlayerCombinedInfoResponseMsg(GetPlayerCombinedInfoResponseMsg msg)
    {
        if (!msg.IsSuccess)
        {
            // The reply names no request; any failure while the set-up waits for its own ends that wait.
            if (m_waitUserData && !m_endUserData)
            {
                Log.Warning("UserManager: the player info failed: " + msg.Error);
                m_userDataFailed = true;
            }

            return;
        }

        // The player card asks for other players' data through the same message.
        if (msg.UserId.Length > 0 && UserId.Length > 0 && !string.Equals(msg.UserId, UserId, StringComparison.Ordinal))
        {
            return;
        }

        if (!m_endUserData)
        {
            UserId = msg.UserId;
        }

        if (msg.CurrencyInfo is not null)
        {
            Gold = (int)Math.Min(msg.CurrencyInfo.Gold, int.MaxValue);
            Diamond = (int)Math.Min(msg.CurrencyInfo.Diamond, int.MaxValue);
        }

        if (msg.CharacterInfo_List is not null)
        {
            ApplyOwnedCharacters(msg.CharacterInfo_List);
        }

        if (msg.RankStat is not null)
        {
            CurrSeasonRankStat = msg.RankStat;
            Exp = msg.RankStat.RankScore;
            RuvExp = msg.RankStat.RuvRankScore;
        }

        if (msg.RankStatArchive is not null)
        {
            RankStatArchive = msg.RankStatArchive;
        }

        if (msg.AdsInfo is not null)
        {
            AdsInfoList = msg.AdsInfo;
        }

        if (msg.RankRewardURData is not null)
        {
            RankRewardURData = msg.RankRewardURData;
        }

        m_endUserData = true;
    }

    private void ApplyOwnedCharacters(List<BackendCharacterInfo> owned)
    {
        foreach (var entry in owned)
        {
            if (entry.CharacterType == CharacterType.None || !CharacterInfo_Dic.TryGetValue(entry.CharacterType, out var info))
            {
                continue;
            }

            info.CharStatInfo = entry.CharStatInfo;
            info.IsAcquired = true;
            var select = info.SelectEquipInfo!;
            select.BodySkinNum = entry.EquippedBodySkinNum;
            select.HeadSkinNum = entry.EquippedHeadSkinNum;
            select.WeaponNum = entry.EquippedWeaponNum;
            CharacterEquipInfo_Dic[entry.CharacterType] = new CharacterEquipInfo
            {
                CharType = entry.CharacterType,
                BodySkinNum = entry.EquippedBodySkinNum,
                HeadSkinNum = entry.EquippedHeadSkinNum,
                WeaponNum = entry.EquippedWeaponNum,
            };
            MarkOwned(info.BodySkin_List, entry.BodySkin_List, skin => skin.SkinNum);
            MarkOwned(info.HeadSkin_List, entry.HeadSkin_List, skin => skin.SkinNum);
            MarkOwned(info.Weapon_List, entry.Weapon_List, weapon => weapon.WeaponNum);
        }

        CharacterType = ChooseCharacter(owned);
    }

    private static void MarkOwned<T>(List<SkinInfo> list, List<T> owned, Func<T, int> number)
    {
        foreach (var item in owned)
        {
            var itemNumber = number(item);
            if (itemNumber >= list.Count)
            {
                continue;
            }

            var entry = list.Find(skin => skin.Data?.SkinNum == itemNumber);
            if (entry is not null)
            {
                entry.IsAcquired = true;
            }
        }
    }

    // The stored character when it is owned; else the first listed character that has a record (so it is owned
    // now), never one the model does not hold. The choice does not rewrite the stored key.
    private CharacterType ChooseCharacter(List<BackendCharacterInfo> owned)
    {
        var stored = (CharacterType)SettingsStore.GetInt(_characterKey, (int)CharacterType.Ruv);
        var chosen = CharacterInfo_Dic.ContainsKey(stored) ? stored : CharacterType.Ruv;
        if (CharacterInfo_Dic.TryGetValue(chosen, out var info) && info.IsAcquired)
        {
            return chosen;
        }

        var firstOwned = owned.Find(entry => entry.CharacterType != CharacterType.None && CharacterInfo_Dic.ContainsKey(entry.CharacterType));
        return firstOwned?.CharacterType ?? chosen;
    }
}
