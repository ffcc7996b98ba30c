/*
 * Checks who may damage or push an arena object, and how an accepted hit travels from the receiver
 * through the server to the HP and its listeners. Each test builds receivers on the local game
 * client of an in-process match with two peers; owner 0 gives an object this client may act for,
 * and a peer's actor number gives one it may not. Offering a hit only sends it, so the tests that
 * follow a call must run the match before its effects can be seen.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Arena.Receivers;

[Collection(EngineCollection.Name)]
public sealed class ReceiverTests : GameTest
{
    private const int DummyId = 80;

    private readonly InProcessMatch _match;

    public ReceiverTests() => _match = new InProcessMatch(2);

    public override void Dispose()
    {
        _match.Dispose();
        base.Dispose();
    }

    private static T Receiver<T>(int owner, Action<T>? configure = null)
        where T : Behaviour, new() => Receiver(DummyId, owner, configure);

    /// <summary>
    /// Takes the next view id, 81, so that it can exist beside the first receiver without sharing
    /// its id.
    /// </summary>
    private static T SecondReceiver<T>(int owner)
        where T : Behaviour, new() => Receiver<T>(DummyId + 1, owner, null);

    private static T Receiver<T>(int viewId, int owner, Action<T>? configure)
        where T : Behaviour, new()
    {
        var obj = new SceneObject("Dummy" + viewId);
        // Keeps the object inactive until the view is attached and configure has run, so the
        // receiver starts with its final settings.
        obj.SetActive(false);
        HitRig.View(obj, viewId, owner);
        var receiver = obj.AddComponent<T>();
        configure?.Invoke(receiver);
        obj.SetActive(true);
        return receiver;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void DamageReceivableBodyOfGradeTwo_AcceptsGradeTwoAndAbove(int grade, bool accepted)
    {
        var body = Receiver<DamageReceivableBody>(owner: 0, static b => b.Grade = 2);
        var heard = new List<(int, int)>();
        body.OnDamagedEvent.AddListener((damage, attacker) => heard.Add((damage, attacker)));

        Assert.Equal(accepted, body.OnHitDamage(grade, 7, 1234));
        Assert.Equal(accepted ? [(7, 1234)] : [], heard);
        // The test never adds an AffectedObject, so the receiver must have brought it along.
        Assert.NotNull(body.GetComponent<AffectedObject>());
    }

    [Fact]
    public void Receivers_RefuseOnAClientThatDoesNotOwnTheObject()
    {
        var peer = _match.Peers[0].ActorNumber;

        Assert.False(Receiver<DamageReceivableBody>(peer).OnHitDamage(5, 1, 1));
        Assert.False(Receiver<DamageReceivableEventSender>(peer).OnHitDamage(5, 1, 1));
        Assert.False(Receiver<PUNDamageEventSender>(peer).OnHitDamage(5, 1, 1));
        // Owner 0 is accepted for the damage receiver in the grade test, yet HPBody refuses an
        // offered hit even then. It loses HP through OnDamaged, which a sender's event calls.
        Assert.False(Receiver<HPBody>(0).OnHitDamage(5, 1, 1));
    }

    [Fact]
    public void ReceiverWithoutAView_CountsAsNotOwned()
    {
        var obj = new SceneObject("Loose");
        var body = obj.AddComponent<DamageReceivableEventSender>();

        Assert.False(body.OnHitDamage(1, 1, 1));
    }

    [Fact]
    public void DummyHit_LowersItsHPOnEveryClientThroughTheServer()
    {
        var sender = Receiver<PUNDamageEventSender>(owner: 0);
        var hp = sender.SceneObject.AddComponent<HPBody>();
        hp.HP = 10;
        // Binds the event to HPBody.OnDamaged by target and method name, so the parameters of that
        // method must keep matching what the event passes.
        sender.OnDamageUnityEvent.Listeners.Add(new AuthoredListener { Target = hp, Method = nameof(HPBody.OnDamaged) });
        var changes = new List<(int, int, int)>();
        hp.OnHPDamagedEvent.AddListener((now, before, attacker) => changes.Add((now, before, attacker)));

        Assert.True(sender.OnHitDamage(1, 4, 60));
        Assert.True(sender.OnHitDamage(1, 9, 60));
        // Both offers were accepted, but HP is still 10 because the damage is applied when the
        // call comes back, not when it is offered. After the run, 10 - 4 gives 6, and 6 - 9 stops
        // at 0.
        Assert.Equal(10, hp.HP);
        _match.Run(300);

        Assert.Equal([(6, 10, 60), (0, 6, 60)], changes);
        Assert.All(_match.Peers, peer => Assert.Equal(2, peer.CallsOf(DummyId, "OnDamaged").Count()));
    }

    [Fact]
    public void DamageOrForceCallsFromAClientThatDoesNotOwnTheReceiver_AreIgnored()
    {
        var sender = Receiver<PUNDamageEventSender>(owner: 0);
        var force = sender.SceneObject.AddComponent<PUNForceEventSender>();
        var heard = 0;
        sender.OnDamageUnityEvent.AddListener((_, _, _) => heard++);
        force.OnForceUnityEvent.AddListener((_, _, _) => heard++);

        // A peer sends both calls to everyone for an object it does not own. The shared counter
        // must stay at 0, and the refusal counts prove that the calls did arrive and were turned
        // away, not lost.
        _match.Peers[0].Call(DummyId, "OnDamaged", CallTarget.All, 1, 50, 0);
        _match.Peers[0].Call(DummyId, "OnAddForce", CallTarget.All, 1, Vector3.UnitX, true);
        _match.Run(200);

        Assert.Equal(0, heard);
        Assert.Equal(1, _match.Game.Refusals.CountOf("OnDamaged", ViewAuthority.NonOwner));
        Assert.Equal(1, _match.Game.Refusals.CountOf("OnAddForce", ViewAuthority.NonOwner));
    }

    [Fact]
    public void ForceSenderSendingImmediately_FlushesWithinTheCall()
    {
        var sender = Receiver<PUNForceEventSender>(owner: 0, static s => s.IsSendImmediately = true);
        var queued = SecondReceiver<PUNForceEventSender>(owner: 0);
        _match.Game.Traffic.Enabled = true;

        queued.AddForce(1, new Vector3(0f, 0f, 3f), true);
        // Read between the two calls, because the second one flushes the queue and would hide that
        // the first had sent nothing by itself.
        var afterQueued = _match.Game.Traffic.OutgoingMessages;
        sender.AddForce(1, new Vector3(0f, 0f, 3f), true);

        // The flush sends the queued call as well as its own.
        Assert.Equal(0, afterQueued);
        Assert.Equal(2, _match.Game.Traffic.OutgoingMessages);
    }

    [Fact]
    public void HPBody_ClampsAtZeroAndStillReportsFurtherDamage()
    {
        var hp = Receiver<HPBody>(owner: 0, static h => h.HP = 3);
        var changes = new List<(int, int)>();
        hp.OnHPDamagedEvent.AddListener((now, before, _) => changes.Add((now, before)));

        // From 3 HP, a hit of 5 reports 0 after 3, and the next hit reports 0 after 0. Listeners
        // therefore have to cope with an event in which HP did not change.
        hp.OnDamaged(1, 5, 0);
        hp.OnDamaged(1, 2, 0);

        Assert.Equal([(0, 3), (0, 0)], changes);
        // m_ruvHP keeps the starting value of 3 although HP has dropped to 0.
        Assert.Equal(3, hp.m_ruvHP);
    }
}
