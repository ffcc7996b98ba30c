/*
 * Drives the gold battle's result dialog through the message bus and checks what its widgets show
 * as simulated time passes. The tests instantiate the dialog from its bundle template and then
 * send it a container by message; the presentation test goes on to enter the dialog, start the
 * direction and step frames. Its container is built from the static participant dictionary, which
 * must be filled before SetupData is called.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Hud;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Game.Tests.Lobby;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Hud.Results;

/// <summary>The gold battle's result page from its template, filled with a settled container and played.</summary>
public sealed class ResultBattleRoyaleDialogTests : BundleFlowTest
{
    public ResultBattleRoyaleDialogTests()
        : base(static content => ResultContentTemplates.Define(content))
    {
        UserStateTables.Install();
        _ = SoundManager.Instance;
    }

    /// <summary>
    /// A gain is shown and added only when positive: 1,000 with +250 ends at 1,250, while -300
    /// leaves 100 standing and hides the gain text. The advertisement is expected only in the row
    /// where the local player is first, alive and gaining.
    /// </summary>
    [Theory]
    [InlineData(true, false, 250, 1000, "+250", "1,000", "1,250", true)]
    [InlineData(false, true, 250, 1000, "+250", "1,000", "1,250", false)]
    [InlineData(true, false, 0, 1000, null, "1,000", "1,000", false)]
    [InlineData(true, false, -300, 100, null, "100", "100", false)]
    [InlineData(true, false, 0, 0, null, "", "", false)]
    public void Presentation_CountsTheGainOnceAndOffersTheAdvertisementToAWinningSurvivor(bool localFirst, bool localDead, int gain, int gold, string? gainText, string totalBefore, string totalAfter, bool ad)
    {
        UserManager.Instance.Gold = gold;
        var dialog = LoadDialog();
        var container = Container(localFirst, localDead, gain);
        var exits = new List<VisibleExitBtnMsg>();
        MessageBus.AddListener<VisibleExitBtnMsg>(exits.Add);

        MessageBus.Send(new SetResultDialogMsg(container));
        dialog.EnterDialog(false);
        MessageBus.Send(new PlayResultDirectionMsg(DirectionStep.eStep_1));
        // Sixty frames of 0.02 reach 1.2 s, when the gain is decided but the total is still the
        // old one; the next sixty, up to 2.4 s, must finish the count.
        RunFrames(60, 0.02);

        Assert.Equal(totalBefore, dialog.m_rewardTotalGold!.Value);
        Assert.Equal(gainText is not null, dialog.m_rewardAddGold!.SceneObject.ActiveSelf);
        RunFrames(60, 0.02);
        Assert.Equal(totalAfter, dialog.m_rewardTotalGold.Value);
        if (gainText is not null)
        {
            Assert.Equal(gainText, dialog.m_rewardAddGold.Value);
        }

        RunFrames(150, 0.02);
        Assert.Single(exits);
        Assert.Equal(ad, dialog.m_rewardAdBtn!.SceneObject.ActiveSelf);
        Assert.Equal(localFirst ? SoundType.result_win : SoundType.result_lose, SoundManager.Instance.GetLastBGMID());
        // The dialog only presents the sum; the user's stored gold must come out unchanged.
        Assert.Equal(gold, UserManager.Instance.Gold);
        Assert.Equal(container.m_BattleRoyalePlayerinfos[0].Nickname, dialog.m_battleUsers[0].usernames!.Value);
    }

    [Fact]
    public void ATeamContainer_IsIgnored()
    {
        var dialog = LoadDialog();
        MessageBus.Send(new SetResultDialogMsg(new TeamBattleResultContainer()));
        Assert.Null(dialog.m_container);
    }

    private ResultBattleRoyaleDialog LoadDialog()
    {
        // The callback fills this local and the next statement reads it, so the load has to
        // complete before Load returns; an asset that is not a Template leaves it null and the
        // test throws.
        SceneObject? instance = null;
        AssetBundleLoader.Instance.Load<Template>(ResultContentTemplates.Resources, nameof(ResultBattleRoyaleDialog), asset => instance = (asset as Template)?.Instantiate(UIManager.Instance.Transform));
        var dialog = instance!.GetComponent<ResultBattleRoyaleDialog>()!;
        dialog.Load();
        return dialog;
    }

    private static BattleRoyaleResultContainer Container(bool localFirst, bool localDead, int gain)
    {
        GameManagerBase.PlayerInfo_Dic.Clear();
        for (var i = 0; i < 6; i++)
        {
            var id = (i + 1) * 10;
            GameManagerBase.PlayerInfo_Dic[id] = new PlayerInfo { InGameID = id, Nickname = "P" + i, CharacterType = CharacterType.Ruv, IsLocal = i == 0 };
        }

        var container = new BattleRoyaleResultContainer();
        container.SetupData();
        var local = container.m_LocalPlayerInfo!;
        (local.AddGold, local.IsDead) = (gain, localDead);
        // Moving the local record to the end puts another player at index 0, which is what makes
        // the dialog play the losing music.
        if (!localFirst)
        {
            container.m_Playerinfos.Remove(local);
            container.m_Playerinfos.Add(local);
        }

        return container;
    }
}
