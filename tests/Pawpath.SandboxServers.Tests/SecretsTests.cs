/*
 * Checks what the sandbox keeps in its data folder across restarts, and what must not show up
 * there or in its log. The key, settings and restart tests start several hosts in turn on one
 * temporary folder, each disposed before the next starts, so a later host can know only what was
 * written to disk. The card test uses a SandboxRig instead, stops its host and then searches the
 * raw bytes of the files. Each test that makes a folder deletes it in a finally block.
 */
using System.Text;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// Tells the platform analyzer that these tests call the Unix file mode methods, which throw on
/// Windows.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SecretsTests
{
    /// <summary>
    /// Matches the code only with no ASCII letter or digit on either side: "cvc=9731&amp;" matches,
    /// "a97310" does not.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex StandaloneCvc = new("(?<![0-9A-Za-z])9731(?![0-9A-Za-z])");

    private static string NewDir() => Path.Combine(Path.GetTempPath(), "pawpath-sandbox-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task the_keys_are_made_once_kept_owner_only_and_never_logged()
    {
        var dir = NewDir();
        var log = new List<string>();
        try
        {
            string[] first;
            // The braces of the using statement matter: this host is fully disposed before the
            // second one opens the same folder. Both write to the same log list, so the checks
            // below cover making the keys as well as reading them back.
            await using (var host = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir, Log = (_, t) => log.Add(t) }))
                first = [host.AppKey, host.AppSecret, host.CipherKey, host.AuthKey];
            await using (var again = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir, Log = (_, t) => log.Add(t) }))
                Assert.Equal(first, new[] { again.AppKey, again.AppSecret, again.CipherKey, again.AuthKey });

            Assert.Equal(4, first.Distinct().Count());
            // The range leaves out the app key, the first entry. The other three are 32 bytes long
            // as UTF-8, which for the cipher key is the length of an AES-256 key.
            Assert.All(first[1..], k => Assert.Equal(32, Encoding.UTF8.GetByteCount(k)));
            var file = Path.Combine(dir, "sandbox-settings.json");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            // A folder needs the execute bit before its owner can open anything inside it, hence
            // 700 here against 600 for the file.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            // Finding the file's path in the log also proves that lines were captured; without
            // that, the next check would pass on an empty list.
            Assert.Contains(log, l => l.Contains(file, StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => first.Any(k => l.Contains(k, StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task a_settings_file_readable_by_others_is_made_owner_only_and_a_damaged_one_is_left_alone()
    {
        var dir = NewDir();
        try
        {
            // Started and stopped at once, just to have the settings file written.
            await (await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir })).DisposeAsync();
            var file = Path.Combine(dir, "sandbox-settings.json");
            // Opens the file to others (mode 604); the next start has to bring it back to 600 by
            // itself.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
            await (await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir })).DisposeAsync();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

            // JSON cut off in the middle. The start must fail with the file's path in the message,
            // and the text must stay as it was, since writing new keys over it would lose whatever
            // could still be rescued.
            File.WriteAllText(file, "{ \"appKey\": ");
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => SandboxHost.StartAsync(new SandboxOptions { DataDir = dir }));
            Assert.Contains(file, e.Message);
            Assert.Equal("{ \"appKey\": ", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task orders_and_seen_nonces_outlive_a_restart()
    {
        var dir = NewDir();
        try
        {
            List<KeyValuePair<string, string>> signed;
            string orderNo;
            await using (var host = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir }))
            {
                using var http = new HttpClient();
                var pc = new PayCenterClient(host.BaseUrl, host.AppKey, host.AppSecret, http);
                signed = pc.Signed(pc.Params(("app_order_id", "restart-1"), ("amount", 4.99), ("callback_url", "http://"), ("currency", "USD")));
                orderNo = (await pc.PostAsync("payments/paypal", signed, sign: false)).DataText("order_no");
            }
            await using (var host = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir }))
            {
                using var http = new HttpClient();
                // Built from the new host because its address may differ after the restart. The
                // keys must be the same as before, or the request signed earlier would fail on its
                // signature and not as a replay.
                var pc = new PayCenterClient(host.BaseUrl, host.AppKey, host.AppSecret, http);
                // The very same signed fields as before the restart: 1004 shows that the nonce was
                // read back from disk.
                Assert.Equal(1004, (await pc.PostAsync("payments/paypal", signed, sign: false)).ErrorCode);
                // A fresh request with the old app_order_id must return the existing order, not
                // make a second one.
                Assert.Equal(orderNo, (await pc.LaunchPayPalAsync("restart-1")).DataText("order_no"));
                Assert.Single(host.Orders());
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://pay.example.com", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("http://pay.example.com", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("https://pay.example.com/api", false)]
    [InlineData("not an address", false)]
    public void plain_http_is_only_for_loopback(string url, bool taken)
    {
        // An accepted address is one for which CheckUrl simply returns. Assert.Throws wants
        // exactly ArgumentException, so a derived type would fail the test.
        if (taken) SandboxHost.CheckUrl(url);
        else Assert.Throws<ArgumentException>(() => SandboxHost.CheckUrl(url));
    }

    [Fact]
    public async Task a_card_number_sent_to_the_server_is_in_no_file_of_its_data_folder_and_no_log_line()
    {
        // The class has no IAsyncLifetime, so the test starts, stops and disposes the rig itself.
        var rig = new SandboxRig();
        await rig.InitializeAsync();
        // The last two differ only in the final digit: their Luhn sums are 80, which divides by
        // ten, and 81, which does not.
        string[] canaries = ["4000000000003220", "4242424242424242", "4000000000000002", "4916338506082832", "4916338506082833"];
        try
        {
            var pc = rig.PayCenter();
            // Valid test cards, an ordinary valid number (declined) and one failing the Luhn check (refused).
            foreach (var card in canaries)
                await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), card, cvc: "9731", month: "7");
            // A second order with the first card, taken through its verification page, so that
            // what the server writes on that route is searched too.
            var verify = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), canaries[0], cvc: "9731");
            (await rig.PressAsync(verify.DataText("url"), "verify")).Dispose();
            var list = await rig.Http.GetStringAsync("sandbox/orders");
            Assert.Contains("3220", list);
        }
        finally
        {
            // Stopped first, so the database has folded its write-ahead log into the main file.
            await rig.Host.StopAsync();
        }
        // The order is stop, search, dispose: disposing the rig deletes the folder being searched.
        try
        {
            var files = Directory.GetFiles(rig.DataDir, "*", SearchOption.AllDirectories);
            var db = files.Single(f => f.EndsWith("orders.db", StringComparison.Ordinal));
            // The search sees what the orders keep: the last four digits are there.
            Assert.NotEqual(-1, File.ReadAllBytes(db).AsSpan().IndexOf("3220"u8));
            foreach (var file in files)
            {
                var bytes = File.ReadAllBytes(file);
                foreach (var canary in canaries)
                {
                    // The number is looked for as UTF-8 and, on the next line, as UTF-16, because
                    // text stored in one encoding would not be found by searching for the other.
                    Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(canary)));
                    Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(canary)));
                }
                // Four digits also turn up inside random ids and time stamps; a stored code stands on its own.
                Assert.DoesNotMatch(StandaloneCvc, Encoding.Latin1.GetString(bytes));
            }
            // Without any lines the check below would pass while proving nothing.
            Assert.NotEmpty(rig.LogLines);
            Assert.DoesNotContain(rig.LogLines, l => canaries.Any(c => l.Contains(c, StringComparison.Ordinal)) || StandaloneCvc.IsMatch(l));
        }
        finally
        {
            await rig.DisposeAsync();
        }
    }
}
