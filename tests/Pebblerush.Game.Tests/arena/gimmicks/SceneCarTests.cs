/*
 * Checks how a scene car chooses its push, its travel time and its pauses, and what it does with
 * no travel time or no models. Car builds a root with a start, an end 10 units along X and the
 * wanted number of models, and the tests call Work and advance 0.02 s frames. Passes records a
 * whole run of the car, so that two runs can be compared with and without foreign random draws.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Gimmicks;

[Collection(EngineCollection.Name)]
public sealed class SceneCarTests : GameTest
{
    /// <summary>
    /// The push falls in a straight line from 30 at the shortest travel to 10 at the longest: 3 s
    /// is halfway between 2 and 4 and gives 20. A travel of 5 s is held at 10, and a range of no
    /// width gives the full 30.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 4f, 30f)]
    [InlineData(4f, 2f, 4f, 10f)]
    [InlineData(3f, 2f, 4f, 20f)]
    [InlineData(5f, 2f, 4f, 10f)]
    [InlineData(3f, 3f, 3f, 30f)]
    public void PushOfAPass_IsStrongestForTheFastestTravel(float duration, float shortest, float longest, float push)
    {
        Assert.Equal(push, SceneCar.PushFor(duration, new Vector2(shortest, longest), new Vector2(10f, 30f)), 3);
    }

    [Fact]
    public void CarPass_PushesForItsDrawnTravelTimeAndStandsAtTheEndUntilItsInterval()
    {
        var car = Car(new Vector2(2f, 4f), new Vector2(1f, 1f), models: 2);
        car.Work();
        RunFrames(5, 0.02);

        var travel = car.ArriveDuration;
        Assert.InRange(travel, 2f, 4f);
        // The force range spans 20 over a travel range of 2 s, so each second above 2 costs 10: a
        // draw of 2.5 s pushes with 25.
        Assert.Equal(30f - (10f * (travel - 2f)), car.m_forceAffector_List[0].Force, 3);
        var start = car.PrevStartTime;
        // About half a second after arrival lies inside the 1 s interval, so the start time must
        // not have changed yet.
        RunFrames((int)((travel + 0.5f) / 0.02f), 0.02);
        Assert.Equal(start, car.PrevStartTime);
        Assert.True(Vector3.Distance(car.End_Tr!.Position, car.CarRb!.Position) < 0.01f, car.CarRb.Position.ToString());

        // Another 0.8 s takes the clock past the end of the interval but not to the end of a
        // further pass, which travels at least 2 s.
        RunFrames(40, 0.02);
        // The next pass starts on the first physics step at or after its due time.
        Assert.InRange(car.PrevStartTime, start + travel + 1f - 0.001f, start + travel + 1f + 0.021f);
    }

    [Fact]
    public void ZeroTravelTime_PutsTheCarAtTheEnd()
    {
        // The 5 s interval keeps a second pass from starting within the five frames run here.
        var car = Car(Vector2.Zero, new Vector2(5f, 5f), models: 1);
        car.Work();
        RunFrames(5, 0.02);

        Assert.True(Vector3.Distance(car.End_Tr!.Position, car.CarRb!.Position) < 0.01f);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void CarWithoutModels_StaysIdle()
    {
        var car = Car(new Vector2(2f, 4f), new Vector2(1f, 2f), models: 0);
        car.Work();
        RunFrames(50, 0.02);

        Assert.Null(car.CarRb);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void OtherDrawsFromTheSharedGenerator_DoNotChangeTheCarsSequence()
    {
        // Both runs use the same view ID, ranges and number of models, so the extra draws are the
        // only intended difference.
        var quiet = Passes(noise: false);
        var noisy = Passes(noise: true);

        Assert.Equal(quiet, noisy);
        // Guards the comparison above: a car that kept picking one model would make equal model
        // sequences prove little.
        Assert.True(quiet.Select(static pass => pass.Model).Distinct().Count() > 1);
    }

    private List<(string Model, float Duration)> Passes(bool noise)
    {
        var car = Car(new Vector2(0.2f, 0.6f), new Vector2(0.1f, 0.3f), models: 3);
        car.Work();
        var passes = new List<(string, float)>();
        // Differs from any start time of zero or more, so a first pass that begins at time 0 is
        // recorded too.
        var last = -1f;
        for (var i = 0; i < 400; i++)
        {
            if (noise)
            {
                SharedRandom.Range(0, 100);
            }

            RunFrames(1, 0.02);
            // A changed start time marks a new pass. The other frames of a pass carry the same
            // value and are skipped.
            if (car.CarRb is { } body && car.PrevStartTime != last)
            {
                last = car.PrevStartTime;
                passes.Add((body.SceneObject.Name, car.ArriveDuration));
            }
        }

        // Switched off so that this car does not run on beside the one of the next call, which has
        // the same view ID.
        car.SceneObject.SetActive(false);
        return passes;
    }

    private static SceneCar Car(Vector2 travel, Vector2 interval, int models)
    {
        var root = new SceneObject("Car");
        root.AddComponent<Pebblerush.Realtime.NetworkView>().ViewId = 120;
        var start = new SceneObject("Start");
        start.Transform.SetParent(root.Transform, keepWorldPose: false);
        var end = new SceneObject("End");
        end.Transform.SetParent(root.Transform, keepWorldPose: false);
        end.Transform.Position = new Vector3(10f, 0f, 0f);
        var list = new List<SceneObject>();
        for (var i = 0; i < models; i++)
        {
            var model = new SceneObject("Model" + i);
            model.Transform.SetParent(root.Transform, keepWorldPose: false);
            model.AddComponent<RigidBody>().IsKinematic = true;
            var box = new SceneObject("Push");
            box.Transform.SetParent(model.Transform, keepWorldPose: false);
            box.AddComponent<ForceAffector>();
            list.Add(model);
        }

        var car = root.AddComponent<SceneCar>();
        car.Start_Tr = start.Transform;
        car.End_Tr = end.Transform;
        car.ArriveTimeRange = travel;
        car.IntervalRange = interval;
        car.ForceRange = new Vector2(10f, 30f);
        car.CarModelGO_List = list;
        // The hit boxes are looked up when the car is created, before the test gave it models.
        car.m_forceAffector_List = [.. root.GetComponentsInChildren<ForceAffector>(includeInactive: true)];
        return car;
    }
}
