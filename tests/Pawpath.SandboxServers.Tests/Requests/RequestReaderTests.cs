using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Pawpath.SandboxServers.Tests.Requests;

/// <summary>
/// JSON that parses but holds a string no text can be made of (a lone UTF-16 surrogate escape): bad input, refused
/// with each server's malformed-field code, and never an error in the log.
/// </summary>
public class RequestReaderTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    public RequestReaderTests() : this(TestStore.Sqlite) { }
    protected RequestReaderTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    /// <summary>Case → the path below /api, the body, and the code the answer carries (pay center error_code, game server code).</summary>
    public static TheoryData<string, string, string, int> Cases => new()
    {
        { "pay center, a lone high surrogate in a value", "v1/payments/paypal", """{"app_key":"\ud800"}""", 1006 },
        { "pay center, a lone low surrogate in a value", "v1/pay/merchant", """{"app_key":"pk","group":"a\udc00b"}""", 1006 },
        { "pay center, a lone surrogate in a member name", "v1/payments/credit_card", """{"\ud800":"x"}""", 1006 },
        { "game server, a lone high surrogate in a value", "charge/mall", """{"app_key":"\ud800"}""", 20001 },
        { "game server, a lone surrogate in a member name", "charge/create/", """{"\udfff":"x","timestamp":"1"}""", 20001 },
        { "game server, inside an encrypted body", "charge/create/", "encrypted", 20001 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task a_lone_surrogate_in_json_is_a_malformed_field_and_logs_no_error(string _, string path, string body, int code)
    {
        if (body == "encrypted") body = Encrypted("""{"name":"paypal\ud800","charge_id":"2","timestamp":"{ts}","signature":"{sig}"}""");
        using var r = await rig.Http.PostAsync("api/" + path, new StringContent(body, Encoding.UTF8, "application/json"));
        var reply = await Reply.ReadAsync(r);

        Assert.Equal(HttpStatusCode.OK, reply.Http);
        if (path.StartsWith("v1/", StringComparison.Ordinal))
        {
            Assert.Equal(0, reply.Status);
            Assert.Equal(code, reply.ErrorCode);
            Assert.Contains("text", reply.ErrorMsg);
        }
        else
        {
            Assert.Equal(code, reply.Code());
            Assert.Contains("text", reply.Error());
        }
        Assert.DoesNotContain(rig.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Empty(rig.Host.Orders());
    }

    /// <summary>An encrypted body around JSON text as written (a serializer would mend the surrogate): the IV, then AES-CBC under it, Base64, zlib, Base64.</summary>
    private string Encrypted(string innerTemplate)
    {
        var ts = PayCenterClient.Now().ToString(CultureInfo.InvariantCulture);
        var inner = innerTemplate.Replace("{ts}", ts, StringComparison.Ordinal).Replace("{sig}", new string('0', 40), StringComparison.Ordinal);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(rig.Host.CipherKey);
        var iv = RandomNumberGenerator.GetBytes(16);
        byte[] sealedBytes = [.. iv, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(inner), iv, PaddingMode.PKCS7)];
        var packed = GameServerClient.Zip(Convert.ToBase64String(sealedBytes));
        var signature = GameServerClient.Sha1($"encrypted={packed}&timestamp={ts}" + rig.Host.AuthKey);
        return $"{{\"encrypted\":\"{packed}\",\"timestamp\":{ts},\"signature\":\"{signature}\"}}";
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class RequestReaderOnPostgresTests() : RequestReaderTests(TestStore.Postgres);
