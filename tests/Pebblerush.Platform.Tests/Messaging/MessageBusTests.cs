/*
 * Pins down how the message bus delivers. A listener is registered under the message's class name
 * or under a named channel, and Send calls the matching listeners at once, in registration order,
 * before it returns. Most tests register methods of Screen objects that append to one shared call
 * list, so a single assertion shows who was reached, with what value and in which order. The bus
 * and the log are static and are reset around each test, and a log capture shows whether the bus
 * complained.
 */
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Messaging;

[Collection(EngineCollection.Name)]
public sealed class MessageBusTests : IDisposable
{
    private readonly List<string> _calls = [];
    private readonly LogCapture _log;

    public MessageBusTests()
    {
        MessageBus.Reset();
        Log.Reset();
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        MessageBus.Reset();
        Log.Reset();
    }

    [Fact]
    public void Send_ReachesEveryListenerInRegistrationOrder()
    {
        var first = new Screen("first", _calls);
        var second = new Screen("second", _calls);
        // The second screen is registered first, so the expected order can only come from
        // registration, not from creation. Two methods of one object count as two listeners.
        MessageBus.AddListener<ValueMsg>(second.OnValue);
        MessageBus.AddListener<ValueMsg>(first.OnValue);
        MessageBus.AddListener<ValueMsg>(first.OnValueAgain);

        MessageBus.Send(new ValueMsg(3));

        Assert.Equal(["second:3", "first:3", "first again:3"], _calls);
    }

    [Fact]
    public void SendWithoutListeners_IsDroppedSilently()
    {
        var screen = new Screen("screen", _calls);
        // A listener for a different class keeps the bus from being empty, so the sends below
        // really fail to match on their address.
        MessageBus.AddListener<OtherMsg>(screen.OnOther);

        MessageBus.Send(new ValueMsg(1));
        MessageBus.Send(new ValueMsg(1), "LobbyContent");

        Assert.Empty(_calls);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void SamePairTwice_IsLoggedAsAnErrorAndIgnored()
    {
        var screen = new Screen("screen", _calls);
        var twin = new Screen("twin", _calls);
        MessageBus.AddListener<ValueMsg>(screen.OnValue);
        MessageBus.AddListener<ValueMsg>(screen.OnValue);
        // Another object, another member, or another address is a different listener.
        MessageBus.AddListener<ValueMsg>(twin.OnValue);
        MessageBus.AddListener<ValueMsg>(screen.OnValueAgain);
        MessageBus.AddListener<ValueMsg>("LobbyContent", screen.OnValue);

        MessageBus.Send(new ValueMsg(1));

        // The refused repeat leaves the first registration in place, so screen is called once. The
        // channel listener is absent because the message was sent without a channel.
        Assert.Equal(["screen:1", "twin:1", "screen again:1"], _calls);
        var error = Assert.Single(_log.Lines);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("\"ValueMsg\"", error.Text, StringComparison.Ordinal);

        // Five registrations were tried and one was refused, which leaves 4, the channel listener
        // included.
        Assert.Equal(4, MessageBus.TotalListenerCount);
        // Naming the method here makes a new delegate object, so removal has to match on target
        // object and method rather than on the delegate instance.
        MessageBus.RemoveListener<ValueMsg>(screen.OnValue);
        // Twin and "screen again" remain under the class name; the total of 3 also includes the
        // channel listener.
        Assert.Equal(2, MessageBus.ListenerCount<ValueMsg>());
        Assert.Equal(3, MessageBus.TotalListenerCount);
        MessageBus.Reset();
        Assert.Equal(0, MessageBus.TotalListenerCount);
    }

    [Fact]
    public void RemovingAnAbsentPair_DoesNothing()
    {
        var screen = new Screen("screen", _calls);
        var other = new Screen("other", _calls);
        // Removal is tried on an empty bus, then with another object, another method and another
        // address. None of these may disturb the one real registration or log anything.
        MessageBus.RemoveListener<ValueMsg>(screen.OnValue);
        MessageBus.AddListener<ValueMsg>(screen.OnValue);
        MessageBus.RemoveListener<ValueMsg>(other.OnValue);
        MessageBus.RemoveListener<ValueMsg>(screen.OnValueAgain);
        MessageBus.RemoveListener<ValueMsg>("LobbyContent", screen.OnValue);

        MessageBus.Send(new ValueMsg(2));
        MessageBus.RemoveListener<ValueMsg>(screen.OnValue);
        MessageBus.RemoveListener<ValueMsg>(screen.OnValue);
        MessageBus.Send(new ValueMsg(3));

        Assert.Equal(["screen:2"], _calls);
        Assert.Empty(_log.Lines);
        Assert.Equal(0, MessageBus.TotalListenerCount);
    }

    [Fact]
    public void KeptMessageSend_AllocatesNothing()
    {
        var total = new Totals();
        MessageBus.AddListener<ValueMsg>(total.Add);
        MessageBus.AddListener<ValueMsg>(total.AddTwice);
        MessageBus.AddListener<ValueMsg>("LobbyContent", total.Add);
        // Created once outside the measured action, so that an allocation seen there comes from
        // sending and not from the message.
        var kept = new ValueMsg(2);

        Allocations.AssertSteadyState(() =>
        {
            MessageBus.Send(kept);
            MessageBus.Send(kept, "LobbyContent");
            MessageBus.Send(kept, "NoListeners");
        });

        // One round adds 2 from Add, 4 from AddTwice and 2 from the channel, 8 in all; the channel
        // without listeners adds nothing. The factor 60 is the number of rounds AssertSteadyState
        // runs and has to change with it.
        Assert.Equal(60 * 8, total.Sum);
    }

    [Fact]
    public void KeptMessageSentAfterACollection_AllocatesNothing()
    {
        var total = new Totals();
        MessageBus.AddListener<ValueMsg>(total.Add);
        var kept = new ValueMsg(1);

        // A collection between sends, as a match has now and then: the address must not be read from the type again.
        Allocations.AssertSteadyState(() =>
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            MessageBus.Send(kept);
        });

        // One listener adds 1 per round over the same 60 rounds, which shows that no send was lost
        // after a collection.
        Assert.Equal(60, total.Sum);
    }

    [Fact]
    public void SendFromInsideADelivery_IsDeliveredAtOnce()
    {
        var screen = new Screen("screen", _calls);
        MessageBus.AddListener<ValueMsg>(message =>
        {
            _calls.Add("outer first");
            MessageBus.Send(new OtherMsg());
        });
        MessageBus.AddListener<OtherMsg>(screen.OnOther);
        MessageBus.AddListener<ValueMsg>(screen.OnValue);

        MessageBus.Send(new ValueMsg(4));

        // The nested message arrives before "screen:4": the inner Send finishes before the outer
        // delivery moves on to its next listener.
        Assert.Equal(["outer first", "screen:other", "screen:4"], _calls);
    }

    [Fact]
    public void ListenersAddedOrRemovedDuringADelivery_ChangeOnlyLaterSends()
    {
        var early = new Screen("early", _calls);
        var late = new Screen("late", _calls);
        var added = new Screen("added", _calls);
        MessageBus.AddListener<ValueMsg>(early.OnValue);
        // A delivery keeps the listeners it started with, so late still hears message 1 after
        // being removed and added does not. On message 2 this handler runs again: its removals
        // find nothing and its add is refused as a duplicate, so added is called once.
        MessageBus.AddListener<ValueMsg>(_ =>
        {
            MessageBus.RemoveListener<ValueMsg>(late.OnValue);
            MessageBus.RemoveListener<ValueMsg>(early.OnValue);
            MessageBus.AddListener<ValueMsg>(added.OnValue);
        });
        MessageBus.AddListener<ValueMsg>(late.OnValue);

        MessageBus.Send(new ValueMsg(1));
        MessageBus.Send(new ValueMsg(2));

        Assert.Equal(["early:1", "late:1", "added:2"], _calls);
    }

    [Fact]
    public void ChannelSend_ReachesOnlyThatChannelsListeners()
    {
        var lobby = new Screen("LobbyContent", _calls);
        var store = new Screen("StoreContent", _calls);
        var everyone = new Screen("bare", _calls);
        MessageBus.AddListener<ValueMsg>("LobbyContent", lobby.OnValue);
        MessageBus.AddListener<ValueMsg>("StoreContent", store.OnValue);
        MessageBus.AddListener<ValueMsg>(everyone.OnValue);

        MessageBus.Send(new ValueMsg(1), "LobbyContent");
        MessageBus.Send(new ValueMsg(2));
        MessageBus.Send(new ValueMsg(3), "StoreContent");
        MessageBus.Send(new ValueMsg(4), "ResultContent");

        // Channel and class name are separate addresses. The bare listener hears only the send
        // without a channel, and message 4 goes nowhere because nobody listens on its channel.
        Assert.Equal(["LobbyContent:1", "bare:2", "StoreContent:3"], _calls);
    }

    [Fact]
    public void KeptMessageSentAgain_CarriesEachSendsValuesToAllItsListeners()
    {
        var first = new Screen("first", _calls);
        var second = new Screen("second", _calls);
        MessageBus.AddListener<ValueMsg>(first.OnValue);
        MessageBus.AddListener<ValueMsg>(second.OnValue);
        var kept = new ValueMsg(10);

        MessageBus.Send(kept);
        // Changes the same object between sends; the listeners must see 20, not a value remembered
        // from the first send.
        kept.Value = 20;
        MessageBus.Send(kept);

        Assert.Equal(["first:10", "second:10", "first:20", "second:20"], _calls);
    }

    [Fact]
    public void KeptMessage_FollowsListenerChangesChannelsAndResets()
    {
        var screen = new Screen("screen", _calls);
        var lobby = new Screen("lobby", _calls);
        var kept = new ValueMsg(1);
        MessageBus.AddListener<ValueMsg>(screen.OnValue);
        MessageBus.AddListener<ValueMsg>("LobbyContent", lobby.OnValue);

        MessageBus.Send(kept);
        MessageBus.Send(kept, "LobbyContent");
        // Back to the class name after a channel send: the message must not stay tied to the
        // channel it was last sent on.
        MessageBus.Send(kept);
        // This listener joins after the message has already been sent, and the next send must
        // still reach it.
        MessageBus.AddListener<ValueMsg>(screen.OnValueAgain);
        kept.Value = 2;
        MessageBus.Send(kept);
        MessageBus.RemoveListener<ValueMsg>(screen.OnValue);
        MessageBus.RemoveListener<ValueMsg>(screen.OnValueAgain);
        kept.Value = 3;
        // Both class-name listeners are gone, so value 3 appears nowhere in the expected calls.
        // Value 5 is missing as well, because Reset dropped the rest.
        MessageBus.Send(kept);
        MessageBus.AddListener<ValueMsg>(lobby.OnValue);
        kept.Value = 4;
        MessageBus.Send(kept);
        MessageBus.Reset();
        kept.Value = 5;
        MessageBus.Send(kept);
        MessageBus.Send(kept, "LobbyContent");

        Assert.Equal(["screen:1", "lobby:1", "screen:1", "screen:2", "screen again:2", "lobby:4"], _calls);
    }

    [Fact]
    public void Address_IsTheRuntimeClassName_NotABaseOrTheDeclaredType()
    {
        var screen = new Screen("screen", _calls);
        MessageBus.AddListener<ValueMsg>(screen.OnValue);
        MessageBus.AddListener<BaseMsg>(_ => _calls.Add("base"));
        // Declared as the base class on purpose: the address comes from the object's own class, so
        // the ValueMsg listener is called and the BaseMsg listener is not, although ValueMsg
        // derives from it.
        BusMessage asBase = new ValueMsg(5);

        MessageBus.Send(asBase);

        Assert.Equal(["screen:5"], _calls);
    }

    [Fact]
    public void ClassOfTheSameNameElsewhere_SharesTheAddressAndIsRefusedByTheListenersCast()
    {
        var screen = new Screen("screen", _calls);
        MessageBus.AddListener<ValueMsg>(screen.OnValue);
        MessageBus.AddListener<Elsewhere.ValueMsg>(message => _calls.Add("elsewhere:" + message.Text));

        // The first listener expects the other ValueMsg, so its cast fails at once and nothing is
        // recorded.
        Assert.Throws<InvalidCastException>(() => MessageBus.Send(new Elsewhere.ValueMsg("x")));
        // Here the first listener accepts the message and records "screen:2" before the second
        // one's cast throws. The exception reaches the sender, and calls already made stay made.
        Assert.Throws<InvalidCastException>(() => MessageBus.Send(new ValueMsg(2)));

        Assert.Equal(["screen:2"], _calls);
    }

    [Fact]
    public void CombinedDelegate_IsNotOneListener()
    {
        var screen = new Screen("screen", _calls);
        // Joins two methods into one delegate. A listener is identified by one object and one
        // method, so the bus refuses it instead of registering both.
        var combined = (Action<ValueMsg>)Delegate.Combine((Action<ValueMsg>)screen.OnValue, (Action<ValueMsg>)screen.OnValueAgain)!;

        Assert.Throws<ArgumentException>(() => MessageBus.AddListener(combined));
    }

    [Fact]
    public void Reset_DropsEveryListener()
    {
        var screen = new Screen("screen", _calls);
        MessageBus.AddListener<ValueMsg>(screen.OnValue);
        MessageBus.AddListener<ValueMsg>("LobbyContent", screen.OnValue);

        MessageBus.Reset();
        MessageBus.Send(new ValueMsg(1));
        MessageBus.Send(new ValueMsg(1), "LobbyContent");
        // The same pair is accepted again without a duplicate error, which shows that Reset forgot
        // the registration itself.
        MessageBus.AddListener<ValueMsg>(screen.OnValue);

        Assert.Empty(_calls);
        Assert.Empty(_log.Lines);
    }

    private class BaseMsg : BusMessage;

    /// <summary>
    /// Value is a writable field so that tests can change a kept message between sends.
    /// </summary>
    private sealed class ValueMsg(int value) : BaseMsg
    {
        public int Value = value;
    }

    private sealed class OtherMsg : BusMessage;

    /// <summary>
    /// Wraps a second class with the simple name ValueMsg, so that two unrelated types end up at
    /// one address.
    /// </summary>
    private static class Elsewhere
    {
        public sealed class ValueMsg(string text) : BusMessage
        {
            public string Text = text;
        }
    }

    /// <summary>
    /// Listeners that only add numbers. Screen builds strings and would spoil the allocation tests.
    /// </summary>
    private sealed class Totals
    {
        public int Sum { get; private set; }

        public void Add(ValueMsg message) => Sum += message.Value;

        public void AddTwice(ValueMsg message) => Sum += 2 * message.Value;
    }

    private sealed class Screen(string name, List<string> calls)
    {
        public string Name { get; } = name;

        public void OnValue(ValueMsg message) => calls.Add(Name + ":" + message.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void OnValueAgain(ValueMsg message) => calls.Add(Name + " again:" + message.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void OnOther(OtherMsg message) => calls.Add(Name + ":other");
    }
}
