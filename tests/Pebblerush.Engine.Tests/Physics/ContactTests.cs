/*
 * Checks which trigger and collision callbacks the physics world makes, on which objects, in which
 * order and on which step. The journal components attached to scene objects append one line per
 * callback to a shared static list, written as receiver, event and other collider. A test builds
 * its scene, advances it with Steps or RunFrames, changes something between steps and compares the
 * list with the expected lines. Most comparisons cover the whole list, so an extra callback fails
 * a test just as a missing one does.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class ContactTests : EngineTest
{
    /// <summary>
    /// Static so that the nested journal components can write to it without a reference to the
    /// test; their lines are therefore mixed in the order the callbacks came.
    /// </summary>
    private static readonly List<string> s_journal = [];

    /// <summary>
    /// xUnit constructs the class anew before each test, so clearing here keeps one test's lines
    /// out of the next one's exact comparison.
    /// </summary>
    public ContactTests() => s_journal.Clear();

    /// <summary>
    /// The overlap lasts while the centres are less than 1 + 0.25 = 1.25 apart. At speed 10 the
    /// ball covers 0.2 per step, so 2.5 / 0.2 gives about 12 steps, and the 50 steps run here take
    /// it from x = -3 to 7, well clear of the zone.
    /// </summary>
    [Fact]
    public void BodyThroughTrigger_EntersStaysOncePerStepThenExits()
    {
        var zone = Trigger("zone", Vector3.Zero, 1f);
        zone.SceneObject.AddComponent<ContactJournal>();
        var ball = Ball(new Vector3(-3f, 0f, 0f), 0.25f);
        ball.UseGravity = false;
        ball.SceneObject.AddComponent<ContactJournal>();
        ball.Velocity = new Vector3(10f, 0f, 0f);

        // 0.1 s frames hold five steps each; the ball crosses the 2.5 m wide overlap in about 12 steps.
        RunFrames(10, 0.1);

        // The ball keeps a journal too, so the zone's lines are picked out before their order is
        // checked.
        var zoneLines = s_journal.Where(l => l.StartsWith("zone", StringComparison.Ordinal)).ToList();
        Assert.Equal("zone.TriggerEntered(Ball)", zoneLines[0]);
        Assert.Equal("zone.TriggerExited(Ball)", zoneLines[^1]);
        Assert.All(zoneLines.Skip(1).SkipLast(1), l => Assert.Equal("zone.TriggerStaying(Ball)", l));
        // Leaving out the enter and exit lines counts the stays. One call per frame instead of per
        // step would give only two or three, far below the range.
        Assert.InRange(zoneLines.Count - 2, 10, 14);
        Assert.Contains("Ball.TriggerEntered(zone)", s_journal);
        Assert.Contains("Ball.TriggerExited(zone)", s_journal);
    }

    [Fact]
    public void DisabledAndReenabledCollider_ExitsThenEntersAgain()
    {
        var zone = Trigger("zone", Vector3.Zero, 1f);
        zone.SceneObject.AddComponent<ContactJournal>();
        var ball = Ball(Vector3.Zero, 0.25f);
        ball.UseGravity = false;
        Steps(2);

        zone.Enabled = false;
        // The first step after switching off reports the exit; the second must add nothing, which
        // shows that an ended contact is not reported again.
        Steps(1);
        Steps(1);
        zone.Enabled = true;
        Steps(1);

        Assert.Equal(
            ["zone.TriggerEntered(Ball)", "zone.TriggerStaying(Ball)", "zone.TriggerExited(Ball)", "zone.TriggerEntered(Ball)"],
            s_journal);
    }

    [Fact]
    public void DestroyedVictim_EndsTheContactWithAnExit()
    {
        var zone = Trigger("zone", Vector3.Zero, 1f);
        zone.SceneObject.AddComponent<ContactJournal>();
        var ball = Ball(Vector3.Zero, 0.25f);
        ball.UseGravity = false;
        Steps(1);

        // Destroying is deferred to the end of the frame, after that frame's step.
        EngineObject.Destroy(ball.SceneObject);
        // The ball still exists during this first step, which gives the stay. The next step finds
        // it gone and gives the exit, and the third shows that nothing follows.
        Steps(1);
        Steps(1);
        Steps(1);

        Assert.Equal(["zone.TriggerEntered(Ball)", "zone.TriggerStaying(Ball)", "zone.TriggerExited(Ball)"], s_journal);
    }

    [Fact]
    public void DisableAndEnableWithinOneFrame_GivesExitThenEnter()
    {
        var zone = Trigger("zone", Vector3.Zero, 1f);
        zone.SceneObject.AddComponent<ContactJournal>();
        var ball = Ball(Vector3.Zero, 0.25f);
        ball.UseGravity = false;
        Steps(1);

        // No step runs between the two assignments, yet the contact counts as a new one: the next
        // step reports exit and then enter, where an untouched collider would have given a stay.
        zone.Enabled = false;
        zone.Enabled = true;
        Steps(1);

        Assert.Equal(["zone.TriggerEntered(Ball)", "zone.TriggerExited(Ball)", "zone.TriggerEntered(Ball)"], s_journal);
    }

    [Fact]
    public void IgnoredLayers_NeverMeet()
    {
        // The ball's layer is not set here, so the test relies on new objects being on layer 0.
        // The zone and ball share a centre, so only the ignored pair can keep the journal empty.
        Engine.Physics.IgnoreLayerCollision(0, 5);
        var zone = Trigger("zone", Vector3.Zero, 1f);
        zone.SceneObject.Layer = 5;
        zone.SceneObject.AddComponent<ContactJournal>();
        Ball(Vector3.Zero, 0.25f).UseGravity = false;

        Steps(3);

        Assert.Empty(s_journal);
    }

    /// <summary>
    /// The zone reaches through the floor's surface, but neither object is given a RigidBody here,
    /// and a pair without a body makes no calls.
    /// </summary>
    [Fact]
    public void StaticTriggerOnStaticFloor_IsSilent()
    {
        Floor();
        var zone = Trigger("zone", Vector3.Zero, 1f);
        zone.SceneObject.AddComponent<ContactJournal>();

        Steps(3);

        Assert.Empty(s_journal);
    }

    [Fact]
    public void BallLandingOnFloor_ReportsCollisionToBothWithPointAndNormal()
    {
        var floor = Floor();
        floor.SceneObject.AddComponent<ContactJournal>();
        var ball = Ball(new Vector3(0f, 1f, 0f));
        var journal = ball.SceneObject.AddComponent<ContactJournal>();

        Steps(40);

        Assert.Equal("Ball.CollisionEntered(Floor)", s_journal.First(l => l.StartsWith("Ball", StringComparison.Ordinal)));
        Assert.Contains("Floor.CollisionEntered(Ball)", s_journal);
        Assert.Contains("Ball.CollisionStaying(Floor)", s_journal);
        Assert.NotNull(journal.FirstCollision);
        // As the ball receives it, the normal points up, from the floor toward the ball. The
        // relative velocity is positive in Y although the ball falls, so it is the other side's
        // velocity minus the receiver's own.
        ShapeMathTests.AssertClose(Vector3.UnitY, journal.FirstCollision!.Value.Normal);
        Assert.Equal(0f, journal.FirstCollision.Value.Point.Y, 1);
        Assert.True(journal.FirstCollision.Value.RelativeVelocity.Y > 2f, $"relative velocity {journal.FirstCollision.Value.RelativeVelocity}");
    }

    /// <summary>
    /// The collider sits on the child and the body on the root, so one contact is told to both
    /// objects, the collider's own first. The zone has no journal, which leaves only these two
    /// lines.
    /// </summary>
    [Fact]
    public void ChildCollider_ReportsToItsObjectAndToTheBodysObject()
    {
        var zone = Trigger("zone", Vector3.Zero, 1f);
        var root = new SceneObject("Root");
        root.AddComponent<ContactJournal>();
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<ContactJournal>();
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        _ = zone;

        Steps(1);

        Assert.Equal(["Child.TriggerEntered(zone)", "Root.TriggerEntered(zone)"], s_journal);
    }

    [Fact]
    public void HitBoxOnAKinematicCharacter_FindsAnotherKinematicCharacter()
    {
        var attacker = new SceneObject("Attacker");
        attacker.AddComponent<RigidBody>().IsKinematic = true;
        attacker.AddComponent<CapsuleCollider>();
        var hitBox = new SceneObject("HitBox");
        hitBox.Transform.SetParent(attacker.Transform);
        hitBox.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        hitBox.AddComponent<ContactJournal>();
        var box = hitBox.AddComponent<SphereCollider>();
        box.IsTrigger = true;
        box.Enabled = false;
        var victim = new SceneObject("Victim");
        victim.Transform.Position = new Vector3(0f, 0f, 1.6f);
        victim.AddComponent<RigidBody>().IsKinematic = true;
        victim.AddComponent<CapsuleCollider>();
        // These steps run with the hit box off, so both characters are settled in the world before
        // it comes on. The contact must then be found by switching the collider on alone, with
        // neither body moving.
        Steps(2);

        box.Enabled = true;
        Steps(1);

        // The exact list also rules out a call naming the attacker's own capsule.
        Assert.Equal(["HitBox.TriggerEntered(Victim)"], s_journal);
    }

    // Walks a ball there and back through overlapping zones, in several at once: each step's calls must be the ones
    // the distances give, a lasting contact found again step after step, an ended one's pair used again for another.
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.4f)]
    public void WalkerThroughOverlappingZones_EachStepEntersStaysAndExitsAsTheDistancesSay(float stride)
    {
        // With reach 1 + 0.25, the zones cover -1.25 to 1.25, 0.25 to 2.75 and 1.75 to 4.25, so
        // neighbours overlap and the walker is at times in two at once.
        var centres = new[] { 0f, 1.5f, 3f };
        for (var i = 0; i < centres.Length; i++)
        {
            Trigger($"z{i}", new Vector3(centres[i], 0f, 0f), 1f).SceneObject.AddComponent<ContactJournal>();
        }

        var walker = Ball(new Vector3(-3.1f, 0f, 0f), 0.25f);
        walker.IsKinematic = true;
        var inside = new bool[centres.Length];
        var path = new List<float>();
        // Starting off the grid of the zones' edges, no step ends just touching one.
        for (var k = 0; -3.1f + (k * stride) <= 6f; k++)
        {
            path.Add(-3.1f + (k * stride));
        }

        // The far end is visited twice in a row, clear of the zones, and the way back then enters
        // them in the opposite order.
        path.AddRange(Enumerable.Reverse(path));
        foreach (var x in path)
        {
            walker.MovePosition(new Vector3(x, 0f, 0f));
            // Cleared before each step, so the journal holds the calls of this step alone.
            s_journal.Clear();
            Steps(1);

            var expected = new List<string>();
            for (var i = 0; i < centres.Length; i++)
            {
                // With stride 0.25 the walker is at -1.35 (outside z0), then -1.1 (enters), then
                // -0.85 (stays). At 1.15 it is in both z0 and z1, and at 1.4 it exits z0 while
                // staying in z1.
                var now = MathF.Abs(x - centres[i]) < 1.25f;
                if (now || inside[i])
                {
                    expected.Add($"z{i}.{(now ? inside[i] ? "TriggerStaying" : "TriggerEntered" : "TriggerExited")}(Ball)");
                }

                inside[i] = now;
            }

            // The expected lines are built in zone order with at most one per zone, so they are
            // already sorted. Sorting the journal leaves the order of calls between zones
            // untested.
            Assert.Equal(expected, s_journal.Order(StringComparer.Ordinal));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ZoneSwitchedBetweenSolidAndTrigger_WhileEnabled_TouchesAsItIsNow(bool becomesTrigger)
    {
        var zone = Trigger("zone", Vector3.Zero, 1f);
        zone.IsTrigger = !becomesTrigger;
        zone.SceneObject.AddComponent<ContactJournal>();
        var walker = new SceneObject("Walker");
        walker.AddComponent<RigidBody>().IsKinematic = true;
        walker.AddComponent<CapsuleCollider>();
        // When the zone starts solid these steps write nothing, as a kinematic body against a
        // solid collider without a body makes no collision calls. When it starts as a trigger they
        // give the enter and the stay.
        Steps(2);

        zone.IsTrigger = becomesTrigger;
        Steps(2);

        // Turning solid ends the trigger contact with one exit and no collision call after it;
        // turning into a trigger starts a contact as if the two had just met.
        string[] expected = becomesTrigger
            ? ["zone.TriggerEntered(Walker)", "zone.TriggerStaying(Walker)"]
            : ["zone.TriggerEntered(Walker)", "zone.TriggerStaying(Walker)", "zone.TriggerExited(Walker)"];
        Assert.Equal(expected, s_journal);
    }

    [Fact]
    public void KinematicWalker_MeetsEachOfSeveralCratesInReach_AndNoneOutOfIt()
    {
        var walker = new SceneObject("Walker");
        walker.AddComponent<ContactJournal>();
        walker.AddComponent<RigidBody>().IsKinematic = true;
        walker.AddComponent<CapsuleCollider>();
        foreach (var x in new[] { -0.9f, 0.9f, 6f })
        {
            var crate = Crate(new Vector3(x, 0f, 0f), 0.8f);
            crate.UseGravity = false;
            crate.SceneObject.Name = $"Crate{x}";
        }

        Steps(1);

        // In ordinal order the minus sign sorts before the digit 0, which puts Crate-0.9 first.
        // The crate at x = 6 must not appear.
        Assert.Equal(["Walker.CollisionEntered(Crate-0.9)", "Walker.CollisionEntered(Crate0.9)"], s_journal.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void FloorSwitchedOff_EndsTheCollisionWithAnExit()
    {
        var floor = Floor();
        var ball = Ball(new Vector3(0f, 0.5f, 0f));
        ball.SceneObject.AddComponent<ContactJournal>();
        Steps(5);

        floor.Enabled = false;
        Steps(1);

        Assert.Equal("Ball.CollisionExited(Floor)", s_journal[^1]);
        // A single enter over the five resting steps shows that the contact did not break and
        // start again before the floor went off.
        Assert.Single(s_journal, l => l == "Ball.CollisionEntered(Floor)");
    }

    /// <summary>
    /// The enter call walks the object's components by place in the live list, so a change made
    /// during the call affects who is still reached. An added journal lands at the end and is
    /// called in the same walk.
    /// </summary>
    [Theory]
    [InlineData("adds a journal", new[] { "zone.First", "zone.Second", "zone.Added" })]
    [InlineData("removes itself", new[] { "zone.First" })]
    [InlineData("removes the next", new[] { "zone.First" })]
    [InlineData("removes a body before it", new[] { "zone.First" })]
    public void ComponentsChangedByAContactCall_TheCallGoesOnAsThroughTheComponentsNow(string change, string[] expected)
    {
        var zone = Trigger("zone", Vector3.Zero, 1f);
        var before = zone.SceneObject.AddComponent<RigidBody>();
        before.IsKinematic = true;
        var first = zone.SceneObject.AddComponent<OrderJournal>();
        first.Label = "First";
        var second = zone.SceneObject.AddComponent<OrderJournal>();
        second.Label = "Second";
        first.OnEnter = () =>
        {
            switch (change)
            {
                case "adds a journal":
                    zone.SceneObject.AddComponent<OrderJournal>().Label = "Added";
                    break;
                case "removes itself":
                    // The second journal moves down into the place just visited and the walk goes
                    // on to the one after, so it is not called.
                    EngineObject.DestroyImmediate(first);
                    break;
                case "removes the next":
                    EngineObject.DestroyImmediate(second);
                    break;
                default:
                    // The walk's place stays where it was: the component that moved up into it is passed over.
                    EngineObject.DestroyImmediate(before);
                    break;
            }
        };
        var ball = Ball(Vector3.Zero, 0.25f);
        ball.UseGravity = false;

        Steps(1);

        Assert.Equal(expected, s_journal);
    }

    private sealed class OrderJournal : Behaviour
    {
        public string Label { get; set; } = "";

        public Action? OnEnter { get; set; }

        protected internal override void OnTriggerEntered(Collider other)
        {
            s_journal.Add($"{Name}.{Label}");
            // The action is taken out before it runs, so it runs at most once, even if it leads to
            // another enter call.
            var enter = OnEnter;
            OnEnter = null;
            enter?.Invoke();
        }
    }

    private sealed class ContactJournal : Behaviour
    {
        public (Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)? FirstCollision { get; private set; }

        protected internal override void OnTriggerEntered(Collider other) => Write("TriggerEntered", other);

        protected internal override void OnTriggerStaying(Collider other) => Write("TriggerStaying", other);

        protected internal override void OnTriggerExited(Collider other) => Write("TriggerExited", other);

        protected internal override void OnCollisionEntered(Collision collision)
        {
            // Only the first collision is kept, so later contacts cannot overwrite the impact
            // values the landing test reads.
            FirstCollision ??= (collision.Point, collision.Normal, collision.RelativeVelocity);
            Write("CollisionEntered", collision.Collider);
        }

        protected internal override void OnCollisionStaying(Collision collision) => Write("CollisionStaying", collision.Collider);

        protected internal override void OnCollisionExited(Collision collision) => Write("CollisionExited", collision.Collider);

        private void Write(string what, Collider other) => s_journal.Add($"{Name}.{what}({other.Name})");
    }
}
