using Pebblerush.Engine;

namespace Pebblerush.Platform.Ads;

/// <summary>Delivers the ads' events at the start of each frame, before any behaviour runs.</summary>
internal sealed class AdDeliverySystem : EngineSystem
{
    public static readonly AdDeliverySystem Instance = new();

    public override void OnFrameStart() => AdService.DeliverPending();
}
