using Platform.Device;
using Platform.Web;

namespace Game.Tests.Platform.Web;

/// <summary>A URL opener that records every address and opens whatever <see cref="Accepts"/> allows (all by default).</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public Func<string, bool> Accepts { get; set; } = _ => true;

    public bool Open(string url)
    {
        if (!Accepts(url))
        {
            return false;
        }

        Opened.Add(url);
        return true;
    }
}

/// <summary>A web view the test drives: it records what the component asks and raises the callbacks on demand.</summary>
internal sealed class ScriptedWebView : IWebView
{
    public WebViewCallbacks? Callbacks { get; private set; }

    public WebViewOptions? Options { get; private set; }

    public List<string> Loaded { get; } = [];

    public bool Visible { get; private set; }

    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; } = (-1, -1, -1, -1);

    public bool ShowsInside { get; set; } = true;

    public int Progress { get; set; }

    public void Init(WebViewCallbacks callbacks, WebViewOptions options) => (Callbacks, Options) = (callbacks, options);

    public void SetMargins(int left, int top, int right, int bottom) => Margins = (left, top, right, bottom);

    public void SetVisibility(bool visible) => Visible = visible;

    public void LoadUrl(string url) => Loaded.Add(url);

    /// <summary>Raises a load notice at <paramref name="progress"/>.</summary>
    public void RaiseLoaded(int progress)
    {
        Progress = progress;
        Callbacks!.OnLoaded(Loaded.LastOrDefault() ?? "");
    }

    public void Dispose()
    {
    }
}

/// <summary>Hands out <see cref="ScriptedWebView"/>s and keeps the last one.</summary>
internal sealed class ScriptedWebViewFactory : IWebViewFactory
{
    public ScriptedWebView? Last { get; private set; }

    public IWebView Create() => Last = new ScriptedWebView();
}

/// <summary>An eraser that clears the host's settings store and records the folders it was given; files stay.</summary>
internal sealed class RecordingDataEraser : IPersonalDataEraser
{
    public List<IReadOnlyList<string>> Calls { get; } = [];

    public PersonalDataEraseResult Erase(IReadOnlyList<string> gameFolders)
    {
        Calls.Add(gameFolders);
        Engine.Storage.Prefs.DeleteAll();
        Engine.Storage.Prefs.Save();
        return PersonalDataEraseResult.Erased;
    }
}
