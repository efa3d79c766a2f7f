namespace Platform.Web;

/// <summary>What the web view reports, each on the main thread.</summary>
/// <param name="OnMessage">A message the page sent.</param>
/// <param name="OnError">A load error, with its text.</param>
/// <param name="OnHttpError">An HTTP error page, with its text.</param>
/// <param name="OnLoaded">A load notice, with the address; <see cref="IWebView.Progress"/> tells whether it completed.</param>
public sealed record WebViewCallbacks(
    Action<string> OnMessage, Action<string> OnError, Action<string> OnHttpError, Action<string> OnLoaded);

/// <summary>How the web view looks and behaves; an empty user agent is the view's default.</summary>
public sealed record WebViewOptions(bool Transparent = false, bool Zoom = true, string UserAgent = "", bool RoundedCorners = false);

/// <summary>
/// The platform's web view: a native view laid over the game's screen. <see cref="ShowsInside"/> says whether the
/// page is drawn over the game at all; a platform without an in-app view opens the page outside the game and reports
/// the load when it was handed over.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>Whether the page shows over the game; false when it opens outside (in the system's browser).</summary>
    bool ShowsInside { get; }

    /// <summary>The load progress of the current page, 0 to 100.</summary>
    int Progress { get; }

    void Init(WebViewCallbacks callbacks, WebViewOptions options);

    void SetMargins(int left, int top, int right, int bottom);

    void SetVisibility(bool visible);

    void LoadUrl(string url);
}

/// <summary>Makes the platform's web views, one per component that shows pages.</summary>
public interface IWebViewFactory
{
    IWebView Create();
}
