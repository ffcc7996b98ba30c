/*
 * Checks the damage box: whom it hits, how often, and how accepted hits are confirmed over the
 * network and counted. A two-peer in-process match stands behind each test; EngineRuntime.Frame
 * moves physics, and _match.Run lets calls travel between the peers. A victim keeps hits offered
 * to it apart from hits it accepted, and that difference is what the ownership tests rely on.
 * Victims made with owner 0 accept hits here, while those owned by a peer refuse them.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class HPAffectorTests : GameTest
{
    /// <summary>
    /// The view ids link the objects to the network calls: the box's id also appears as the source
    /// in the victim's hit record, the victim's id is what a confirmation carries.
    /// </summary>
    private const int BoxId = 60;
    private const int VictimId = 61;

    private readonly InProcessMatch _match;

    public HPAffectorTests() => _match = new InProcessMatch(2);

    private int Peer(int index) => _match.Peers[index].ActorNumber;

    public override void Dispose()
    {
        // The match goes first, while the engine and the layers it runs on are still up.
        _match.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Sets grade 1 and damage 3 first and runs the caller's configuration last, so a test can
    /// override both.
    /// </summary>
    private static HPAffector Box(Action<HPAffector>? configure = null) => HitRig.Box<HPAffector>(BoxId, Vector3.Zero, configure: box =>
    {
        box.Grade = 1;
        box.Damage = 3;
        configure?.Invoke(box);
    });

    /// <summary>
    /// Both colliders report the same target in one step, yet three steps give three offers and not
    /// six. The record stamped by the first contact blocks the second at the same time.
    /// </summary>
    [Fact]
    public void EnterAndStayWithTwoColliders_HitTheTargetOncePerPhysicsStep()
    {
        var box = Box();
        var victim = HitRig.Victim(VictimId, Vector3.Zero, owner: 0, colliders: 2);
        box.SetIsWorking(true);

        EngineRuntime.Frame(0.02);
        Assert.Single(victim.Hits);
        RunFrames(2, 0.02);

        Assert.Equal(3, victim.Offered);
        Assert.Equal((1, 3, BoxId), victim.Hits[0]);
    }

    /// <summary>
    /// Five steps inside give a single hit. Switching off and on again forgets the target, so the
    /// second period adds one more.
    /// </summary>
    [Fact]
    public void OneShotBox_HitsEachTargetOncePerSwitchOn()
    {
        var box = Box(static b => b.IsOneShot = true);
        var victim = HitRig.Victim(VictimId, Vector3.Zero, owner: 0);

        box.SetIsWorking(true);
        RunFrames(5, 0.02);
        box.SetIsWorking(false);
        box.SetIsWorking(true);
        RunFrames(5, 0.02);

        Assert.Equal(2, victim.Hits.Count);
    }

    [Fact]
    public void TargetStayingInside_IsHitAgainOnlyStrictlyAfterTheInterval()
    {
        var box = Box(static b => b.Interval = 0.09f);
        var victim = HitRig.Victim(VictimId, Vector3.Zero, owner: 0);
        box.SetIsWorking(true);

        // Collects the numbers of the steps in which the hit count rose. Fourteen steps end before
        // a fourth hit, which would be due in step 16.
        var hitSteps = new List<int>();
        for (var step = 1; step <= 14; step++)
        {
            var before = victim.Hits.Count;
            EngineRuntime.Frame(0.02);
            if (victim.Hits.Count > before)
            {
                hitSteps.Add(step);
            }
        }

        // Four steps (0.08 s) later is still inside the interval; the fifth (0.10 s) is past it.
        Assert.Equal([1, 6, 11], hitSteps);
    }

    /// <summary>
    /// Names the sides in the theory's data. Red stands for characters 11 and 12, Blue for 21 and
    /// 22, with the first of each pair owning the box and the second being the target; None leaves
    /// the character out.
    /// </summary>
    public enum Side
    {
        None,
        Red,
        Blue,
    }

    /// <summary>
    /// Only the first row spares the target: same side, marked as an affected object, and
    /// IsAffectAll off. Changing any one of these, or having no owner or no team to compare, lets
    /// the hit through.
    /// </summary>
    [Theory]
    [InlineData(Side.Red, Side.Red, true, false, false)]
    [InlineData(Side.Red, Side.Blue, true, false, true)]
    [InlineData(Side.Red, Side.None, true, false, true)]
    [InlineData(Side.Red, Side.None, false, false, true)]
    [InlineData(Side.Red, Side.Red, true, true, true)]
    [InlineData(Side.None, Side.Red, true, false, true)]
    public void TeamTest_SparesOnlyAlliesOfTheBoxOwner(Side owner, Side target, bool targetMarked, bool affectAll, bool hit)
    {
        var box = Box(b => b.IsAffectAll = affectAll);
        if (owner != Side.None)
        {
            box.Affector!.CharCore = HitRig.Character(owner == Side.Red ? 11 : 21);
        }

        var victim = HitRig.Victim(VictimId, Vector3.Zero, owner: 0, team: target == Side.None ? null : HitRig.Character(target == Side.Red ? 12 : 22));
        if (!targetMarked)
        {
            // The marker is removed before the box is switched on, so no physics step sees the
            // target with it.
            EngineObject.DestroyImmediate(victim.GetComponent<AffectedObject>());
        }

        box.SetIsWorking(true);
        EngineRuntime.Frame(0.02);

        Assert.Equal(hit, victim.Hits.Count == 1);
        // A spared target must leave no record either, as a record would hold back later hits on
        // it.
        Assert.Equal(hit, box.m_affectInfoList.Find(victim.SceneObject) is not null);
    }

    /// <summary>
    /// The victim belongs to a peer, so the hit is offered once and not accepted. The record is
    /// written all the same, and in a one-shot box it keeps the next two steps from offering the
    /// hit again.
    /// </summary>
    [Fact]
    public void HitRefusedByANonOwner_StillWritesItsRecord()
    {
        var box = Box(static b => b.IsOneShot = true);
        var victim = HitRig.Victim(VictimId, Vector3.Zero, owner: Peer(0));
        box.SetIsWorking(true);

        RunFrames(3, 0.02);

        Assert.Equal((1, 0), (victim.Offered, victim.Hits.Count));
        Assert.NotNull(box.m_affectInfoList.Find(victim.SceneObject));
    }

    /// <summary>
    /// The exclusion acts before the victim is asked, which is why Offered is checked and not just
    /// the accepted hits.
    /// </summary>
    [Fact]
    public void ExcludedTarget_IsNeverOfferedAHit()
    {
        var box = Box();
        var victim = HitRig.Victim(VictimId, Vector3.Zero, owner: 0);
        box.AddExcludeObject(victim.SceneObject);
        box.SetIsWorking(true);

        RunFrames(3, 0.02);

        Assert.Equal(0, victim.Offered);
    }

    /// <summary>
    /// The first hit comes before a listener exists and the second after one is attached. Both are
    /// sent to the other peer, giving two calls there, but only the second is counted and heard.
    /// </summary>
    [Fact]
    public void AcceptedHit_IsConfirmedToEveryClientAndCountedOnlyWithAListener()
    {
        var box = Box(static b => b.EnableNetAffectCheck = true);
        var victim = HitRig.Victim(VictimId, Vector3.Zero, owner: 0);
        var heard = new List<int>();
        box.SetIsWorking(true);
        EngineRuntime.Frame(0.02);
        Assert.Equal(0, box.GetAffectCount());

        box.OnAffect_Call += heard.Add;
        EngineRuntime.Frame(0.02);
        // The victim is moved out of the box so that running the match to deliver the calls adds
        // no third hit.
        victim.Transform.Position = new Vector3(9f, 0f, 0f);
        _match.Run(200);

        Assert.Equal(2, victim.Hits.Count);
        Assert.Equal(1, box.GetAffectCount());
        Assert.Equal([VictimId], heard);
        Assert.Equal(2, _match.Peers[1].CallsOf(BoxId, "OnHPAffect").Count());
    }

    /// <summary>
    /// The box stays off and the victim stands far away, so the count can come only from the calls
    /// made here. Peer 1 does not own the victim and is refused, id 999 names no view and is
    /// refused for that reason, and the owner's call is the one that counts.
    /// </summary>
    [Fact]
    public void ConfirmationFromAClientThatDoesNotOwnTheVictim_IsNotCounted()
    {
        var box = Box(static b => b.EnableNetAffectCheck = true);
        HitRig.Victim(VictimId, new Vector3(9f, 0f, 0f), owner: Peer(0));
        box.OnAffect_Call += static _ => { };

        _match.Peers[1].Call(BoxId, "OnHPAffect", CallTarget.All, VictimId);
        _match.Peers[1].Call(BoxId, "OnHPAffect", CallTarget.All, 999);
        _match.Peers[0].Call(BoxId, "OnHPAffect", CallTarget.All, VictimId);
        _match.Run(200);

        Assert.Equal(1, box.GetAffectCount());
        Assert.Equal(1, _match.Game.Refusals.CountOf("OnHPAffect", ViewAuthority.NonOwner));
        Assert.Equal(1, _match.Game.Refusals.CountOf("OnHPAffect", HitConfirmation.NamingNoView));
    }

    [Fact]
    public void NetCheckOff_AppliesTheHitButCountsNothing()
    {
        var box = Box();
        var victim = HitRig.Victim(VictimId, Vector3.Zero, owner: 0);
        box.OnAffect_Call += static _ => { };
        box.SetIsWorking(true);

        RunFrames(2, 0.02);
        _match.Run(200);

        Assert.NotEmpty(victim.Hits);
        Assert.Equal(0, box.GetAffectCount());
        Assert.Empty(_match.Peers[0].CallsOf(BoxId, "OnHPAffect"));
    }

    /// <summary>
    /// The box is never switched on, the victim is 9 units away, and both characters are on the
    /// same side, yet HitOnce hits by view id. An id without a view, 12345, changes nothing, and
    /// the count is there without running the match.
    /// </summary>
    [Fact]
    public void HitOnce_SkipsTheTeamTestAndTheWorkingFlag()
    {
        var box = Box(static b => b.EnableNetAffectCheck = true);
        box.Affector!.CharCore = HitRig.Character(11);
        var victim = HitRig.Victim(VictimId, new Vector3(9f, 0f, 0f), owner: 0, team: HitRig.Character(12));
        box.OnAffect_Call += static _ => { };

        box.HitOnce(VictimId);
        box.HitOnce(12345);

        Assert.Single(victim.Hits);
        Assert.Equal(1, box.GetAffectCount());
    }

    [Fact]
    public void EnablingAndDisabling_AnnounceTheBoxToTheBotsHazardList()
    {
        var added = 0;
        var removed = 0;
        // The listeners must be in place before the box is made, because its creation is already
        // the first announcement. Disabling then gives one removal and enabling again the second
        // addition.
        MessageBus.AddListener<AddTargetHPAffectorMsg>(_ => added++);
        MessageBus.AddListener<RemoveTargetHPAffectorMsg>(_ => removed++);

        var box = Box();
        box.Enabled = false;
        box.Enabled = true;

        Assert.Equal((2, 1), (added, removed));
    }
}
