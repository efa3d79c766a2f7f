using Dravolt.DataManager.Provider;
using Dravolt.Tools;
using Engine;
using Engine.Logging;
using Engine.Net;

namespace Dravolt.CrossPromo;

/// <summary>
/// A small HTTP helper of the cross-promotion client and the country lookup: one GET per call, checked for
/// completion once a second, ending in exactly one callback on the main thread. Keeps no state but its body limits.
/// </summary>
/// <remarks>
/// A request succeeds when it ends without an HTTP or network error (a time-out included) and delivered at least
/// one byte, and no more than its body limit: <see cref="ServerBodyLimits.TextBytes"/> for text,
/// <see cref="ServerBodyLimits.PictureBytes"/> for bytes (the client's pictures). Only https addresses are asked, and http on a loopback host; any other address fails at once without
/// a request. Log lines carry the address without its query, where keys travel.
/// </remarks>
public class ServerProvider
{
    private const float PollSeconds = 1f;

    /// <summary>How large an answer may be; text answers take the text limit, byte answers the picture limit.</summary>
    public ServerBodyLimits BodyLimits { get; init; } = new();

    /// <summary>Whether a request may go to the address: absolute https, or http to a loopback host, without user info.</summary>
    public static bool IsAcceptedUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        url!.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase) &&
        uri.UserInfo.Length == 0 &&
        (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>
    /// A GET of <paramref name="url"/> with a time-out of <paramref name="timeout"/> whole seconds (0 or less: none).
    /// The body is kept as text when <paramref name="isTextResponse"/>, else as bytes. With a
    /// <paramref name="requestControl"/>, a set cancel flag aborts the request at the next check, and a saved
    /// last-modified time later than the answer's "Last-Modified" header makes the request a failure; the control
    /// receives the progress and the outcome. The returned task ends after the callback.
    /// </summary>
    public async Task SendRequest(
        string url,
        int timeout,
        bool isTextResponse,
        ServerRequestControl? requestControl,
        Action<ServerRequestResult>? endCallback)
    {
        var result = new ServerRequestResult();
        if (!IsAcceptedUrl(url))
        {
            Log.Warning($"[CrossPromo.ServerProvider] address refused (https only, or http on loopback): {WebRequest.LogSafeUrl(url)}");
            End(ResponceStatus.Error);
            return;
        }

        var request = WebRequest.Get(GameHost.RequireCurrent().MainThreadQueue, url);
        request.Timeout = Math.Max(0, timeout);
        request.MaxBodyBytes = BodyLimits.For(isTextResponse ? ServerAnswerKind.Text : ServerAnswerKind.Picture);
        _ = request.Send();
        while (!request.IsDone)
        {
            await TaskHelper.WaitTime(PollSeconds);
            if (requestControl is null)
            {
                continue;
            }

            if (requestControl.ShouldCancel)
            {
                request.Abort();
                End(ResponceStatus.ClientCanceled);
                return;
            }

            requestControl.Progress = request.Progress;
        }

        result.ReceivedBytes = request.DownloadedBytes;
        if (request.Result != WebRequestResult.Success || request.Bytes.Length == 0)
        {
            result.Error = request.Error;
            End(request.Result == WebRequestResult.Success ? ResponceStatus.Timeout : ResponceStatus.Error);
            return;
        }

        if (requestControl is not null && request.LastModified is { } modified && AsUtc(requestControl.LastModifiedSaved) > modified)
        {
            End(ResponceStatus.LastUpdateCanceled);
            return;
        }

        result.IsSuccess = true;
        if (isTextResponse)
        {
            result.ResultString = request.Text;
        }
        else
        {
            result.ResultBytes = request.Bytes;
        }

        requestControl?.Progress = 1f;
        End(ResponceStatus.Success);

        void End(ResponceStatus status)
        {
            requestControl?.SetResultStatus(status);
            endCallback?.Invoke(result);
        }
    }

    private static DateTime AsUtc(DateTime time) => time.Kind == DateTimeKind.Utc ? time : DateTime.SpecifyKind(time, DateTimeKind.Utc);
}
