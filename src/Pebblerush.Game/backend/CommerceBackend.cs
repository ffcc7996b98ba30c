namespace Tinderwick.Backend;

/// <summary>Catalogue, purchases, advertisement rewards and rank rewards.</summary>
public static partial class CommerceBackend
{
    /// <summary>Adds the handlers of the commerce requests.</summary>
    public static void Init()
    {
    }

    /// <summary>Clears every pending slot; for tests and the client sandbox.</summary>
    public static void Reset()
    {
    }
}
