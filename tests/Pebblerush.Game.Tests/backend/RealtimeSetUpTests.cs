/*
 * Covers the set-up around the realtime network: region choice, serialization rate, the debugger
 * object, crash reports and the traffic text. These work on static state, so tests put it into a
 * known condition first and then read it back from RealtimeNetwork, PUNBackend or the calls that
 * World recorded. The Event helper unpacks a recorded crash report for the tests that look inside
 * one.
 */
using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Platform.Device;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.PUN;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class RealtimeSetUpTests : BackendClientTest
{
    [Theory]
    [InlineData(PUNRegionCodeEnum.CN, ConnectionSettings.ChinaNameServer, "CN")]
    [InlineData(PUNRegionCodeEnum.USW, ConnectionSettings.DefaultNameServer, "USW")]
    [InlineData(PUNRegionCodeEnum.KR, ConnectionSettings.DefaultNameServer, "KR")]
    public void SetRegion_ChoosesTheNameServerAndTheFixedRegion(PUNRegionCodeEnum region, string nameServer, string fixedRegion)
    {
        // Starting from CN makes the other rows prove that the name server is switched back to the
        // default; without this step they could pass on an untouched setting.
        BackendFacade.SetRegion(PUNRegionCodeEnum.CN);
        BackendFacade.SetRegion(region);

        Assert.Equal(nameServer, RealtimeNetwork.Settings.NameServerAddress);
        Assert.Equal(fixedRegion, RealtimeNetwork.Settings.FixedRegion);
        Assert.Equal(region, PUNBackend.RegionCodeEnum);
    }

    [Fact]
    public void BeforeAnyRegionChoice_TheRegionIsAsia()
    {
        // Holds only while no region chosen by another test is left in the static state.
        Assert.Equal(PUNRegionCodeEnum.ASIA, PUNBackend.RegionCodeEnum);
    }

    [Fact]
    public void Init_AppliesTheStoredRateAndCachesRemoteCallReceivers()
    {
        // Nothing is called before these checks, so the values come from set-up that ran ahead of
        // the test body.
        Assert.Equal(10, RealtimeNetwork.SerializationRate);
        Assert.True(RealtimeNetwork.CacheRemoteCallReceivers);

        PUNBackend.SerializationRate = 20;
        Assert.Equal(20, RealtimeNetwork.SerializationRate);

        // The setter above changed the network at once. After the reset, Init has to bring 20 back
        // from the value that PUNBackend stored.
        RealtimeNetwork.Reset();
        PUNBackend.Init();
        Assert.Equal(20, RealtimeNetwork.SerializationRate);
    }

    [Fact]
    public void Init_MakesTheNetworkDebuggerOnce()
    {
        // Single fails on two matches as well as on none, so a second debugger object would be
        // noticed.
        var debugger = Assert.Single(Scenes.KeptScene.GetRootObjects(), root => root.Name == "PUNDebugger").GetComponent<PUNDebugger>();

        Assert.Same(PUNDebugger.Instance, debugger);
    }

    [Fact]
    public void CrashReport_SendsOnlyTheRunsFirstErrorWithItsKindMessageAndStack()
    {
        SignIn();
        // The report's "net" field carries the name of this value, so it is set before the error
        // is logged.
        DeviceServices.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;

        // The info and warning lines must not trigger a report. The error uses up the one report
        // of the run, so the exception and the failed assertion after it send nothing.
        Log.Info("plain");
        Log.Warning("careful");
        Log.Error("first failure");
        Log.Exception(new InvalidOperationException("second failure"));
        Log.Assert(false, "third failure");
        RunFor(0.3);

        var body = Event(Assert.Single(World.SentOf(Operations.WritePlayerEvent)));
        Assert.Equal(["net", "type", "message", "stacktrace"], body.EnumerateObject().Select(property => property.Name));
        Assert.Equal("ReachableViaCarrierDataNetwork", body.GetProperty("net").GetString());
        Assert.Equal("Error", body.GetProperty("type").GetString());
        Assert.Equal("first failure", body.GetProperty("message").GetString());
        // The stack has to contain this method's name, which shows that it was taken where the
        // error was logged.
        Assert.Contains(nameof(CrashReport_SendsOnlyTheRunsFirstErrorWithItsKindMessageAndStack), body.GetProperty("stacktrace").GetString());
    }

    [Fact]
    public void CrashReport_OfAnAssertion_SaysAssert()
    {
        Log.Assert(false, "broken");

        // The report is already recorded here without a sign-in and without time being advanced.
        Assert.Equal("Assert", Event(Assert.Single(World.SentOf(Operations.WritePlayerEvent))).GetProperty("type").GetString());
    }

    [Fact]
    public void CrashReport_ShowsTheDockedConsoleInADevelopmentBuild()
    {
        // Both settings come before the error, because logging it is what brings up the console.
        ApplicationEnvironment.IsDevelopmentBuild = true;
        OptionsConsole.SetOptions(new object());

        Log.Error("broken");

        Assert.True(OptionsConsole.IsVisible);
        Assert.True(OptionsConsole.IsDocked);
    }

    [Fact]
    public void TrafficStatisticsText_HasItsSixPartsAndLeavesTheSwitchAlone()
    {
        // Counting is switched on and the counters are then cleared, so the text shows zeros. The
        // last check confirms that neither the reset nor reading the text switched counting off.
        BackendUtil.SetPunStats(true);
        BackendUtil.ResetPunStats();

        var lines = BackendUtil.GetPunStats().Split('\n');

        Assert.Equal("Out    0 | In    0 | Sum    0", lines[0]);
        Assert.Equal("1sec average:", lines[1]);
        Assert.Equal("Out    0 | In    0 | Sum    0", lines[2]);
        Assert.Equal(["Incoming: ", "messages 0, bytes 0", "Outgoing: ", "messages 0, bytes 0"], lines[3..7]);
        Assert.StartsWith("ping: 0[+/-0]ms resent:0 ", lines[7]);
        Assert.True(RealtimeNetwork.Traffic.Enabled);
    }

    private static JsonElement Event(Pebblerush.Testing.Backend.BackendWorld.SentCall call)
    {
        using var document = JsonDocument.Parse(call.Body);
        var root = document.RootElement;
        Assert.Equal(BackendFacade.CrashEventName, root.GetProperty("EventName").GetString());
        // BodyJson is a string that itself holds JSON, so it needs a second parse.
        using var body = JsonDocument.Parse(root.GetProperty("BodyJson").GetString()!);
        // Both documents are disposed on return, and an element that still belonged to one would
        // throw when read. Clone gives the caller a copy that outlives them.
        return body.RootElement.Clone();
    }
}
