using System.Text.Json;

namespace Pawpath.SandboxServers;

/// <summary>The request's parameters in the order they came, as the text that was signed.</summary>
internal sealed class RequestParams
{
    public List<KeyValuePair<string, string>> Pairs { get; } = new();
    /// <summary>The raw JSON body when the request sent one (the encrypted game-server envelope is read from it).</summary>
    public JsonElement? Json { get; set; }

    public string? this[string key] => Pairs.FirstOrDefault(p => p.Key == key) is { Key: not null } p ? p.Value : null;
    public bool Has(string key) => Pairs.Any(p => p.Key == key);
    public IEnumerable<KeyValuePair<string, string>> Without(string key) => Pairs.Where(p => p.Key != key);
}
