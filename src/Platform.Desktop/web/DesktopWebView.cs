using Engine.Threading;

namespace Platform.Web;

/// <summary>
/// The desktop has no in-app web view: a page opens in the system's browser through the URL opener. A page handed
/// over reports a complete load (progress 100) on the next frame; a refused one reports a load error. Margins and
/// visibility change nothing, and the page sends no messages.
/// </summary>
public sealed class DesktopWebView(IUrlOpener opener, MainThreadQueue queue) : IWebView
{
    private WebViewCallbacks? _callbacks;

    public bool ShowsInside => false;

    public int Progress { get; private set; }

    public void Init(WebViewCallbacks callbacks, WebViewOptions options)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        ArgumentNullException.ThrowIfNull(options);
        _callbacks = callbacks;
    }

    public void SetMargins(int left, int top, int right, int bottom)
    {
    }

    public void SetVisibility(bool visible)
    {
    }

    public void LoadUrl(string url)
    {
        Progress = 0;
        var opened = opener.Open(url ?? "");
        queue.Enqueue(() =>
        {
            if (opened)
            {
                Progress = 100;
                _callbacks?.OnLoaded(url ?? "");
            }
            else
            {
                _callbacks?.OnError("the page could not be opened in the browser");
            }
        });
    }

    public void Dispose() => _callbacks = null;
}

/// <summary>Makes desktop web views over one opener.</summary>
public sealed class DesktopWebViewFactory(IUrlOpener opener, MainThreadQueue queue) : IWebViewFactory
{
    public IWebView Create() => new DesktopWebView(opener, queue);
}
