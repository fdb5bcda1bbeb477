using System.Text.Json;
using Pawpath.Engine;

/// <summary>Store transactions granted but not yet confirmed to the store (it delivers them again until then).</summary>
internal static class StoreTransactionLedger
{
    public const string KEY = "store_granted_transactions";

    // The store transaction whose grant is running: the grant notes it in its own save (noteGrantingUnsaved).
    private static string? granting;
    // How deep store grants are running, and whether the innermost one has granted anything yet.
    private static int running;
    private static bool granted;

    /// <summary>True while the grant of a store purchase runs (the goods component then classifies by the pack table).</summary>
    public static bool isRunning => running > 0;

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

    /// <summary>
    /// Runs the grant of a store purchase; whatever grants notes <paramref name="transaction"/> in the grant's save.
    /// True when something was granted.
    /// </summary>
    public static bool runGrant(string? transaction, Action grantIt)
    {
        var outer = granting;
        var outerGranted = granted;
        granting = transaction;
        granted = false;
        running++;
        try
        {
            grantIt();
            return granted;
        }
        finally
        {
            running--;
            granting = outer;
            granted = outerGranted;
        }
    }

    /// <summary>Notes the transaction being granted, if any, without saving: the grant's save follows.</summary>
    public static void noteGrantingUnsaved()
    {
        if (running > 0) granted = true;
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

    internal static void resetForTests()
    {
        granting = null;
        running = 0;
        granted = false;
    }
}
