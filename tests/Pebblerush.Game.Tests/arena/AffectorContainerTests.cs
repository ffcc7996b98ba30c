/*
 * Checks the container that drives several hit boxes as one: it gathers them when it is created,
 * passes switches, intervals, exclusions and callbacks on to them, and sums up their hit counts.
 * Each test builds child boxes under one root, adds the container last, and reads the effect from
 * the recording boxes. The pulse tests also advance engine time, because a pulse ends in a physics
 * step and not in the call that starts it.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class AffectorContainerTests : GameTest
{
    private readonly SceneObject _root;

    public AffectorContainerTests() => _root = new SceneObject("Skill");

    /// <summary>
    /// Makes one child box per flag, active or not, and adds the container after them. The order
    /// matters, since the container takes in only the boxes that exist at its creation.
    /// </summary>
    private AffectorContainer Container(params bool[] active)
    {
        for (var i = 0; i < active.Length; i++)
        {
            var box = new SceneObject("Box" + i);
            box.Transform.SetParent(_root.Transform, keepWorldPose: false);
            box.AddComponent<RecordingAffector>();
            box.SetActive(active[i]);
        }

        return _root.AddComponent<AffectorContainer>();
    }

    /// <summary>
    /// The child index equals the creation order in Container, as boxes are the first children put
    /// under the root.
    /// </summary>
    private RecordingAffector Box(int index) => _root.Transform.GetChild(index).SceneObject.GetComponent<RecordingAffector>()!;

    [Fact]
    public void Creation_GathersEveryHitBoxBelowInHierarchyOrderInactiveOnesIncluded()
    {
        var container = Container(true, false, true);
        // This box joins the hierarchy after the container was created, so it must stay out of the
        // list and remain off.
        var late = new SceneObject("Late");
        late.Transform.SetParent(_root.Transform, keepWorldPose: false);
        late.AddComponent<RecordingAffector>();

        container.SetIsWorking(true);
        container.SetInterval(0.5f);
        container.AddExcludeObject(_root);

        Assert.Equal([Box(0), Box(1), Box(2)], container.m_iAffectors);
        Assert.All(container.m_iAffectors, box => Assert.Equal((true, 0.5f, 1), (((RecordingAffector)box).IsWorking, ((RecordingAffector)box).Interval, ((RecordingAffector)box).Excluded.Count)));
        Assert.False(late.GetComponent<RecordingAffector>()!.IsWorking);
    }

    /// <summary>
    /// IsAffectOnce needs at least one box with a hit, IsAllAffect needs a hit in each box. Counts
    /// {1, 0} give (true, false); with no boxes, nothing has hit but no box is missing a hit
    /// either, hence (false, true).
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, false, false)]
    [InlineData(new[] { 1, 0 }, true, false)]
    [InlineData(new[] { 2, 1 }, true, true)]
    [InlineData(new int[0], false, true)]
    public void AffectFlags_ReadTheHitBoxCounts(int[] counts, bool once, bool all)
    {
        var container = Container([.. counts.Select(static _ => true)]);
        for (var i = 0; i < counts.Length; i++)
        {
            Box(i).AffectCount = counts[i];
        }

        Assert.Equal((once, all), (container.IsAffectOnce, container.IsAllAffect));
    }

    /// <summary>
    /// Registrations are not merged: two adds make one confirmation of 1005 arrive twice, and two
    /// removes are needed to undo them. After that, the 1006 from the other box is not heard.
    /// </summary>
    [Fact]
    public void CallbackAddedTwice_IsRaisedTwiceUntilRemoved()
    {
        var container = Container(true, true);
        var heard = new List<int>();
        OnAffectDelegate callback = heard.Add;

        container.Add_OnAffectCallback(callback);
        container.Add_OnAffectCallback(callback);
        Box(1).Confirm(1005);
        container.Remove_OnAffectCallback(callback);
        container.Remove_OnAffectCallback(callback);
        Box(0).Confirm(1006);

        Assert.Equal([1005, 1005], heard);
    }

    /// <summary>
    /// The pulse starts at 0.01 s. The next frame ends at 0.015 s without reaching a physics step,
    /// so the box is still on; the one after ends at 0.025 s and crosses the step at 0.02 s, which
    /// is the time recorded for the switch-off.
    /// </summary>
    [Fact]
    public void Pulse_StaysOnForTheRestOfTheFrameAndTheNextWholePhysicsStep()
    {
        var container = Container(true);
        EngineRuntime.Frame(0.01);

        container.SetIsWorkingOneFrame();
        Assert.True(Box(0).IsWorking);
        EngineRuntime.Frame(0.005);
        Assert.True(Box(0).IsWorking);
        EngineRuntime.Frame(0.01);

        Assert.False(Box(0).IsWorking);
        Assert.Equal([(true, 0.01), (false, 0.02)], Box(0).Switches.Select(static s => (s.On, Math.Round(s.At, 3))));
    }

    /// <summary>
    /// Each pulse keeps its own end, so the switches read on, on, off, off. The first off already
    /// stops the box, and the second finds it off.
    /// </summary>
    [Fact]
    public void PulseTwiceInOneFrame_SwitchesEverythingOffWhenTheFirstEnds()
    {
        var container = Container(true);
        EngineRuntime.Frame(0.01);

        container.SetIsWorkingOneFrame();
        container.SetIsWorkingOneFrame();
        RunFrames(2, 0.02);

        Assert.False(Box(0).IsWorking);
        Assert.Equal([true, true, false, false], Box(0).Switches.Select(static s => s.On));
    }

    [Fact]
    public void PulsesAllMatchLong_AllocateNothing()
    {
        var container = Container(true);
        EngineRuntime.Frame(0.01);
        // Room for the recorded switches is reserved up front, so that growth of the recorder's
        // own list does not count as an allocation of the pulse.
        Box(0).Switches.Capacity = 1000;
        var frame = 0;

        // A pulse every few frames, now and then two at once, as landings and bombs come.
        Allocations.AssertSteadyState(() =>
        {
            if (frame++ % 3 == 0)
            {
                container.SetIsWorkingOneFrame();
            }

            if (frame % 7 == 0)
            {
                container.SetIsWorkingOneFrame();
            }

            EngineRuntime.Frame(0.02);
        }, warmup: 20, measured: 100);

        // One longer frame lets the last pulse run out before the state is read. Over 120 frames
        // the two conditions start 40 and 17 pulses, so 57 ons and 57 offs make about 114
        // switches, well inside the range.
        EngineRuntime.Frame(0.05);
        Assert.False(Box(0).IsWorking);
        Assert.InRange(Box(0).Switches.Count, 80, 200);
    }

    [Fact]
    public void EmptyContainer_DoesNothingForEveryOperation()
    {
        var container = _root.AddComponent<AffectorContainer>();

        container.SetIsWorking(true);
        container.SetIsWorkingOneFrame();
        container.Add_OnAffectCallback(static _ => { });
        EngineRuntime.Frame(0.04);

        Assert.Empty(container.m_iAffectors);
        Logs.AssertNoErrors();
    }
}
