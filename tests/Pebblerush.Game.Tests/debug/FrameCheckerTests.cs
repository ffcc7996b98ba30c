/*
 * Drives FrameChecker with fixed frame times and compares its label, then checks the style and
 * place of the one element it draws.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Debug;

[Collection(EngineCollection.Name)]
public sealed class FrameCheckerTests : GameTest
{
    [Fact]
    public void Display_SmoothsTheFrameTime_KeepsTheWorstRate_AndStartsItOverEvery15Seconds()
    {
        var checker = new SceneObject("FrameChecker").AddComponent<FrameChecker>();
        RunFrames(100, 0.02);
        Assert.Equal("20.0ms (50.0) //worst : 50.0", checker.LastLabel);

        RunFrames(300, 0.01);
        Assert.Equal("10.0ms (100.0) //worst : 50.0", checker.LastLabel);

        // The runs last 2 s, 3 s and 10.1 s. Only the last passes 15 s in total, so the worst rate
        // of 50 is dropped and 100 takes its place.
        RunFrames(1010, 0.01);
        Assert.Equal("10.0ms (100.0) //worst : 100.0", checker.LastLabel);

        var label = Assert.Single(DebugGui.Elements);
        Assert.Equal((Screen.Height * 4 / 100, Color.Cyan, TextAlignment.UpperLeft), (label.Style!.FontSize, label.Style.TextColor, label.Style.Alignment));
        Assert.Equal(new Rect(0f, 0f, Screen.Width, Screen.Height * 4 / 100), label.Rect);
    }
}
