/*
 * Checks that one call to PlatformLibraries.Reset clears the static state of the tween, touch,
 * joystick, localization, console, ad and device libraries. The single test first leaves something
 * behind in each of them, then resets and looks for remains. A library that gains static state
 * needs a line in both halves.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Ads;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Platform.Device;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Touch;
using Pebblerush.Platform.Tweening;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests;

[Collection(EngineCollection.Name)]
public sealed class PlatformLibrariesTests : EngineTest
{
    public PlatformLibrariesTests() => PlatformLibraries.Reset();

    public override void Dispose()
    {
        PlatformLibraries.Reset();
        base.Dispose();
    }

    [Fact]
    public void Reset_LeavesNothingFromTheRunBefore()
    {
        var value = 0f;
        // The tween lasts 10 seconds and only 0.1 passes, so it is still running when Reset is
        // called.
        Tweens.To(() => value, v => value = v, 1f, 10f);
        new SceneObject("stick").AddComponent<VirtualJoystick>();
        Input.BeginTouch(0, Vector2.Zero);
        // Lets the queued touch become a finger; without a frame there would be none for Reset to
        // clear.
        RunFrames(1, 0.1);
        Localizer.AddSheet(new TermSheet("KR", [new("Global/Loc", "KR")]));
        OptionsConsole.SetOptions(new Options());
        OptionsConsole.Show();
        new RewardedAd("unit").Load(new AdRequest());
        DeviceServices.RequestRestart();

        PlatformLibraries.Reset();

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(Fingers.All);
        Assert.Empty(VirtualJoystick.All);
        Assert.Empty(Localizer.Languages);
        Assert.Empty(OptionsConsole.Categories);
        Assert.False(OptionsConsole.IsVisible);
        Assert.Equal(0, AdService.PendingEventCount);
        Assert.Equal(0, DeviceServices.RestartRequestCount);
    }

    private sealed class Options : ConsoleOptionsBase
    {
        public int Value { get; set; }
    }
}
