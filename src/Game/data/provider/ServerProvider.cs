using System.Collections;
using Dravolt.FirebasePerfomance;
using Dravolt.Tools;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Net;
using Engine.Routines;
using Google.Protobuf;

namespace Dravolt.DataManager.Provider;

/// <summary>
/// Downloads text and bytes with GET requests: from a full URL, from a path on the first content host, or from a
/// path tried on every host in turn (the host that answers moves to the front). A request may first ask with HEAD
/// whether the resource changed since a saved "Last-Modified" time. Requests run as routines on the main thread,
/// polled every 0.1 seconds, and end in exactly one callback there.
/// </summary>
/// <remarks>
/// Requests go only to accepted hosts: https hosts named in <see cref="DataManagerSettings.AllowedHosts"/>, and
/// loopback over http or https. Host lists keep accepted hosts only. A path in host mode must be relative: an
/// absolute URL, a rooted path or a ".." segment is refused with a failed result and never sent. A full URL must
/// name an accepted host, or a file under the streaming-assets folder once symbolic links are followed.
/// <para>Every GET takes the body limit of its kind of answer from <see cref="DataManagerSettings.BodyLimits"/>
/// (<see cref="ServerRequestParams.AnswerKind"/>; by default text for text loads, a content bundle for byte loads),
/// counted on the inflated bytes; a larger body fails with <see cref="ResponceStatus.Error"/> and a
/// <see cref="ServerRequestResult.Error"/> that names the limit.</para>
/// </remarks>
public class ServerProvider :
    ILoadBytesSerializeProvider,
    ILoadJsonSerializeProvider,
    ILoadStringSerializeProvider,
    ILoadProtobufSerializeProvider
{
    private const string LogTag = "[ServerProvider]";

    private static readonly WaitForSecondsRealtime PollWait = new(0.1);
    private static List<string> _hosts = new(8);
    private static string _dbPrefix = "";
    private static string _dbPostfix = "";
    private static DataManagerSettings _settings = new();

    static ServerProvider() => HostState.Register(typeof(ServerProvider), ResetForTests);

    /// <summary>Raised with the host that answered an all-hosts request.</summary>
    public static event Action<string>? OnSuccessHost;

    /// <summary>The settings whose allow-list the host checks use; <see cref="DM.Initialize"/> sets them.</summary>
    public static DataManagerSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The content hosts in order of preference.</summary>
    public static IReadOnlyList<string> Hosts => _hosts;

    public static string DatabasePrefix => _dbPrefix;

    public static string DatabasePostfix => _dbPostfix;

    /// <summary>Replaces the host list (keeping accepted hosts only) and sets prefix and postfix.</summary>
    public static void InitializeDatabases(IEnumerable<string> hosts, string dbPrefix, string dbPostfix)
    {
        SetDatabaseHosts(hosts);
        SetDatabasePrefix(dbPrefix);
        SetDatabasePostfix(dbPostfix);
    }

    /// <summary>Replaces the host list by the accepted hosts of <paramref name="hosts"/>, in their order. Refused
    /// hosts are logged and left out; when none is accepted the list stays as it was.</summary>
    public static void SetDatabaseHosts(IEnumerable<string> hosts)
    {
        ArgumentNullException.ThrowIfNull(hosts);
        var accepted = new List<string>(8);
        var given = 0;
        foreach (var host in hosts)
        {
            given++;
            if (IsAcceptedHost(host))
            {
                accepted.Add(host);
            }
            else
            {
                Log.Warning($"{LogTag} host refused: {DescribeHost(host)}");
            }
        }

        if (accepted.Count == 0 && given > 0)
        {
            Log.Warning($"{LogTag} no host of the {given} given is accepted; the host list stays as it was");
            return;
        }

        _hosts = accepted;
    }

    public static void SetDatabasePrefix(string prefix) => _dbPrefix = prefix ?? "";

    public static void SetDatabasePostfix(string postfix) => _dbPostfix = postfix ?? "";

    /// <summary>Moves <paramref name="host"/> to the front (adding it when it is missing). Nothing happens for an
    /// empty host, the current first host, or a host that is not accepted.</summary>
    public static void SetMainHost(string host)
    {
        if (string.IsNullOrEmpty(host) || (_hosts.Count > 0 && _hosts[0] == host))
        {
            return;
        }

        if (!IsAcceptedHost(host))
        {
            Log.Warning($"{LogTag} host refused: {DescribeHost(host)}");
            return;
        }

        _hosts.Remove(host);
        _hosts.Insert(0, host);
    }

    /// <summary>Whether requests may go to this host: an absolute http(s) base URL without user info, https to a
    /// host of the allow-list, or loopback.</summary>
    public static bool IsAcceptedHost(string? host) =>
        Uri.TryCreate(host, UriKind.Absolute, out var uri) && HasExplicitScheme(host!, uri) && IsAcceptedHttp(uri);

    /// <summary>Whether a full URL may be requested: one on an accepted host, or a file under the streaming-assets
    /// folder with every symbolic link on its way followed.</summary>
    public static bool IsAcceptedUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !HasExplicitScheme(url!, uri))
        {
            return false;
        }

        if (uri.IsFile)
        {
            return IsUnderStreamingAssets(uri);
        }

        return IsAcceptedHttp(uri);
    }

    /// <summary>Whether <paramref name="path"/> may name a resource on a host: not an absolute or scheme-relative
    /// URL, not rooted, without '\' or control characters, and without a ".." segment (escaped ones included).</summary>
    public static bool IsRelativeRequestPath(string? path)
    {
        if (path is null)
        {
            return false;
        }

        if (path.StartsWith('/') || path.Contains('\\') || path.Any(char.IsControl))
        {
            return false;
        }

        var end = path.IndexOfAny(['?', '#']);
        var pathPart = end < 0 ? path : path[..end];
        var firstSlash = pathPart.IndexOf('/');
        var colon = pathPart.IndexOf(':');
        if (colon >= 0 && (firstSlash < 0 || colon < firstSlash))
        {
            // "https:..." or "mailto:...": a scheme.
            return false;
        }

        foreach (var segment in pathPart.Split('/'))
        {
            string plain;
            try
            {
                plain = Uri.UnescapeDataString(segment);
            }
            catch (UriFormatException)
            {
                return false;
            }

            if (plain == ".." || plain.Contains('/') || plain.Contains('\\'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The URL of <paramref name="path"/> on <paramref name="host"/>: prefix (and, for text, the postfix)
    /// joined to the path with "/", resolved against the host as base URI. False when the path is not relative or
    /// the result leaves the host.</summary>
    public static bool TryBuildHostUrl(string host, string path, bool isTextResponse, out string url)
    {
        url = "";
        if (!IsRelativeRequestPath(path) || !Uri.TryCreate(host, UriKind.Absolute, out var baseUri))
        {
            return false;
        }

        var head = _dbPrefix + (isTextResponse ? _dbPostfix : "");
        var relative = head.Length == 0 ? path : head.EndsWith('/') ? head + path : head + "/" + path;
        if (!Uri.TryCreate(baseUri, relative, out var resolved) ||
            resolved.Scheme != baseUri.Scheme ||
            !string.Equals(resolved.Authority, baseUri.Authority, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        url = resolved.AbsoluteUri;
        return true;
    }

    public virtual void LoadBytesAsync(string path, Action<byte[]?>? onLoaded) =>
        LoadBytesAsync(new ServerRequestParams(path, ServerPathType.Clear), null, onLoaded);

    public virtual void LoadBytesAsync(ServerRequestParams requestParams, ServerRequestControl? control, Action<byte[]?>? onLoaded) =>
        SendRequest(requestParams, false, control, result => onLoaded?.Invoke(result.ResultBytes));

    public virtual void LoadJsonAsync<T>(string path, Action<T?>? onLoaded) =>
        LoadJsonAsync(new ServerRequestParams(path, ServerPathType.Clear), null, onLoaded);

    public virtual void LoadJsonAsync<T>(ServerRequestParams requestParams, ServerRequestControl? control, Action<T?>? onLoaded) =>
        SendRequest(requestParams, true, control, result => onLoaded?.Invoke(DataFormats.ParseJson<T>(result.ResultString)));

    /// <summary>The body as text; the empty text on every failure.</summary>
    public virtual void LoadStringAsync(string path, Action<string?>? onLoaded) =>
        LoadStringAsync(new ServerRequestParams(path, ServerPathType.Clear), null, onLoaded);

    public virtual void LoadStringAsync(ServerRequestParams requestParams, ServerRequestControl? control, Action<string?>? onLoaded) =>
        SendRequest(requestParams, true, control, result => onLoaded?.Invoke(result.ResultString));

    public virtual void LoadProtobufAsync<T>(MessageParser<T> parser, string path, Action<T?>? onLoaded)
        where T : IMessage<T> =>
        LoadProtobufAsync(parser, new ServerRequestParams(path, ServerPathType.Clear), null, onLoaded);

    public virtual void LoadProtobufAsync<T>(
        MessageParser<T> parser, ServerRequestParams requestParams, ServerRequestControl? control, Action<T?>? onLoaded)
        where T : IMessage<T>
    {
        ArgumentNullException.ThrowIfNull(parser);
        SendRequest(requestParams, false, control, result =>
        {
            var message = default(T);
            if (result.ResultBytes is { Length: > 0 } bytes)
            {
                try
                {
                    message = parser.ParseFrom(bytes);
                }
                catch (Exception e) when (e is InvalidProtocolBufferException or InvalidOperationException)
                {
                    message = default;
                }
            }

            onLoaded?.Invoke(message);
        });
    }

    /// <summary>Starts the request routine that <see cref="ServerRequestParams.UrlType"/> names. A request refused
    /// by the host checks, or one in a host mode while no host is set, calls back before this returns.</summary>
    public void SendRequest(
        ServerRequestParams requestParams, bool isTextResponse, ServerRequestControl? control, Action<ServerRequestResult> endCallback)
    {
        ArgumentNullException.ThrowIfNull(requestParams);
        ArgumentNullException.ThrowIfNull(endCallback);
        var refusal = requestParams.UrlType == ServerPathType.Clear
            ? IsAcceptedUrl(requestParams.Url) ? null : $"URL refused: {WebRequest.LogSafeUrl(requestParams.Url)}"
            : IsRelativeRequestPath(requestParams.Url) ? null : $"request path refused: {DescribePath(requestParams.Url)}";
        if (refusal is not null)
        {
            Log.Error($"{LogTag} {refusal}");
            control?.SetResultStatus(ResponceStatus.Error);
            endCallback(new ServerRequestResult { Error = refusal });
            return;
        }

        var routine = requestParams.UrlType switch
        {
            ServerPathType.Clear => SendRequestRoutine(
                requestParams.Url,
                requestParams.Timeout,
                requestParams.HeadTimeout,
                isTextResponse,
                requestParams.WaitStartDownload,
                BodyLimit(requestParams, isTextResponse),
                control,
                endCallback),
            ServerPathType.MainHost => SendRequestForMainHostRoutine(requestParams, isTextResponse, control, endCallback),
            _ => SendRequestForAllHostsRoutine(requestParams, isTextResponse, control, endCallback),
        };
        RoutineHost.StartRoutineStatic(routine);
    }

    /// <summary>A GET for a caller on a thread that may block (never the main thread, whose frames complete the
    /// request): polls once a second, makes no HEAD check, sets no status and reports no metric. Its body limit is
    /// the one of text or of a content bundle, as <paramref name="isTextResponse"/> says.</summary>
    /// <exception cref="InvalidOperationException">Called on the main thread.</exception>
    public void SendRequestWithoutRoutine(
        string url, int timeout, bool isTextResponse, ServerRequestControl? control, Action<ServerRequestResult> endCallback)
    {
        ArgumentNullException.ThrowIfNull(endCallback);
        var host = GameHost.RequireCurrent();
        if (host.IsMainThread)
        {
            throw new InvalidOperationException("A blocking request cannot run on the main thread");
        }

        var result = new ServerRequestResult();
        if (!IsAcceptedUrl(url))
        {
            Log.Error($"{LogTag} URL refused: {WebRequest.LogSafeUrl(url)}");
            endCallback(result);
            return;
        }

        var request = WebRequest.Get(host.MainThreadQueue, url);
        request.Timeout = Math.Max(0, timeout);
        request.MaxBodyBytes = _settings.BodyLimits.For(DefaultKind(isTextResponse));
        request.Send();
        while (!request.IsDone)
        {
            Thread.Sleep(1000);
            if (control is null)
            {
                continue;
            }

            if (control.ShouldCancel)
            {
                request.Abort();
                endCallback(result);
                return;
            }

            control.Progress = request.Progress;
        }

        result.ReceivedBytes = request.DownloadedBytes;
        if (request.Result != WebRequestResult.Success || request.Bytes.Length == 0)
        {
            result.Error = request.Error;
            endCallback(result);
            return;
        }

        if (control is not null && request.LastModified is { } modified)
        {
            control.LastModifiedSaved = modified;
        }

        Fill(result, request, isTextResponse);
        endCallback(result);
    }

    internal static void ResetForTests()
    {
        _hosts = new List<string>(8);
        _dbPrefix = "";
        _dbPostfix = "";
        _settings = new DataManagerSettings();
        OnSuccessHost = null;
    }

    private static bool HasExplicitScheme(string text, Uri uri) =>
        text.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase);

    private static bool IsAcceptedHttp(Uri uri)
    {
        if ((uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || uri.UserInfo.Length > 0)
        {
            return false;
        }

        if (uri.IsLoopback)
        {
            return true;
        }

        return uri.Scheme == Uri.UriSchemeHttps &&
            _settings.AllowedHosts.Exists(allowed => string.Equals(allowed, uri.IdnHost, StringComparison.OrdinalIgnoreCase));
    }

    private static bool IsUnderStreamingAssets(Uri uri)
    {
        try
        {
            return StreamingAssets.Contains(uri.LocalPath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or InvalidOperationException)
        {
            return false;
        }
    }

    private static ServerAnswerKind DefaultKind(bool isTextResponse) =>
        isTextResponse ? ServerAnswerKind.Text : ServerAnswerKind.Bundle;

    private static long BodyLimit(ServerRequestParams requestParams, bool isTextResponse) =>
        _settings.BodyLimits.For(requestParams.AnswerKind ?? DefaultKind(isTextResponse));

    private static string DescribeHost(string? host) =>
        host is null ? "(none)" : WebRequest.LogSafeUrl(host);

    private static string DescribePath(string path)
    {
        var end = path.IndexOfAny(['?', '#']);
        var shown = end < 0 ? path : path[..end];
        shown = new string([.. shown.Select(c => char.IsControl(c) ? '?' : c)]);
        return Uri.TryCreate(shown, UriKind.Absolute, out _) ? WebRequest.LogSafeUrl(shown) : $"\"{shown}\"";
    }

    private static void Fill(ServerRequestResult result, WebRequest request, bool isTextResponse)
    {
        result.IsSuccess = true;
        if (isTextResponse)
        {
            result.ResultString = request.Text;
        }
        else
        {
            result.ResultBytes = request.Bytes;
        }
    }

    private static double Now => Time.RealtimeSinceStartup;

    private static void StopMetric(string safeUrl, WebRequest request, bool aborted)
    {
        if (aborted)
        {
            Performance.StopNetworkMetric(safeUrl, 0, 0);
        }
        else
        {
            Performance.StopNetworkMetric(safeUrl, (int)request.ResponseCode, request.DownloadedBytes);
        }
    }

    private static IEnumerator SendRequestRoutine(
        string url,
        int timeout,
        int headTimeout,
        bool isTextResponse,
        float waitStartDownload,
        long maxBodyBytes,
        ServerRequestControl? control,
        Action<ServerRequestResult> endCallback)
    {
        var result = new ServerRequestResult();
        var lastUpdate = DateTime.MinValue;
        if (control is { IsNeedCheckHeaders: true })
        {
            yield return SendHeadRequestRoutine(url, headTimeout, control, time => lastUpdate = time);
            if (control.ResultStatus != ResponceStatus.Success)
            {
                control.SetResultStatus(ResponceStatus.HeadError);
                endCallback(result);
                yield break;
            }

            if (control.LastModifiedSaved >= lastUpdate)
            {
                control.SetResultStatus(ResponceStatus.LastUpdateCanceled);
                endCallback(result);
                yield break;
            }
        }

        var safeUrl = WebRequest.LogSafeUrl(url);
        var request = WebRequest.Get(GameHost.RequireCurrent().MainThreadQueue, url);
        request.Timeout = Math.Max(0, timeout);
        request.MaxBodyBytes = maxBodyBytes;
        Performance.StartNetworkMetric(safeUrl, "GET");
        request.Send();
        var lastProgress = 0f;
        var started = false;
        var deadline = waitStartDownload > 0 ? Now + waitStartDownload : -1;
        while (!request.IsDone)
        {
            yield return PollWait;
            var progress = request.Progress;
            if (progress > lastProgress)
            {
                started = true;
            }

            if (control is { ShouldCancel: true })
            {
                request.Abort();
                StopMetric(safeUrl, request, aborted: true);
                control.SetResultStatus(ResponceStatus.ClientCanceled);
                endCallback(result);
                yield break;
            }

            if (!started && deadline > 0 && Now > deadline)
            {
                request.Abort();
                StopMetric(safeUrl, request, aborted: true);
                control?.SetResultStatus(ResponceStatus.NotStarted);
                endCallback(result);
                yield break;
            }

            lastProgress = progress;
            if (control is not null)
            {
                control.Progress = progress;
            }
        }

        StopMetric(safeUrl, request, aborted: false);
        result.ReceivedBytes = request.DownloadedBytes;
        if (request.Result == WebRequestResult.Success && request.Bytes.Length > 0)
        {
            if (control is { IsNeedCheckHeaders: true })
            {
                control.LastModifiedSaved = lastUpdate;
            }

            Fill(result, request, isTextResponse);
            control?.SetResultStatus(ResponceStatus.Success);
            endCallback(result);
            yield break;
        }

        result.Error = request.Error;
        control?.SetResultStatus(request.Result == WebRequestResult.Success ? ResponceStatus.Timeout : ResponceStatus.Error);
        endCallback(result);
    }

    private static IEnumerator SendHeadRequestRoutine(string url, int timeout, ServerRequestControl control, Action<DateTime> onTime)
    {
        var safeUrl = WebRequest.LogSafeUrl(url);
        var request = WebRequest.Head(GameHost.RequireCurrent().MainThreadQueue, url);
        request.Timeout = timeout < 1 ? 3 : timeout;
        Performance.StartNetworkMetric(safeUrl, "HEAD");
        request.Send();
        while (!request.IsDone)
        {
            yield return PollWait;
            if (control.ShouldCancel)
            {
                request.Abort();
                StopMetric(safeUrl, request, aborted: true);
                control.SetResultStatus(ResponceStatus.ClientCanceled);
                onTime(DateTime.MinValue);
                yield break;
            }
        }

        StopMetric(safeUrl, request, aborted: false);
        if (request.Result == WebRequestResult.Success && request.LastModified is { } modified)
        {
            control.SetResultStatus(ResponceStatus.Success);
            onTime(modified);
        }
        else
        {
            control.SetResultStatus(ResponceStatus.Error);
            onTime(DateTime.MinValue);
        }
    }

    private static IEnumerator SendRequestForMainHostRoutine(
        ServerRequestParams requestParams, bool isTextResponse, ServerRequestControl? control, Action<ServerRequestResult> endCallback)
    {
        if (_hosts.Count == 0 || !TryBuildHostUrl(_hosts[0], requestParams.Url, isTextResponse, out var url))
        {
            control?.SetResultStatus(ResponceStatus.Error);
            endCallback(new ServerRequestResult());
            yield break;
        }

        var result = new ServerRequestResult();
        yield return SendRequestRoutine(
            url,
            requestParams.Timeout,
            requestParams.HeadTimeout,
            isTextResponse,
            requestParams.WaitStartDownload,
            BodyLimit(requestParams, isTextResponse),
            control,
            r => result = r);
        endCallback(result);
    }

    private static IEnumerator SendRequestForAllHostsRoutine(
        ServerRequestParams requestParams, bool isTextResponse, ServerRequestControl? control, Action<ServerRequestResult> endCallback)
    {
        var last = new ServerRequestResult();
        if (_hosts.Count == 0)
        {
            control?.SetResultStatus(ResponceStatus.Error);
        }

        // The list is read afresh at each step: another request may reorder it meanwhile.
        for (var i = 0; i < _hosts.Count; i++)
        {
            var host = _hosts[i];
            if (!TryBuildHostUrl(host, requestParams.Url, isTextResponse, out var url))
            {
                control?.SetResultStatus(ResponceStatus.Error);
                last = new ServerRequestResult();
                continue;
            }

            var result = new ServerRequestResult();
            yield return SendRequestRoutine(
                url,
                requestParams.Timeout,
                requestParams.HeadTimeout,
                isTextResponse,
                requestParams.WaitStartDownload,
                BodyLimit(requestParams, isTextResponse),
                control,
                r => result = r);
            last = result;
            if (result.IsSuccess)
            {
                SetMainHost(host);
                OnSuccessHost?.Invoke(host);
                endCallback(result);
                yield break;
            }
        }

        endCallback(last);
    }

    /// <summary>The result of one request: a failure has <see cref="IsSuccess"/> false, the empty text and no bytes.</summary>
    public class ServerRequestResult
    {
        public bool IsSuccess { get; set; }

        /// <summary>The body as text (UTF-8, without a byte-order mark); empty until a text request succeeds.</summary>
        public string ResultString { get; set; } = "";

        /// <summary>The body's bytes; none until a bytes request succeeds.</summary>
        public byte[]? ResultBytes { get; set; }

        /// <summary>Why the last request failed, as it tells it (for a body over its limit, the limit); null on
        /// success and when no request was made.</summary>
        public string? Error { get; set; }

        /// <summary>Body bytes the last request took in (after inflating), also those counted before an answer
        /// was refused.</summary>
        public long ReceivedBytes { get; set; }
    }
}
