/*
 * Checks the geometry, gauges, buttons, scroll position and remaining time of the reward track
 * without the lobby content. Track builds a dialog by hand, wires the parts it needs and calls
 * Load, after which the tests read positions and sizes straight from its fields. The scores come
 * from the shared UserManager, so they are written before Load. The last tests cover the countdown
 * text, first as a pure function and then on entry with a fixed clock.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Rank;

/// <summary>
/// The reward track's layout on a small track: steps 0 (main), 100, 200 (main) and 400 (main), main steps 300
/// apart after a front of 50 and before a back of 100, a zero gauge of 20.
/// </summary>
public sealed class RewardTrackLayoutTests : GameTest
{
    /// <summary>
    /// Points and Mains are read by the same index, so both arrays must keep the same length and
    /// order.
    /// </summary>
    private static readonly int[] Points = [0, 100, 200, 400];
    private static readonly bool[] Mains = [true, false, true, true];

    public RewardTrackLayoutTests() => _ = DataManager.Instance;

    /// <summary>
    /// Builds a loaded track for a current and a best score. Load comes last because it lays out
    /// the icons and gauges from the scores, data, spaces and parts set above it. A large backSpace
    /// makes the track longer than the screen.
    /// </summary>
    private static LobbyRankRewardDialog Track(int current, int best, float backSpace = 100f)
    {
        var user = UserManager.Instance;
        user.Exp = current;
        user.RuvExp = best;
        var root = new SceneObject("Track");
        var track = root.AddComponent<LobbyRankRewardDialog>();
        track.data = new RankRewardDataAsset();
        for (var i = 0; i < Points.Length; i++)
        {
            track.data.m_RankRewardData.Add(new RankRewardData { m_RankPoint = Points[i], m_MainReward = Mains[i] });
        }

        track.m_frontSpace = 50f;
        track.m_backSpace = backSpace;
        track.m_zeroGaugeSize = 20f;
        track.BarBackGroundImage = Rect(root, "BarBack", 300f);
        track.m_CurrExpBar = Rect(root, "Current", 0f).SceneObject.AddComponent<Image>();
        track.m_RuvExpBar = Rect(root, "Best", 0f).SceneObject.AddComponent<Image>();
        track.m_CurrentPointGuide = Rect(root, "Guide", 10f);
        track.m_EndGauge_CurrExp = Rect(root, "CurrentEnd", 10f).Transform;
        track.m_EndGauge_RuvExp = Rect(root, "BestEnd", 10f).Transform;
        track.m_pointIconGroup = Rect(root, "Icons", 10f).Transform;
        var icon = Rect(track.m_pointIconGroup.SceneObject, "Icon", 10f).SceneObject;
        var view = icon.AddComponent<UIRankRewardPoint>();
        var box = Rect(icon, "Box", 10f).SceneObject;
        view.m_smallRewardBoxGroup = box;
        view.m_smallRewardGetButton = Rect(box, "Get", 10f).SceneObject.AddComponent<Button>();
        view.m_smallRewardDiaBuyButton = Rect(box, "Buy", 10f).SceneObject.AddComponent<Button>();
        var big = Rect(icon, "BigBox", 10f).SceneObject;
        view.m_bigRewardBoxGroup = big;
        view.m_bigRewardGetButton = Rect(big, "BigGet", 10f).SceneObject.AddComponent<Button>();
        track.m_pointIcon = icon;
        track.dialogView = Rect(root, "View", 10f).SceneObject;
        track.Load();
        return track;
    }

    private static RectTransform Rect(SceneObject parent, string name, float width)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var rect = child.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(width, 20f);
        return rect;
    }

    // The buttons shown: the small box's get and buy, the big box's get.
    private static (bool Get, bool Buy, bool BigGet) Buttons(LobbyRankRewardDialog.PointIcon icon)
    {
        var view = icon.m_RankRewardPoint!;
        return (Shown(view.m_smallRewardGetButton), Shown(view.m_smallRewardDiaBuyButton), Shown(view.m_bigRewardGetButton));
    }

    /// <summary>
    /// A button counts as shown only when both it and the box holding it are active, since a hidden
    /// box hides an active button. Objects further up are not looked at.
    /// </summary>
    private static bool Shown(Button? button) => button!.SceneObject.ActiveSelf && button.Transform.Parent!.SceneObject.ActiveSelf;

    /// <summary>
    /// The main steps 0, 200 and 400 stand at 50, 350 and 650. Step 100 is halfway in score between
    /// 0 and 200, so it lands halfway between 50 and 350, at 200. The bar runs from 50 to 650,
    /// which is 600, and the front and back spaces bring the total to 750.
    /// </summary>
    [Fact]
    public void Steps_StandAt50_200_350_650_TheBarSpansTheMainSteps()
    {
        var track = Track(150, 250);

        Assert.Equal([50f, 200f, 350f, 650f], track.m_pointIconGroupList.Select(icon => icon.X));
        Assert.Equal(600f, track.m_ExpBarRuvSize);
        Assert.Equal(750f, track.m_totalSpaceSize);
        Assert.Equal(["RewardPoint_0", "RewardPoint_100", "RewardPoint_200", "RewardPoint_400"], track.m_pointIconGroupList.Select(icon => icon.m_RectTrans!.SceneObject.Name));
        Assert.False(track.m_pointIcon!.ActiveSelf);
    }

    /// <summary>
    /// Score 150 is halfway from step 100 at 200 to step 200 at 350, so the marker stands at 275
    /// and the bar, which starts at 50, is 225 long. Best score 250 is a quarter of the way from
    /// 350 to 650, at 425, which gives a length of 375. The focus index 1 is the last step passed.
    /// </summary>
    [Fact]
    public void CurrentScore150_EndsHalfwayBetween100And200_TheMarkerAndFocusThere()
    {
        var track = Track(150, 250);

        Assert.Equal(1, track.m_focusdataIdx);
        Assert.Equal(225f, track.m_CurrExpBar!.RectTransform!.Size.X, 3);
        Assert.Equal(275f, track.m_CurrentPointGuide!.Transform.LocalPosition.X, 3);
        Assert.Equal(275f, track.m_currentUserPointPos, 3);
        Assert.Equal(375f, track.m_RuvExpBar!.RectTransform!.Size.X, 3);
        Assert.False(track.m_EndGauge_CurrExp!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Below the first step after zero the gauge grows from 20, not from 0: step 100 is at length
    /// 150, so score 50 gives 20 + 0.5 * 130 = 85. Scores beyond the last step stay at the full
    /// 600, and the end piece appears from 400 on.
    /// </summary>
    [Theory]
    [InlineData(0, 20f)]
    [InlineData(50, 85f)]
    [InlineData(400, 600f)]
    [InlineData(900, 600f)]
    public void CurrentGauge_FromTheZeroLengthToTheLastStep(int score, float length)
    {
        // Keeps the best score from falling below the current one, as in the row with 900.
        var track = Track(score, Math.Max(score, 250));

        Assert.Equal(length, track.m_CurrExpBar!.RectTransform!.Size.X, 3);
        Assert.Equal(score >= 400, track.m_EndGauge_CurrExp!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reachability follows the best score of 250, not the current 150. Of the reachable steps, the
    /// one not marked main shows the big box's button and the main ones the small box's. No reward
    /// table is sent here, so the buttons do not depend on it.
    /// </summary>
    [Fact]
    public void Best250_ReachesTheFirstThreeSteps_TheFirstUnreachableGetsTheBuyButton()
    {
        var track = Track(150, 250);

        var icons = track.m_pointIconGroupList;
        Assert.Equal([true, true, true, false], icons.Select(icon => icon.m_PossibleReward));
        Assert.Equal((true, false, false), Buttons(icons[0]));
        Assert.Equal((false, false, true), Buttons(icons[1]));
        Assert.Equal((true, false, false), Buttons(icons[2]));
        Assert.Equal((false, true, false), Buttons(icons[3]));
    }

    /// <summary>
    /// The track of 750 fits the screen, so there is nothing to scroll. The longer one is 50 + 600
    /// + 2000 = 2650, with the marker at 650. The result is the scroll offset that puts the marker
    /// at a quarter of the screen, divided by the scrollable length: for a width of 1000 it would
    /// be (650 - 250) / 1650, about 0.242.
    /// </summary>
    [Fact]
    public void ATrackShorterThanTheScreen_GlidesNowhere_ALongerOneBringsTheMarkerToItsRatio()
    {
        var shortTrack = Track(150, 250);
        Assert.Equal(0f, shortTrack.GetViewSpaceFocus());

        var longTrack = Track(400, 400, backSpace: 2000f);
        longTrack.m_viewRatio = 0.25f;
        var width = Screen.Width;
        Assert.Equal((650f - (width * 0.25f)) / (2650f - width), longTrack.GetViewSpaceFocus(), 4);
    }

    /// <summary>
    /// Each number is padded to two digits by itself. A negative span carries its sign in both days
    /// and hours, so the minus appears twice.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "03일05시간")]
    [InlineData(12, 23, "12일23시간")]
    [InlineData(-1, -2, "-01일-02시간")]
    public void RemainTime_DaysAndHoursWithTwoDigits(int days, int hours, string text)
    {
        Assert.Equal(text, LobbyRankRewardDialog.RemainTime(new TimeSpan(days, hours, 0, 0)));
    }

    /// <summary>
    /// From 18:00 to 23:30 three days later leaves 3 days, 5 hours and 30 minutes, and the minutes
    /// are dropped. The clock, the season's end and the label must all be in place before
    /// EnterDialog, which writes the text.
    /// </summary>
    [Fact]
    public void RemainTime_OnEntry_CountsToTheSeasonsEnd()
    {
        LocalClock.Provider = new FixedLocalTime(new DateTime(2026, 12, 28, 18, 0, 0));
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { LeaderboardTitleData = new LeaderboardTitleData { Version = 9, EndDateTime = new DateTime(2026, 12, 31, 23, 30, 0) } });
        var track = Track(150, 250);
        track.m_RemainSeasonTime = new SceneObject("Remain").AddComponent<Text>();

        track.EnterDialog(false);

        Assert.Equal("03일05시간", track.m_RemainSeasonTime.Value);
    }

    /// <summary>
    /// Reports UTC as the local zone, so local time equals the given value on any machine. The
    /// value should not be of kind Local, because DateTimeOffset rejects a zero offset for it
    /// wherever the machine's own offset differs.
    /// </summary>
    private sealed class FixedLocalTime(DateTime local) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(local, TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
