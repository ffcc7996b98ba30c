using Pebblerush.Platform.Ads;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Platform.Device;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Touch;
using Pebblerush.Platform.Tweening;

namespace Pebblerush.Platform;

/// <summary>The platform layer's static state as a whole.</summary>
public static class PlatformLibraries
{
    /// <summary>Resets every static façade of the platform layer; for tests and the client sandbox, beside the engine's reset.</summary>
    public static void Reset()
    {
        MessageBus.Reset();
        Tweens.Reset();
        Fingers.Reset();
        VirtualJoystick.Reset();
        Localizer.Reset();
        OptionsConsole.Reset();
        AdService.Reset();
        DeviceServices.Reset();
    }
}
