/*
 * Checks who gets pushed, how hard and how often by the two pushing hit boxes, PushAffector with a
 * set force vector and ForceAffector with a strength spread outwards from its centre. HitRig
 * builds a box and the victims around it, engine frames let physics find the contacts, and
 * TestVictim counts what it was offered and keeps what its owner accepted. Views with owner 0
 * belong to the local game, while those with a peer's actor number are remote. The in-process
 * match carries the OnAffect confirmations, so it must run before anything is asserted about
 * peers.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class PushAndForceAffectorTests : GameTest
{
    private const int BoxId = 70;
    private const int VictimId = 71;

    private readonly InProcessMatch _match;

    public PushAndForceAffectorTests() => _match = new InProcessMatch(2);

    public override void Dispose()
    {
        _match.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The box comes back switched off, so a test calls SetIsWorking(true) once its victims are in
    /// place. The caller's configure runs last and can override the default force.
    /// </summary>
    private static PushAffector Push(Action<PushAffector>? configure = null) => HitRig.Box<PushAffector>(BoxId, Vector3.Zero, configure: box =>
    {
        box.Force = new Vector3(0f, 2f, 10f);
        configure?.Invoke(box);
    });

    /// <summary>
    /// Unlike Push, this box is already working when HitRig activates it, so the next frame affects
    /// whatever it touches.
    /// </summary>
    private static ForceAffector Force(Action<ForceAffector>? configure = null) => HitRig.Box<ForceAffector>(BoxId, Vector3.Zero, configure: box =>
    {
        box.Force = 4f;
        box.IsWorking = true;
        configure?.Invoke(box);
    });

    [Fact]
    public void PushDirection_FollowsTheBoxFacingWithItsLift()
    {
        var box = Push();
        box.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);

        var push = box.PushDirection;

        // A quarter turn about Y takes the local forward force of 10 from Z to X, while the lift
        // of 2 along Y is unchanged: (0, 2, 10) becomes (10, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(10f, 2f, 0f), push) < 1e-4f, push.ToString());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AffectOnlyObject_DecidesWhetherAlliesArePushed(bool affectOnlyObject, bool pushed)
    {
        var box = Push(b => b.AffectOnlyObject = affectOnlyObject);
        // In-game ids 11 and 12 are both on the red team, so the victim counts as an ally of the
        // box's character.
        box._affector!.CharCore = HitRig.Character(11);
        var ally = HitRig.Victim(VictimId, Vector3.Zero, owner: 0, team: HitRig.Character(12));
        box.SetIsWorking(true);

        EngineRuntime.Frame(0.02);

        Assert.Equal(pushed, ally.Forces.Count == 1);
    }

    [Fact]
    public void CharacterInABoxWithAnInterval_IsPushedOnItsOwnerOncePerIntervalAndOfferedEverywhere()
    {
        var box = Push(static b => b.Interval = 0.5f);
        var mine = HitRig.Victim(VictimId, Vector3.Zero, owner: 0);
        var theirs = HitRig.Victim(VictimId + 1, Vector3.Zero, owner: _match.Peers[0].ActorNumber);
        box.SetIsWorking(true);

        // 30 frames of 0.02 s make 0.6 s, which holds one push at first contact and one more after
        // the 0.5 s interval.
        RunFrames(30, 0.02);

        Assert.Equal(2, mine.Forces.Count);
        Assert.Equal(30, theirs.ForcesOffered);
        // The remote victim gets no entry in the push list, so the interval does not hold it back
        // and it is offered the push in all 30 frames.
        Assert.Null(box.m_pushInfoList.Find(theirs.SceneObject));
    }

    [Fact]
    public void ExcludedObject_IsStillPushedByAPushBoxButNotByAForceBox()
    {
        var push = Push();
        var pushed = HitRig.Victim(VictimId, Vector3.Zero, owner: 0);
        push.AddExcludeObject(pushed.SceneObject);
        push.SetIsWorking(true);
        var force = HitRig.Box<ForceAffector>(BoxId + 5, new Vector3(20f, 0f, 0f), configure: static b => b.IsWorking = true);
        // The victim overlaps the box, half a unit from its centre, so an empty list can come only
        // from the exclusion and not from distance.
        var spared = HitRig.Victim(VictimId + 1, new Vector3(20.5f, 0f, 0f), owner: 0);
        force.AddExcludeObject(spared.SceneObject);

        EngineRuntime.Frame(0.02);

        Assert.Single(pushed.Forces);
        Assert.Empty(spared.Forces);
    }

    [Fact]
    public void ChildCollider_IsPushedThroughItsParentsReceiverFromTheChildsPosition()
    {
        var box = Force();
        // The parent stands far outside the box, so a force it receives must have come through the
        // child.
        var parent = HitRig.Victim(VictimId, new Vector3(30f, 0f, 0f), owner: 0);
        var child = new SceneObject("Bumper");
        child.SetActive(false);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // Set after parenting, this is a world position, which puts the child inside the box
        // although its parent is 30 units away.
        child.Transform.Position = new Vector3(0.5f, 0f, 0f);
        HitRig.View(child, VictimId + 1, owner: 0);
        child.AddComponent<HavingTags>().TagLists.Add(TagDefine.ChildCollider);
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        child.SetActive(true);
        box.UseNetOnAffect = true;
        box.OnAffect_Call += static _ => { };

        EngineRuntime.Frame(0.02);

        var (_, force, impulse) = Assert.Single(parent.Forces);
        // The outward direction (1, 0, 0) plus a lift of 1 gives (1, 1, 0), and the strength of 4
        // makes it (4, 4, 0).
        Assert.True(Vector3.Distance(new Vector3(4f, 4f, 0f), force) < 1e-4f, force.ToString());
        Assert.True(impulse);
        // The contact is recorded under the child, although the parent took the force.
        Assert.NotNull(box.m_affectInfoList.Find(child));
        Assert.Equal(1, box.GetAffectCount());
    }

    [Fact]
    public void FreeBodyWithoutAView_IsPushedOnEveryClientAndNeverConfirmed()
    {
        var box = Force(static b => b.UseNetOnAffect = true);
        box.OnAffect_Call += static _ => { };
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0f, 0.5f);
        crate.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = crate.AddComponent<RigidBody>();
        // Without gravity, upward speed can come only from the push.
        body.UseGravity = false;

        EngineRuntime.Frame(0.02);
        // Gives a confirmation time to reach the peers, so that the empty call list below means
        // none was sent.
        _match.Run(100);

        Assert.True(body.Velocity.Z > 0f && body.Velocity.Y > 0f, body.Velocity.ToString());
        Assert.Equal(0, box.GetAffectCount());
        Assert.Empty(_match.Peers[0].CallsOf(BoxId, "OnAffect"));
    }

    [Fact]
    public void ForceConfirmations_AreCountedFromEveryClientButNotWhenTheyNameNoView()
    {
        var box = Force();
        // At 9 units the victim is out of the box's reach, so the count can come only from the
        // calls below.
        HitRig.Victim(VictimId, new Vector3(9f, 0f, 0f), owner: _match.Peers[0].ActorNumber);
        box.OnAffect_Call += static _ => { };

        _match.Peers[0].Call(BoxId, "OnAffect", CallTarget.All, VictimId);
        _match.Peers[1].Call(BoxId, "OnAffect", CallTarget.All, VictimId);
        _match.Peers[1].Call(BoxId, "OnAffect", CallTarget.All, 4242);
        _match.Run(200);

        Assert.Equal(2, box.GetAffectCount());
        Assert.Equal(1, _match.Game.Refusals.CountOf("OnAffect", HitConfirmation.NamingNoView));
    }

    [Fact]
    public void TargetAtTheCentre_GetsTheLiftAloneInsteadOfNotANumber()
    {
        var box = Force();

        // The offset from the centre has zero length here, and normalising it would divide by
        // zero. The expected result is the bare lift.
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Outward(box.Transform.Position));
    }

    [Fact]
    public void PushOnce_PushesOnlyOnTheOwnerAndConfirms()
    {
        var box = Push();
        box.OnAffect_Call += static _ => { };
        var mine = HitRig.Victim(VictimId, new Vector3(9f, 0f, 0f), owner: 0);
        var theirs = HitRig.Victim(VictimId + 1, new Vector3(-9f, 0f, 0f), owner: _match.Peers[0].ActorNumber);

        // The box is not switched on and both victims are out of its reach, so PushOnce is the
        // only source of a push. It is given a local view, a remote view and an id that no view
        // has; the last must pass without an exception.
        box.PushOnce(VictimId, Vector3.UnitX, Vector3.Zero);
        box.PushOnce(VictimId + 1, Vector3.UnitX, Vector3.Zero);
        box.PushOnce(31337, Vector3.UnitX, Vector3.Zero);

        Assert.Equal((1, 0), (mine.Forces.Count, theirs.ForcesOffered));
        Assert.Equal(1, box.GetAffectCount());
    }
}
