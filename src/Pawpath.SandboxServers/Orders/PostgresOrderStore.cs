/*
 * Stores orders, used nonces and signed-request replays in PostgreSQL, taking one connection from
 * a shared data source per call. OpenAsync has to succeed on a new database before anything else
 * runs, because the other methods expect the tables to exist. The get-or-create methods look for
 * an order first, build one only when none is found, and let a constraint in the database decide
 * between racing callers; the loser reads the winner's row. Reads go through one SELECT builder,
 * and rows become orders in Read, which depends on the column order in Columns. The only state
 * that changes in the process is the time of the next sweep.
 */
using Npgsql;

namespace Pawpath.SandboxServers;

/// <summary>
/// Orders and seen nonces in PostgreSQL, for several servers sharing one database. Nothing is held in the process:
/// a nonce is a primary key, an app order id a unique constraint, and a state change an update of the rows still in
/// the state it leaves, so whichever server a request reaches, the database lets exactly one of two racing requests through.
/// </summary>
internal sealed class PostgresOrderStore : IOrderStore
{
    /// <summary>
    /// Read takes these columns by position, 0 to 15, from both the SELECT and the RETURNING
    /// clauses, so a change of order here needs the same change there. The table's seq and ended_at
    /// are left out because Order has no place for them.
    /// </summary>
    private const string Columns = "order_no, source, app_key, app_user_id, app_order_id, amount, currency, channel, state, created_at, paid_at, " +
                                   "card_brand, card_last4, charge_id, outcome, page_token";
    // Any number will do, as long as every server of this store takes the same one.
    private const long SchemaLockKey = 0x5061777061746801;

    /// <summary>
    /// Kept after construction only for its Display text, used in error messages and ToString.
    /// </summary>
    private readonly DatabaseAddress address;
    private readonly NpgsqlDataSource source;
    /// <summary>
    /// Time from which the next sweep may run, in the same seconds as the callers' now. It starts
    /// at 0, so the first call that reaches SweepAsync sweeps.
    /// </summary>
    private long nextSweep;

    /// <summary>
    /// Connects to nothing yet: an unreachable server shows up at the first opened connection,
    /// normally in OpenAsync.
    /// </summary>
    public PostgresOrderStore(DatabaseAddress address)
    {
        this.address = address;
        source = NpgsqlDataSource.Create(address.ConnectionString);
    }

    public override string ToString() => address.Display;

    /// <summary>
    /// Checks and creates the schema in one transaction, so a failure at any step rolls back
    /// whatever was made. The refusal of a newer schema is an InvalidDataException, which the catch
    /// below lets through unwrapped; database errors come out as InvalidOperationException.
    /// </summary>
    public async Task OpenAsync(CancellationToken cancel = default)
    {
        try
        {
            await using var c = await source.OpenConnectionAsync(cancel);
            await using var tx = await c.BeginTransactionAsync(cancel);
            // Servers starting together on an empty database would race to create the same tables.
            await ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(@k)", ("@k", SchemaLockKey));
            await using (var cmd = new NpgsqlCommand("SELECT to_regclass('schema_version') IS NOT NULL", c, tx))
                if ((bool)(await cmd.ExecuteScalarAsync(cancel))!)
                {
                    // max over an empty table gives a null, which is not an int, so a version
                    // table without its row falls through to the creation script.
                    cmd.CommandText = "SELECT max(version) FROM schema_version";
                    if (await cmd.ExecuteScalarAsync(cancel) is int found)
                    {
                        if (found > OrderStore.SchemaVersion) throw OrderStore.TooNew("at " + address.Display, found);
                        // The commit has nothing to save here; it ends the transaction and with it
                        // releases the advisory lock for the next server waiting to start.
                        if (found == OrderStore.SchemaVersion) { await tx.CommitAsync(cancel); return; }
                    }
                }
            // Each statement tolerates what already exists, so the script can run over a partly
            // present schema. seq numbers the rows as they are inserted and breaks ties between
            // orders created in the same second, which the orders_created index follows for the
            // newest-first listing.
            await ExecAsync(c, tx, """
                CREATE TABLE IF NOT EXISTS schema_version(id integer PRIMARY KEY CHECK (id = 1), version integer NOT NULL);
                CREATE TABLE IF NOT EXISTS orders(
                  seq bigint GENERATED ALWAYS AS IDENTITY,
                  order_no text PRIMARY KEY,
                  source text NOT NULL,
                  app_key text NOT NULL,
                  app_user_id bigint NOT NULL,
                  app_order_id text NOT NULL,
                  amount text NOT NULL,
                  currency text NOT NULL,
                  channel text NOT NULL,
                  state integer NOT NULL,
                  created_at bigint NOT NULL,
                  paid_at bigint,
                  ended_at bigint,
                  card_brand text,
                  card_last4 text,
                  charge_id integer,
                  outcome text,
                  page_token text NOT NULL,
                  UNIQUE(source, app_key, app_user_id, app_order_id));
                CREATE INDEX IF NOT EXISTS orders_created ON orders(created_at DESC, seq DESC);
                CREATE TABLE IF NOT EXISTS nonces(
                  app_key text NOT NULL, nonce text NOT NULL, timestamp bigint NOT NULL, seen_at bigint NOT NULL,
                  PRIMARY KEY(app_key, nonce, timestamp));
                CREATE TABLE IF NOT EXISTS replays(
                  signature text PRIMARY KEY, order_no text NOT NULL, seen_at bigint NOT NULL);
                CREATE INDEX IF NOT EXISTS nonces_seen ON nonces(seen_at);
                CREATE INDEX IF NOT EXISTS replays_seen ON replays(seen_at);
                INSERT INTO schema_version(id, version) VALUES(1, @v) ON CONFLICT (id) DO NOTHING;
                """, ("@v", OrderStore.SchemaVersion));
            await tx.CommitAsync(cancel);
        }
        catch (NpgsqlException e)
        {
            // Npgsql's messages name the server and the user, never the password.
            throw new InvalidOperationException($"the order database {address.Display} cannot be used: {e.Message}", e);
        }
    }

    /// <summary>
    /// Returns the number of affected rows, which callers compare with 1 to learn whether their
    /// insert took place. A null argument has to be sent as DBNull, since Npgsql does not take a
    /// plain null as a database NULL.
    /// </summary>
    private static async Task<int> ExecAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>Drops what can no longer come back, about once a minute per server rather than on every request.</summary>
    private async Task SweepAsync(NpgsqlConnection c, long now)
    {
        var due = Interlocked.Read(ref nextSweep);
        // The exchange succeeds for one thread only, so parallel requests do not all sweep. With
        // now = 1000 and due = 0, nextSweep becomes 1060, rows seen before 100 are deleted, and
        // calls up to 1059 return at once.
        if (now < due || Interlocked.CompareExchange(ref nextSweep, now + 60, due) != due) return;
        await ExecAsync(c, null, "DELETE FROM nonces WHERE seen_at < @old; DELETE FROM replays WHERE seen_at < @old", ("@old", now - OrderStore.KeepSeenSeconds));
    }

    /// <summary>
    /// The primary key makes check and insert a single step: a new nonce affects 1 row and gives
    /// true, a repeated one affects 0 and gives false.
    /// </summary>
    public async Task<bool> RecordNonceAsync(string appKey, string nonce, long timestamp, long now)
    {
        await using var c = await source.OpenConnectionAsync();
        await SweepAsync(c, now);
        return await ExecAsync(c, null, "INSERT INTO nonces(app_key, nonce, timestamp, seen_at) VALUES(@k, @n, @t, @now) ON CONFLICT DO NOTHING",
            ("@k", appKey), ("@n", nonce), ("@t", timestamp), ("@now", now)) == 1;
    }

    /// <summary>
    /// The order from make must carry the same source, app key, user and app order id as the
    /// arguments, because the lookup after a lost race searches by the arguments. The parameter
    /// source hides the field, hence this.source.
    /// </summary>
    public async Task<(Order order, bool created)> GetOrCreateAsync(string source, string appKey, long appUserId, string appOrderId, Func<Order> make)
    {
        await using var c = await this.source.OpenConnectionAsync();
        const string Where = "source = @s AND app_key = @k AND app_user_id = @u AND app_order_id = @a";
        (string, object?)[] key = [("@s", source), ("@k", appKey), ("@u", appUserId), ("@a", appOrderId)];
        if (await FindAsync(c, null, Where, key) is [var known, ..]) return (known, false);
        // make may run for an order that is then thrown away, when another request inserts between
        // the lookup and this insert.
        var o = make();
        // Of racing launches on any server, the unique constraint lets one insert; the others read its order.
        if (await InsertAsync(c, null, o, onConflictDoNothing: true)) return (o, true);
        // The conflicting insert has committed by the time ours reports no row, and this class
        // deletes no orders, so the row is there to be read.
        return ((await FindAsync(c, null, Where, key))[0], false);
    }

    /// <summary>
    /// A signature counts as known for KeepSeenSeconds. With now = 10000 the limit is 9100: an
    /// entry seen at 9100 still returns its order, one seen at 9099 does not and may be claimed
    /// again for a new order.
    /// </summary>
    public async Task<(Order order, bool created)> GetOrCreateForSignatureAsync(string signature, long now, Func<Order> make)
    {
        await using var c = await source.OpenConnectionAsync();
        await SweepAsync(c, now);
        // An unknown or expired signature makes the subquery NULL, which equals no order_no, so
        // the search comes back empty.
        const string Known = "order_no = (SELECT order_no FROM replays WHERE signature = @sig AND seen_at >= @old)";
        (string, object?)[] key = [("@sig", signature), ("@old", now - OrderStore.KeepSeenSeconds)];
        if (await FindAsync(c, null, Known, key) is [var known, ..]) return (known, false);
        var o = make();
        await using (var tx = await c.BeginTransactionAsync())
        {
            // The signature is claimed first; a racing copy waits on it and, once this commits, finds it taken.
            await using var claim = new NpgsqlCommand("""
                INSERT INTO replays(signature, order_no, seen_at) VALUES(@sig, @o, @now)
                ON CONFLICT (signature) DO UPDATE SET order_no = excluded.order_no, seen_at = excluded.seen_at WHERE replays.seen_at < @old
                RETURNING order_no
                """, c, tx);
            claim.Parameters.AddWithValue("@sig", signature);
            claim.Parameters.AddWithValue("@o", o.OrderNo);
            claim.Parameters.AddWithValue("@now", now);
            claim.Parameters.AddWithValue("@old", now - OrderStore.KeepSeenSeconds);
            // RETURNING yields a row when the signature was new or its old entry had expired. A
            // live entry fails the WHERE, no row returns and the scalar is null.
            if (await claim.ExecuteScalarAsync() is string)
            {
                // Claim and order commit together. If the order's number or app order id is
                // already taken, the insert throws and the uncommitted claim is rolled back, so no
                // signature points to an order that was not stored.
                await InsertAsync(c, tx, o, onConflictDoNothing: false);
                await tx.CommitAsync();
                return (o, true);
            }
            await tx.RollbackAsync();
        }
        return ((await FindAsync(c, null, Known, key))[0], false);
    }

    /// <summary>
    /// True when the row was inserted. The conflict clause covers only the app order id constraint;
    /// a duplicate order_no still throws. An order that is already ended when inserted gets its
    /// creation time as ended_at.
    /// </summary>
    private static async Task<bool> InsertAsync(NpgsqlConnection c, NpgsqlTransaction? tx, Order o, bool onConflictDoNothing) =>
        await ExecAsync(c, tx, $"""
            INSERT INTO orders(order_no, source, app_key, app_user_id, app_order_id, amount, currency, channel, state, created_at, paid_at,
                               ended_at, card_brand, card_last4, charge_id, outcome, page_token)
            VALUES(@no, @s, @k, @u, @a, @amount, @cur, @ch, @st, @created, @paid, @ended, @brand, @last4, @charge, @outcome, @token)
            {(onConflictDoNothing ? "ON CONFLICT (source, app_key, app_user_id, app_order_id) DO NOTHING" : "")}
            """,
            ("@no", o.OrderNo), ("@s", o.Source), ("@k", o.AppKey), ("@u", o.AppUserId), ("@a", o.AppOrderId), ("@amount", o.Amount),
            ("@cur", o.Currency), ("@ch", o.Channel), ("@st", (int)o.State), ("@created", o.CreatedAt), ("@paid", o.PaidAt),
            ("@ended", o.IsOpen ? null : o.CreatedAt), ("@brand", o.CardBrand), ("@last4", o.CardLast4), ("@charge", o.ChargeId),
            ("@outcome", o.Outcome), ("@token", o.PageToken)) == 1;

    /// <summary>
    /// The WHERE clause holds the rule on states: Paying is reached only from Creat, and every
    /// other target from Creat or Paying. Only PaySuccess (3) sets paid_at. Asking for Paying twice
    /// changes the order once, and the second call returns it with false.
    /// </summary>
    public async Task<(Order? order, bool changed)> TryMoveAsync(string orderNo, OrderState to, long now)
    {
        if (to is OrderState.Creat) throw new ArgumentException("an order never moves back to Creat", nameof(to));
        await using var c = await source.OpenConnectionAsync();
        // Two servers ending one order: the second update waits for the first, then finds the order no longer open.
        var sql = to == OrderState.Paying
            ? $"UPDATE orders SET state = 1 WHERE order_no = @n AND state = 0 RETURNING {Columns}"
            : $"UPDATE orders SET state = @to, ended_at = @now, paid_at = CASE WHEN @to = 3 THEN @now ELSE NULL END WHERE order_no = @n AND state IN (0, 1) RETURNING {Columns}";
        // The block closes the reader before the lookup below, as a connection can serve only one
        // open reader at a time.
        await using (var cmd = new NpgsqlCommand(sql, c))
        {
            cmd.Parameters.AddWithValue("@n", orderNo);
            cmd.Parameters.AddWithValue("@to", (int)to);
            cmd.Parameters.AddWithValue("@now", now);
            await using var r = await cmd.ExecuteReaderAsync();
            if (await r.ReadAsync()) return (Read(r), true);
        }
        // No row was updated: the order is either unknown, which gives null, or in a state that
        // does not allow the move, which gives the order as it stands.
        var found = await FindAsync(c, null, "order_no = @n", ("@n", orderNo));
        return (found.Count > 0 ? found[0] : null, false);
    }

    public async Task<Order?> GetAsync(string orderNo)
    {
        await using var c = await source.OpenConnectionAsync();
        var found = await FindAsync(c, null, "order_no = @n", ("@n", orderNo));
        return found.Count > 0 ? found[0] : null;
    }

    public async Task<Order?> GetByAppOrderIdAsync(string source, string appKey, long appUserId, string appOrderId)
    {
        await using var c = await this.source.OpenConnectionAsync();
        var found = await FindAsync(c, null, "source = @s AND app_key = @k AND app_user_id = @u AND app_order_id = @a", ("@s", source), ("@k", appKey), ("@u", appUserId), ("@a", appOrderId));
        return found.Count > 0 ? found[0] : null;
    }

    public IReadOnlyList<Order> All(int limit = 10000)
    {
        using var c = source.OpenConnection();
        // The text after WHERE may carry ordering and a limit too; the leading true stands in for
        // a condition.
        return Find(c, "true ORDER BY created_at DESC, seq DESC LIMIT @lim", ("@lim", limit));
    }

    /// <summary>
    /// where goes into the SQL as written, so callers pass fixed text and hand over values through
    /// args. The caller disposes the command.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string where, (string, object?)[] args)
    {
        var cmd = new NpgsqlCommand($"SELECT {Columns} FROM orders WHERE {where}", c, tx);
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    private static async Task<List<Order>> FindAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string where, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, where, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<Order>();
        while (await r.ReadAsync()) list.Add(Read(r));
        return list;
    }

    /// <summary>
    /// Blocking twin of FindAsync, for All, which the interface declares as synchronous.
    /// </summary>
    private static List<Order> Find(NpgsqlConnection c, string where, params (string, object?)[] args)
    {
        using var cmd = Command(c, null, where, args);
        using var r = cmd.ExecuteReader();
        var list = new List<Order>();
        while (r.Read()) list.Add(Read(r));
        return list;
    }

    /// <summary>
    /// Only paid_at, the card fields, charge_id and outcome may be NULL in the table, so only they
    /// are tested before reading; the typed getters throw on a NULL.
    /// </summary>
    private static Order Read(NpgsqlDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetString(5), r.GetString(6),
            r.GetString(7), (OrderState)r.GetInt32(8), r.GetInt64(9), r.IsDBNull(10) ? null : r.GetInt64(10),
            r.IsDBNull(11) ? null : r.GetString(11), r.IsDBNull(12) ? null : r.GetString(12), r.IsDBNull(13) ? null : r.GetInt32(13),
            r.IsDBNull(14) ? null : r.GetString(14), r.GetString(15));

    /// <summary>
    /// The store made the data source and owns it; disposing it closes the pooled connections, and
    /// no method that needs the database works afterwards.
    /// </summary>
    public void Dispose() => source.Dispose();
}
