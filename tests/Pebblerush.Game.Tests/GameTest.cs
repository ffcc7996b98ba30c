using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests;

/// <summary>
/// Base of every game test: before and after each test the statics of every layer are back at their start
/// (engine, platform, realtime façade, backend SDK and the game's own), so nothing leaks from one test to the next.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class GameTest : EngineTest
{
    protected GameTest() => ResetLayers();

    public override void Dispose()
    {
        ResetLayers();
        base.Dispose();
    }

    // The game first: its resets remove bus listeners and drop what the lower layers still hold for it.
    private static void ResetLayers()
    {
        GameStatics.Reset();
        BackendClient.Reset();
        RealtimeNetwork.Reset();
        PlatformLibraries.Reset();
    }
}
