using System.Collections;
using System.Text;
using System.Text.Json;
using NetWork;
using Pawpath.Engine;
using Quillmar;

namespace NetWorkPayC;

/// <summary>
/// Sends pay-center requests on one long-lived HTTP client and hands every answer back on the main
/// thread. At most one request per path is out at a time; only transport failures are tried again.
/// </summary>
public class PayCenterHttpManager : InstanceMonoBase<PayCenterHttpManager>
{
    public const string APIVersion = "v1";
    public const string NO_ANSWER_TOAST = "Could not reach the payment server. Please try again.";
    // An answer is a few hundred bytes of JSON; anything far larger is not one.
    public const int MAX_ANSWER_BYTES = 1 << 20;

    public static HashSet<string> uniqueAPIs = new(StringComparer.Ordinal);
    public static string APIURL = "";
    /// <summary>Requests that wait for their path (<see cref="PayCenterRequest.queueWhenBusy"/>), oldest first, by path.</summary>
    public static readonly Dictionary<string, Queue<PayCenterRequest>> waitingAPIs = new(StringComparer.Ordinal);
    // A flow asks a handful of times at most; more than this means a loop, not a player.
    public const int MAX_WAITING_PER_API = 8;

    private static readonly Lazy<HttpClient> client = new(createClient);

    /// <summary>Raised on the main thread as each attempt is handed to the HTTP client (tests, diagnostics).</summary>
    public static event Action<PayCenterRequest>? AttemptStarted;

    protected override void Start() => APIURL = FunctionDefine.payCenterUrl + "/api/" + APIVersion;

    // Redirects are not followed: a payment call that moved is a failed call, not one to resend elsewhere.
    // Certificates are checked as usual; plain http is only ever configured for a loopback sandbox.
    private static HttpClient createClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        return new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MAX_ANSWER_BYTES,
        };
    }

    public static void Post(PayCenterRequest task)
    {
        if (Instance.IsAlive()) Instance!._Post(task);
    }

    public static void Get(PayCenterRequest task)
    {
        if (Instance.IsAlive()) Instance!._Get(task);
    }

    public void _Post(PayCenterRequest task)
    {
        if (IsUniqued(task))
        {
            if (!task.queueWhenBusy || !enqueue(task))
            {
                // The protocol's rule for a second request on a busy path: dropped without a callback.
                task.isDone = true;
                return;
            }
            Log.Info($"<color=orange>PayCenter api={task.api} is busy: the request waits for it.</color>");
            ShowWaittingUI(task);
            return;
        }
        StartRoutine(request(task));
    }

    private static bool enqueue(PayCenterRequest task)
    {
        if (!waitingAPIs.TryGetValue(task.api, out var queue)) waitingAPIs[task.api] = queue = new Queue<PayCenterRequest>();
        if (queue.Count >= MAX_WAITING_PER_API)
        {
            Log.Warning($"<color=orange>PayCenter api={task.api}: {queue.Count} requests wait already; this one is dropped.</color>");
            return false;
        }
        queue.Enqueue(task);
        return true;
    }

    /// <summary>The path is free again: the oldest request waiting for it goes out (unless a callback took the path meanwhile).</summary>
    private void startWaiting(string api)
    {
        if (!waitingAPIs.TryGetValue(api, out var queue) || queue.Count == 0 || !uniqueAPIs.Add(api)) return;
        var next = queue.Dequeue();
        if (queue.Count == 0) waitingAPIs.Remove(api);
        StartRoutine(request(next));
    }

    public void _Get(PayCenterRequest task)
    {
        task.isGet = true;
        _Post(task);
    }

    public static bool IsUniqued(PayCenterRequest task) => !uniqueAPIs.Add(task.api);

    public static void ShowWaittingUI(PayCenterRequest task)
    {
        // Closed by the player, the overlay stays gone and the answer goes nowhere.
        if (task.waitParentEx.IsAlive()) WaittingUI.Show(task.waitParentEx!, task.waitDesc, task, task.api, () => task.OnResult = null);
        else if (!string.IsNullOrEmpty(task.waitName)) WaittingUI.Show(task.waitName!, task.waitParent, task.waitDesc, task, task.api, () => task.OnResult = null);
    }

    public static void HideWaittingUI(PayCenterRequest task)
    {
        if (task.waitParentEx.IsAlive()) WaittingUI.Hide(task.waitParentEx!.Name);
        else if (!string.IsNullOrEmpty(task.waitName)) WaittingUI.Hide(task.waitName!);
    }

    private IEnumerator request(PayCenterRequest task)
    {
        if (task.delayRe > 0) yield return new WaitForSecondsRealtime(task.delayRe);
        task.repeat--;
        // The sandbox's address can arrive after this component started.
        if (FunctionDefine.payCenterUrl.Length > 0) APIURL = FunctionDefine.payCenterUrl + "/api/" + APIVersion;
        if (tryBuild(task) is not { } message)
        {
            uniqueAPIs.Remove(task.api);
            task.isDone = true;
            HideWaittingUI(task);
            CanvasGlobal.showToast(NO_ANSWER_TOAST);
            startWaiting(task.api);
            yield break;
        }
        var dispatcher = Engine.Dispatcher;
        AttemptStarted?.Invoke(task);
        _ = exchange(message, task.timeout).ContinueWith(t => dispatcher.Post(() => finished(task, t.Result)), TaskScheduler.Default);
        ShowWaittingUI(task);
    }

    // Without a usable pay-center address nothing can be sent; that must not hold the path forever.
    private static HttpRequestMessage? tryBuild(PayCenterRequest task)
    {
        try
        {
            return build(task);
        }
        catch (UriFormatException e)
        {
            Log.Error($"<color=orange>PayCenter request api={task.api} not sent: the pay-center address '{APIURL}' is not usable ({e.Message})</color>");
            return null;
        }
    }

    private static HttpRequestMessage build(PayCenterRequest task)
    {
        var url = APIURL + "/" + task.api;
        if (task.isGet) return new HttpRequestMessage(HttpMethod.Get, new Uri(url + "?" + task.GenGetParams()));
        var message = new HttpRequestMessage(HttpMethod.Post, new Uri(url));
        if (task.useRawData)
        {
            var body = new ByteArrayContent(task.GenPostByteData());
            body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            message.Content = body;
        }
        else task.SetFormFields(message);
        return message;
    }

    /// <summary>
    /// Runs off the main thread and never throws: every way it can end is an outcome. The game-server client
    /// sends on the same long-lived client through here.
    /// </summary>
    internal static async Task<HttpOutcome> exchange(HttpRequestMessage message, int timeoutSeconds)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
        try
        {
            using var response = await client.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            return new HttpOutcome(HttpOutcomeState.Finished, (int)response.StatusCode, response.ReasonPhrase, body, null);
        }
        catch (OperationCanceledException e) when (limit.IsCancellationRequested)
        {
            return new HttpOutcome(HttpOutcomeState.TimeOut, 0, null, null, e);
        }
        catch (Exception e)
        {
            return new HttpOutcome(HttpOutcomeState.ConnectionError, 0, null, null, e);
        }
        finally
        {
            message.Dispose();
        }
    }

    private void finished(PayCenterRequest task, HttpOutcome outcome)
    {
        HideWaittingUI(task);
        if (DoResponse(task, outcome))
        {
            task.isDone = true;
            startWaiting(task.api);
            return;
        }
        if (task.repeat >= 1 && IsActiveAndEnabled)
        {
            StartRoutine(repeating(task));
            return;
        }
        task.isDone = true;
        // Nothing reaches the flow, which stays where it is; the player should still know why.
        CanvasGlobal.showToast(NO_ANSWER_TOAST);
        startWaiting(task.api);
    }

    private IEnumerator repeating(PayCenterRequest task)
    {
        ShowWaittingUI(task);
        uniqueAPIs.Add(task.api);
        if (task.repeatSpace > 0) yield return new WaitForSecondsRealtime(task.repeatSpace);
        yield return request(task);
    }

    /// <summary>True when the answer was handed to the request's callback.</summary>
    public static bool DoResponse(PayCenterRequest task, HttpOutcome outcome)
    {
        uniqueAPIs.Remove(task.api);
        if (outcome.state == HttpOutcomeState.Finished && outcome.isSuccess)
        {
            Log.Info("<color=purple>【PayCenter Response " + task.api + "】 </color>" + LoggedAddresses.WithoutQueries(outcome.body));
            task.OnResult?.Invoke(outcome.body ?? "");
            return true;
        }
        if (outcome.state == HttpOutcomeState.Finished)
        {
            // The flow logs this text too; the player never sees it (it reads as a failure without the server's words).
            var message = HTTPHelper.ToHTTPResponseErrorString(outcome.statusCode, outcome.reasonPhrase, LoggedAddresses.WithoutQueries(outcome.body));
            Log.Warning($"<color=orange>PayCenter transport failure api={task.api}: {message}</color>");
            task.OnResult?.Invoke(failureJson(message));
            return true;
        }
        Log.Warning($"<color=orange>PayCenter transport failure api={task.api}: {HTTPHelper.ToRequestErrorString(outcome.state.ToString(), outcome.error)}</color>");
        return false;
    }

    /// <summary>What a flow gets for an HTTP error status: a failed answer in the protocol's own shape.</summary>
    internal static string failureJson(string message)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("info", "");
            json.WriteNumber("status", 0);
            json.WriteStartObject("error");
            json.WriteNumber("error_code", 0);
            json.WriteString("error_msg", message);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static new void resetForTests()
    {
        Instance = null;
        uniqueAPIs.Clear();
        waitingAPIs.Clear();
        APIURL = "";
        AttemptStarted = null;
    }

    /// <summary>Makes the manager once; later calls return the live one.</summary>
    public static PayCenterHttpManager create()
    {
        if (Instance.IsAlive()) return Instance!;
        return new GameObject(nameof(PayCenterHttpManager)).AddComponent<PayCenterHttpManager>();
    }
}
