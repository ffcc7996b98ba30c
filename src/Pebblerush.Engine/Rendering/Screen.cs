namespace Pebblerush.Engine;

/// <summary>The size of the screen the client draws to, in pixels. Headless, so the host or a test sets it.</summary>
public static class Screen
{
    /// <summary>Width used until something sets another: a landscape phone.</summary>
    public const int DefaultWidth = 1920;

    /// <summary>Height used until something sets another.</summary>
    public const int DefaultHeight = 1080;

    /// <summary>Screen width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>Screen height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Sets the screen size; both sides must be positive.</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    /// <summary>Back to the default size.</summary>
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}
