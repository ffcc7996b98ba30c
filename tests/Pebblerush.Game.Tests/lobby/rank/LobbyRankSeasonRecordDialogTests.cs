/*
 * Drives the season record list of the ranking screens over the real lobby content. It fills the
 * user's archive, enters the dialog and checks one card per archived season, then leaves by the
 * back button and enters again with a shorter archive to see how existing cards are reused.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Lobby;
using Pebblerush.Engine;

namespace Pebblerush.Game.Tests.Lobby.Rank;

public sealed class LobbyRankSeasonRecordDialogTests : RankPageTest
{
    [Fact]
    public void Entry_OneTextCardPerSeasonOldestFirst_AShorterArchiveHidesTheRest_BackLeaves()
    {
        EnterHome();
        var list = Dialog<LobbyRankSeasonRecordDialog>();
        // Gives seasons 5 to 9 with scores 500 to 900. The archive must be in place before the
        // dialog enters.
        UserManager.Instance.RankStatArchive = [.. Enumerable.Range(5, 5).Select(version => Record(version, 100 * version))];
        IDialog.RequestDialogEnter<LobbyRankSeasonRecordDialog>(false);

        Assert.Equal(5, list.m_recordUIs.Count);
        Assert.Equal(["S5", "S6", "S7", "S8", "S9"], list.m_recordUIs.Select(card => card.m_seasonText!.Value));
        Assert.Equal(340f, list.m_recordUIs[1].Transform.LocalPosition.X - list.m_recordUIs[0].Transform.LocalPosition.X, 3);
        Assert.Equal("1폭탄", list.m_recordUIs[0].m_rankText!.Value);
        // Five cards at a pitch of 340 make 1700, plus the offset of the start marker.
        Assert.Equal((5 * 340f) + list.m_recordStartTrans!.LocalPosition.X, list.m_recordContent!.Size.X, 3);

        Assert.True(UiDriver.Press(LobbyRankDialogs.RecordBackButton));
        Assert.False(list.isEnter);
        UserManager.Instance.RankStatArchive = [Record(8, 800), Record(9, 900), Record(10, 1000)];
        IDialog.RequestDialogEnter<LobbyRankSeasonRecordDialog>(false);

        // Three seasons leave five cards in the list: the first three are refilled, the last two
        // only switched off.
        Assert.Equal(5, list.m_recordUIs.Count);
        Assert.Equal([true, true, true, false, false], list.m_recordUIs.Select(card => card.SceneObject.ActiveSelf));
        Assert.Equal("S10", list.m_recordUIs[2].m_seasonText!.Value);
        Assert.False(list.m_uIRankSeasonRecord!.SceneObject.ActiveSelf);
    }
}
