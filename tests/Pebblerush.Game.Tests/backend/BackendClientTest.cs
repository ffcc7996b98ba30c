using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Pebblerush.Testing.Backend;
using Tinderwick.Backend;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Backend;

/// <summary>The backend client started against the real in-process service, on the engine's virtual clock.</summary>
public abstract class BackendClientTest : GameTest
{
    /// <summary>Frame length of the tests: short enough to see each retry wait to a tenth of a second.</summary>
    protected const double FrameSeconds = 0.1;

    /// <param name="contentRoot">The service's folder of published content; null publishes none.</param>
    protected BackendClientTest(string? contentRoot = null)
    {
        World = new BackendWorld(contentRoot: contentRoot);
        BackendFacade.Init();
    }

    protected BackendWorld World { get; }

    /// <summary>Records every message of type <typeparamref name="T"/> sent on the bus from now on.</summary>
    protected static List<T> Record<T>()
        where T : BusMessage => BusRecorder.Record<T>();

    /// <summary>Runs frames until <paramref name="done"/> holds; returns the real seconds that took. Fails after <paramref name="limit"/> seconds.</summary>
    protected static double RunUntil(Func<bool> done, double limit = 120)
    {
        var start = Time.RealTimeSinceStartupAsDouble;
        while (!done())
        {
            Assert.True(Time.RealTimeSinceStartupAsDouble - start < limit, "condition not reached within " + limit + " s");
            EngineRuntime.Frame(FrameSeconds);
        }

        return Time.RealTimeSinceStartupAsDouble - start;
    }

    /// <summary>Sends <paramref name="request"/> on the bus and returns the first <typeparamref name="T"/> that follows.</summary>
    protected static T Ask<T>(BackendRequestMsg request)
        where T : BackendResponseMsg
    {
        var responses = Record<T>();
        MessageBus.Send(request);
        RunUntil(() => responses.Count > 0);
        return responses[0];
    }

    /// <summary>
    /// A match of <paramref name="mode"/> that the room server started for the signed-in player (its first seat, bots
    /// in the rest) and whose length ran: its settlement is paid at once.
    /// </summary>
    protected void PlayedMatch(GameModeEnum mode, int seats)
    {
        World.OpenMatch((int)mode, seats);
        RunFor(MatchModeTerms.PaidMatchMinSeconds);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    protected static void RunFor(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds), FrameSeconds);

    /// <summary>Signs the device in through the bus and returns the response.</summary>
    protected static LoginResponseMsg SignIn(string customId = "")
    {
        var responses = Record<LoginResponseMsg>();
        MessageBus.Send(new LoginRequestMsg { CustomId = customId });
        RunUntil(() => responses.Count > 0);
        return responses[0];
    }

    public override void Dispose()
    {
        World.Dispose();
        base.Dispose();
    }
}
