/*
 * Carries a game-server request from Post or Get through to its callback. _Post reserves the
 * request's path in uniqueAPIs, or drops or queues the request when the path is held; the request
 * coroutine then builds and signs the message and sends it off the main thread. The outcome comes
 * back through the engine's dispatcher to finished, where DoResponse frees the path, turns the
 * outcome into a Response and decides whether it is final. After that either repeating takes the
 * path again for another attempt, or startWaiting releases the next queued request. Both path
 * collections are static and are changed without locks, so they belong to the main thread.
 */
using System.Collections;
using System.Net.Http.Headers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using NetWorkPayC;
using Pawpath.Engine;
using Quillmar;

namespace NetWork;

/// <summary>
/// Sends game-server requests on the pay-center client's long-lived HTTP client and hands every finished
/// attempt back on the main thread. One request per path is out at a time; a second one is dropped.
/// </summary>
public class GameServerHttpManager : InstanceMonoBase<GameServerHttpManager>
{
    /// <summary>
    /// Paths now held, from acceptance through the start delay until DoResponse or a failed build
    /// removes them. A path left in here blocks later requests for it.
    /// </summary>
    public static HashSet<string> uniqueAPIs = new(StringComparer.Ordinal);
    /// <summary>Requests waiting for their path (<see cref="HttpRequest.queueWhenBusy"/>), oldest first.</summary>
    public static readonly Dictionary<string, Queue<HttpRequest>> waitingAPIs = new(StringComparer.Ordinal);
    /// <summary>
    /// Base address without a trailing slash, since build adds "/" and the path; request refreshes
    /// it before each attempt once payCenterUrl is filled.
    /// </summary>
    public static string GSAPIURL = "";
    public static List<KeyValuePair<string, string>> headers = new();
    /// <summary>
    /// Only silences the popup log line in DoResponse; the callback still runs for these paths.
    /// </summary>
    public static readonly HashSet<string> ignorePopupNoticeAPIs = new(StringComparer.Ordinal) { "rank/info", "history/match" };
    /// <summary>
    /// Consulted only for WillStopServer: these paths get their callback then, others end without
    /// one.
    /// </summary>
    public static readonly HashSet<string> callbackPopupNoticeAPIs = new(StringComparer.Ordinal) { "game/start" };
    /// <summary>
    /// Any outcome ends these requests, even a failed exchange: no callback and no further attempt.
    /// </summary>
    public static readonly HashSet<string> noHandleResponseAPIs = new(StringComparer.Ordinal) { "client/report" };

    /// <summary>Raised on the main thread as each attempt is handed to the HTTP client (tests, diagnostics).</summary>
    public static event Action<HttpRequest>? AttemptStarted;

    protected override void _Awake()
    {
        var version = typeof(GameHost).Assembly.GetName().Version?.ToString() ?? "0";
        headers =
        [
            new("EngineVer", version),
            new("AppVer", DeviceInfo.Read().AppVersion),
            new("AppPlatform", platformName()),
        ];
    }

    protected override void Start() => GSAPIURL = FunctionDefine.payCenterUrl + "/api";

    private static string platformName() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : RuntimeInformation.OSDescription;

    public static void Post(HttpRequest task)
    {
        // Without a live manager, or with doWithNoToken off, the request is dropped and OnResult
        // is not called.
        if (task.doWithNoToken && Instance.IsAlive()) Instance!._Post(task);
    }

    public static void Get(HttpRequest task)
    {
        if (task.doWithNoToken && Instance.IsAlive()) Instance!._Get(task);
    }

    public void _Post(HttpRequest task)
    {
        // This call also takes the path when it was free, so from here on the request owns it and
        // must lead to its release.
        if (IsUniqued(task))
        {
            if (!task.queueWhenBusy) return;
            if (!waitingAPIs.TryGetValue(task.api, out var queue)) waitingAPIs[task.api] = queue = new Queue<HttpRequest>();
            if (queue.Count >= PayCenterHttpManager.MAX_WAITING_PER_API)
            {
                DebugLog.LogWarning($"{DebugLog.HttpWarning}GameServer api={task.api}: {queue.Count} requests wait already; this one is dropped.{DebugLog.End}");
                return;
            }
            queue.Enqueue(task);
            // The overlay goes up already while the request is queued, before anything is sent.
            ShowWaittingUI(task);
            return;
        }
        StartRoutine(request(task));
    }

    /// <summary>The path is free again: the oldest request waiting for it goes out (unless a callback took the path meanwhile).</summary>
    private void startWaiting(string api)
    {
        // The order of the tests matters: Add comes last, so the path is taken only when a request
        // is there to use it. If a callback has taken the path, Add returns false and the queue
        // stays until that request finishes.
        if (!waitingAPIs.TryGetValue(api, out var queue) || queue.Count == 0 || !uniqueAPIs.Add(api)) return;
        var next = queue.Dequeue();
        // Empty queues are removed, so an entry in waitingAPIs has at least one request.
        if (queue.Count == 0) waitingAPIs.Remove(api);
        StartRoutine(request(next));
    }

    public void _Get(HttpRequest task)
    {
        task.isGet = true;
        _Post(task);
    }

    /// <summary>
    /// True means the path is already held. It is not a pure test: a false result has just reserved
    /// the path for the caller.
    /// </summary>
    public static bool IsUniqued(HttpRequest task) => !uniqueAPIs.Add(task.api);

    public static void SetDefHeaders(HttpRequestMessage message)
    {
        foreach (var (key, value) in headers) message.Headers.TryAddWithoutValidation(key, value);
    }

    public static void ShowWaittingUI(HttpRequest task)
    {
        // Closed by the player, the overlay stays gone and the answer goes nowhere.
        if (task.waitParentEx.IsAlive()) WaittingUI.Show(task.waitParentEx!, task.waitDesc, task, task.api, () => task.OnResult = null);
        else if (!string.IsNullOrEmpty(task.waitName)) WaittingUI.Show(task.waitName!, task.waitParent, task.waitDesc, task, task.api, () => task.OnResult = null);
    }

    /// <summary>
    /// Makes the same choice as ShowWaittingUI, waitParentEx before waitName; with neither set,
    /// nothing happens.
    /// </summary>
    public static void HideWaittingUI(HttpRequest task)
    {
        if (task.waitParentEx.IsAlive()) WaittingUI.Hide(task.waitParentEx!.Name);
        else if (!string.IsNullOrEmpty(task.waitName)) WaittingUI.Hide(task.waitName!);
    }

    /// <summary>The JSON body as bytes; packed into the encrypted envelope when both switches are on.</summary>
    public static byte[] CheckUseEncryptData(HttpRequest task)
    {
        // Must run first: it puts the timestamp among the parameters, which GetParamTimeStamp
        // reads below, so the envelope and the body inside it carry the same time.
        var body = task.GenPostByteData();
        if (!(FunctionDefine.isOpenMessageEncrypt && task.isEncrypt)) return body;
        var cipher = AESUtils.AESEncrypt(FunctionDefine.messageEncryptKey, body);
        var packed = HelperFuncs.ZipCompress(cipher);
        var json = new JsonObject
        {
            ["encrypted"] = packed,
            ["timestamp"] = task.GetParamTimeStamp(),
        };
        // Added last because it signs the two members already in the object; the inner JSON has
        // its own signature as well.
        json["signature"] = task.GenEncryptSignature(json);
        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }

    private IEnumerator request(HttpRequest task)
    {
        // Applies to every attempt, so a repeat waits repeatSpace and then delayReq again.
        if (task.delayReq > 0) yield return new WaitForSecondsRealtime(task.delayReq);
        // Counts the attempts left after this one: starting from 3, the attempts see 2, 1 and 0,
        // and finished stops at 0. The default of 1 gives a single attempt.
        task.repeat--;
        // The sandbox's address can arrive after this component started.
        if (FunctionDefine.payCenterUrl.Length > 0) GSAPIURL = FunctionDefine.payCenterUrl + "/api";
        HttpRequestMessage message;
        try
        {
            message = build(task);
        }
        catch (UriFormatException e)
        {
            // Nothing can be sent without an address; the path must not stay blocked for it.
            DebugLog.LogError($"{DebugLog.HttpError}GameServer request api={task.api} not sent: the address '{GSAPIURL}' is not usable ({e.Message}){DebugLog.End}");
            uniqueAPIs.Remove(task.api);
            HideWaittingUI(task);
            startWaiting(task.api);
            yield break;
        }
        SetDefHeaders(message);
        // Read here on the main thread; the continuation runs on the thread pool and uses it only
        // to post back. The task has completed by then, so reading its Result does not block.
        var dispatcher = Engine.Dispatcher;
        AttemptStarted?.Invoke(task);
        _ = PayCenterHttpManager.exchange(message, task.timeout).ContinueWith(t => dispatcher.Post(() => finished(task, t.Result)), TaskScheduler.Default);
        ShowWaittingUI(task);
    }

    private static HttpRequestMessage build(HttpRequest task)
    {
        var url = GSAPIURL + "/" + task.api;
        // A GET carries its signature and parameters in the query and has no body, so useRawData
        // and encryption play no part.
        if (task.isGet) return new HttpRequestMessage(HttpMethod.Get, new Uri(url + "?" + task.GenGetParams()));
        var message = new HttpRequestMessage(HttpMethod.Post, new Uri(url));
        if (task.useRawData)
        {
            var body = new ByteArrayContent(CheckUseEncryptData(task));
            body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            message.Content = body;
        }
        else task.SetFormFields(message);
        return message;
    }

    private void finished(HttpRequest task, HttpOutcome outcome)
    {
        HideWaittingUI(task);
        // DoResponse must run first, as it frees the path and calls back; another attempt then
        // needs a false result, attempts left and an active manager.
        if (!DoResponse(task, outcome) && task.repeat >= 1 && task.doWithNoToken && IsActiveAndEnabled)
        {
            StartRoutine(repeating(task));
            // Returns without startWaiting, so queued requests stay behind the repeats of this
            // one.
            return;
        }
        startWaiting(task.api);
    }

    private IEnumerator repeating(HttpRequest task)
    {
        ShowWaittingUI(task);
        // DoResponse released the path; it is taken again before the pause so that new requests
        // for it are dropped or queued meanwhile.
        uniqueAPIs.Add(task.api);
        if (task.repeatSpace > 0) yield return new WaitForSecondsRealtime(task.repeatSpace);
        yield return request(task);
    }

    /// <summary>Handles one finished attempt; true when the request is finished with, false when another attempt may follow.</summary>
    public static bool DoResponse(HttpRequest task, HttpOutcome outcome)
    {
        // Freed before any callback runs, so a callback can post to the same path at once.
        uniqueAPIs.Remove(task.api);
        if (noHandleResponseAPIs.Contains(task.api)) return true;
        if (outcome.state != HttpOutcomeState.Finished)
        {
            var why = HTTPHelper.ToRequestErrorString(outcome);
            DebugLog.LogWarning($"{DebugLog.HttpWarning}GameServer HTTP client request failed api={task.api} {why}{DebugLog.End}");
            // With CallOnceWhenError the failure is held back while attempts remain: with repeat
            // 3, only the third failure reaches OnResult. Otherwise each failed attempt calls it.
            if (task.CallOnceWhenError && task.repeat > 0) return false;
            task.OnResult?.Invoke(new Response { code = outcome.state == HttpOutcomeState.TimeOut ? HttpRespCode.TimedOut : HttpRespCode.Error, error = why });
            return false;
        }
        var text = outcome.body ?? "";
        Response resp;
        // Answers go to the log whole but for the queries of their addresses (payment session tokens).
        string logged() => LoggedAddresses.WithoutQueries(text);
        if (outcome.isSuccess)
        {
            // Compressed answers are Base64, which has no '{'; text with a brace is taken as plain
            // JSON and left alone.
            if (task.zip && !text.Contains('{')) text = HelperFuncs.ZipDecompress(text);
            if (task.needLog >= 1)
                DebugLog.Log(DebugLog.HttpResponse + "【Response " + task.api + "】" + DebugLog.End + " \njson text start " + new string('-', 64) + "\n" + logged() + "\njson text end " + new string('-', 64));
            // Empty text means a failed unpacking or an empty body; both become UnZipFail and can
            // be repeated.
            resp = text.Length == 0
                ? new Response { code = HttpRespCode.UnZipFail, error = "[" + task.api + "]: error=解压 http text 失败" }
                : ResponseParser.ToObjectEx(task.api, text) ?? new Response { code = HttpRespCode.SerializeFailEx, error = "[" + task.api + "]" };
        }
        else resp = new Response { code = HttpRespCode.HttpClientError, error = "[" + task.api + "]: error=" + HTTPHelper.ToHTTPResponseErrorString(outcome) };

        // True ends the request, even for server-side refusals; false is kept for answers that
        // could not be read or had a failing HTTP status.
        switch (resp.code)
        {
            case HttpRespCode.Succ:
                // What a notice should do on screen is open; every answer is still handed on.
                if (resp.HasPopupNotice && !ignorePopupNoticeAPIs.Contains(task.api))
                    DebugLog.Log($"GameServer api={task.api} carries popup notice {resp.popup_notice!.id}");
                task.OnResult?.Invoke(resp);
                return true;
            case HttpRespCode.ServerError:
                DebugLog.LogWarning(string.Format("服务器错误：code={0} api={1} json={2}", resp.code, task.api, logged()));
                task.OnResult?.Invoke(resp);
                return true;
            case HttpRespCode.SignError:
                DebugLog.LogError(string.Format("签名错误：code={0} api={1} json={2}", resp.code, task.api, logged()));
                task.OnResult?.Invoke(resp);
                return true;
            case HttpRespCode.ReLogin or HttpRespCode.Black or HttpRespCode.Frozen or HttpRespCode.CommonErrorCode:
                task.OnResult?.Invoke(resp);
                return true;
            // These codes end the request without calling OnResult.
            case HttpRespCode.WithdrawCannotBeCancelled or HttpRespCode.ServerStopped or HttpRespCode.LimitLogin or HttpRespCode.NoAccount:
                return true;
            case HttpRespCode.WillStopServer:
                if (callbackPopupNoticeAPIs.Contains(task.api)) task.OnResult?.Invoke(resp);
                return true;
            case HttpRespCode.SerializeFail or HttpRespCode.UnZipFail or HttpRespCode.HttpClientError:
                DebugLog.LogWarning(DebugLog.HttpWarning + LoggedAddresses.WithoutQueries(resp.error) + DebugLog.End);
                if (!(task.CallOnceWhenError && task.repeat > 0)) task.OnResult?.Invoke(resp);
                return false;
            case HttpRespCode.SerializeFailEx:
                if (!(task.CallOnceWhenError && task.repeat > 0)) task.OnResult?.Invoke(resp);
                return false;
            // Unknown codes are handed to the caller as final and are not repeated.
            default:
                var line = new string('-', 64);
                DebugLog.Log(LoggedAddresses.WithoutQueries($"<color=orange>unexpected code api={task.api} code={resp.code} message={resp.message} error={resp.error}\njson text start {line}\n{text}\njson text end {line}</color>"));
                task.OnResult?.Invoke(resp);
                return true;
        }
    }

    public static void _SendClientLogError(string info, object? ta) => DebugLog.LogWarning(info);

    /// <summary>
    /// The field exists for its initializer, which registers the reset when the class's statics are
    /// set up.
    /// </summary>
    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    /// <summary>
    /// Leaves headers as they are, because _Awake of the next manager replaces the list.
    /// </summary>
    internal static new void resetForTests()
    {
        Instance = null;
        uniqueAPIs.Clear();
        waitingAPIs.Clear();
        GSAPIURL = "";
        AttemptStarted = null;
    }

    /// <summary>Makes the manager once; later calls return the live one.</summary>
    public static GameServerHttpManager create()
    {
        if (Instance.IsAlive()) return Instance!;
        return new GameObject(nameof(GameServerHttpManager)).AddComponent<GameServerHttpManager>();
    }
}
