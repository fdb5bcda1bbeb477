using Npgsql;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

public sealed class DatabaseAddressTests
{
    [Fact]
    public void a_postgres_address_gives_user_password_host_port_database_and_its_query_keys()
    {
        var a = DatabaseAddress.Parse("postgres://pawpath:p%40ss%3Aword@db.example.com:6543/orders?sslmode=require");
        var b = new NpgsqlConnectionStringBuilder(a.ConnectionString);

        Assert.Equal("pawpath", b.Username);
        Assert.Equal("p@ss:word", b.Password);
        Assert.Equal("db.example.com", b.Host);
        Assert.Equal(6543, b.Port);
        Assert.Equal("orders", b.Database);
        Assert.Equal(SslMode.Require, b.SslMode);
        Assert.Equal("PostgreSQL pawpath@db.example.com:6543/orders", a.Display);
        Assert.DoesNotContain("p@ss", a.ToString());
    }

    [Fact]
    public void a_connection_string_is_taken_as_npgsql_reads_it()
    {
        var a = DatabaseAddress.Parse("Host=127.0.0.1;Port=5433;Database=pawpath;Username=sandbox;Password=secret-pw");

        Assert.Equal("PostgreSQL sandbox@127.0.0.1:5433/pawpath", a.Display);
        Assert.Equal("secret-pw", new NpgsqlConnectionStringBuilder(a.ConnectionString).Password);
        Assert.DoesNotContain("secret-pw", a.ToString());
    }

    [Theory]
    [InlineData("postgres://")]
    [InlineData("mysql://u:secret-pw@host/db")]
    [InlineData("orders.db")]
    [InlineData("Port=5432;Password=secret-pw")]
    public void an_address_that_does_not_read_is_refused_without_quoting_its_password(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => DatabaseAddress.Parse(text));
        Assert.DoesNotContain("secret-pw", e.Message);
    }
}
