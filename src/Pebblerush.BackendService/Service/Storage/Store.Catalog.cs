using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    // The catalogue changes only when it is set, so each version is read from the file once and then kept.
    private readonly Dictionary<string, List<CatalogItem>> _catalogs = new(StringComparer.Ordinal);

    /// <summary>The items of a catalogue version in order; shared, callers must not change them.</summary>
    public IReadOnlyList<CatalogItem> Catalog(string version)
    {
        if (!_catalogs.TryGetValue(version, out var items))
        {
            items = Database.Query(
                "SELECT body FROM catalog WHERE version = $v ORDER BY position",
                reader => WireJson.Read<CatalogItem>(reader.GetString(0))!,
                ("$v", version));
            _catalogs[version] = items;
        }

        return items;
    }

    public CatalogItem? CatalogItem(string version, string itemId)
    {
        var items = Catalog(version);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].ItemId == itemId)
            {
                return items[i];
            }
        }

        return null;
    }

    public void SetCatalog(string version, IReadOnlyList<CatalogItem> items)
    {
        _catalogs.Remove(version);
        _cachesDirty = true;
        Database.Execute("DELETE FROM catalog WHERE version = $v", ("$v", version));
        for (var i = 0; i < items.Count; i++)
        {
            Database.Execute(
                "INSERT INTO catalog (version, item_id, position, body) VALUES ($v, $i, $n, $b)",
                ("$v", version), ("$i", items[i].ItemId), ("$n", i), ("$b", WireJson.Write(items[i])));
        }
    }
}
