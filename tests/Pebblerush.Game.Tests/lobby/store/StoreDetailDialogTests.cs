/*
 * Drives the character detail page as a player would: a test seeds the user with a stat record for
 * Ruv, enters the store, flips the detail toggle, presses buttons through UiDriver and then reads
 * the dialog's fields and the user state. OpenFor does the opening and has to run before the page
 * is touched. Prices come from the stat table that the base class installs, so a test that alters
 * the table does it before OpenFor. Backend answers are played by sending StatLevelUpResponseMsg
 * on the bus.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Lobby;
using Pebblerush.Engine;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Store;

/// <summary>The detail page over its real template, for Ruv with the stat record given.</summary>
public sealed class StoreDetailDialogTests : StoreTest
{
    /// <summary>
    /// Seeds, enters and opens in that order, because the dialog can be looked up only once the
    /// store is loaded. The 20 frames of 0.02 s give the page 0.4 s to open before it is handed
    /// back.
    /// </summary>
    private LobbyStoreDetailDialog OpenFor(CharacterStatInfo stats, int gold = 3000)
    {
        SetUpStandard(gold: gold, ruvStats: stats);
        EnterStore();
        var detail = Dialog<LobbyStoreDetailDialog>();
        detail.m_detailToggle!.IsOn = true;
        RunFrames(20, 0.02);
        return detail;
    }

    /// <summary>
    /// Goes through the user state on each access, so an assertion after a press or a reply sees
    /// the current values. With type arguments the name still resolves to the inherited generic
    /// method that collects bus messages.
    /// </summary>
    private static CharacterStatInfo Record => User.GetCharacterInfo(CharacterType.Ruv)!.CharStatInfo!;

    /// <summary>
    /// Builds a success, which is a response without an Error. The numbers are the totals after the
    /// level-up, not differences.
    /// </summary>
    private static StatLevelUpResponseMsg Reply(int level, int sp, int gold) => new()
    {
        CharacterType = CharacterType.Ruv,
        StatTypeEnum = StatTypeEnum.Hp,
        CurStatLevel = level,
        CurSp = sp,
        CurGold = gold,
    };

    [Fact]
    public void Opening_HidesTheList_AsksForTheViewedCharacter_AndFillsItsPanel()
    {
        // The experience table is [0, 0, 100, 250, 450] and level 2 is measured against entry 3,
        // hence "50/250" and a gauge of 50 / 250 = 0.2.
        var detail = OpenFor(new CharacterStatInfo { Level = 2, CharacterPoint = 50, StatPoint = 3 });

        Assert.True(detail.m_detailGroup!.SceneObject.ActiveSelf);
        Assert.False(Dialog<LobbyStoreCharacterDialog>().isEnter);
        Assert.Equal(CharacterType.Ruv, detail.m_currentCharacterType);
        Assert.Equal(("2", "50/250", "3"), (detail.m_characterLevel!.Value, detail.m_characterPoint!.Value, detail.m_statRemainPoint!.Value));
        Assert.Equal(0.2f, detail.m_characterLevelGauge!.FillAmount, 4);

        // Choosing the character also has to close an open detail page and reset its toggle.
        Send(new OnClick_CharSelectMsg());
        RunFrames(20, 0.02);
        Assert.False(detail.m_detailToggle!.IsOn);
        Assert.False(detail.m_detailGroup.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The next price is entry level + 1 of [0, 100, 200, 400, 800, 1600]: level 0 reads entry 1
    /// (100) and level 4 reads entry 5 (1600). Level 5 would need entry 6, which does not exist, so
    /// the row swaps the price for the marker.
    /// </summary>
    [Theory]
    [InlineData(0, true, "100")]
    [InlineData(4, true, "1600")]
    [InlineData(5, false, null)]
    public void StatRow_ShowsTheNextPrice_OrTheMarkerAtTheTopLevel(int level, bool priced, string? price)
    {
        var detail = OpenFor(new CharacterStatInfo { Level = 1, StatPoint = 1, HpStatLevel = level });

        Assert.Equal(priced, detail.m_hpStatUpText!.SceneObject.ActiveSelf);
        Assert.Equal(!priced, detail.m_hpStatUpRuv!.ActiveSelf);
        if (priced)
        {
            Assert.Equal(price, detail.m_hpStatUpText.Value);
        }
        else
        {
            Assert.Equal(detail.m_statUpBtnRuvColor, detail.m_hpStatUpBtn!.TargetGraphic!.Color);
        }

        // Pips fill from the left, one per level: at level 4 the pips 0 to 3 have the enabled
        // colour and the rest the disabled one.
        Assert.Equal(Enumerable.Range(0, LobbyStoreTemplates.StatPips).Select(i => i < level ? detail.m_hpStatEnableColor : detail.m_hpStatDisableColor), detail.m_hpStats.Select(pip => pip.Color));
    }

    [Fact]
    public void TopLevelPress_OpensNothing_AndSendsNothing()
    {
        // Four points and the default 3000 gold rule out a shortage, so the closed popups can only
        // come from the level being at its top.
        var detail = OpenFor(new CharacterStatInfo { Level = 1, StatPoint = 4, HpStatLevel = 5 });

        // Press returns true here, so the button does take the press and the missing popup is the
        // dialog's own decision.
        Assert.True(UiDriver.Press(LobbyStoreTemplates.StatUpButton("Hp")));

        Assert.False(detail.m_doStatUpPopup!.ActiveSelf);
        Assert.False(detail.m_needMoreMoneyPopup!.ActiveSelf);
        Assert.False(detail.m_needMoreStatPointPopup!.ActiveSelf);
    }

    /// <summary>
    /// The first level costs 100. No points opens the stat point popup even with 5000 gold, 99 gold
    /// is one short, and exactly 100 is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 5000, nameof(LobbyStoreDetailDialog.m_needMoreStatPointPopup))]
    [InlineData(1, 99, nameof(LobbyStoreDetailDialog.m_needMoreMoneyPopup))]
    [InlineData(1, 100, nameof(LobbyStoreDetailDialog.m_doStatUpPopup))]
    public void LevelUpPress_OpensThePopupOfWhatIsShort_OrTheConfirmation(int statPoints, int gold, string popup)
    {
        var detail = OpenFor(new CharacterStatInfo { Level = 1, StatPoint = statPoints }, gold);
        var popups = new Dictionary<string, SceneObject>
        {
            [nameof(LobbyStoreDetailDialog.m_needMoreStatPointPopup)] = detail.m_needMoreStatPointPopup!,
            [nameof(LobbyStoreDetailDialog.m_needMoreMoneyPopup)] = detail.m_needMoreMoneyPopup!,
            [nameof(LobbyStoreDetailDialog.m_doStatUpPopup)] = detail.m_doStatUpPopup!,
        };

        Assert.True(UiDriver.Press(LobbyStoreTemplates.StatUpButton("Hp")));

        // Comparing the whole set of open popups also catches a second one opening beside the
        // expected one.
        Assert.Equal([popup], popups.Where(pair => pair.Value.ActiveSelf).Select(pair => pair.Key));
        var affordable = statPoints > 0 && gold >= 100;
        Assert.Equal(affordable ? detail.m_statUpBtnEnableColor : detail.m_statUpBtnDisableColor, detail.m_hpStatUpBtn!.TargetGraphic!.Color);
    }

    [Fact]
    public void Confirming_ShowsTheSpendAtOnce_AndAReplyOfTheSameGoldKeepsIt()
    {
        // Entry 3 is 500 here instead of the usual 400, which shows that the popup reads the
        // table. Going from level 2 to 3 then leaves 1200 - 500 = 700 gold.
        DataManager.Instance.CharacterStatDataAsset!.HpStatLevelUpPriceGoldList = [0, 100, 200, 500, 800, 1600];
        var detail = OpenFor(new CharacterStatInfo { Level = 1, StatPoint = 1, HpStatLevel = 2 }, gold: 1200);
        // Recording starts after the page is open, so messages from the set-up do not get into the
        // lists.
        var gold = Record<SetGoldMsg>();
        var requests = Record<StatLevelUpRequestMsg>();

        Assert.True(UiDriver.Press(LobbyStoreTemplates.StatUpButton("Hp")));
        Assert.Equal("500", detail.m_upStatPriceText!.Value);
        Assert.True(UiDriver.Press(LobbyStoreTemplates.StatUpConfirmButton));

        // Checked before any frame runs or any reply arrives: the spend is applied locally within
        // the press itself.
        Assert.Equal(700, User.Gold);
        Assert.Equal((3, 0), (Record.HpStatLevel, Record.StatPoint));
        Assert.Equal(700, gold[^1].gold);
        Assert.False(detail.m_doStatUpPopup!.ActiveSelf);
        RunFrames(2, 0.02);
        var request = Assert.Single(requests);
        Assert.Equal((CharacterType.Ruv, StatTypeEnum.Hp), (request.CharacterType, request.StatTypeEnum));

        // The reply confirms what is already shown, so gold must stay at 700 rather than be
        // charged twice, and no level-up may remain pending.
        Send(Reply(level: 3, sp: 0, gold: 700));

        Assert.Equal(700, User.Gold);
        Assert.Equal(700, gold[^1].gold);
        Assert.Equal(0, detail.PendingLevelUpCount);
    }

    [Fact]
    public void FailedReply_UndoesTheLevelUp()
    {
        var detail = OpenFor(new CharacterStatInfo { Level = 1, StatPoint = 1 }, gold: 1000);
        UiDriver.Press(LobbyStoreTemplates.StatUpButton("Hp"));
        UiDriver.Press(LobbyStoreTemplates.StatUpConfirmButton);
        // The state to be undone: one level gained, the point spent and 1000 - 100 = 900 gold
        // left.
        Assert.Equal((1, 0, 900), (Record.HpStatLevel, Record.StatPoint, User.Gold));

        Send(new StatLevelUpResponseMsg { Error = new BackendError { ErrorCode = 1001 } });

        // The rollback returns the level, the point and the gold together, and the row goes back
        // to the price of level 1.
        Assert.Equal((0, 1, 1000), (Record.HpStatLevel, Record.StatPoint, User.Gold));
        Assert.Equal("100", detail.m_hpStatUpText!.Value);
        Assert.Contains(Notices, notice => notice.titletext.StartsWith("Error : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two level-ups from level 0 cost 100 and 200, so 1000 gold falls to 700 before any reply. The
    /// first reply carries 900 gold and level 1 and replaces the local values although the second
    /// request is still open. The rows then differ only in whether the second reply succeeds.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0, 700)]
    [InlineData(false, 1, 1, 900)]
    public void TwoLevelUps_TheFirstReplyShowsTheValuesAfterTheFirst_AndTheSecondBringsTheFinalOnes(bool secondSucceeds, int level, int points, int gold)
    {
        OpenFor(new CharacterStatInfo { Level = 1, StatPoint = 2 }, gold: 1000);
        for (var i = 0; i < 2; i++)
        {
            UiDriver.Press(LobbyStoreTemplates.StatUpButton("Hp"));
            UiDriver.Press(LobbyStoreTemplates.StatUpConfirmButton);
        }

        Assert.Equal((2, 0, 700), (Record.HpStatLevel, Record.StatPoint, User.Gold));

        Send(Reply(level: 1, sp: 1, gold: 900));
        Assert.Equal((1, 1, 900), (Record.HpStatLevel, Record.StatPoint, User.Gold));

        // A failure of the second has nothing left to undo: the page shows the backend's values already.
        Send(secondSucceeds ? Reply(level: 2, sp: 0, gold: 700) : new StatLevelUpResponseMsg { Error = new BackendError { ErrorCode = 1001 } });
        Assert.Equal((level, points, gold), (Record.HpStatLevel, Record.StatPoint, User.Gold));
    }

    /// <summary>
    /// The text gives seconds per unit, the inverse of the speed: 1 / 0.4 = 2.5. A speed of zero
    /// must give "0.0" instead of a division by zero. The sentence says that one unit of health is
    /// recovered every so many seconds.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, "<color=#FF4C4CFF>2.5</color>초 마다 체력 1칸 회복")]
    [InlineData(0f, 0f, "<color=#FF4C4CFF>0.0</color>초 마다 체력 1칸 회복")]
    public void HpText_ShowsSecondsPerUnitInTheEffectColour(float perSecond, float rate, string expected)
    {
        var table = DataManager.Instance.CharacterStatDataAsset!;
        table.HpUpSpeed = perSecond;
        table.HpUpSpeedUpRate = rate;
        var detail = OpenFor(new CharacterStatInfo { Level = 1 });
        // The tag is built from this field at call time. The channel 0.3 * 255 = 76.5 appears as
        // 4C, which is 76, and the last FF is the alpha.
        detail.m_hpEffectColor = new Color(1f, 0.3f, 0.3f, 1f);

        Assert.Equal(expected, detail.GetStatExText(StatTypeEnum.Hp, 0));
    }

    [Fact]
    public void Skills_AreFilledWithLineBreaks_PressingTheSelectedOneAgainClosesTheExplanation()
    {
        var detail = OpenFor(new CharacterStatInfo { Level = 1 });
        // Index 1 is the second of the three skills that the base class adds to each character,
        // matching the slot pressed below.
        var term = Pebblerush.Platform.Localization.Localizer.GetTranslation(DataManager.Instance.GetCharacterData(CharacterType.Ruv).IntroduceData.CharacterSkillIntroduce[1].SkillExplanationKey);

        Assert.True(UiDriver.Press(LobbyStoreTemplates.SkillSlotPrefix + "1"));
        Assert.True(detail.m_skillExplanationGroup!.ActiveSelf);
        Assert.True(detail.m_detailDataList[1].Skill_SelectImage!.Enabled);
        // Translations hold a line break as the two characters backslash and n, and the dialog
        // must turn them into a real one.
        Assert.Equal(term.Replace("\\n", "\n", StringComparison.Ordinal), detail.m_skillExplanation!.Value);

        Assert.True(UiDriver.Press(LobbyStoreTemplates.SkillSlotPrefix + "1"));
        Assert.False(detail.m_skillExplanationGroup.ActiveSelf);
        Assert.All(detail.m_detailDataList, slot => Assert.False(slot.Skill_SelectImage!.Enabled));
    }
}
