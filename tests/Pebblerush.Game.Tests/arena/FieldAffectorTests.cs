/*
 * Checks the zones that act on whatever stands inside them: slow-down zones that halve a
 * character's speed, wells that pull receivers toward their centre, and a wind collider that
 * blinks on and off. Objects are placed by position and the engine is then stepped in frames of
 * 0.02 s, since contacts are found only when physics runs. The slow-down tests read the
 * character's speed factor, where 1 is full speed and 0.5 is slowed.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class FieldAffectorTests : GameTest
{
    /// <summary>
    /// The zone is configured through HitRig and switched on later by the test itself.
    /// </summary>
    private static SlowDownAffector Zone(int viewId, Vector3 position, float interval = 0f, bool oneShot = false) =>
        HitRig.Box<SlowDownAffector>(viewId, position, configure: zone =>
        {
            zone.Interval = interval;
            zone.IsOneShot = oneShot;
        });

    /// <summary>
    /// The object is built inactive and activated last, so the character wakes with its position,
    /// collider and body already in place. The body is kinematic, so it moves only where a test
    /// puts it.
    /// </summary>
    private static PlayerManager Walker(Vector3 position)
    {
        var obj = new SceneObject("Walker");
        obj.SetActive(false);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.2f;
        obj.AddComponent<RigidBody>().IsKinematic = true;
        var character = obj.AddComponent<PlayerManager>();
        obj.SetActive(true);
        return character;
    }

    [Fact]
    public void CharacterInAZone_IsHalvedUntilItLeavesOrTheZoneSwitchesOff()
    {
        var zone = Zone(100, Vector3.Zero);
        var walker = Walker(Vector3.Zero);
        zone.SetIsWorking(true);

        EngineRuntime.Frame(0.02);
        Assert.Equal(0.5f, walker.ManualSpeedDebuffFactor);
        // Leaving is noticed by physics and not by the assignment, so frames must run before the
        // factor is read.
        walker.Transform.Position = new Vector3(5f, 0f, 0f);
        RunFrames(2, 0.02);
        Assert.Equal(1f, walker.ManualSpeedDebuffFactor);

        walker.Transform.Position = Vector3.Zero;
        RunFrames(2, 0.02);
        // Switching the zone off restores the speed and empties its records within the call; no
        // frame runs before the assertions.
        zone.SetIsWorking(false);

        Assert.Equal(1f, walker.ManualSpeedDebuffFactor);
        Assert.Equal(0, zone.m_affectInfoList.Count);
    }

    /// <summary>
    /// The speed factor is one shared value on the character and does not count the zones holding
    /// it. Leaving one zone therefore sets it to 1 even though the other still covers the
    /// character; a repeating zone slows it again at its next hit, while a one-shot zone has used
    /// up its hit.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void LeavingOneOfTwoOverlappingZones_RestoresFullSpeedUntilTheOtherSlowsAgain(bool otherIsOneShot, float afterExpiry)
    {
        var left = Zone(101, new Vector3(-0.9f, 0f, 0f));
        var staying = Zone(102, new Vector3(0.9f, 0f, 0f), interval: 0.2f, oneShot: otherIsOneShot);
        var walker = Walker(Vector3.Zero);
        left.SetIsWorking(true);
        staying.SetIsWorking(true);
        EngineRuntime.Frame(0.02);
        Assert.Equal(0.5f, walker.ManualSpeedDebuffFactor);

        // At x = 0.5 the walker is 1.4 from the left zone's centre and 0.4 from the other's, so it
        // leaves only the left one.
        walker.Transform.Position = new Vector3(0.5f, 0f, 0f);
        EngineRuntime.Frame(0.02);
        EngineRuntime.Frame(0.02);
        Assert.Equal(1f, walker.ManualSpeedDebuffFactor);
        // 15 frames are 0.3 s, longer than the staying zone's interval of 0.2 s, so a repeating
        // zone gets its next hit in this time.
        RunFrames(15, 0.02);

        Assert.Equal(afterExpiry, walker.ManualSpeedDebuffFactor);
    }

    /// <summary>
    /// Destroying a working zone does not restore speed as SetIsWorking(false) does: the factor
    /// stays at 0.5.
    /// </summary>
    [Fact]
    public void ZoneDestroyedWhileOn_LeavesItsCharactersSlowed()
    {
        var zone = Zone(103, Vector3.Zero);
        var walker = Walker(Vector3.Zero);
        zone.SetIsWorking(true);
        EngineRuntime.Frame(0.02);

        EngineObject.DestroyImmediate(zone.SceneObject);
        RunFrames(2, 0.02);

        Assert.Equal(0.5f, walker.ManualSpeedDebuffFactor);
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// With a radius of 2, a distance of 1 gives a nearness of 0.5 and so half the force: (-4, 0,
    /// 0) * 0.5 = (-2, 0, 0). At distance 3 the factor is 0 and there is no pull.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(3f, 0f, 0f)]
    public void Pull_ScalesByTheCurveOfTheNearness(float x, float z, float factor)
    {
        var well = HitRig.Box<GravitationAffector>(104, Vector3.Zero, configure: static w =>
        {
            w.Force = new Vector3(0f, 0f, 4f);
            w.RuvRadius = 2f;
            w.Threshold = 0.5f;
        });

        var pull = well.Pull(new Vector3(x, 0f, z));

        // Beyond the radius the curve is read at a negative nearness, where it holds its first key.
        // Inside the threshold the authored force is used as it is; outside it is aimed at the centre (here along -x).
        var expected = x <= 0.5f ? new Vector3(0f, 0f, 4f) * factor : new Vector3(-4f, 0f, 0f) * factor;
        Assert.True(Vector3.Distance(expected, pull) < 1e-4f, pull.ToString());
    }

    [Fact]
    public void WellWorking_PullsAReceiverWithAContinuousForceEveryStep()
    {
        var well = HitRig.Box<GravitationAffector>(105, Vector3.Zero, configure: static w => w.Force = new Vector3(0f, 0f, 4f));
        using var match = new Pebblerush.Testing.Realtime.InProcessMatch(1);
        var victim = HitRig.Victim(106, new Vector3(0.6f, 0f, 0f), owner: 0);
        well.SetIsWorking(true);

        RunFrames(3, 0.02);

        // Three frames of one physics step each give three forces. The receiver stands at x = 0.6,
        // so a pull toward the centre has a negative X.
        Assert.Equal(3, victim.Forces.Count);
        Assert.All(victim.Forces, force => Assert.False(force.Impulse));
        Assert.True(victim.Forces[0].Force.X < 0f);
    }

    /// <summary>
    /// The collider is sampled after each step. Ten samples cover two full cycles of three steps on
    /// and one off, plus the start of a third.
    /// </summary>
    [Fact]
    public void GrassWind_IsOnForItsIntervalAndOffForOneStep()
    {
        var wind = new SceneObject("Wind");
        var collider = wind.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        wind.AddComponent<GrassWindAffector>().Interval = 0.05f;

        var states = new List<bool>();
        for (var i = 0; i < 10; i++)
        {
            EngineRuntime.Frame(0.02);
            states.Add(collider.Enabled);
        }

        // On in the step it comes on and while time is left (0.05, 0.03, 0.01), off once it runs below 0.
        Assert.Equal([true, true, true, false, true, true, true, false, true, true], states);
    }
}
