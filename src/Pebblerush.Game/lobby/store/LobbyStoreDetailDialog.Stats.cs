/*
 * Draws the viewed character's three stats and carries a level-up from the click to the backend's
 * reply. OnClick_StatUpBtn picks a popup; confirming in OnClick_PopupStatUpBtn changes the record
 * at once, hands over the request and queues what was spent. StatLevelUpResponse later takes the
 * oldest queue entry and either undoes it or adopts the backend's values. Both steps write to the
 * character record held by UserManager and redraw through SetCharacterInfo, so the record, not the
 * widgets, holds the state.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.UI;

public sealed partial class LobbyStoreDetailDialog
{
    /// <summary>"{0}&lt;color=#{1}&gt;{2:0.0}&lt;/color&gt;{3}": the effect of a stat at a level; empty without a record or table.</summary>
    public string GetStatExText(StatTypeEnum stat, int level)
    {
        var record = UserManager.Instance.GetCharacterInfo(m_currentCharacterType)?.CharStatInfo;
        var table = DataManager.Instance.CharacterStatDataAsset;
        if (record is null || table is null)
        {
            return string.Empty;
        }

        var (prefix, color, value, suffix) = stat switch
        {
            StatTypeEnum.Hp => (string.Empty, m_hpEffectColor, Per(record.GetHpUpSpeed(level)), HpSuffix),
            StatTypeEnum.Mp => (string.Empty, m_mpEffectColor, Per(record.GetMpUpSpeed(level)), MpSuffix),

            // The fever lasts while the full gauge drains.
            _ => (FvPrefix, m_fvEffectColor, table.FvDownSpeed > 0f ? record.GetFvRuv(level) / table.FvDownSpeed : 0f, FvSuffix),
        };
        // The invariant culture keeps the decimal point whatever the device language. A
        // regeneration of 0.05 per second becomes 20.0 through Per.
        return string.Format(CultureInfo.InvariantCulture, "{0}<color=#{1}>{2:0.0}</color>{3}", prefix, color.ToHexRGBA(), value, suffix);
    }

    // Seconds per unit of a regeneration per second; a value not above zero is shown as it is.
    private static float Per(float perSecond) => perSecond > 0f ? 1f / perSecond : perSecond;

    /// <summary>
    /// A list is indexed by the level being reached: at level 2 the next step costs entry 3, and
    /// the last index is the top level. A stat other than Hp and Mp falls to fever, as in LevelOf,
    /// AddLevel and Row.
    /// </summary>
    private static List<int> Prices(CharacterStatDataAsset table, StatTypeEnum stat) => stat switch
    {
        StatTypeEnum.Hp => table.HpStatLevelUpPriceGoldList,
        StatTypeEnum.Mp => table.MpStatLevelUpPriceGoldList,
        _ => table.FvStatLevelUpPriceGoldList,
    };

    private static int LevelOf(CharacterStatInfo record, StatTypeEnum stat) => stat switch
    {
        StatTypeEnum.Hp => record.HpStatLevel,
        StatTypeEnum.Mp => record.MpStatLevel,
        _ => record.FvStatLevel,
    };

    /// <summary>
    /// Also takes a negative count for an undo; the floor means -1 on level 0 leaves 0.
    /// </summary>
    private static void AddLevel(CharacterStatInfo record, StatTypeEnum stat, int levels)
    {
        switch (stat)
        {
            case StatTypeEnum.Hp:
                record.HpStatLevel = Math.Max(0, record.HpStatLevel + levels);
                break;
            case StatTypeEnum.Mp:
                record.MpStatLevel = Math.Max(0, record.MpStatLevel + levels);
                break;
            default:
                record.FvStatLevel = Math.Max(0, record.FvStatLevel + levels);
                break;
        }
    }

    /// <summary>
    /// Works through the difference so that the floor stays in AddLevel: from 3 to 5 adds 2, and a
    /// negative target ends at 0.
    /// </summary>
    private static void SetLevel(CharacterStatInfo record, StatTypeEnum stat, int level)
    {
        AddLevel(record, stat, level - LevelOf(record, stat));
    }

    /// <summary>
    /// Gathers one stat's widgets and colours so the drawing code serves the three stats; the
    /// nullable parts may be unwired.
    /// </summary>
    private (List<Image> Pips, Color Lit, Color Unlit, Text? Ex, Button? Button, Image? GoldIcon, Text? Price, SceneObject? Max, Sprite? Icon) Row(StatTypeEnum stat) => stat switch
    {
        StatTypeEnum.Hp => (m_hpStats, m_hpStatEnableColor, m_hpStatDisableColor, m_hpStatEx, m_hpStatUpBtn, m_hpStatUpGoldIcon, m_hpStatUpText, m_hpStatUpRuv, m_hpSprite),
        StatTypeEnum.Mp => (m_mpStats, m_mpStatEnableColor, m_mpStatDisableColor, m_mpStatEx, m_mpStatUpBtn, m_mpStatUpGoldIcon, m_mpStatUpText, m_mpStatUpRuv, m_mpSprite),
        _ => (m_fvStats, m_fvStatEnableColor, m_fvStatDisableColor, m_fvStatEx, m_fvStatUpBtn, m_fvStatUpGoldIcon, m_fvStatUpText, m_fvStatUpRuv, m_fvSprite),
    };

    // The shown character's record and the stat table, or false when either is missing (a character not owned).
    private bool TryRecord(CharacterType type, out CharacterStatInfo record, out CharacterStatDataAsset table)
    {
        record = UserManager.Instance.GetCharacterInfo(type)?.CharStatInfo!;
        table = DataManager.Instance.CharacterStatDataAsset!;
        return record is not null && table is not null;
    }

    /// <summary>
    /// Level 2 of 5 lights indexes 0 and 1. A level above the pip count lights the whole row
    /// without an index error.
    /// </summary>
    private static void LightPips(List<Image> pips, int level, Color lit, Color unlit)
    {
        for (var i = 0; i < pips.Count; i++)
        {
            pips[i].Color = i < level ? lit : unlit;
        }
    }

    private void SetCharacterInfo(CharacterType type)
    {
        if (!TryRecord(type, out var record, out var table))
        {
            return;
        }

        var cps = table.StatLevelUpCpList;
        // The need is stored under the level being reached and capped at the last entry: with 6
        // entries, level 2 reads entry 3 and level 5 stays on entry 5. An empty list gives -1,
        // hence the check below.
        var target = Math.Min(record.Level + 1, cps.Count - 1);
        var need = target >= 0 ? cps[target] : 0;
        SetText(m_characterLevel, record.Level.ToString(CultureInfo.InvariantCulture));
        SetText(m_characterPoint, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", record.CharacterPoint, need));
        if (m_characterLevelGauge is not null)
        {
            // A need of 0 would divide by zero, so the gauge is empty then. Otherwise 30 of 120
            // points fills 0.25.
            m_characterLevelGauge.FillAmount = need == 0 ? 0f : (float)record.CharacterPoint / need;
        }

        SetText(m_statRemainPoint, record.StatPoint.ToString(CultureInfo.InvariantCulture));
        SetStatUI(StatTypeEnum.Hp, type);
        SetStatUI(StatTypeEnum.Mp, type);
        SetStatUI(StatTypeEnum.Fv, type);
    }

    private void SetStatUI(StatTypeEnum stat, CharacterType type)
    {
        if (!TryRecord(type, out var record, out var table))
        {
            return;
        }

        var level = LevelOf(record, stat);
        var prices = Prices(table, stat);
        var row = Row(stat);
        LightPips(row.Pips, level, row.Lit, row.Unlit);
        SetText(row.Ex, GetStatExText(stat, level));
        // With 6 prices level 5 is the top, and an empty list counts as the top too. The return
        // below keeps prices[level + 1] within the list.
        var atTop = level >= prices.Count - 1;
        row.GoldIcon?.SceneObject.SetActive(!atTop);
        row.Price?.SceneObject.SetActive(!atTop);
        row.Max?.SetActive(atTop);
        if (atTop)
        {
            Tint(row.Button, m_statUpBtnRuvColor);
            return;
        }

        var price = prices[level + 1];
        SetText(row.Price, price.ToString(CultureInfo.InvariantCulture));
        // Tests the same two conditions as OnClick_StatUpBtn but changes only the colour: the
        // button still takes clicks, which lead to the matching popup.
        Tint(row.Button, record.StatPoint >= 1 && UserManager.Instance.Gold >= price ? m_statUpBtnEnableColor : m_statUpBtnDisableColor);
    }

    private static void Tint(Button? button, Color color)
    {
        if (button?.TargetGraphic is { } graphic)
        {
            graphic.Color = color;
        }
    }

    private void OnClick_StatUpBtn(StatTypeEnum stat)
    {
        if (!TryRecord(m_currentCharacterType, out var record, out var table))
        {
            return;
        }

        // At the top level there is no next price: nothing opens and nothing is sent.
        var level = LevelOf(record, stat);
        var prices = Prices(table, stat);
        if (level + 1 >= prices.Count)
        {
            return;
        }

        // Stat points are tested before gold, so a player short of both sees the stat point popup.
        if (record.StatPoint <= 0)
        {
            m_needMoreStatPointPopup?.SetActive(true);
        }
        else if (UserManager.Instance.Gold >= prices[level + 1])
        {
            ShowStatUpPopup(stat);
        }
        else
        {
            m_needMoreMoneyPopup?.SetActive(true);
        }
    }

    /// <summary>
    /// Expects a level below the top, as OnClick_StatUpBtn has checked; otherwise the price lookup
    /// at the end would run past the list.
    /// </summary>
    private void ShowStatUpPopup(StatTypeEnum stat)
    {
        if (!TryRecord(m_currentCharacterType, out var record, out var table))
        {
            return;
        }

        // Remembered for OnClick_PopupStatUpBtn, which gets no stat from its button.
        m_currentStatType = stat;
        m_doStatUpPopup?.SetActive(true);
        var level = LevelOf(record, stat);
        var row = Row(stat);
        SetText(m_beforeStatText, GetStatExText(stat, level));
        SetText(m_afterStatText, GetStatExText(stat, level + 1));
        if (m_beforeStatImage is not null)
        {
            m_beforeStatImage.Sprite = row.Icon;
        }

        if (m_afterStatImage is not null)
        {
            m_afterStatImage.Sprite = row.Icon;
        }

        LightPips(m_beforeStats, level, row.Lit, row.Unlit);
        LightPips(m_afterStats, level + 1, row.Lit, row.Unlit);
        SetText(m_upStatPriceText, Prices(table, stat)[level + 1].ToString(CultureInfo.InvariantCulture));
    }

    private void OnClick_PopupStatUpBtn()
    {
        var type = m_currentCharacterType;
        var stat = m_currentStatType;
        if (!TryRecord(type, out var record, out var table))
        {
            return;
        }

        var level = LevelOf(record, stat);
        var prices = Prices(table, stat);
        // Checked again because a reply may have changed the level while the popup was open;
        // nothing is spent then.
        if (level + 1 >= prices.Count)
        {
            m_doStatUpPopup?.SetActive(false);
            return;
        }

        var user = UserManager.Instance;
        var price = prices[level + 1];
        user.AddStatLevelUpRequestMsg(new StatLevelUpRequestMsg { CharacterType = type, StatTypeEnum = stat });
        // Must be queued in the order of the requests, since replies are matched by position. The
        // price is kept because, once the level has changed, the table lookup would give another
        // step's price.
        m_pendingLevelUps.Enqueue(new PendingLevelUp(type, stat, price));
        AddLevel(record, stat, 1);
        record.StatPoint -= 1;
        user.UseGold(price);
        SendGold();
        SetCharacterInfo(type);
        m_doStatUpPopup?.SetActive(false);
    }

    private void SendGold()
    {
        SetGold.gold = UserManager.Instance.Gold;
        MessageBus.Send(SetGold);
    }

    /// <summary>
    /// Worked case: three level-ups wait and the first succeeds, so two remain and
    /// m_overwrittenLevelUps becomes 2. If the second fails, it finds 2, lowers it to 1 and undoes
    /// nothing. A level-up confirmed after that success queues behind them and meets 0, so its
    /// failure is undone, unless another success has replaced the values in between.
    /// </summary>
    private void StatLevelUpResponse(StatLevelUpResponseMsg msg)
    {
        GlobalContent.VisibleBufferingUI(false);
        var user = UserManager.Instance;

        // Replies come in the order the requests left, and a failed one names nothing: it answers the oldest.
        var answered = m_pendingLevelUps.Count > 0 ? m_pendingLevelUps.Dequeue() : (PendingLevelUp?)null;

        // A success shows the backend's values, those after its own level-up: the level-ups still waiting are no longer
        // on the page, so a failure of one of them has nothing left to undo.
        var stillShown = m_overwrittenLevelUps == 0;
        m_overwrittenLevelUps = Math.Max(0, m_overwrittenLevelUps - 1);
        if (!msg.IsSuccess)
        {
            GlobalContent.ShowPopup_Ok("Error : " + msg.Error, null);
            // The queued entry supplies character and stat, as the player may be viewing another
            // character by now. Without an entry nothing is undone.
            if (stillShown && answered is { } failed && TryRecord(failed.Character, out var undo, out _))
            {
                AddLevel(undo, failed.Stat, -1);
                undo.StatPoint += 1;
                user.AddGold(failed.Price);
            }
        }
        else if (TryRecord(msg.CharacterType, out var record, out _))
        {
            SetLevel(record, msg.StatTypeEnum, msg.CurStatLevel);
            record.StatPoint = msg.CurSp;
            // AddGold takes a difference, so the backend's total is reached by adding the gap: 900
            // against 1000 adds -100. The long arithmetic and the clamp prevent an overflow.
            user.AddGold((int)Math.Clamp((long)msg.CurGold - user.Gold, int.MinValue, int.MaxValue));
            m_overwrittenLevelUps = m_pendingLevelUps.Count;
        }

        SendGold();
        SetCharacterInfo(m_currentCharacterType);
    }
}
