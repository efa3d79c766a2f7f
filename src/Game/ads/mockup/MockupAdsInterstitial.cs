#if DEVELOPMENT_BUILD
using System.Globalization;
using Engine;
using Engine.UI;

namespace Dravolt.Ads;

/// <summary>
/// The development platform's full-screen interstitial: a test card whose close button works once a short
/// countdown has run. Closing calls the close action once and destroys the view 0.1 s later.
/// </summary>
[DevelopmentOnly]
public sealed class MockupAdsInterstitial : Component
{
    public const float CountdownSeconds = 3f;
    public const float DestroyDelay = 0.1f;

    public Button? _closeButton;
    public Label? _placementText;
    public Label? _countdownText;

    private string _placement = "";
    private Action? _closeCallback;
    private float _remaining = CountdownSeconds;
    private bool _isClosed;

    public string Placement => _placement;

    /// <summary>Seconds until the close button works; 0 once it does.</summary>
    public float RemainingSeconds => _remaining;

    /// <summary>The close step ran; the view is about to go.</summary>
    public bool IsClosed => _isClosed;

    /// <summary>Gives the view its placement and the action its close step runs.</summary>
    public void Setup(string placement, Action? closeCallback)
    {
        _placement = placement ?? "";
        _closeCallback = closeCallback;
        if (_placementText is not null)
        {
            _placementText.Text = MockupAdsText.PlacementLine(_placement);
        }
    }

    /// <summary>Calls the close action once, then destroys the view after <see cref="DestroyDelay"/>.</summary>
    public void Close()
    {
        if (_isClosed)
        {
            return;
        }

        _isClosed = true;
        if (_closeButton is not null)
        {
            _closeButton.Interactable = false;
        }

        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke();
        Destroy(GameObject, DestroyDelay);
    }

    protected override void Awake()
    {
        _closeButton?.OnClick.AddListener(Close);
        ShowCountdown();
    }

    protected override void Update()
    {
        if (_remaining <= 0f || _isClosed)
        {
            return;
        }

        // Unscaled: the game may be paused under the ad.
        _remaining = MathF.Max(0f, _remaining - Time.UnscaledDeltaTime);
        ShowCountdown();
    }

    protected override void OnDestroy() => _closeButton?.OnClick.RemoveListener(Close);

    private void ShowCountdown()
    {
        if (_closeButton is not null)
        {
            _closeButton.Interactable = _remaining <= 0f && !_isClosed;
        }

        if (_countdownText is null)
        {
            return;
        }

        var text = _remaining > 0f
            ? string.Create(CultureInfo.InvariantCulture, $"You can close it in {MathF.Ceiling(_remaining):0} s")
            : "You can close it now.";
        if (_countdownText.Text != text)
        {
            _countdownText.Text = text;
        }
    }
}
#endif
