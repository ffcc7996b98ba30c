using Pebblerush.Engine;

/// <summary>
/// Desktop window scaffolding: a borderless topmost window of a fixed size, back to a captioned window, and an
/// autostart entry. This build runs on no desktop with those window functions, so the window calls find no window
/// and change nothing, and the autostart entry fails as not supported instead of being written anywhere.
/// </summary>
public class WindowHandler : Behaviour
{
    public const int GwlStyle = -16;
    public const uint PopupStyle = 0x80000;
    public const uint CaptionedStyle = 0xCA0000;
    public const int HwndTopmost = -1;
    public const uint SwpShowWindow = 0x40;

    public string WINDOW_NAME = "Pebblerush";
    public int width = 1080;
    public int height = 1920;

    /// <summary>The top-level window captioned <paramref name="caption"/>; none here.</summary>
    public static IntPtr FindWindowByCaption(IntPtr className, string caption) => IntPtr.Zero;

    /// <summary>Sets a window's style; nothing here (the previous style 0).</summary>
    public static int SetWindowLong(IntPtr window, int index, uint style) => 0;

    /// <summary>Places a window; fails here.</summary>
    public static bool SetWindowPos(IntPtr window, int insertAfter, int x, int y, int cx, int cy, uint flags) => false;

    /// <summary>Redraws a window's menu bar; fails here.</summary>
    public static bool DrawMenuBar(IntPtr window) => false;

    public void WindowedMaximized() => WindowedMaximized(width, height);

    public void WindowedMaximized(int width, int height)
    {
        var window = FindWindowByCaption(IntPtr.Zero, WINDOW_NAME);
        SetWindowLong(window, GwlStyle, PopupStyle);
        SetWindowPos(window, HwndTopmost, 0, 0, width, height, SwpShowWindow);
        DrawMenuBar(window);
    }

    public void WindowedMode()
    {
        var window = FindWindowByCaption(IntPtr.Zero, WINDOW_NAME);
        SetWindowLong(window, GwlStyle, CaptionedStyle);
        DrawMenuBar(window);
    }

    /// <summary>Would register the launcher to start with the user's session; there is no such registry here.</summary>
    public void AutoBootingRegestWrite() =>
        throw new PlatformNotSupportedException("The autostart entry needs the desktop's per-user registry, which this platform has not.");
}
