/*
 * Checks that a fault set on the sandbox is played on requests to its path, and that faults can be
 * written as text. A test puts a Fault under a path in rig.Host.Faults, sends requests through the
 * pay center or game server client, and gets faulty answers until the count is used up or the
 * fault is cleared. The parsing tests call Fault.TryParse alone, and the last test covers faults
 * read from the settings file. FaultOnPostgresTests runs the same tests on the other store.
 */
using System.Net;
using System.Text.Json;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

public class FaultTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    /// <summary>
    /// The public constructor picks SQLite for xUnit; the derived class passes PostgreSQL to the
    /// protected one and inherits the tests.
    /// </summary>
    public FaultTests() : this(TestStore.Sqlite) { }
    protected FaultTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    /// <summary>
    /// Fault keys are full paths without a leading slash. The clients add the front part
    /// themselves: "charge/mall" in a call matches the key "api/charge/mall".
    /// </summary>
    private const string PayPal = "api/v1/payments/paypal";

    [Fact]
    public async Task a_dropped_connection_gives_the_client_no_answer_and_the_next_request_is_served()
    {
        // A count of one is used up by the first request, so the second goes through although the
        // fault is never cleared.
        rig.Host.Faults.Set(PayPal, new Fault(FaultKind.Drop, Count: 1));
        var pc = rig.PayCenter();
        await Assert.ThrowsAsync<HttpRequestException>(() => pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId)));
        Assert.Equal(1, (await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId))).Status);
    }

    [Fact]
    public async Task http_500_is_answered_for_the_set_count_only_and_processes_nothing()
    {
        rig.Host.Faults.Set(PayPal, new Fault(FaultKind.Http500, Count: 2));
        var pc = rig.PayCenter();
        // The same order id is used for all three calls, so the final success also shows that the
        // two failed ones did not use it up.
        var id = PayCenterClient.NewAppOrderId(pc.UserId);
        Assert.Equal(HttpStatusCode.InternalServerError, (await pc.LaunchPayPalAsync(id)).Http);
        Assert.Equal(HttpStatusCode.InternalServerError, (await pc.LaunchPayPalAsync(id)).Http);
        Assert.Empty(rig.Host.Orders());
        Assert.Equal(1, (await pc.LaunchPayPalAsync(id)).Status);
    }

    [Fact]
    public async Task a_delay_holds_the_answer_past_a_short_client_time_out()
    {
        // Five seconds against a client time-out of one, which HttpClient reports as
        // TaskCanceledException. The second call uses the same impatient client, so it passes only
        // if the delay is gone.
        rig.Host.Faults.Set("api/charge/mall", new Fault(FaultKind.Delay, DelaySeconds: 5, Count: 1));
        using var impatient = rig.NewClient(TimeSpan.FromSeconds(1));
        var gs = new GameServerClient(rig.Host.BaseUrl, rig.Host.AuthKey, rig.Host.CipherKey, impatient);
        await Assert.ThrowsAsync<TaskCanceledException>(() => gs.PostFormAsync("charge/mall", gs.Params()));
        Assert.Equal(0, (await gs.PostFormAsync("charge/mall", gs.Params())).Code());
    }

    [Fact]
    public async Task a_delayed_request_is_then_served_normally()
    {
        rig.Host.Faults.Set(PayPal, new Fault(FaultKind.Delay, DelaySeconds: 0.3));
        var pc = rig.PayCenter();
        Assert.Equal(1, (await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId))).Status);
    }

    [Fact]
    public async Task garbage_is_not_json_and_the_wrong_shape_is_json_of_the_wrong_types()
    {
        var pc = rig.PayCenter();
        rig.Host.Faults.Set(PayPal, new Fault(FaultKind.Garbage));
        var garbage = await pc.LaunchPayPalAsync("a");
        Assert.Equal(HttpStatusCode.OK, garbage.Http);
        // The HTTP status is 200, so only parsing reveals the fault. ThrowsAny is needed because
        // the parser throws a type derived from JsonException, which a plain Throws would reject.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(garbage.Body));

        // Setting a fault on a path replaces the one before it. Neither has a count, so the path
        // stays faulty until it is cleared below.
        rig.Host.Faults.Set(PayPal, new Fault(FaultKind.WrongShape));
        var wrong = await pc.LaunchPayPalAsync("b");
        Assert.Equal(JsonValueKind.String, wrong.Json.GetProperty("status").ValueKind);
        Assert.Equal(JsonValueKind.Array, wrong.Json.GetProperty("data").ValueKind);

        rig.Host.Faults.Clear(PayPal);
        Assert.Equal(1, (await pc.LaunchPayPalAsync("c")).Status);
    }

    /// <summary>
    /// Each row gives the text, the kind, the delay in seconds and the count. The text is a kind,
    /// then an optional ":number", then an optional "*count": "delay:2.5" is 2.5 seconds with no
    /// count, and "http500*3" is three failures. A null count means the fault does not run out.
    /// </summary>
    public static TheoryData<string, FaultKind, double, int?> Texts => new()
    {
        { "drop", FaultKind.Drop, 0, null },
        { "http500*3", FaultKind.Http500, 0, 3 },
        { "delay:2.5", FaultKind.Delay, 2.5, null },
        { "garbage", FaultKind.Garbage, 0, null },
        { "wrongshape*1", FaultKind.WrongShape, 0, 1 },
    };

    [Fact]
    public async Task a_code_fault_answers_that_code_from_either_server()
    {
        // Each server reports the code in its own form: the game server as the reply's code, the
        // pay center as status 0 with an error code. Once the count is used up, 20001 is the game
        // server's ordinary answer to this bare request.
        rig.Host.Faults.Set("api/game/start", new Fault(FaultKind.Code, Code: 1128, Count: 1));
        rig.Host.Faults.Set(PayPal, new Fault(FaultKind.Code, Code: 1014, Count: 1));
        var gs = rig.GameServer();
        var pc = rig.PayCenter();
        Assert.Equal(1128, (await gs.PostFormAsync("game/start", gs.Params())).Code());
        Assert.Equal(20001, (await gs.PostFormAsync("game/start", gs.Params())).Code());
        var refused = await pc.LaunchPayPalAsync("code-1");
        Assert.Equal((0, 1014), (refused.Status, refused.ErrorCode));
        Assert.Equal(1, (await pc.LaunchPayPalAsync("code-1")).Status);
    }

    [Fact]
    public void a_code_fault_reads_as_text()
    {
        // For this kind the number after the colon is the code and not a delay, and it must be a
        // number: "many" is refused.
        Assert.True(Fault.TryParse("code:1128*2", out var f));
        Assert.Equal(new Fault(FaultKind.Code, Count: 2, Code: 1128), f);
        Assert.False(Fault.TryParse("code:many", out _));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void fault_settings_read_as_text(string text, FaultKind kind, double delay, int? count)
    {
        Assert.True(Fault.TryParse(text, out var f));
        Assert.Equal(new Fault(kind, delay, count), f);
    }

    /// <summary>
    /// In order: an unknown kind, a delay without its number, a negative delay, a number on a kind
    /// that takes none, a count of zero, and a code fault without its code.
    /// </summary>
    [Theory]
    [InlineData("explode")]
    [InlineData("delay")]
    [InlineData("delay:-1")]
    [InlineData("drop:3")]
    [InlineData("http500*0")]
    [InlineData("code")]
    public void unknown_fault_settings_are_refused(string text) => Assert.False(Fault.TryParse(text, out _));

    [Fact]
    public async Task faults_in_the_settings_file_are_played_from_the_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pawpath-sandbox-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first start is there only to write the settings file, and the host is disposed
            // at once so the file can be edited and read by a second start.
            await (await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir })).DisposeAsync();
            var file = Path.Combine(dir, "sandbox-settings.json");
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
            json["faults"] = new System.Text.Json.Nodes.JsonObject { ["api/charge/channel"] = "http500" };
            File.WriteAllText(file, json.ToJsonString());
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it works in.
            await using var host = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir });
            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.InternalServerError, (await http.PostAsync(host.BaseUrl + "/api/charge/channel", null)).StatusCode);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class FaultOnPostgresTests() : FaultTests(TestStore.Postgres);
