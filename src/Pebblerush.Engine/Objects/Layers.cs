namespace Pebblerush.Engine;

/// <summary>The 32 object layers and their names; layer 0 is "Default", the others are named by the content.</summary>
public static class Layers
{
    /// <summary>Number of layers; a layer number is 0 to 31.</summary>
    public const int Count = 32;

    private static readonly string[] s_names = new string[Count];

    static Layers() => Reset();

    /// <summary>Names a layer (an empty name frees it).</summary>
    public static void SetName(int layer, string name)
    {
        Check(layer);
        ArgumentNullException.ThrowIfNull(name);
        s_names[layer] = name;
    }

    /// <summary>The layer's name, empty when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : string.Empty;

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(s_names, name);
    }

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    internal static void Check(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }

    internal static void Reset()
    {
        Array.Fill(s_names, string.Empty);
        s_names[0] = "Default";
    }
}
