/*
 * Runs an electric line through repeated strikes and checks that drawing them allocates nothing
 * once warmed up, and that the line is cleared after the last one. Strikes and frames share one
 * delegate, so the measured stretch covers starting, redrawing and stopping.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Stage;

[Collection(EngineCollection.Name)]
public sealed class ElectricLineTests : GameTest
{
    [Fact]
    public void ChainStrikesAllMatchLong_DrawTheirLinesAndAllocateNothing()
    {
        var line = new SceneObject("Line").AddComponent<ElectricLine>();
        line.Duration = 0.2f;
        var child = new SceneObject("Electric");
        child.Transform.SetParent(line.Transform, keepWorldPose: false);
        var renderer = child.AddComponent<LineRenderer>();
        var electric = child.AddComponent<Electric>();
        line.Electric_List = [electric];
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(3f, 0f, 0f);
        var frame = 0;
        var drawn = 0;

        // A strike every 0.3 s, each drawn a few times before it stops.
        Allocations.AssertSteadyState(() =>
        {
            // 15 frames of 0.02 s make 0.3 s between strikes. Each lasts 0.2 s, so the line also
            // stops within every cycle.
            if (frame++ % 15 == 0)
            {
                line.Work(target, null);
            }

            EngineRuntime.Frame(0.02);
            drawn += renderer.PositionCount == 5 ? 1 : 0;
        }, warmup: 30, measured: 150);

        // Guards against passing without drawing: with roughly 10 of every 15 frames showing a
        // line, 180 frames give about 120.
        Assert.InRange(drawn, 60, 150);
        EngineRuntime.Frame(0.3);
        Assert.False(electric.IsWorking);
        Assert.Equal(0, renderer.PositionCount);
    }
}
