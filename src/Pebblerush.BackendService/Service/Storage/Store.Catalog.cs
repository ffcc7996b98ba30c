using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    public List<CatalogItem> Catalog(string version)
        => Database.Query(
            "SELECT body FROM catalog WHERE version = $v ORDER BY position",
            reader => WireJson.Read<CatalogItem>(reader.GetString(0))!,
            ("$v", version));

    public void SetCatalog(string version, IReadOnlyList<CatalogItem> items)
    {
        Database.Execute("DELETE FROM catalog WHERE version = $v", ("$v", version));
        for (var i = 0; i < items.Count; i++)
        {
            Database.Execute(
                "INSERT INTO catalog (version, item_id, position, body) VALUES ($v, $i, $n, $b)",
                ("$v", version), ("$i", items[i].ItemId), ("$n", i), ("$b", WireJson.Write(items[i])));
        }
    }
}
