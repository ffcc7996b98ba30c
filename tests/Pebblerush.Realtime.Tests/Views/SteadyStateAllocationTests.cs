/*
 * Checks that stream updates and remote calls between the clients of an in-memory room allocate no
 * managed memory once their paths are warm, and in several cases on the very first use. The
 * Behaviour classes at the top are receivers whose handlers record what arrived. A test builds a
 * ViewFixture, puts a receiver on each client's copy of a view, then sends from one copy and steps
 * the world inside Allocations.AssertSteadyState. The assertions afterwards read the receivers'
 * counters, so a run in which nothing was delivered cannot pass as free of allocation. Three tests
 * near the end measure no memory and compare received values instead, because reused boxes and
 * arrays could corrupt them.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Views;

/// <summary>A pose stream as a match object writes it: position, rotation, speed and a state byte.</summary>
public sealed class PoseStream : Behaviour, IStreamObserver
{
    public Vector3 Position { get; set; }

    /// <summary>
    /// Proves that updates came through, since a stream that sent nothing would also allocate
    /// nothing.
    /// </summary>
    public int Reads { get; private set; }

    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            // One unit per write makes distance a count of updates: a reader 2 units behind the
            // owner has missed or not yet received two writes.
            Position += Vector3.UnitX;
            stream.Write(Position);
            stream.Write(Quaternion.Identity);
            stream.Write(2.5f);
            stream.Write((byte)1);
        }
        else
        {
            // The reads must follow the writes in the same order and with the same types, as the
            // test of fixed-size values shows that plain values carry no type mark. The unused
            // ones are still read so that each decoder runs.
            Position = stream.ReadVector3();
            _ = stream.ReadQuaternion();
            _ = stream.ReadFloat();
            _ = stream.ReadByte();
            Reads++;
        }
    }
}

/// <summary>A receiver of argument-free calls, as a match object's trigger calls are.</summary>
public sealed class TickTarget : Behaviour
{
    /// <summary>
    /// Raised by both Tick and Hit, so a test that checks it should send only one of the two to
    /// this receiver.
    /// </summary>
    public int Ticks { get; private set; }

    public int LastSender { get; private set; }

    public int LastAmount { get; private set; }

    [RemoteCall]
    public void Tick(MessageInfo info)
    {
        Ticks++;
        LastSender = info.SenderActorNumber;
    }

    [RemoteCall]
    public void Hit(byte kind, short slot, int amount, MessageInfo info)
    {
        // Counts a call only if the first two arguments were decoded exactly, so (3, -2, 700) adds
        // 1 and a wrong sign on the slot adds 0. The amount is recorded apart because it varies
        // between tests.
        Ticks += kind == 3 && slot == -2 ? 1 : 0;
        LastAmount = amount;
        LastSender = info.SenderActorNumber;
    }
}

/// <summary>A receiver of one kind of call that no other test sends.</summary>
public sealed class StrikeTarget : Behaviour
{
    public int Strikes { get; private set; }

    public int Parries { get; private set; }

    /// <summary>
    /// Only a call from actor 3 counts, the owner in the three-client test, so a call credited to
    /// the wrong sender shows up as a missing strike.
    /// </summary>
    [RemoteCall]
    public void Strike(MessageInfo info) => Strikes += info.SenderActorNumber == 3 ? 1 : 0;

    /// <summary>
    /// Accepts two senders because two tests use it: one sends from actor 3's view, the other from
    /// actor 1's.
    /// </summary>
    [RemoteCall]
    public void Parry(MessageInfo info) => Parries += info.SenderActorNumber is 1 or 3 ? 1 : 0;
}

/// <summary>A receiver of the wide calls a match sends: packed poses, vectors, large ids and values kept as objects.</summary>
public sealed class PlaceTarget : Behaviour
{
    public int Places { get; private set; }

    /// <summary>
    /// Both Place and Mark overwrite this, so it can be compared with one call's arguments only
    /// when that call was the last to arrive.
    /// </summary>
    public (long Pose, float Yaw, Vector3 At, Quaternion Turn, int Id) Last { get; private set; }

    /// <summary>
    /// Holds the very references the handler was given, not copies. If the receiving side reused a
    /// box or array handed out as an object, earlier entries here would change.
    /// </summary>
    public List<object?> Kept { get; } = [];

    [RemoteCall]
    public void Place(long pose, float yaw, Vector3 at, Quaternion turn, int id, MessageInfo info)
    {
        Places++;
        Last = (pose, yaw, at, turn, id);
    }

    /// <summary>
    /// Folds its arguments into the shape of Last and leaves Places alone. For example (-2, 0.25,
    /// (1, 1), 2001) gives pose -2, yaw 0.25, position (1, 1, 2001), no rotation and id 0.
    /// </summary>
    [RemoteCall]
    public void Mark(long pose, double time, Vector2 at, short slot, MessageInfo info) => Last = (pose, (float)time, new Vector3(at, slot), Quaternion.Identity, 0);

    [RemoteCall]
    public void Keep(object value, long pose) => Kept.Add(value);
}

/// <summary>A receiver whose call form is met for the first time in the test run: only the first-calls test uses it.</summary>
public sealed class FirstCallTarget : Behaviour
{
    public int Ticks { get; private set; }

    public int Hits { get; private set; }

    [RemoteCall]
    public void Tick(MessageInfo info) => Ticks++;

    /// <summary>
    /// Checks each argument and the sender at once, so the count equals the number of calls that
    /// arrived fully intact.
    /// </summary>
    [RemoteCall]
    public void Hit(byte kind, short slot, int amount, MessageInfo info) => Hits += kind == 3 && slot == -2 && amount == 5 && info.SenderActorNumber == 1 ? 1 : 0;
}

/// <summary>A receiver of launch calls as skills send them: the ids of the pooled bodies, a text and a packed pose.</summary>
public sealed class LaunchTarget : Behaviour
{
    public int Launches { get; private set; }

    public List<int[]> Copies { get; } = [];

    public string LastText { get; private set; } = "";

    /// <summary>
    /// Off unless a test asks for it, because the copying allocates and would spoil a measured run.
    /// </summary>
    public bool CopyIds { get; set; }

    [RemoteCall]
    public void Launch(int[] ids, string text, long pose, MessageInfo info)
    {
        // The sender passes the first id again as the pose, so each call carries its own check:
        // ids starting with 3001 count only with pose 3001. The length is tested first so that an
        // empty array counts as a miss and does not throw.
        Launches += ids.Length > 0 && ids[0] == (int)pose ? 1 : 0;
        LastText = text;
        if (CopyIds)
        {
            // Stores a copy, so the record stays right even if the array passed in is filled again
            // by the next call.
            Copies.Add([.. ids]);
        }
    }
}

/// <summary>A receiver whose handler of a received call may call all, which runs here at once, inside the first.</summary>
public sealed class RelayTarget : Behaviour
{
    /// <summary>
    /// Switched on for one copy only after warm-up, which makes the call inside a call the one new
    /// thing in the measured frames.
    /// </summary>
    public bool Nests { get; set; }

    public int Echoes { get; private set; }

    [RemoteCall]
    public void Relay(MessageInfo info)
    {
        if (Nests)
        {
            GetComponent<NetworkView>()!.Call(nameof(Echo), CallTarget.All);
        }
    }

    [RemoteCall]
    public void Echo(MessageInfo info) => Echoes++;
}

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters for tests
/// that share the engine's runtime.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SteadyStateAllocationTests : EngineTest
{
    [Fact]
    public void HandlersFirstCallToAllInsideAReceivedCall_AllocatesNothingInTheReceiversFrame()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(308, owner: 2);
        // One relay per client, in client order: index 0 receives the relayed calls and index 1
        // sits on the sending copy.
        var relays = copies.Select(static c => c.View.SceneObject.AddComponent<RelayTarget>()).ToArray();

        // Both calls are known first, each on its own: only the nesting is new when measured.
        for (var i = 0; i < 20; i++)
        {
            copies[1].View.Call(nameof(RelayTarget.Relay), CallTarget.Others);
            copies[0].View.Call(nameof(RelayTarget.Echo), CallTarget.All);
            room.World.Step(16);
        }

        // The first client's frames only (the in-memory server and network are the test's): each runs between the
        // hook before its own service and the hook before the second client's.
        long frameBytes = 0;
        // Minus one means that no interval is open, so time outside the first client's frame is
        // never added.
        long mark = -1;
        // Installed after the warm-up, so neither the warm-up nor the creation of this delegate is
        // counted.
        room.World.BeforeService = client =>
        {
            // The counter covers the current thread alone, so the sum is meaningful only while the
            // world steps its clients on the test's thread.
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (client == room.Clients[0])
            {
                mark = now;
            }
            else if (mark >= 0)
            {
                // Closes the interval opened for the first client. With readings of 1000 and then
                // 1000 the frame adds 0, and any growth stays in the sum for the final check.
                frameBytes += now - mark;
                mark = -1;
            }
        };
        relays[0].Nests = true;
        for (var i = 0; i < 20; i++)
        {
            copies[1].View.Call(nameof(RelayTarget.Relay), CallTarget.Others);
            room.World.Step(16);
        }

        // Gives the last relayed calls time to arrive before the counts are read.
        room.World.Step(200);
        Assert.Equal(0, frameBytes);
        // The warm-up's own calls give 20 echoes and the nested ones 20 more. One extra is allowed
        // because the last warm-up relay may still be under way when nesting is switched on.
        Assert.InRange(relays[0].Echoes, 40, 41);
    }

    [Fact]
    public void MethodsFirstReceivedCalls_AllocateNothing()
    {
        var room = new ViewFixture(2);
        var other = room.Spawn(306, owner: 1);
        foreach (var (view, _) in other)
        {
            view.SceneObject.AddComponent<TickTarget>();
        }

        // These views are built by hand, not spawned, so that FirstCallTarget is already on the
        // object when the view registers.
        var targets = new FirstCallTarget[2];
        NetworkView? sender = null;
        for (var i = 0; i < targets.Length; i++)
        {
            var obj = new SceneObject("first@" + i);
            targets[i] = obj.AddComponent<FirstCallTarget>();
            var view = obj.AddComponent<NetworkView>();
            view.Client = room.Clients[i];
            view.ViewId = 307;
            view.OwnerActorNumber = 1;
            Assert.True(view.Register());
            // Keeps the first client's view, whose actor owns both copies, as the sender.
            sender ??= view;
        }

        // Another view's calls of the same name and form, and this view's calls of another method, come first: the
        // wire, the server and the name table know them, and only the method's own first calls are left.
        for (var i = 0; i < 40; i++)
        {
            other[0].View.Call(nameof(TickTarget.Hit), CallTarget.Others, (byte)3, (short)-2, 5);
            sender!.Call(nameof(FirstCallTarget.Tick), CallTarget.Others);
            room.World.Step(16);
        }

        // With no warm-up, the first measured pass holds the first Hit call this receiver ever
        // gets.
        Allocations.AssertSteadyState(() =>
        {
            sender!.Call(nameof(FirstCallTarget.Hit), CallTarget.Others, (byte)3, (short)-2, 5);
            room.World.Step(16);
        }, warmup: 0, measured: 20);

        room.World.Step(200);
        // Exact counts work here because the long step above has delivered whatever was still
        // under way: 40 ticks from the preparation and 20 hits from the measured passes.
        Assert.Equal(40, targets[1].Ticks);
        Assert.Equal(20, targets[1].Hits);
    }

    [Fact]
    public void StreamTicks_AllocateNothingOnTheOwnerOrTheReceivers()
    {
        var room = new ViewFixture(2);
        // Indexed by client and then by view, so poses[0][i] and poses[1][i] are two copies of one
        // stream.
        var poses = new PoseStream[2][];
        for (var client = 0; client < 2; client++)
        {
            poses[client] = new PoseStream[4];
        }

        for (var i = 0; i < 4; i++)
        {
            // Owners alternate 1, 2, 1, 2, so each client both writes two streams and reads two,
            // and one measured step covers both directions.
            var copies = room.Spawn(100 + i, owner: 1 + (i % 2));
            for (var client = 0; client < 2; client++)
            {
                poses[client][i] = copies[client].View.SceneObject.AddComponent<PoseStream>();
                // Both copies must observe the component: the owner's to write the update and the
                // other's to read it.
                copies[client].View.ObservedComponents.Add(poses[client][i]);
            }
        }

        Allocations.AssertSteadyState(() => room.World.Step(50), warmup: 40, measured: 100);

        Assert.True(poses[1][0].Reads > 30);
        // The receiver may trail the owner by updates still under way. At one unit per write, the
        // tolerance of 3 allows a lag of three.
        Assert.Equal(poses[0][0].Position, poses[1][0].Position, new Vector3Tolerance(3f));
    }

    [Theory]
    [InlineData(CallTarget.Others)]
    [InlineData(CallTarget.All)]
    [InlineData(CallTarget.AllViaServer)]
    public void CallsWithoutArguments_AreDispatchedWithoutAllocating(CallTarget target)
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(300, owner: 1);
        var ticks = copies.Select(copy => copy.View.SceneObject.AddComponent<TickTarget>()).ToArray();
        var sender = copies[0].View;

        Allocations.AssertSteadyState(() =>
        {
            sender.Call(nameof(TickTarget.Tick), target);
            room.World.Step(16);
        }, warmup: 40, measured: 100);

        // 140 calls are sent and 40 of them are warm-up, so passing 100 proves that measured calls
        // were delivered too, while leaving room for a few still on the wire.
        Assert.True(ticks[1].Ticks > 100);
        Assert.Equal(1, ticks[1].LastSender);
    }

    [Fact]
    public void FirstCallsToViewsMadeEarlier_AllocateNothingWhileReceiversAreCached()
    {
        // Pooled objects made at set-up take their first calls one by one, deep in a match.
        var room = new ViewFixture(2);
        // Caching is switched on before any view is spawned or any receiver added, so it is in
        // force for all of the set-up.
        foreach (var client in room.Clients)
        {
            client.CacheRemoteCallReceivers = true;
        }

        // There must be at least as many views as passes, because each pass uses up one: 40 + 50 =
        // 90 out of 100.
        var views = Enumerable.Range(0, 100).Select(i => room.Spawn(400 + i, owner: 1)).ToArray();
        var ticks = views.Select(copies => copies[1].View.SceneObject.AddComponent<TickTarget>()).ToArray();
        foreach (var copies in views)
        {
            copies[0].View.SceneObject.AddComponent<TickTarget>();
        }

        var next = 0;
        Allocations.AssertSteadyState(() =>
        {
            // Each pass moves on to a view that has never been called, so warm-up can prepare the
            // shared path but not the measured view itself.
            views[next++][0].View.Call(nameof(TickTarget.Tick), CallTarget.Others);
            room.World.Step(16);
        }, warmup: 40, measured: 50, firstTimes: true);

        // The 90th call may still be under way when the run ends, so only the first 89 receivers
        // must have their single tick.
        Assert.All(ticks.Take(89), static tick => Assert.Equal(1, tick.Ticks));
    }

    [Fact]
    public void FirstCallOfAKindToAViewMadeEarlier_AllocatesNothing()
    {
        // A character's copy takes its first call of a kind (its first jump) deep in a match, after calls of other
        // kinds. The master has taken such calls before, so only the third player's first one is measured.
        var room = new ViewFixture(3);
        var strikers = room.Clients.Select((client, i) =>
        {
            client.CacheRemoteCallReceivers = true;
            var obj = new SceneObject("striker@" + i);
            // The receiver is added before the view, and the view registers last, once its client,
            // id and owner are set.
            var target = obj.AddComponent<StrikeTarget>();
            var view = obj.AddComponent<NetworkView>();
            view.Client = client;
            view.ViewId = 900;
            view.OwnerActorNumber = 3;
            Assert.True(view.Register());
            return target;
        }).ToArray();
        var sender = strikers[2].GetComponent<NetworkView>()!;
        var runs = 0;
        Allocations.AssertSteadyState(
            () =>
            {
                // The first 20 passes teach the second client Parry but not Strike, while the
                // master gets both. Pass 21 is the measured one and sends Strike to both of them.
                if (++runs <= 20)
                {
                    sender.Call(nameof(StrikeTarget.Parry), CallTarget.Others);
                }

                sender.Call(nameof(StrikeTarget.Strike), runs <= 20 ? CallTarget.MasterClient : CallTarget.Others);
                // Several short steps per pass let a call arrive within the pass that sent it.
                // Otherwise the single measured pass could end before the receiver did any work.
                for (var i = 0; i < 5; i++)
                {
                    room.World.Step(16);
                }
            },
            warmup: 20,
            measured: 1);

        // The master takes 20 strikes in warm-up and 1 when measured. The second client takes just
        // the measured strike, after 20 parries.
        Assert.Equal((21, 1, 20), (strikers[0].Strikes, strikers[1].Strikes, strikers[1].Parries));
    }

    [Fact]
    public void ViewsOnObjectsMadeOff_ComingOnForTheFirstTime_AllocateNothing()
    {
        // Pick-ups wait on objects made switched off, so their views are not created until they first come on,
        // one by one, deep in a match.
        var items = Enumerable.Range(0, 20).Select(static i =>
        {
            var obj = new SceneObject("item" + i);
            // Must come before the components are added, so that they join an object that is
            // already off and first come on inside a measured pass.
            obj.SetActive(false);
            obj.AddComponent<NetworkView>();
            obj.AddComponent<TickTarget>();
            return obj;
        }).ToArray();
        var next = 0;

        Allocations.AssertSteadyState(
            () =>
            {
                items[next++].SetActive(true);
                EngineRuntime.Frame(0.02);
            },
            warmup: 2,
            measured: 18,
            firstTimes: true);

        Assert.All(items, static item => Assert.True(item.ActiveInHierarchy));
    }

    [Fact]
    public void FirstCallToAViewWhoseObjectGrewBeforeItRegistered_AllocatesNothing()
    {
        // A pooled core's view is made before the rest of its object's components, and takes its first call deep in
        // a match; another view of the same kind has taken calls before.
        var room = new ViewFixture(2);
        // Builds one client's copy of a view. The view is added first and registered last, with
        // the fillers and the real receiver in between, so the object holds more components at
        // registration than when the view was made.
        NetworkView Striker(int viewId, int client, int fillers)
        {
            room.Clients[client].CacheRemoteCallReceivers = true;
            var obj = new SceneObject("striker" + viewId + "@" + client);
            var view = obj.AddComponent<NetworkView>();
            for (var i = 0; i < fillers; i++)
            {
                // The fillers push StrikeTarget further back among the object's components: with
                // 12 of them it is the fourteenth added, after the view itself.
                obj.AddComponent<TickTarget>();
            }

            obj.AddComponent<StrikeTarget>();
            view.Client = room.Clients[client];
            view.ViewId = viewId;
            view.OwnerActorNumber = 1;
            Assert.True(view.Register());
            return view;
        }

        // Item1 is the first client's copy, which sends, and Item2 the second client's, which
        // receives. The warm pair has no fillers and takes the 20 calls before the measured one.
        var warm = (Striker(910, 0, 0), Striker(910, 1, 0));
        var grown = (Striker(911, 0, 12), Striker(911, 1, 12));
        var runs = 0;

        Allocations.AssertSteadyState(
            () =>
            {
                (++runs <= 20 ? warm.Item1 : grown.Item1).Call(nameof(StrikeTarget.Parry), CallTarget.Others);
                for (var i = 0; i < 5; i++)
                {
                    room.World.Step(16);
                }
            },
            warmup: 20,
            measured: 1);

        // The grown receiver gets just the one measured call, so exactly 1 shows that it arrived
        // within its pass.
        Assert.Equal(1, grown.Item2.GetComponent<StrikeTarget>()!.Parries);
    }

    [Fact]
    public void ReceivedCallsWithSmallArguments_AreDecodedAndDispatchedWithoutAllocating()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(301, owner: 1);
        var targets = copies.Select(copy => copy.View.SceneObject.AddComponent<TickTarget>()).ToArray();
        var sender = copies[0].View;

        // One argument list made up front, so only the wire and the receiving side are measured.
        object?[] arguments = [(byte)3, (short)-2, 700];
        Allocations.AssertSteadyState(() =>
        {
            sender.Call(nameof(TickTarget.Hit), CallTarget.Others, arguments);
            room.World.Step(16);
        }, warmup: 100, measured: 100);

        Assert.True(targets[1].Ticks > 100);
        Assert.Equal(700, targets[1].LastAmount);
        // A call to the others must not run on the sender's own copy.
        Assert.Equal(0, targets[0].Ticks);
    }

    [Theory]
    [InlineData(CallTarget.Others)]
    [InlineData(CallTarget.All)]
    public void TypedCallsWithSmallArguments_AreSentAndReceivedWithoutAllocating(CallTarget target)
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(302, owner: 1);
        var targets = copies.Select(copy => copy.View.SceneObject.AddComponent<TickTarget>()).ToArray();
        var sender = copies[0].View;
        var amount = 0;

        Allocations.AssertSteadyState(() =>
        {
            // Gives each call a different amount, 1 to 200 over the run, so the values boxed or
            // encoded for one call cannot simply serve for the next.
            amount = (amount + 1) % 1000;
            sender.Call(nameof(TickTarget.Hit), target, (byte)3, (short)-2, amount);
            room.World.Step(16);
        }, warmup: 100, measured: 100);

        Assert.True(targets[1].Ticks > 100);
        // The sender's own copy runs a call to all at once, without the network, so its count is
        // exactly 100 + 100. The remote copy is held only to a lower bound, since its last calls
        // may still be under way.
        Assert.Equal(target == CallTarget.All ? 200 : 0, targets[0].Ticks);
        Assert.InRange(targets[1].LastAmount, 0, 999);
    }

    [Theory]
    [InlineData(CallTarget.Others)]
    [InlineData(CallTarget.All)]
    [InlineData(CallTarget.AllViaServer)]
    public void TypedCallsWithWideArguments_AreSentAndReceivedWithoutAllocating(CallTarget target)
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(303, owner: 1);
        var targets = copies.Select(copy => copy.View.SceneObject.AddComponent<PlaceTarget>()).ToArray();
        var sender = copies[0].View;
        var n = 0;

        Allocations.AssertSteadyState(() =>
        {
            n++;
            // Each value changes with n, and the pose uses the high half of the long, so a decoder
            // that kept only 32 bits would not do.
            sender.Call(nameof(PlaceTarget.Place), target, 0x1234_5678_9abc_0000L + n, n * 0.5f, new Vector3(n, -n, 2), new Quaternion(0, n, 0, 1), 5000 + n);
            // A second signature alternates with the first, so whatever is reused between calls
            // has to serve two argument shapes.
            sender.Call(nameof(PlaceTarget.Mark), target, -1L - n, n * 0.25, new Vector2(n, 1), (short)(2000 + n));
            room.World.Step(16);
        }, warmup: 100, measured: 100);

        Assert.True(targets[1].Places > 100);
        // Compares two truths: the sender's copy has no places exactly when the target leaves the
        // sender out.
        Assert.Equal(target == CallTarget.Others, targets[0].Places == 0);
    }

    [Fact]
    public void ReceivedWideArguments_ArriveExactlyAndAreNotChangedByTheNextCall()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(304, owner: 1);
        var targets = copies.Select(copy => copy.View.SceneObject.AddComponent<PlaceTarget>()).ToArray();
        var sender = copies[0].View;

        // The long lies close to its lower limit and the int at its upper one, so narrowing or a
        // lost sign would show in the exact comparison.
        sender.Call(nameof(PlaceTarget.Place), CallTarget.Others, long.MinValue + 7, -3.25f, new Vector3(1, 2, 3), new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), int.MaxValue);
        room.World.Run(200);
        Assert.Equal((long.MinValue + 7, -3.25f, new Vector3(1, 2, 3), new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), int.MaxValue), targets[1].Last);

        // A handler taking an object may keep it: it holds its own box, not the one the next call reuses.
        sender.Call(nameof(PlaceTarget.Keep), CallTarget.All, 90_000L, 1L);
        sender.Call(nameof(PlaceTarget.Keep), CallTarget.All, 2.5f, 1L);
        // The second long is the one that matters: a shared box for longs would turn the kept
        // 90000 into 91000.
        sender.Call(nameof(PlaceTarget.Keep), CallTarget.All, 91_000L, 1L);
        room.World.Run(200);
        Assert.All(targets, t => Assert.Equal([90_000L, 2.5f, 91_000L], t.Kept));
    }

    [Fact]
    public void CallsWithWideArgumentsForAViewNotYetRegistered_KeepTheirValuesUntilItRegisters()
    {
        var room = new ViewFixture(2);
        var early = room.Spawn(305, owner: 1);
        var other = room.Spawn(306, owner: 1);
        var target = early[1].View.SceneObject.AddComponent<PlaceTarget>();
        _ = other[1].View.SceneObject.AddComponent<PlaceTarget>();
        // Takes the receiving copy out of its client's views, so the call below arrives with no
        // view to run on.
        early[1].View.Unregister();

        early[0].View.Call(nameof(PlaceTarget.Place), CallTarget.Others, 11L, 1.5f, Vector3.One, Quaternion.Identity, 4000);
        room.World.Run(200);

        // Calls that run at once meanwhile reuse their boxes; the held call must not see their values.
        other[0].View.Call(nameof(PlaceTarget.Place), CallTarget.Others, 99L, 9.5f, Vector3.Zero, Quaternion.Identity, 9000);
        room.World.Run(200);
        Assert.True(early[1].View.Register());

        // Read straight after Register with no step between, so the held call has to run during
        // registration itself.
        Assert.Equal((11L, 1.5f, Vector3.One, Quaternion.Identity, 4000), target.Last);
    }

    [Theory]
    [InlineData(CallTarget.Others)]
    [InlineData(CallTarget.AllViaServer)]
    public void ReceivedIdArraysAndTexts_AreDecodedAndDispatchedWithoutAllocating(CallTarget target)
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(307, owner: 1);
        var targets = copies.Select(copy => copy.View.SceneObject.AddComponent<LaunchTarget>()).ToArray();
        var sender = copies[0].View;
        // Arrays of two lengths are sent in turn, and both are made up front so that the test adds
        // no allocation of its own.
        int[] three = [3001, 3002, 3003];
        int[] one = [4001];
        var n = 0;

        Allocations.AssertSteadyState(() =>
        {
            n++;
            three[0] = 3000 + n;
            sender.Call(nameof(LaunchTarget.Launch), target, three, "Shoot", (long)three[0]);
            sender.Call(nameof(LaunchTarget.Launch), target, one, "Use", 4001L);
            room.World.Step(16);
        }, warmup: 100, measured: 100);

        // Two calls in each of 200 passes make 400. More than 300 means that calls from the
        // measured half arrived with matching ids.
        Assert.True(targets[1].Launches > 300);
        Assert.Equal("Use", targets[1].LastText);
    }

    [Fact]
    public void ReceivedIdArrays_ArriveExactlyAtEveryLength_AndOneTakenAsAnObjectIsNotWrittenOver()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(308, owner: 1);
        var launch = copies[1].View.SceneObject.AddComponent<LaunchTarget>();
        var keep = copies[1].View.SceneObject.AddComponent<PlaceTarget>();
        launch.CopyIds = true;
        var sender = copies[0].View;

        sender.Call(nameof(LaunchTarget.Launch), CallTarget.Others, new[] { 7, 8, 9 }, "a", 7L);
        sender.Call(nameof(LaunchTarget.Launch), CallTarget.Others, new[] { 5 }, "b", 5L);
        // Back to three ids after one: an array reused by length would be filled again here, and
        // the longer one below asks for a size not met before.
        sender.Call(nameof(LaunchTarget.Launch), CallTarget.Others, new[] { 1, 2, 3 }, "c", 1L);
        sender.Call(nameof(LaunchTarget.Launch), CallTarget.Others, Enumerable.Range(1, 20).ToArray(), "d", 1L);
        sender.Call(nameof(PlaceTarget.Keep), CallTarget.Others, new[] { 10, 11 }, 1L);
        // Same length as the kept array before it, so reuse would leave 12 and 13 in both entries.
        sender.Call(nameof(PlaceTarget.Keep), CallTarget.Others, new[] { 12, 13 }, 1L);
        room.World.Run(200);

        Assert.Equal([[7, 8, 9], [5], [1, 2, 3], [.. Enumerable.Range(1, 20)]], launch.Copies);
        Assert.Equal("d", launch.LastText);
        Assert.Equal([new[] { 10, 11 }, new[] { 12, 13 }], keep.Kept);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Being within a tolerance does not carry over from pair to pair, so no finer hash could
        /// promise equal codes for vectors that compare equal.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
