/*
 * Checks the shared result dialog's level panel and lobby button, and the display of a single
 * result row. Dialog and Row build only the widgets these tests read, and the dialog is loaded
 * before any message is sent. Level tests first send a settlement response, which supplies the
 * level data, then a message that shows the panel or starts the count-up, and read the texts while
 * frames advance. Row tests need no bus: they set fields and call the row's methods directly.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;
using GameResultDialog = Com.Quillhaven.Pebblerush.UI.ResultDialog;

namespace Pebblerush.Game.Tests.Hud.Results;

/// <summary>The common result dialog's level panel and a result row, on small hand-built widgets.</summary>
public sealed class ResultDialogTests : FlowTest
{
    public ResultDialogTests()
    {
        BuildUIManager();
        // The points needed at level n stand at index n + 1: level 1 shows 200 and level 2 shows
        // 300. Level 4 has no further entry and shows the last one, 400.
        DataManager.Instance.CharacterStatDataAsset = new CharacterStatDataAsset { StatLevelUpCpList = [0, 100, 200, 300, 400] };
    }

    /// <summary>
    /// The panel opens on the points held before the match, so 150 of 200 fills the gauge to 0.75
    /// whatever was gained. Only a positive gain gets a plus sign; zero stands bare and a negative
    /// number carries its own minus.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(12, "+12")]
    public void LevelPanel_ShowsThePointsBeforeTheMatch_AndTheGainSigned(int addCp, string text)
    {
        var dialog = Dialog();
        MessageBus.Send(new GetGoldBattleResultResponseMsg { CharacterLevelUpResultInfo = new CharacterLevelUpResultInfo { PrevLv = 1, PrevCp = 150, AddCp = addCp } });

        MessageBus.Send(new ShowReslutCharacterStatMsg());

        Assert.Equal((text, "1", "150/200"), (dialog.m_characterAddPoint!.Value, dialog.m_characterLv!.Value, dialog.m_characterPoint!.Value));
        Assert.Equal(0.75f, dialog.m_characterGauge!.FillAmount);
        Assert.True(dialog.m_characterStat!.ActiveSelf);
    }

    /// <summary>
    /// From 150 of 200 at level 1, a gain of 100 uses 50 to reach level 2 and leaves 50 of 300. The
    /// count must pass through 190/200 and then through some other level 2 value, which shows that
    /// it crosses the boundary instead of jumping to the end.
    /// </summary>
    [Fact]
    public void CountUp_SwitchesToTheNewLevelOnTheWay_AndEndsOnTheNewPoints()
    {
        var dialog = Dialog();
        MessageBus.Send(new GetTeamBattleResultResponseMsg { CharacterLevelUpResultInfo = new CharacterLevelUpResultInfo { PrevLv = 1, PrevCp = 150, AddCp = 100, CurLv = 2, CurCp = 50 } });
        MessageBus.Send(new ShowReslutCharacterStatMsg());
        var seen = new List<(string Level, string Points)>();

        MessageBus.Send(new PlayReslutCharacterStatDirectionMsg());
        for (var i = 0; i < 12; i++)
        {
            // The texts are read before each frame, so the first entry is the opening state, and
            // the state after the twelfth frame is checked separately below.
            seen.Add((dialog.m_characterLv!.Value, dialog.m_characterPoint!.Value));
            RunFrames(1, 0.1);
        }

        Assert.Contains(("1", "190/200"), seen);
        Assert.Contains(seen, static frame => frame.Level == "2" && frame.Points.EndsWith("/300", StringComparison.Ordinal) && frame.Points != "50/300");
        Assert.Equal(("2", "50/300"), (dialog.m_characterLv!.Value, dialog.m_characterPoint!.Value));
        Assert.Equal(50f / 300f, dialog.m_characterGauge!.FillAmount, 5);
    }

    /// <summary>
    /// No frame is run between the message and the check: at level 4 the final 395/400 must be in
    /// place as soon as the message is sent, although 5 points were gained.
    /// </summary>
    [Fact]
    public void CountUp_AtTheTopLevel_EndsAtOnce()
    {
        var dialog = Dialog();
        MessageBus.Send(new GetGoldBattleResultResponseMsg { CharacterLevelUpResultInfo = new CharacterLevelUpResultInfo { PrevLv = 4, PrevCp = 390, AddCp = 5, CurLv = 4, CurCp = 395 } });

        MessageBus.Send(new PlayReslutCharacterStatDirectionMsg());

        Assert.Equal(("4", "395/400"), (dialog.m_characterLv!.Value, dialog.m_characterPoint!.Value));
    }

    /// <summary>
    /// The button is hidden after loading and appears on the exit message. Six frames of 0.1 give
    /// it 0.6 s to come to rest at x = 0 before it is clicked; the rematch button stays hidden
    /// throughout.
    /// </summary>
    [Fact]
    public void LobbyButton_ComesOnlyWhenAsked_AndSendsTheLobbyClick()
    {
        var dialog = Dialog();
        var clicks = new List<OnClick_GoLobbyBtnMsg>();
        MessageBus.AddListener<OnClick_GoLobbyBtnMsg>(clicks.Add);
        Assert.False(dialog.m_goLobbyBtn!.SceneObject.ActiveSelf);

        MessageBus.Send(new VisibleExitBtnMsg(true));
        RunFrames(6, 0.1);
        dialog.m_goLobbyBtn.OnClick.Invoke();

        Assert.True(dialog.m_goLobbyBtn.SceneObject.ActiveSelf);
        Assert.Equal(0f, dialog.m_goLobbyBtn.Transform.LocalPosition.X);
        Assert.Single(clicks);
        Assert.False(dialog.m_reMatchingBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A dead player's score and kill group are hidden, yet the score text is still filled in. The
    /// crown and the black score colour belong to the MVP state alone among these three.
    /// </summary>
    [Theory]
    [InlineData(eUserResultState.Dead, false, false)]
    [InlineData(eUserResultState.MVP, true, true)]
    [InlineData(eUserResultState.Normal, true, false)]
    public void Row_ShowsItsState(eUserResultState state, bool scoreShown, bool crown)
    {
        var row = Row();
        row.userScore = 7;

        row.SetBattleState(state);

        Assert.Equal((scoreShown, scoreShown, crown), (row.userscore!.SceneObject.ActiveSelf, row.KillGroup!.ActiveSelf, row.mvpCrown!.SceneObject.ActiveSelf));
        Assert.Equal("7", row.userscore.Value);
        Assert.Equal(crown ? Color.Black : Color.White, row.userscore.Color);
    }

    /// <summary>
    /// The local colour supplies red, green and blue, but the text keeps its own alpha of 0.5, so a
    /// faded name stays faded.
    /// </summary>
    [Fact]
    public void Row_OfTheLocalPlayer_TakesItsColourWithTheTextsAlpha_AndAFootballRowShowsGoals()
    {
        var row = Row();
        (row.userName, row.userKill, row.userDie, row.userScore, row.isLocal) = ("Mora", 3, 5, 40, true);
        row.usernames!.Color = new Color(1f, 1f, 1f, 0.5f);
        row.localuserColor = new Color(0.1f, 0.2f, 0.3f, 1f);

        row.UpdateUser();
        // Switching to football swaps the kill group for the goal group, and the assists are put
        // in brackets.
        row.SetFootBallModeData(1, 2, 0);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), row.usernames.Color);
        // UpdateUser writes the score with a " P" suffix, whereas SetBattleState writes the bare
        // number.
        Assert.Equal(("Mora", "3", "5", "40 P"), (row.usernames.Value, row.userkills!.Value, row.userdies!.Value, row.userscore!.Value));
        Assert.Equal(("1", "(2)", "0"), (row.usergoal!.Value, row.userassist!.Value, row.userowngoal!.Value));
        Assert.Equal((false, true), (row.KillGroup!.ActiveSelf, row.GoalGroup!.ActiveSelf));
    }

    private static GameResultDialog Dialog()
    {
        // The widgets are attached in the configure step so that they exist by the time Load runs.
        // The level texts and gauge hang under m_characterStat and therefore show and hide with
        // it.
        var dialog = BuildDialog<GameResultDialog>(configure: d =>
        {
            var view = d.dialogView!;
            d.m_characterStat = Child(view, "m_characterStat");
            d.m_characterLv = Child(d.m_characterStat, "m_characterLv").AddComponent<Text>();
            d.m_characterPoint = Child(d.m_characterStat, "m_characterPoint").AddComponent<Text>();
            d.m_characterGauge = Child(d.m_characterStat, "m_characterGauge").AddComponent<Image>();
            d.m_characterAddPoint = Child(d.m_characterStat, "m_characterAddPoint").AddComponent<Text>();
            d.m_goLobbyBtn = Child(view, "m_goLobbyBtn").AddComponent<Button>();
            d.m_reMatchingBtn = Child(view, "m_reMatchingBtn").AddComponent<Button>();
        });
        dialog.Load();
        return dialog;
    }

    private static UIResultUser Row()
    {
        var row = new SceneObject("Row").AddComponent<UIResultUser>();
        var root = row.SceneObject;
        row.usernames = Child(root, "usernames").AddComponent<Text>();
        row.userscore = Child(root, "userscore").AddComponent<Text>();
        row.KillGroup = Child(root, "KillGroup");
        row.DieGroup = Child(root, "DieGroup");
        row.GoalGroup = Child(root, "GoalGroup");
        // The goal group and the crown start hidden, so a test that finds one visible knows the
        // row itself switched it on.
        row.GoalGroup.SetActive(false);
        row.userkills = Child(row.KillGroup, "userkills").AddComponent<Text>();
        row.userdies = Child(row.DieGroup, "userdies").AddComponent<Text>();
        row.usergoal = Child(row.GoalGroup, "usergoal").AddComponent<Text>();
        row.userassist = Child(row.GoalGroup, "userassist").AddComponent<Text>();
        row.userowngoal = Child(root, "userowngoal").AddComponent<Text>();
        row.mvpCrown = Child(root, "mvpCrown").AddComponent<Image>();
        row.mvpCrown.SceneObject.SetActive(false);
        return row;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Keeping the local pose leaves the child at its own default offset from the parent.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }
}
