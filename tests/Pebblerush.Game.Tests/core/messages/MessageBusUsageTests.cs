/*
 * Pins down how the game may use the message bus: channels, messages that are kept and sent again,
 * responses shared by several screens, duplicate listeners and sends from inside a listener.
 * Listeners append to one list, so a test compares both what arrived and in which order. The bus
 * is static, so it is reset before and after each test to keep listeners from crossing over.
 */
using Com.Quillhaven.Pebblerush.Contents.Event;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Core.Messages;

[Collection(EngineCollection.Name)]
public sealed class MessageBusUsageTests : GameTest
{
    private readonly List<string> _heard = [];

    public MessageBusUsageTests()
    {
        MessageBus.Reset();
    }

    public override void Dispose()
    {
        // The listeners here capture this test's objects, so the bus has to let go of them before
        // the next test sends anything.
        MessageBus.Reset();
        base.Dispose();
    }

    [Fact]
    public void EnterContentOnAChannel_ReachesOnlyThatContent()
    {
        MessageBus.AddListener<EnterContentMsg>("LobbyContent", _ => _heard.Add("lobby"));
        MessageBus.AddListener<EnterContentMsg>("LobbyStoreContent", _ => _heard.Add("store"));
        // A listener without a channel is not a catch-all: a send on a channel passes it by, as
        // the single expected entry shows.
        MessageBus.AddListener<EnterContentMsg>(_ => _heard.Add("bare"));

        MessageBus.Send(new EnterContentMsg(), "LobbyContent");

        Assert.Equal(["lobby"], _heard);
    }

    [Fact]
    public void MessageForAScreenNotLoaded_IsLostWithoutReport()
    {
        MessageBus.AddListener<ShowDialogMsg>("LobbyModeSelectDialog", _ => _heard.Add("shown"));

        // Three ways to miss: the right type on another channel, the right channel with another
        // type, and a type nobody listens to. None of them leaves a log line, so a misspelled
        // channel goes unnoticed at run time.
        MessageBus.Send(new ShowDialogMsg(true), "LobbyStoreCharacterDialog");
        MessageBus.Send(new HideDialogMsg(true), "LobbyModeSelectDialog");
        MessageBus.Send(new OnClick_PlayMsg());

        Assert.Empty(_heard);
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void KeptMessageSentTwice_DeliversEachSendsValuesToItsListeners()
    {
        // The same object is changed between sends. The results are right because Send finishes
        // its deliveries before it returns; with delayed delivery, all four entries would read
        // 2/9.
        var kept = new SetLoadingProgressMsg { Total = 9 };
        MessageBus.AddListener<SetLoadingProgressMsg>(message => _heard.Add("a " + message.Current + "/" + message.Total));
        MessageBus.AddListener<SetLoadingProgressMsg>(message => _heard.Add("b " + message.Current + "/" + message.Total));

        kept.Current = 1;
        MessageBus.Send(kept);
        kept.Current = 2;
        MessageBus.Send(kept);

        Assert.Equal(["a 1/9", "b 1/9", "a 2/9", "b 2/9"], _heard);
    }

    [Fact]
    public void ResponseWhileTwoScreensListen_ReachesBothAndEachTakesOnlyItsOwn()
    {
        // The bus gives a response to both listeners, so each screen filters by its own state. The
        // first message has an empty UserId and meets a pending flag, while cardUser is still null
        // and does not match. For the second, the flag is down and the ids agree.
        var dataPending = true;
        string? cardUser = null;
        MessageBus.AddListener<GetPlayerCombinedInfoResponseMsg>(message =>
        {
            if (dataPending && message.UserId.Length == 0)
            {
                dataPending = false;
                _heard.Add("data");
            }
        });
        MessageBus.AddListener<GetPlayerCombinedInfoResponseMsg>(message =>
        {
            if (message.UserId == cardUser)
            {
                _heard.Add("card " + message.UserId);
            }
        });

        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg());
        cardUser = "friend-7";
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { UserId = "friend-7" });

        Assert.Equal(["data", "card friend-7"], _heard);
    }

    [Fact]
    public void NewResponse_IsSuccessUntilItsErrorIsSet()
    {
        var response = new LoginResponseMsg();
        Assert.True(response.IsSuccess);

        response.Error = new BackendError { ErrorType = CustomErrorTypeEnum.PF_PlayFabErrorSafeToRetry, ErrorCode = 1123 };

        // Success is derived from the error's absence. The next assertion also fixes the enum's
        // numeric value, so renumbering its members fails here.
        Assert.False(response.IsSuccess);
        Assert.Equal(200001, (int)response.Error.ErrorType);
    }

    [Fact]
    public void KeptRequestSentAgain_KeepsItsRetryCount()
    {
        var kept = new GetContentDownloadUrlRequestMsg { Key = "patch/0.0.2.txt" };
        // The listener writes to the sender's own object, so the count carries over from send to
        // send: 0, then 1, then 2, still under the cap of 3.
        MessageBus.AddListener<GetContentDownloadUrlRequestMsg>(request => request._retryCount = Math.Min(request._retryCount + 1, 3));

        MessageBus.Send(kept);
        MessageBus.Send(kept);

        Assert.Equal(2, kept._retryCount);
        Assert.True(kept.ThruCDN);
    }

    [Fact]
    public void KeptStatusMessageSentEveryFrame_AllocatesNothing()
    {
        // Widget, listener and message are created outside the measured action, so just the change
        // and the send are checked for allocations.
        var widget = new StatusWidget();
        MessageBus.AddListener<UpdateStatusMsg>(widget.OnUpdateStatus);
        var status = new UpdateStatusMsg(3, 100, 40, isLocal: true);

        Allocations.AssertSteadyState(() =>
        {
            // The message loses one point per run, so the final Hp of 40 also proves that the
            // listener saw the latest value, not the one from the first send.
            status.hp--;
            MessageBus.Send(status);
        });

        Assert.Equal((3, 40, 40), (widget.Id, widget.Hp, widget.Mp));
    }

    [Fact]
    public void SameListenerTwice_IsReportedAndDeliveredOnce()
    {
        var counter = new Counter();
        MessageBus.AddListener<SetGoldMsg>(counter.OnGold);

        // Two delegates for the same method on the same object are equal, which makes this a
        // duplicate. It is logged and dropped: the total is 5, not 10.
        MessageBus.AddListener<SetGoldMsg>(counter.OnGold);
        MessageBus.Send(new SetGoldMsg(5));

        Assert.Equal(5, counter.Total);
        Assert.Single(Logs.Of(LogType.Error));
    }

    [Fact]
    public void ListenerSendingInsideItsCall_IsDeliveredAtOnce()
    {
        MessageBus.AddListener<OnClick_StorePriceMsg>(_ =>
        {
            _heard.Add("price");
            // The inner send runs its listener before it returns, which puts the wait entry
            // between the other two. A queue would give price, after, wait.
            MessageBus.Send(new VisibleWaitPopupMsg { visible = true });
            _heard.Add("after");
        });
        MessageBus.AddListener<VisibleWaitPopupMsg>(message => _heard.Add("wait " + message.visible));

        MessageBus.Send(new OnClick_StorePriceMsg(Com.Quillhaven.Pebblerush.Contents.PriceType.Gold));

        Assert.Equal(["price", "wait True", "after"], _heard);
    }

    private sealed class Counter
    {
        public int Total;

        public void OnGold(SetGoldMsg message) => Total += message.gold;
    }

    private sealed class StatusWidget
    {
        public int Id { get; private set; }

        public int Hp { get; private set; }

        public int Mp { get; private set; }

        public void OnUpdateStatus(UpdateStatusMsg message) => (Id, Hp, Mp) = (message.id, message.hp, message.mp);
    }
}
