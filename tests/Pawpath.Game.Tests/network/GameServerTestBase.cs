using NetWork;
using Pawpath.Engine;

/// <summary>The checkout objects pointed at a game server on 127.0.0.1 with an auth key and a cipher key of the test's.</summary>
public abstract class GameServerTestBase : CheckoutTestBase
{
    // Canaries: tests search logs, files and the wire for them.
    public const string AUTH_KEY = "canary-auth-5d81e0b2c4";
    public const string CIPHER_KEY = "canary-cipher-0123456789abcdef01";

    protected readonly List<Response> answers = new();
    protected readonly List<HttpRequest> attempts = new();

    protected void startGameServer(string baseUrl, string appKey = APP_KEY, string appSecret = APP_SECRET, string authKey = AUTH_KEY, string cipherKey = CIPHER_KEY)
    {
        startCheckout(baseUrl, appKey, appSecret);
        PayCenterSettings.set(new PayCenterConfig(baseUrl, appKey, appSecret, cipherKey, authKey, isSandbox: true));
        GameServerHttpManager.AttemptStarted += attempts.Add;
        Assert.Equal(baseUrl + "/api", GameServerHttpManager.GSAPIURL);
    }

    /// <summary>A request kind of the test's own on any path, with the envelope's defaults.</summary>
    protected sealed class Probe : HttpRequest
    {
        public Probe(string api, Action<Response>? onResult) : base(onResult) => this.api = api;
    }

    protected void seconds(float s)
    {
        for (var t = 0f; t < s; t += FRAME) engine.Step(FRAME);
    }

    /// <summary>Lets every attempt of a repeated request run: answers arrive, waits between attempts pass.</summary>
    protected void runAttempts(int expected)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (attempts.Count < expected || GameServerHttpManager.uniqueAPIs.Count > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"expected {expected} attempts, saw {attempts.Count}");
            if (engine.Dispatcher.PendingCount > 0 || GameServerHttpManager.uniqueAPIs.Count == 0) engine.Step(FRAME);
            else if (!SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, TimeSpan.FromMilliseconds(20))) engine.Step(FRAME);
        }
        engine.Step(FRAME);
    }
}
