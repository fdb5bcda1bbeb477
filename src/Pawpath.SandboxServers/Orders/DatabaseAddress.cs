using Npgsql;

namespace Pawpath.SandboxServers;

/// <summary>
/// A PostgreSQL database given as <c>postgres://user:password@host:port/db</c> or as an Npgsql connection string.
/// <see cref="Display"/> names it without its password, for log lines and messages.
/// </summary>
internal sealed record DatabaseAddress(string ConnectionString, string Display)
{
    /// <summary>Throws <see cref="ArgumentException"/> with a message that never holds the password.</summary>
    public static DatabaseAddress Parse(string text)
    {
        var b = new NpgsqlConnectionStringBuilder();
        if (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
                throw new ArgumentException("the database address must look like postgres://user:password@host:port/database");
            var userInfo = uri.UserInfo.Split(':', 2);
            if (userInfo[0].Length > 0) b.Username = Uri.UnescapeDataString(userInfo[0]);
            if (userInfo.Length == 2) b.Password = Uri.UnescapeDataString(userInfo[1]);
            b.Host = uri.Host.Trim('[', ']');
            if (!uri.IsDefaultPort && uri.Port > 0) b.Port = uri.Port;
            var name = Uri.UnescapeDataString(uri.AbsolutePath.Trim('/'));
            if (name.Length > 0) b.Database = name;
            foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=', 2);
                var key = Uri.UnescapeDataString(kv[0]);
                try
                {
                    b[key] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
                }
                catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
                {
                    throw new ArgumentException($"the database address has an unknown or bad parameter '{key}'");
                }
            }
        }
        else if (text.Contains('='))
        {
            try
            {
                b.ConnectionString = text;
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
            {
                // Npgsql's message may quote the text, password and all.
                throw new ArgumentException("the database connection string does not read (keys as Npgsql names them: Host=...;Port=...;Database=...;Username=...)");
            }
        }
        else
        {
            throw new ArgumentException("the database must be a postgres://user:password@host:port/database address or an Npgsql connection string");
        }
        if (string.IsNullOrEmpty(b.Host)) throw new ArgumentException("the database address names no host");
        var display = $"PostgreSQL {(b.Username is { Length: > 0 } u ? u + "@" : "")}{b.Host}:{b.Port}/{b.Database ?? b.Username ?? ""}";
        return new DatabaseAddress(b.ConnectionString, display);
    }

    public override string ToString() => Display;
}
