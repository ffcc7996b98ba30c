using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>Plugs a client into the engine's frame: incoming messages at the frame start, timed sending at the frame end.</summary>
public sealed class RealtimeEngineSystem(RealtimeClient client) : EngineSystem
{
    /// <summary>Early, so every behaviour of the frame sees what arrived.</summary>
    public override int Order => -100;

    public RealtimeClient Client { get; } = client;

    public override void OnFrameStart() => Client.DispatchIncoming();

    public override void OnFrameEnd() => Client.SendOutgoing();
}
