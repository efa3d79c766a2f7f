using System.Text.RegularExpressions;
using Client.Core;
using Dravolt.Tools;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Platform;
using Platform.Web;
using UI;

namespace Client.Views;

/// <summary>
/// Drives the platform's web view for the more-games page: a spinner until the page has loaded, the page shown
/// 0.3 seconds after a complete load, and the close action run when the page sends "action = close;" or a load
/// fails. Where the platform opens pages outside the game, the status line says so instead of showing the page.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class MoreGamesWebView : Component
{
    /// <summary>How long after a complete load the page shows.</summary>
    public const float ShowDelay = 0.3f;

    public LoaderAnimation? _loaderAnimation;

    /// <summary>Optional: says what happened where the page opens outside the game.</summary>
    public Label? _status;

    private IWebView? _webViewObject;
    private Action? _closeCallback;
    private bool _loaded;
    private bool _isBusy;

    /// <summary>A complete load has been reported.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>Starts loading the remote "more_game_android_url"; <paramref name="closeCallback"/> closes the page.</summary>
    public void Init(Action? closeCallback)
    {
        var view = EnsureWebView();
        _loaderAnimation?.Play();
        _closeCallback = closeCallback;
        _loaded = false;
        SetStatus("");
        view.SetMargins(0, 0, 0, 0);
        view.SetVisibility(false);
        GameObject.SetActive(true);
        view.LoadUrl(RemoteInfo.GetString(RemoteKey.more_game_android_url));
        _isBusy = false;
    }

    /// <summary>Hides the page and stops the spinner.</summary>
    public void CloseWebView()
    {
        _webViewObject?.SetVisibility(false);
        _loaderAnimation?.Stop();
    }

    public void OnLoaded(string url)
    {
        if (_webViewObject is not { } view || view.Progress < 100)
        {
            return;
        }

        _loaded = true;
        var show = Tween.Sequence().AppendInterval(ShowDelay).SetTarget(this);
        show.OnComplete(() =>
        {
            view.SetVisibility(true);
            _loaderAnimation?.Stop();
            if (!view.ShowsInside)
            {
                SetStatus("The page opened in your browser.");
            }
        });
    }

    public void OnError(string error)
    {
        _webViewObject?.SetVisibility(false);
        GameObject.SetActive(false);
        RunClose();
    }

    public void OnPageMessage(string message)
    {
        DDebug.Log("[WebViewManager] JSHandler data: " + message);
        var match = ActionPattern().Match(message ?? "");
        if (match.Success && match.Groups["action"].Value == "close")
        {
            ClosePage();
        }
    }

    protected override void OnDestroy()
    {
        _webViewObject?.Dispose();
        _webViewObject = null;
    }

    private void ClosePage()
    {
        if (_isBusy)
        {
            return;
        }

        _isBusy = true;
        _webViewObject?.SetVisibility(false);
        GameObject.SetActive(false);
        RunClose();
    }

    private void RunClose()
    {
        var close = _closeCallback;
        _closeCallback = null;
        close?.Invoke();
    }

    private void SetStatus(string text)
    {
        if (_status is not null)
        {
            _status.Text = text;
        }
    }

    private IWebView EnsureWebView()
    {
        if (_webViewObject is not null)
        {
            return _webViewObject;
        }

        _webViewObject = PlatformServices.Get<IWebViewFactory>().Create();
        _webViewObject.Init(new WebViewCallbacks(OnPageMessage, OnError, OnError, OnLoaded), new WebViewOptions(Transparent: false, Zoom: true, UserAgent: "", RoundedCorners: false));
        return _webViewObject;
    }

    [GeneratedRegex("action = (\")*(?<action>[^\"]+)(\")*;")]
    private static partial Regex ActionPattern();
}
