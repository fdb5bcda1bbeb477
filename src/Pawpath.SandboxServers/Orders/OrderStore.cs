namespace Pawpath.SandboxServers;

/// <summary>What both order stores share: the order sources, the schema version, and the choice between them.</summary>
internal static class OrderStore
{
    public const string SourcePayCenter = "paycenter";
    public const string SourceGame = "game";

    /// <summary>The schema this server makes and reads. A store at a newer one is refused at start.</summary>
    public const int SchemaVersion = 1;

    /// <summary>SQLite in the data folder when no database is given, else PostgreSQL at that address.</summary>
    public static IOrderStore Create(string dataDir, string? database) =>
        string.IsNullOrWhiteSpace(database) ? new SqliteOrderStore(dataDir) : new PostgresOrderStore(DatabaseAddress.Parse(database));

    /// <summary>The refusal of a schema newer than this server's.</summary>
    public static InvalidDataException TooNew(string where, long found) =>
        new($"the order database {where} is at schema version {found}, newer than this server's {SchemaVersion}: run a newer server " +
            "or give it another database (the database was left as it is)");

    /// <summary>Past this many seconds a nonce or a replay entry cannot come back (time stamps are good for 300 s).</summary>
    public const long KeepSeenSeconds = 900;
}
