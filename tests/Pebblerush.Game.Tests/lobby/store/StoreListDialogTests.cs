/*
 * Checks the store's character and skin grids, the selection dialog with its prices and arrows,
 * and the name dialog with its touch area, over loaded templates. Tests move the store either by
 * pressing named buttons through UiDriver or by sending the same click messages on the bus, then
 * read slots and buttons. Seen marks for the "new" badges live in SettingsStore, so they outlast a
 * refill of the grid and a second visit. Animation tests step frames of 0.02 s to look at a
 * movement midway and again after its end.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Lobby;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Lobby.Store;

/// <summary>The list dialog and the selection dialog over their real templates.</summary>
public sealed class StoreListDialogTests : StoreTest
{
    /// <summary>
    /// The count is the number of characters rounded up to a multiple of three, but at least nine:
    /// 1 gives 9, 10 gives 12 and 13 gives 15.
    /// </summary>
    [Theory]
    [InlineData(1, 9)]
    [InlineData(9, 9)]
    [InlineData(10, 12)]
    [InlineData(12, 12)]
    [InlineData(13, 15)]
    public void CharacterGrid_HasNineCells_ThenFullRowsOfThree(int characters, int cells)
    {
        Assert.Equal(cells, LobbyStoreCharacterDialog.CharCellCount(characters));
    }

    [Fact]
    public void TenCharactersAndTheRobot_TwelveCells_TheRobotLeftOut_TheLastSlotEmpty()
    {
        SetUpStandard();
        EnterStore();
        var list = Dialog<LobbyStoreCharacterDialog>();
        var group = list.m_charSlotGroupTrans!;

        // Background cells and filled slots are separate: ten characters need twelve cells, while
        // the slot list has eleven entries, the ten characters and one empty slot at index 10.
        Assert.Equal(12, Enumerable.Range(0, group.ChildCount).Count(i => group.GetChild(i).SceneObject.Name == LobbyStoreCharacterDialog.NoneSlotName));
        Assert.Equal(11, list.m_charSlot_List.Count);
        Assert.Equal(CharacterType.Ruv, list.m_charSlot_List[0].CharacterType);
        Assert.DoesNotContain(list.m_charSlot_List, slot => slot.CharacterType == CharacterType.TutorialRobot);
        Assert.Equal(CharacterType.None, list.m_charSlot_List[10].CharacterType);
        // The empty slot can be pressed, but no character click may reach the bus from it.
        var pressed = Record<OnClick_CharSlotMsg>();
        Assert.True(UiDriver.Press(LobbyStoreCharacterDialog.CharacterSlotName + "10"));
        Assert.Empty(pressed);
    }

    [Fact]
    public void CharacterSlot_RefilledOften_KeepsItsCurrentKey_AndSendsOnePressEach()
    {
        SetUpStandard();
        EnterStore();
        // Each change of tab fills the same slots again. If a refill added its press handler on
        // top of the old one, the single press below would send several messages.
        for (var i = 0; i < 3; i++)
        {
            Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
            Send(new OnClick_StoreTapMsg(TapTypeEnum.Char));
        }

        var slot = Dialog<LobbyStoreCharacterDialog>().m_charSlot_List[1];
        var pressed = Record<OnClick_CharSlotMsg>();

        Assert.True(UiDriver.Press(LobbyStoreCharacterDialog.CharacterSlotName + "1"));

        Assert.Equal(CharacterType.Diro, Assert.Single(pressed).charType);
        // The key contains the character's name, so a slot that kept the key of an earlier filling
        // would mark the wrong character as seen.
        Assert.Equal("newCharCheckDiro", slot.m_newCharCheckKey);
        Assert.False(slot.IsNew);
        Assert.True(slot.PriceGroup!.ActiveSelf);
        Assert.Equal("2000", slot.GoldPriceText!.Value);
    }

    [Fact]
    public void ViewingSkinTwo_CountsAsSeenForSkinTwoOfEveryCharacter()
    {
        // Both characters are owned, so the switch to Diro below views a character the player has.
        SetUpUser([CharacterType.Ruv, CharacterType.Diro], owned: [Owned(CharacterType.Ruv), Owned(CharacterType.Diro)]);
        EnterStore();
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        Assert.True(Dialog<LobbyStoreCharacterDialog>().m_skinSlot_List.Single(s => s.SkinNum == 2).IsNew);

        Send(new OnClick_SkinSlotMsg(2));
        Send(new OnClick_CharSlotMsg(CharacterType.Diro));
        Send(new OnClick_SkinTapMsg(SkinKindEnum.Body));

        // The key holds the skin number without a character, which is why viewing skin 2 on Ruv
        // also clears its badge on Diro while skin 3 stays new.
        Assert.Equal(1, SettingsStore.GetInt("newSkinCheck2"));
        var skins = Dialog<LobbyStoreCharacterDialog>().m_skinSlot_List;
        Assert.False(skins.Single(s => s.SkinNum == 2).IsNew);
        Assert.True(skins.Single(s => s.SkinNum == 3).IsNew);
    }

    [Fact]
    public void SkinGrid_OwnedFirst_ViewedLockedSkinFramed_PricesShown()
    {
        SetUpStandard();
        EnterStore();
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        Send(new OnClick_SkinSlotMsg(1));

        var skins = Dialog<LobbyStoreCharacterDialog>().m_skinSlot_List;
        // Skin 0 is not in the catalogue and comes first as the owned one, followed by the priced
        // skins 1 to 3.
        Assert.Equal([0, 1, 2, 3], skins.Select(s => s.SkinNum));
        // Two different marks: the choice icon stays on the skin in use, while the selected frame
        // follows the one being viewed, even if it is locked.
        Assert.True(skins[0].ChoiceIcon!.ActiveSelf);
        Assert.False(skins[0].SelectedIcon!.ActiveSelf);
        Assert.True(skins[1].SelectedIcon!.ActiveSelf);
        Assert.True(skins[1].GoldandDiaPriceGroup!.ActiveSelf);
        // A price of both 500 gold and 50 diamonds belongs to the head skins in the test
        // catalogue, so the skin tab opens on that kind.
        Assert.Equal(("500", "50"), (skins[1].GoldandDia_GoldPriceText!.Value, skins[1].GoldandDia_DiaPriceText!.Value));
    }

    [Fact]
    public void SkinSlot_ZeroPrices_ShowZeroWithNeitherIcon()
    {
        SetUpStandard();
        EnterStore();
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        var slot = Dialog<LobbyStoreCharacterDialog>().m_skinSlot_List[1];

        // Called directly because no skin in the test catalogue has two zero prices.
        slot.SetPrice(0, 0);

        Assert.Equal("0", slot.PriceText!.Value);
        Assert.False(slot.PriceGoldIcon!.Enabled);
        Assert.False(slot.PriceDiaIcon!.Enabled);
        Assert.False(slot.GoldandDiaPriceGroup!.ActiveSelf);
    }

    [Fact]
    public void Prices_OneNonZeroShowsOneButton_BothZeroKeepsTheGroups_BothShowTwo()
    {
        SetUpStandard();
        EnterStore();
        var select = Dialog<LobbyStoreCharSelectDialog>();

        // The arguments are gold, then diamonds. With one of them at zero a single button is
        // shown, in the currency that is not zero.
        Send(new ShowPriceBtnMsg(1000, 0));
        Assert.True(select.m_useOnlyOne!.ActiveSelf);
        Assert.False(select.m_goldAndDia!.ActiveSelf);
        Assert.True(select.m_useOnlyOne_GoldBtn!.SceneObject.ActiveSelf);
        Assert.False(select.m_useOnlyOne_DiaBtn!.SceneObject.ActiveSelf);
        Assert.Equal("1000", select.m_useOnlyOne_GoldText!.Value);

        // Brings the select button back first, so the zero prices that follow have something to
        // hide. They leave the panel without any button.
        Send(new ShowCharSelectBtnMsg());
        Send(new ShowPriceBtnMsg(0, 0));
        Assert.False(select.m_characterSelect!.SceneObject.ActiveSelf);
        Assert.False(select.m_afterPurchasingChar!.SceneObject.ActiveSelf);
        Assert.False(select.m_useOnlyOne.ActiveSelf);
        Assert.False(select.m_goldAndDia.ActiveSelf);

        Send(new ShowPriceBtnMsg(2000, 200));
        Assert.True(select.m_goldAndDia.ActiveSelf);
        Assert.Equal(("2000", "200"), (select.m_goldAndDia_GoldText!.Value, select.m_goldAndDia_DiaText!.Value));
    }

    [Fact]
    public void SelectButton_InertWhileTheDialogFadesIn_ExitSendsNoSound()
    {
        SetUpStandard();
        // EnterStore is avoided because its 30 frames would already run through part of the fade,
        // and the first assertion needs the very start.
        LoadStore();
        IContent.RequestContentEnter<LobbyStoreContent>();
        var select = Dialog<LobbyStoreCharSelectDialog>();
        Assert.False(select.m_characterSelect!.Interactable);
        // The cast drops a fraction of a frame, and the five extra frames make up for it.
        RunFrames((int)(LobbyStoreTemplates.SelectFadeSeconds / 0.02) + 5, 0.02);
        Assert.True(select.m_characterSelect.Interactable);

        var choices = Record<OnClick_CharSelectMsg>();
        var sounds = Record<PlayButtonSoundMsg>();
        Assert.True(UiDriver.Press(LobbyStoreTemplates.ExitButton));
        // Leaving sends the same message as choosing a character, and exactly once.
        Assert.Single(choices);
        Assert.Empty(sounds);
    }

    [Fact]
    public void Arrow_PressedTwice_RestartsItsPulseFromTheRecordedScale_AndSteps()
    {
        SetUpStandard();
        var store = EnterStore();
        var arrow = Dialog<LobbyStoreCharSelectDialog>().m_charChanage_RightBtn!;
        var origin = arrow.m_ArrowOriginScale;

        Assert.True(UiDriver.Press(LobbyStoreTemplates.RightArrow));
        // Three frames are 0.06 s, so the second press lands in the middle of the first pulse. A
        // restart that took the current scale as its origin would leave the arrow at the wrong
        // size.
        RunFrames(3, 0.02);
        Assert.NotEqual(origin, arrow.m_Arrow!.LocalScale);
        Assert.True(UiDriver.Press(LobbyStoreTemplates.RightArrow));
        RunFrames(30, 0.02);

        Assert.Equal(origin, arrow.m_Arrow.LocalScale);
        Assert.False(arrow.IsPulsing);
        // Both presses count as steps, even though the second one interrupts the animation of the
        // first.
        Assert.Equal(CharacterType.Indian, store.m_localSelectCharType);
    }

    [Fact]
    public void SlotSwing_EndsExactlyOnTheRecordedPose()
    {
        SetUpStandard();
        EnterStore();
        var slot = Dialog<LobbyStoreCharacterDialog>().m_charSlot_List[0];
        // Leaving the character tab and returning starts the swing again, as the one from entering
        // may have ended during the frames of EnterStore.
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Char));
        RunFrames(3, 0.02);
        Assert.NotEqual(slot.OriginSwingRotate, slot.SwingPivot!.EulerAngles);
        Assert.True(slot.IsPlaying);

        RunFrames(40, 0.02);

        Assert.False(slot.IsPlaying);
        // Equality without a tolerance: the end must restore the recorded angles, or small errors
        // would add up with each swing.
        Assert.Equal(slot.OriginSwingRotate, slot.SwingPivot!.EulerAngles);
    }

    [Fact]
    public void DragAndTapOnTheCharacter_TurnTheModelAndPlayWin()
    {
        SetUpStandard();
        var store = EnterStore();
        var drags = Record<OnDrag_StoreCharMsg>();
        var taps = Record<OnClick_StoreCharMsg>();
        var name = Dialog<LobbyStoreCharNameDialog>();

        // One drag and two releases give one drag message and one tap, so a release that follows a
        // drag does not count as a tap.
        name.m_characterTouchActionAndRotate!.Drag(new System.Numerics.Vector2(80f, 0f));
        name.m_characterTouchActionAndRotate.OnDeselect();
        name.m_characterTouchActionAndRotate.OnDeselect();

        Assert.Single(drags);
        Assert.Single(taps);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, store.m_myCharRotate2D!.remainingDelta);
        Assert.NotNull(name.m_listenerStruct);
    }

    /// <summary>
    /// With nothing set the badge shows. Being selected hides it, and being locked hides it too and
    /// shows the price instead.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void CharacterSlot_SecondFilling_ShowsTheBadgeOnlyWhenNotSelectedNotSeenNotLocked(bool selected, bool locked, bool badge)
    {
        SetUpStandard();
        EnterStore();
        var slot = Dialog<LobbyStoreCharacterDialog>().m_charSlot_List[2];
        CharacterSlot? called = null;

        // Fills a slot that the grid has already filled, with a new callback. The press below must
        // reach this callback and pass the slot itself.
        slot.Init(Com.Quillhaven.Pebblerush.Managers.DataManager.Instance.GetCharacterData(CharacterType.Choi), locked, selected, choiced: true, s => called = s);

        Assert.Equal(badge, slot.NewIcon_GO!.ActiveSelf);
        Assert.Equal(locked, slot.PriceGroup!.ActiveSelf);

        // A press views the character, which marks it seen.
        Assert.True(UiDriver.Press(LobbyStoreCharacterDialog.CharacterSlotName + "2"));
        Assert.Same(slot, called);
        Assert.False(slot.NewIcon_GO.ActiveSelf);
    }

    [Fact]
    public void NameDialogWithoutATouchArea_SendsNoDragRegistration()
    {
        var attaches = Record<Attach_LeanTouchMsg>();
        var removes = Record<Remove_LeanTouchMsg>();
        // Built bare instead of loaded with the store. Load must then register no drag listener,
        // and Unload must not try to remove one.
        var dialog = BuildDialog<LobbyStoreCharNameDialog>();

        dialog.Load();
        dialog.Unload();

        Assert.Empty(attaches);
        Assert.Empty(removes);
        Assert.Null(dialog.m_listenerStruct);
    }

    [Fact]
    public void CharacterGrid_BadgesTheCharactersNeverViewed_AcrossVisits()
    {
        SetUpStandard();
        EnterStore();
        Send(new OnClick_CharSlotMsg(CharacterType.Diro));
        // Leaves the store, with 30 frames for the exit. It is then entered again without another
        // load, so the same dialog has to refresh its badges.
        Send(new OnClick_CharSelectMsg());
        RunFrames(30, 0.02);

        IContent.RequestContentEnter<LobbyStoreContent>();
        RunFrames(30, 0.02);

        var slots = Dialog<LobbyStoreCharacterDialog>().m_charSlot_List;
        // Ruv and Diro have both been viewed, while the third character has not and keeps its
        // badge.
        Assert.Equal([false, false, true], slots.Take(3).Select(slot => slot.NewIcon_GO!.ActiveSelf));
    }
}
