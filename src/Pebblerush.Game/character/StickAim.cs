using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The aim of the skill stick that the character and the vehicle share.</summary>
internal static class StickAim
{
    /// <summary>The stick's direction when it is pushed at least <paramref name="threshold"/>; false for a stick too near its centre.</summary>
    public static bool TryGetDir(InputSource input, float threshold, out Vector3 dir)
    {
        ArgumentNullException.ThrowIfNull(input);
        dir = input.GetShotDir();
        return dir != Vector3.Zero && input.GetShotDistance() >= threshold;
    }
}
