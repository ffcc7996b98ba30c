namespace Pebblerush.Engine;

/// <summary>The stable hash by which animator states and parameters can be addressed instead of by name.</summary>
public static class AnimationHash
{
    /// <summary>32-bit FNV-1a of the name's UTF-16 code units; the same on every machine and run.</summary>
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Of(name.AsSpan());
    }

    /// <summary>The hash of a span of characters, the same as of the equal string.</summary>
    public static int Of(ReadOnlySpan<char> name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return unchecked((int)hash);
    }
}
