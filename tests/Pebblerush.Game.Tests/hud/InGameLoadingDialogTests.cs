/*
 * Checks how the loading dialog fills its player slots from the roster: by team and number in a
 * team match, in roster order in a gold battle, and not at all in the tutorial. Each test enters a
 * match with seats made by Seat, then reads the slots' labels, icons and frames. The roster has to
 * be complete before EnterMatch, which loads and enters the dialog's content.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public sealed class InGameLoadingDialogTests : HudTest
{
    /// <summary>
    /// The expected names follow from the id: seat 12 reads "p12" in its slot.
    /// </summary>
    private static PlayerInfo Seat(int inGameId, bool local = false) => CharacterTestSetup.Puppet(inGameId, local ? 1 : 0, CharacterType.Ruv, isLocal: local);

    private static string[] Names(List<LoadingPlayerSlot> slots) => [.. slots.Select(static slot => slot.Nickname_Label!.Value)];

    [Fact]
    public void TeamMatch_FillsEachColumnByUniformNumber_AndEmptiesASlotWithoutAPlayer()
    {
        // Red 12, 10, 11 in roster order; blue only 20 and 21.
        EnterMatch(GameModeGroupEnum.TeamBattle, GameModeEnum.TeamBattle, Seat(12), Seat(21), Seat(10, local: true), Seat(20), Seat(11));
        var dialog = Dialog<InGameLoadingDialog>();

        // The roster lists red as 12, 10, 11, so this order can only come from sorting by number.
        Assert.Equal(["p10", "p11", "p12"], Names(dialog.RedTeamSlots).Take(3));
        // Blue has two players for three slots: the third gets an empty name and, below, a
        // disabled icon.
        Assert.Equal(["p20", "p21", string.Empty], Names(dialog.BlueTeamSlots).Take(3));
        Assert.False(dialog.BlueTeamSlots[2].SkinIcon!.Enabled);
        Assert.True(dialog.BlueTeamSlots[1].SkinIcon!.Enabled);
    }

    [Fact]
    public void GoldBattle_ListsTheRosterInOrder_TheLocalPlayerFramedBlue()
    {
        EnterMatch(GameModeGroupEnum.GoldBattle, GameModeEnum.GoldBattle, Seat(1), Seat(2), Seat(3), Seat(4, local: true), Seat(5), Seat(6));
        var slots = Dialog<InGameLoadingDialog>().GoldBattleSlots;

        Assert.Equal(["p1", "p2", "p3", "p4", "p5", "p6"], Names(slots).Take(6));
        Assert.Equal(LoadingPlayerSlot.LocalFrame, slots[3].FrameIcon!.Color);
        // Index 3 is the local player, seat 4, whose frame has its own colour; the other five must
        // share one.
        Assert.All(slots.Take(6).Where((_, i) => i != 3), static slot => Assert.Equal(LoadingPlayerSlot.OtherFrame, slot.FrameIcon!.Color));
        Assert.Same(slots[3].m_NameBG_Blue, slots[3].m_NameBG!.Sprite);
        Assert.Same(slots[0].m_NameBG_Red, slots[0].m_NameBG!.Sprite);

        // Left-hand slots are 0, 2 and 4: another player's there and the local player's on the right face the other way.
        Assert.Equal([true, false, true, true, true, false], slots.Take(6).Select(static slot => MathF.Abs(slot.m_NameBG!.Transform.LocalEulerAngles.Y - 180f) < 0.01f));
    }

    [Fact]
    public void Tutorial_KeepsTheTemplatesContent()
    {
        EnterMatch(GameModeGroupEnum.Tutorial, GameModeEnum.Tutorial, Seat(20, local: true), Seat(10));
        var dialog = Dialog<InGameLoadingDialog>();

        // The local player's name, p20, must appear in none of the three slot lists.
        Assert.DoesNotContain("p20", Names(dialog.RedTeamSlots).Concat(Names(dialog.BlueTeamSlots)).Concat(Names(dialog.GoldBattleSlots)));
    }
}
