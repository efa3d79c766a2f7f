#if DEVELOPMENT_BUILD
using System.Globalization;
using Engine;
using Engine.UI;

namespace Dravolt.Ads;

/// <summary>
/// The development platform's full-screen rewarded ad: a test card with a countdown. The reward button works only
/// once the countdown has run and grants once; the close button closes at any time, early without a reward.
/// </summary>
[DevelopmentOnly]
public sealed class MockupAdsReward : Component
{
    public const float CountdownSeconds = 5f;
    public const float DestroyDelay = 0.1f;
    public const string RewardGrantedText = "Reward granted.";
    public const string RewardReadyText = "Watched to the end: claim the reward.";

    public Button? _closeButton;
    public Button? _rewardButton;
    public Label? _statusText;
    public Label? _placementText;

    private string _placement = "";
    private Action? _rewardCallback;
    private Action? _closeCallback;
    private float _remaining = CountdownSeconds;
    private bool _isRewarded;
    private bool _isClosed;

    public string Placement => _placement;

    /// <summary>Seconds until the reward button works; 0 once it does.</summary>
    public float RemainingSeconds => _remaining;

    public bool IsRewarded => _isRewarded;

    public bool IsClosed => _isClosed;

    /// <summary>Gives the view its placement and the actions of its close and reward steps.</summary>
    public void Setup(string placement, Action? closeCallback, Action? rewardCallback)
    {
        _placement = placement ?? "";
        _closeCallback = closeCallback;
        _rewardCallback = rewardCallback;
        if (_placementText is not null)
        {
            _placementText.Text = MockupAdsText.PlacementLine(_placement);
        }
    }

    /// <summary>
    /// Once the countdown has run: shows "Reward granted.", makes the reward button no longer clickable and calls the
    /// reward action. Does nothing before, a second time, or after the close.
    /// </summary>
    public void Reward()
    {
        if (_isRewarded || _isClosed || _remaining > 0f)
        {
            return;
        }

        _isRewarded = true;
        Refresh();
        var callback = _rewardCallback;
        _rewardCallback = null;
        callback?.Invoke();
    }

    /// <summary>Calls the close action once, then destroys the view after <see cref="DestroyDelay"/>.</summary>
    public void Close()
    {
        if (_isClosed)
        {
            return;
        }

        _isClosed = true;
        Refresh();
        var callback = _closeCallback;
        _closeCallback = null;
        _rewardCallback = null;
        callback?.Invoke();
        Destroy(GameObject, DestroyDelay);
    }

    protected override void Awake()
    {
        _closeButton?.OnClick.AddListener(Close);
        _rewardButton?.OnClick.AddListener(Reward);
        Refresh();
    }

    protected override void Update()
    {
        if (_remaining <= 0f || _isClosed)
        {
            return;
        }

        // Unscaled: the game may be paused under the ad.
        _remaining = MathF.Max(0f, _remaining - Time.UnscaledDeltaTime);
        Refresh();
    }

    protected override void OnDestroy()
    {
        _closeButton?.OnClick.RemoveListener(Close);
        _rewardButton?.OnClick.RemoveListener(Reward);
    }

    private void Refresh()
    {
        if (_rewardButton is not null)
        {
            _rewardButton.Interactable = _remaining <= 0f && !_isRewarded && !_isClosed;
        }

        if (_closeButton is not null)
        {
            _closeButton.Interactable = !_isClosed;
        }

        if (_statusText is null)
        {
            return;
        }

        var text = _isRewarded ? RewardGrantedText
            : _remaining > 0f ? string.Create(CultureInfo.InvariantCulture, $"Reward in {MathF.Ceiling(_remaining):0} s")
            : RewardReadyText;
        if (_statusText.Text != text)
        {
            _statusText.Text = text;
        }
    }
}
#endif
