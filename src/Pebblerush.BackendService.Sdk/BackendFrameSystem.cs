using Pebblerush.Engine;

namespace Pebblerush.BackendService.Sdk;

/// <summary>
/// Delivers the SDK's replies at the start of every engine frame. It runs before every other system, so a call
/// made anywhere in a frame is answered at the start of a later one.
/// </summary>
internal sealed class BackendFrameSystem : EngineSystem
{
    public static readonly BackendFrameSystem Instance = new();

    public override int Order => -1000;

    public override void OnFrameStart() => BackendClient.Dispatch();
}
