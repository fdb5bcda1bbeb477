using System.Text.Json;
using Pawpath.Engine;

/// <summary>
/// The checkout's orders between their checkout opening and their grant, oldest first, kept as one list under
/// <see cref="KEY"/> (an earlier version kept a single order there).
/// </summary>
internal static class PendingOrderLedger
{
    public const string KEY = "pending_order";
    public const string KEY_UNREADABLE = KEY + "_unreadable";

    // The orders of this run belong to its checkout, even when the game scene (and so this routine) starts again.
    private static readonly HashSet<string> writtenThisRun = new();

    // The pending order whose grant is running: the goods component clears exactly this one in its grant's save.
    private static PendingOrder? granting;

    public static List<PendingOrder> readAll() => tryRead(out var orders) ? orders : new();

    private static bool tryRead(out List<PendingOrder> orders)
    {
        orders = new();
        var json = PersistentPrefs.GetString(KEY, "");
        if (json.Length == 0) return true;
        try
        {
            // An earlier version kept a single order, as an object: read as a list of one.
            var read = json.TrimStart().StartsWith('{')
                ? new List<PendingOrder?> { JsonSerializer.Deserialize<PendingOrder>(json) }
                : JsonSerializer.Deserialize<List<PendingOrder?>>(json) ?? new();
            // A field the record needs may be absent from an edited file.
            orders = read.Where(o => o is { token: not null, pid: not null }).Select(o => o!).ToList();
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"The pending orders '{json}' cannot be read: {e.Message}");
            return false;
        }
    }

    private static void write(List<PendingOrder> orders)
    {
        writeUnsaved(orders);
        PersistentPrefs.Save();
    }

    private static void writeUnsaved(List<PendingOrder> orders)
    {
        // An unreadable list may still name a paid order: kept aside for support rather than written over.
        if (!tryRead(out _)) PersistentPrefs.SetString(KEY_UNREADABLE, PersistentPrefs.GetString(KEY, ""));
        if (orders.Count == 0) PersistentPrefs.DeleteKey(KEY);
        else PersistentPrefs.SetString(KEY, JsonSerializer.Serialize(orders));
    }

    public static string newToken() => Guid.NewGuid().ToString("N");

    /// <summary>Writes a new order of this run at the end of the list, and saves.</summary>
    public static void add(PendingOrder order)
    {
        var orders = readAll();
        orders.Add(order);
        writtenThisRun.Add(order.token);
        write(orders);
    }

    /// <summary>
    /// Puts the launch on the purchase's order not launched yet; when every order of it was launched already, the
    /// launch is a new try, written as the order <paramref name="newTry"/> makes for a fresh token.
    /// </summary>
    public static void noteLaunch(string purchaseId, string route, string appOrderId, Func<string, PendingOrder> newTry)
    {
        var orders = readAll();
        var first = orders.FindIndex(o => o.purchaseId == purchaseId && o.appOrderId is null && o.orderNo is null);
        if (first >= 0) orders[first] = orders[first] with { route = route, appOrderId = appOrderId };
        // Another try of the same purchase is an order of its own: the first may still be paid.
        else
        {
            var token = newToken();
            writtenThisRun.Add(token);
            orders.Add(newTry(token));
        }
        write(orders);
    }

    /// <summary>Adds the pay center's order number to the purchase's order launched as <paramref name="appOrderId"/>.</summary>
    public static void setOrderNumber(string purchaseId, string appOrderId, string orderNo)
    {
        var orders = readAll();
        var i = orders.FindIndex(o => o.purchaseId == purchaseId && o.appOrderId == appOrderId);
        if (i < 0 || orders[i].orderNo == orderNo) return;
        orders[i] = orders[i] with { orderNo = orderNo };
        write(orders);
    }

    /// <summary>
    /// The purchase's order of <paramref name="pid"/> with the order number <paramref name="orderNo"/>, else (no
    /// number given) its latest.
    /// </summary>
    public static PendingOrder? findPaid(string purchaseId, string? pid, string? orderNo)
    {
        var mine = readAll().Where(o => o.purchaseId == purchaseId && o.pid == pid).ToList();
        return orderNo is { Length: > 0 } ? mine.LastOrDefault(o => o.orderNo == orderNo) : mine.LastOrDefault();
    }

    public static bool hasOrderOf(string purchaseId, string? pid) => readAll().Any(o => o.purchaseId == purchaseId && o.pid == pid);

    /// <summary>The orders an earlier run left pending.</summary>
    public static List<PendingOrder> leftByEarlierRuns() => readAll().Where(o => !writtenThisRun.Contains(o.token)).ToList();

    public static bool isPending(string token) => readAll().Any(o => o.token == token);

    public static PendingOrder? find(string token) => readAll().FirstOrDefault(o => o.token == token);

    /// <summary>Notes <paramref name="now"/> as the first ask about each order of unknown age, so that its age can be told later.</summary>
    public static void noteFirstAsked(IEnumerable<string> tokens, long now)
    {
        var asked = tokens.ToHashSet();
        var orders = readAll();
        var changed = false;
        for (var i = 0; i < orders.Count; i++)
        {
            if (!asked.Contains(orders[i].token) || orders[i].createdAt > 0 || orders[i].firstAskedAt > 0) continue;
            orders[i] = orders[i] with { firstAskedAt = now };
            changed = true;
        }
        if (changed) write(orders);
    }

    public static void drop(string token)
    {
        var orders = readAll();
        if (orders.RemoveAll(o => o.token == token) > 0) write(orders);
    }

    /// <summary>Runs the grant of <paramref name="order"/>; the grant's save clears it (<see cref="clearGrantingUnsaved"/>).</summary>
    public static void runGrant(PendingOrder order, Action grantIt)
    {
        granting = order;
        try
        {
            grantIt();
        }
        finally
        {
            granting = null;
        }
    }

    /// <summary>Removes the order being granted, when it is of <paramref name="pid"/>, without saving: the grant's save follows.</summary>
    public static void clearGrantingUnsaved(string pid)
    {
        if (granting is not { } order || order.pid != pid) return;
        var orders = readAll();
        if (orders.RemoveAll(o => o.token == order.token) > 0) writeUnsaved(orders);
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        granting = null;
        writtenThisRun.Clear();
    }
}
