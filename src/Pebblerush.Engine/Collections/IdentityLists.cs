using System.Runtime.InteropServices;

namespace Pebblerush.Engine;

/// <summary>
/// Searches a list for the very object given. A list's own Contains, IndexOf and Remove go through the default
/// equality comparer of its element type, which the runtime makes at the first search of each type; in a client
/// sandbox (collectible code) that first search allocates it, often deep in a match (the first kill's punch, the first
/// character walking into tall grass). The objects searched here compare by identity anyway, so the answers are the
/// same and nothing is allocated.
/// </summary>
public static class IdentityLists
{
    /// <summary>The index of <paramref name="item"/> itself in <paramref name="list"/>, or -1.</summary>
    public static int IndexOfReference<T>(this List<T> list, T item)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        var items = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < items.Length; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether <paramref name="item"/> itself is in <paramref name="list"/>.</summary>
    public static bool ContainsReference<T>(this List<T> list, T item)
        where T : class => list.IndexOfReference(item) >= 0;

    /// <summary>Removes the first place of <paramref name="item"/> itself; false when it is not there.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item)
        where T : class
    {
        var at = list.IndexOfReference(item);
        if (at < 0)
        {
            return false;
        }

        list.RemoveAt(at);
        return true;
    }
}
