/*
 * Runs four damage boxes and four push boxes over four receivers and checks that a frame allocates
 * nothing once warmed up, with confirmations off and on. Counters kept by the victims then prove
 * that the boxes really worked while being measured.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class HitBoxSteadyStateTests : GameTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorkingHitBoxesOverTheirReceivers_AllocateNothingPerFrame(bool confirm)
    {
        // An offline room: the confirmations run their whole game path and local dispatch, with no transport behind them.
        RealtimeNetwork.OfflineMode = true;
        RealtimeNetwork.CreateRoom("steady");
        var victims = new List<TestVictim>();
        for (var i = 0; i < 4; i++)
        {
            // Pairs stand 5 units apart, so each victim meets just its own damage and push box.
            var spot = new Vector3(i * 5f, 0f, 0f);
            var damage = HitRig.Box<HPAffector>(200 + i, spot, configure: box =>
            {
                box.Damage = 1;
                box.EnableNetAffectCheck = confirm;
                box.Interval = 0.1f;
            });
            damage.OnAffect_Call += static _ => { };
            damage.SetIsWorking(true);
            var push = HitRig.Box<PushAffector>(300 + i, spot, configure: box =>
            {
                box.Force = new Vector3(0f, 0f, 1f);
                box.UseOnAffect = confirm;
            });
            push.OnAffect_Call += static _ => { };
            push.SetIsWorking(true);
            var victim = HitRig.Victim(400 + i, spot, owner: 0);
            // Recording is turned off because growing the victim's lists would allocate; the
            // counters still run.
            victim.Record = false;
            victims.Add(victim);
        }

        Action frame = static () => EngineRuntime.Frame(0.02);
        Allocations.AssertSteadyState(frame, warmup: 50, measured: 100);

        // Hit every sixth step, pushed every step: the measured frames did the work.
        Assert.All(victims, static victim => Assert.InRange(victim.Accepted, 20, 30));
        // 50 warm-up and 100 measured frames give 150 pushes, and a hit in every sixth gives about
        // 25 hits.
        Assert.All(victims, static victim => Assert.Equal(150, victim.ForcesOffered));
    }
}
