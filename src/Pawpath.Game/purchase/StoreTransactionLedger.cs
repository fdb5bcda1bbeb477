using System.Text.Json;
using Pawpath.Engine;

/// <summary>Store transactions granted but not yet confirmed to the store (it delivers them again until then).</summary>
internal static class StoreTransactionLedger
{
    public const string KEY = "store_granted_transactions";

    // The store transaction whose grant is running: the grant notes it in its own save (noteGrantingUnsaved).
    private static string? granting;

    private static List<string> read()
    {
        var json = PersistentPrefs.GetString(KEY, "");
        if (json.Length == 0) return new();
        try
        {
            return JsonSerializer.Deserialize<List<string>>(json) ?? new();
        }
        catch (JsonException e)
        {
            Log.Error($"The granted store transactions '{json}' cannot be read: {e.Message}");
            return new();
        }
    }

    public static bool isGranted(string? transaction) =>
        !string.IsNullOrEmpty(transaction) && read().Contains(transaction);

    /// <summary>Runs the grant of a store purchase; whatever grants notes <paramref name="transaction"/> in the grant's save.</summary>
    public static void runGrant(string? transaction, Action grantIt)
    {
        var outer = granting;
        granting = transaction;
        try
        {
            grantIt();
        }
        finally
        {
            granting = outer;
        }
    }

    /// <summary>Notes the transaction being granted, if any, without saving: the grant's save follows.</summary>
    public static void noteGrantingUnsaved()
    {
        if (granting is { Length: > 0 } transaction)
        {
            var granted = read();
            if (!granted.Contains(transaction)) PersistentPrefs.SetString(KEY, JsonSerializer.Serialize(granted.Append(transaction).ToList()));
        }
    }

    /// <summary>The store has been told: the transaction cannot come again.</summary>
    public static void forget(string? transaction)
    {
        if (string.IsNullOrEmpty(transaction)) return;
        var granted = read();
        if (!granted.Remove(transaction)) return;
        if (granted.Count == 0) PersistentPrefs.DeleteKey(KEY);
        else PersistentPrefs.SetString(KEY, JsonSerializer.Serialize(granted));
        PersistentPrefs.Save();
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => granting = null;
}
