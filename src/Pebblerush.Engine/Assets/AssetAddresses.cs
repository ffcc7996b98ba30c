using System.Runtime.CompilerServices;

namespace Pebblerush.Engine;

/// <summary>
/// Remembers the address of every asset loaded from a bundle or the packaged resources (and of every asset the content
/// builder declares), so that a reference to it is written as its address rather than as a copy.
/// </summary>
public static class AssetAddresses
{
    private static ConditionalWeakTable<object, StrongBox<AssetAddress>> s_addresses = new();

    /// <summary>Records where <paramref name="asset"/> lives.</summary>
    public static void Set(object asset, AssetAddress address)
    {
        ArgumentNullException.ThrowIfNull(asset);
        s_addresses.AddOrUpdate(asset, new StrongBox<AssetAddress>(address));
    }

    /// <summary>True and the address when <paramref name="asset"/> is a known asset.</summary>
    public static bool TryGet(object asset, out AssetAddress address)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (s_addresses.TryGetValue(asset, out var box))
        {
            address = box.Value;
            return true;
        }

        address = default;
        return false;
    }

    /// <summary>Forgets every address; part of the engine reset.</summary>
    public static void Reset() => s_addresses = new ConditionalWeakTable<object, StrongBox<AssetAddress>>();
}
