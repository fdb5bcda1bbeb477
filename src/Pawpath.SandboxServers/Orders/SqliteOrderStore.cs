using Microsoft.Data.Sqlite;

namespace Pawpath.SandboxServers;

/// <summary>
/// Orders and seen nonces in SQLite, the default: nothing to install. Every write runs in a transaction behind one
/// writer lock; an order's state only moves forward: an open order (Creat, Paying) ends once as paid, failed or
/// cancelled, and then never changes.
/// </summary>
internal sealed class SqliteOrderStore : IOrderStore
{
    public const string FileName = "orders.db";

    private readonly string path;
    private readonly object opening = new();
    private string? connectionString;
    private readonly SemaphoreSlim writer = new(1, 1);

    // The database opens (and SQLite with its native library loads) on the first order, page or query, not with
    // the sandbox: a game session without a purchase never needs it, and it costs the app some 4 MB resident.
    public SqliteOrderStore(string dataDir)
    {
        path = Path.Combine(dataDir, FileName);
    }

    public override string ToString() => "SQLite " + path;

    public Task OpenAsync(CancellationToken cancel = default)
    {
        try
        {
            ConnectionString();
        }
        catch (SqliteException e)
        {
            throw new InvalidOperationException($"the order database {path} cannot be used: {e.Message}", e);
        }
        return Task.CompletedTask;
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(ConnectionString());
        c.Open();
        return c;
    }

    private string ConnectionString()
    {
        if (Volatile.Read(ref connectionString) is { } ready) return ready;
        lock (opening)
        {
            if (connectionString is not null) return connectionString;
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
            using (var c = new SqliteConnection(cs))
            {
                c.Open();
                CreateSchema(c);
            }
            if (!OperatingSystem.IsWindows())
                foreach (var f in new[] { path, path + "-wal", path + "-shm" })
                    if (File.Exists(f)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Volatile.Write(ref connectionString, cs);
            return cs;
        }
    }

    private void CreateSchema(SqliteConnection c)
    {
        // Read before anything is written: a newer server's database is refused as it is.
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'";
            if ((long)cmd.ExecuteScalar()! == 1)
            {
                cmd.CommandText = "SELECT max(version) FROM schema_version";
                if (cmd.ExecuteScalar() is long found && found > OrderStore.SchemaVersion) throw OrderStore.TooNew(path, found);
            }
        }
        Exec(c, "PRAGMA journal_mode=WAL;");
        using var tx = c.BeginTransaction(deferred: false);
        // A database from before the version row has the tables of version 1 already: IF NOT EXISTS keeps them.
        Exec(c, """
            CREATE TABLE IF NOT EXISTS schema_version(id INTEGER PRIMARY KEY CHECK (id = 1), version INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS orders(
              order_no TEXT PRIMARY KEY,
              source TEXT NOT NULL,
              app_key TEXT NOT NULL,
              app_user_id INTEGER NOT NULL,
              app_order_id TEXT NOT NULL,
              amount TEXT NOT NULL,
              currency TEXT NOT NULL,
              channel TEXT NOT NULL,
              state INTEGER NOT NULL,
              created_at INTEGER NOT NULL,
              paid_at INTEGER,
              ended_at INTEGER,
              card_brand TEXT,
              card_last4 TEXT,
              charge_id INTEGER,
              outcome TEXT,
              page_token TEXT NOT NULL,
              UNIQUE(source, app_key, app_user_id, app_order_id));
            CREATE TABLE IF NOT EXISTS nonces(
              app_key TEXT NOT NULL, nonce TEXT NOT NULL, timestamp INTEGER NOT NULL, seen_at INTEGER NOT NULL,
              PRIMARY KEY(app_key, nonce, timestamp));
            CREATE TABLE IF NOT EXISTS replays(
              signature TEXT PRIMARY KEY, order_no TEXT NOT NULL, seen_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS nonces_seen ON nonces(seen_at);
            CREATE INDEX IF NOT EXISTS replays_seen ON replays(seen_at);
            INSERT OR IGNORE INTO schema_version(id, version) VALUES(1, @v);
            """, tx, ("@v", OrderStore.SchemaVersion));
        tx.Commit();
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        await writer.WaitAsync();
        try
        {
            using var c = Open();
            using var tx = c.BeginTransaction(deferred: false);
            var result = work(c, tx);
            tx.Commit();
            return result;
        }
        finally
        {
            writer.Release();
        }
    }

    /// <summary>Records a nonce; false when this (app, nonce, time stamp) was seen before. Old entries are dropped.</summary>
    public Task<bool> RecordNonceAsync(string appKey, string nonce, long timestamp, long now) => WriteAsync((c, tx) =>
    {
        Exec(c, "DELETE FROM nonces WHERE seen_at < @old", tx, ("@old", now - OrderStore.KeepSeenSeconds));
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT OR IGNORE INTO nonces(app_key, nonce, timestamp, seen_at) VALUES(@k, @n, @t, @now)";
        cmd.Parameters.AddWithValue("@k", appKey);
        cmd.Parameters.AddWithValue("@n", nonce);
        cmd.Parameters.AddWithValue("@t", timestamp);
        cmd.Parameters.AddWithValue("@now", now);
        return cmd.ExecuteNonQuery() == 1;
    });

    /// <summary>
    /// The order of this app order id from this user, made from <paramref name="make"/> when there is none.
    /// Check and insert are one transaction, so two racing launches get one order.
    /// </summary>
    public Task<(Order order, bool created)> GetOrCreateAsync(string source, string appKey, long appUserId, string appOrderId, Func<Order> make) => WriteAsync((c, tx) =>
    {
        var existing = Find(c, tx, "source = @s AND app_key = @k AND app_user_id = @u AND app_order_id = @a", ("@s", source), ("@k", appKey), ("@u", appUserId), ("@a", appOrderId));
        if (existing.Count > 0) return (existing[0], false);
        var o = make();
        Insert(c, tx, o);
        return (o, true);
    });

    /// <summary>
    /// The order a signed request made, or a new one from <paramref name="make"/>: the same signed request again
    /// (a retry or a replay) gets the same order. One transaction, so racing copies make one order.
    /// </summary>
    public Task<(Order order, bool created)> GetOrCreateForSignatureAsync(string signature, long now, Func<Order> make) => WriteAsync((c, tx) =>
    {
        Exec(c, "DELETE FROM replays WHERE seen_at < @old", tx, ("@old", now - OrderStore.KeepSeenSeconds));
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT order_no FROM replays WHERE signature = @s";
            cmd.Parameters.AddWithValue("@s", signature);
            if (cmd.ExecuteScalar() is string known && Find(c, tx, "order_no = @n", ("@n", known)) is [var existing, ..]) return (existing, false);
        }
        var o = make();
        Insert(c, tx, o);
        Exec(c, "INSERT OR REPLACE INTO replays(signature, order_no, seen_at) VALUES(@s, @o, @now)", tx, ("@s", signature), ("@o", o.OrderNo), ("@now", now));
        return (o, true);
    });

    private static void Insert(SqliteConnection c, SqliteTransaction tx, Order o)
    {
        Exec(c, """
            INSERT INTO orders(order_no, source, app_key, app_user_id, app_order_id, amount, currency, channel, state, created_at, paid_at,
                               ended_at, card_brand, card_last4, charge_id, outcome, page_token)
            VALUES(@no, @s, @k, @u, @a, @amount, @cur, @ch, @st, @created, @paid, @ended, @brand, @last4, @charge, @outcome, @token)
            """, tx,
            ("@no", o.OrderNo), ("@s", o.Source), ("@k", o.AppKey), ("@u", o.AppUserId), ("@a", o.AppOrderId), ("@amount", o.Amount),
            ("@cur", o.Currency), ("@ch", o.Channel), ("@st", (int)o.State), ("@created", o.CreatedAt), ("@paid", o.PaidAt),
            ("@ended", o.IsOpen ? null : o.CreatedAt), ("@brand", o.CardBrand), ("@last4", o.CardLast4), ("@charge", o.ChargeId),
            ("@outcome", o.Outcome), ("@token", o.PageToken));
    }

    /// <summary>
    /// Moves an open order to <paramref name="to"/>. Returns the order afterwards and whether this call changed it:
    /// an order that has already ended is left as it is (so a second approval pays nothing).
    /// </summary>
    public Task<(Order? order, bool changed)> TryMoveAsync(string orderNo, OrderState to, long now) => WriteAsync((c, tx) =>
    {
        if (to is OrderState.Creat) throw new ArgumentException("an order never moves back to Creat", nameof(to));
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = to == OrderState.Paying
            ? "UPDATE orders SET state = 1 WHERE order_no = @n AND state = 0"
            : "UPDATE orders SET state = @to, ended_at = @now, paid_at = CASE WHEN @to = 3 THEN @now ELSE NULL END WHERE order_no = @n AND state IN (0, 1)";
        cmd.Parameters.AddWithValue("@n", orderNo);
        cmd.Parameters.AddWithValue("@to", (int)to);
        cmd.Parameters.AddWithValue("@now", now);
        var changed = cmd.ExecuteNonQuery() == 1;
        var found = Find(c, tx, "order_no = @n", ("@n", orderNo));
        return (found.Count > 0 ? found[0] : null, changed);
    });

    public Task<Order?> GetAsync(string orderNo) => Task.FromResult(Get(orderNo));

    public Task<Order?> GetByAppOrderIdAsync(string source, string appKey, long appUserId, string appOrderId) =>
        Task.FromResult(GetByAppOrderId(source, appKey, appUserId, appOrderId));

    private Order? Get(string orderNo)
    {
        using var c = Open();
        var found = Find(c, null, "order_no = @n", ("@n", orderNo));
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>The order of this app order id from this user, or null.</summary>
    private Order? GetByAppOrderId(string source, string appKey, long appUserId, string appOrderId)
    {
        using var c = Open();
        var found = Find(c, null, "source = @s AND app_key = @k AND app_user_id = @u AND app_order_id = @a", ("@s", source), ("@k", appKey), ("@u", appUserId), ("@a", appOrderId));
        return found.Count > 0 ? found[0] : null;
    }

    public IReadOnlyList<Order> All(int limit = 10000)
    {
        using var c = Open();
        return Find(c, null, "1 = 1 ORDER BY created_at DESC, rowid DESC LIMIT @lim", ("@lim", limit));
    }

    private static List<Order> Find(SqliteConnection c, SqliteTransaction? tx, string where, params (string, object?)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT order_no, source, app_key, app_user_id, app_order_id, amount, currency, channel, state, created_at, paid_at, " +
                          "card_brand, card_last4, charge_id, outcome, page_token FROM orders WHERE " + where;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        using var r = cmd.ExecuteReader();
        var list = new List<Order>();
        while (r.Read())
            list.Add(new Order(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetString(5), r.GetString(6),
                r.GetString(7), (OrderState)r.GetInt32(8), r.GetInt64(9), r.IsDBNull(10) ? null : r.GetInt64(10),
                r.IsDBNull(11) ? null : r.GetString(11), r.IsDBNull(12) ? null : r.GetString(12), r.IsDBNull(13) ? null : r.GetInt32(13),
                r.IsDBNull(14) ? null : r.GetString(14), r.GetString(15)));
        return list;
    }

    public void Dispose()
    {
        if (Volatile.Read(ref connectionString) is { } cs) SqliteConnection.ClearPool(new SqliteConnection(cs));
        writer.Dispose();
    }
}
