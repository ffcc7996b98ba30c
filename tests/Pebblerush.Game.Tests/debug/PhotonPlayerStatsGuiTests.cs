/*
 * Checks the table of per-player delays and the debug window that draws it. Samples go in through
 * the static SetPlayerStats, in seconds, and are kept in a static table whether or not a window
 * exists or is shown. The window draws and reacts to its buttons only when a frame runs, so tests
 * press or change something first, run a frame, and then read the drawn elements, the log or the
 * table.
 */
using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Game.Tests.Debug;

[Collection(EngineCollection.Name)]
public sealed class PhotonPlayerStatsGuiTests : GameTest
{
    /// <summary>
    /// Seconds become whole milliseconds by cutting off: 0.0609 gives 60. For 40 and 60 the average
    /// is 50, and the figure after +/- is 60 / 2 = 30. Negative and NaN samples count as 0, and a
    /// huge one stops at 60000. The last column, the lowest delay, does not rise above 999, even
    /// when the samples are 1200.
    /// </summary>
    [Theory]
    [InlineData("0.0405", "[2] kim | 40 ms | 40 (+/-40) ms | 40 ms | 40 ms")]
    [InlineData("0.0405 0.0609", "[2] kim | 60 ms | 50 (+/-30) ms | 60 ms | 40 ms")]
    [InlineData("1.2 1.2", "[2] kim | 1200 ms | 1200 (+/-600) ms | 1200 ms | 999 ms")]
    [InlineData("-0.5", "[2] kim | 0 ms | 0 (+/-0) ms | 0 ms | 0 ms")]
    [InlineData("NaN", "[2] kim | 0 ms | 0 (+/-0) ms | 0 ms | 0 ms")]
    [InlineData("3000000", "[2] kim | 60000 ms | 60000 (+/-60000) ms | 60000 ms | 999 ms")]
    public void Samples_GiveTheRow(string samples, string row)
    {
        foreach (var sample in samples.Split(' '))
        {
            PhotonPlayerStatsGui.SetPlayerStats(2, "kim", float.Parse(sample, CultureInfo.InvariantCulture));
        }

        Assert.Equal(row, PhotonPlayerStatsGui.Row(2, PhotonPlayerStatsGui.PlayerStatsTable[2]));
    }

    [Fact]
    public void Window_ListsARowPerActorInFirstRecordedOrder_AndKeepsTheLatestName()
    {
        PhotonPlayerStatsGui.SetPlayerStats(3, "lee", 0.02f);
        PhotonPlayerStatsGui.SetPlayerStats(1, "kim", 0f);
        // The second sample for actor 3 replaces the name but keeps its place ahead of actor 1.
        // With 20 and 40 its average is 30.
        PhotonPlayerStatsGui.SetPlayerStats(3, "park", 0.04f);
        NewWindow();

        EngineRuntime.Frame(0.02);

        Assert.Equal(
            [PhotonPlayerStatsGui.Header, "[3] park | 40 ms | 30 (+/-20) ms | 40 ms | 20 ms", "[1] kim | 0 ms | 0 (+/-0) ms | 0 ms | 0 ms"],
            Labels());
        Assert.Equal(["To Log", "Reset"], DebugGui.Elements.Where(e => e.Kind == GuiElementKind.Button).Select(e => e.Text));
    }

    [Fact]
    public void ToLog_WritesTheHeaderAndRowsAsOneEntry_OnlyWhenPressed()
    {
        PhotonPlayerStatsGui.SetPlayerStats(2, "kim", 0.0405f);
        NewWindow();
        EngineRuntime.Frame(0.02);
        Assert.DoesNotContain(Logs.Of(LogType.Log), line => line.Contains("[Id]", StringComparison.Ordinal));

        DebugGui.PressButton(PhotonPlayerStatsGui.ToLogButton);
        // The first frame handles the press; the second shows that one press does not write a
        // second entry.
        EngineRuntime.Frame(0.02);
        EngineRuntime.Frame(0.02);

        var entry = Assert.Single(Logs.Of(LogType.Log), line => line.Contains("[Id]", StringComparison.Ordinal));
        Assert.Equal(
            PhotonPlayerStatsGui.Header + Environment.NewLine + "[2] kim | 40 ms | 40 (+/-40) ms | 40 ms | 40 ms" + Environment.NewLine,
            entry);
    }

    [Fact]
    public void Reset_EmptiesTheTable_AndTheHeightGoesBackTo200()
    {
        // Twelve rows make the window grow beyond its base height of 200, so the return to 200 can
        // be seen.
        for (var id = 1; id <= 12; id++)
        {
            PhotonPlayerStatsGui.SetPlayerStats(id, "p" + id, 0.01f);
        }

        var window = NewWindow();
        EngineRuntime.Frame(0.02);
        Assert.True(window.WindowRect.Height > 200f);

        DebugGui.PressButton(PhotonPlayerStatsGui.ResetButton);
        EngineRuntime.Frame(0.02);

        Assert.Empty(PhotonPlayerStatsGui.PlayerStatsTable);
        Assert.Equal(200f, window.WindowRect.Height);
        // Id 5 was in the old table, so a count of 1 proves that its earlier sample is gone.
        PhotonPlayerStatsGui.SetPlayerStats(5, "new", 0.03f);
        Assert.Equal(1, PhotonPlayerStatsGui.PlayerStatsTable[5].Count);
    }

    [Fact]
    public void HiddenWindow_DrawsNothing_WhileSamplesKeepBeingRecorded()
    {
        var window = NewWindow();
        window.StatsWindowOn = false;
        PhotonPlayerStatsGui.SetPlayerStats(4, "kim", 0.01f);
        EngineRuntime.Frame(0.02);
        Assert.Empty(DebugGui.Elements);

        // The sample was taken while the window was hidden, so its row must appear as soon as the
        // window is shown again.
        window.StatsWindowOn = true;
        EngineRuntime.Frame(0.02);

        Assert.Contains("[4] kim | 10 ms | 10 (+/-10) ms | 10 ms | 10 ms", Labels());
    }

    [Fact]
    public void Dragging_MovesTheWindow()
    {
        var window = NewWindow();

        DebugGui.DragWindowBy(300, new System.Numerics.Vector2(10f, 20f));
        EngineRuntime.Frame(0.02);

        // A drag of (10, 20) ends at (10, 320), which puts the undragged window at (0, 300).
        Assert.Equal((10f, 320f), (window.WindowRect.X, window.WindowRect.Y));
    }

    private static PhotonPlayerStatsGui NewWindow() => new SceneObject("PhotonPlayerStatsGui").AddComponent<PhotonPlayerStatsGui>();

    private static List<string> Labels() => [.. DebugGui.Elements.Where(e => e.Kind == GuiElementKind.Label).Select(e => e.Text)];
}
