using System.Text.Json;
using Pawpath.Engine;

namespace Pawpath.Platform.Store
{
    /// <summary>The store SDK's built-in product catalogue, read once from the data file shipped in the game.</summary>
    public static class ProductCatalog
    {
        public const string RESOURCE_NAME = "Pawpath.store.catalog.json";

        private static IReadOnlyList<CatalogItem>? items;

        /// <summary>The valid products in file order; an entry without an id or with an unknown kind is skipped and logged.</summary>
        public static IReadOnlyList<CatalogItem> allValidProducts => items ??= load();

        public static CatalogItem? find(string pid)
        {
            foreach (var item in allValidProducts)
                if (item.id == pid) return item;
            return null;
        }

        private static IReadOnlyList<CatalogItem> load()
        {
            using var stream = typeof(ProductCatalog).Assembly.GetManifestResourceStream(RESOURCE_NAME);
            if (stream is null)
            {
                Log.Error($"The product catalogue {RESOURCE_NAME} is missing from the build.");
                return Array.Empty<CatalogItem>();
            }
            using var doc = JsonDocument.Parse(stream);
            return parse(doc);
        }

        private static IReadOnlyList<CatalogItem> parse(JsonDocument doc)
        {
            var list = new List<CatalogItem>();
            foreach (var p in doc.RootElement.GetProperty("products").EnumerateArray())
            {
                var id = p.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
                var typeName = p.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                var price = p.TryGetProperty("googlePrice", out var g) && g.ValueKind == JsonValueKind.Number ? g.GetDecimal() : 0m;
                if (string.IsNullOrEmpty(id) || !Enum.TryParse<ProductType>(typeName, out var type))
                {
                    Log.Warning($"Skipping catalogue entry {p}: no id or an unknown kind.");
                    continue;
                }
                var storeIds = new List<StoreID>();
                if (p.TryGetProperty("storeIds", out var ids) && ids.ValueKind == JsonValueKind.Object)
                    foreach (var sid in ids.EnumerateObject())
                        if (sid.Value.ValueKind == JsonValueKind.String && sid.Value.GetString() is { Length: > 0 } value)
                            storeIds.Add(new StoreID(sid.Name, value));
                list.Add(new CatalogItem(id, type, price)
                {
                    title = textOf(p, "title") ?? id,
                    description = textOf(p, "description") ?? "",
                    allStoreIDs = storeIds,
                });
            }
            return list;
        }

        private static string? textOf(JsonElement p, string name) =>
            p.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        private static readonly bool resetRegistered = ProcessState.OnReset(() => useForTests(null));

        /// <summary>Replaces the catalogue with <paramref name="json"/>; null goes back to the shipped file.</summary>
        internal static void useForTests(string? json)
        {
            if (json is null)
            {
                items = null;
                return;
            }
            using var doc = JsonDocument.Parse(json);
            items = parse(doc);
        }
    }
}
