using Dravolt.Ads;
using Dravolt.Legal;
using Dravolt.Store;
using Engine.Logging;
using Platform;
using Platform.Social;

namespace Dravolt.Analytics;

/// <summary>
/// The sink over the social network's app events. It answers ready at once, but starts the service and sends its
/// events only once the consent facade no longer holds advertising back (<see cref="DravoltLegal.IsConsentResolved"/>)
/// and the service has started; until then its events wait (the newest <see cref="MaxHeld"/>).
/// </summary>
public sealed class FacebookAnalyticsPlatform : IAnalyticsPlatform
{
    /// <summary>Events held beyond this drop the oldest.</summary>
    public const int MaxHeld = 256;

    private const string Source = "[FacebookAnalytics]";

    private readonly Queue<(string Name, Dictionary<string, object?> Parameters)> _held = new();
    private ISocialAppEvents? _service;
    private Action? _onInitCallback;
    private bool _activated;
    private bool _starting;

    public bool IsInitialized => _service?.IsInitialized ?? false;

    /// <exception cref="InvalidOperationException">No social app-events service is installed.</exception>
    public void Initialize(Action? onInitCallback)
    {
        _service = PlatformServices.Get<ISocialAppEvents>();
        _onInitCallback = onInitCallback;
        if (DravoltLegal.IsConsentResolved)
        {
            StartService();
        }
        else
        {
            DravoltLegal.OnConsentAnswersChanged += OnConsentAnswersChanged;
        }

        // Answered at once: waiting for consent holds only this sink's own events.
        var callback = _onInitCallback;
        _onInitCallback = null;
        callback?.Invoke();
    }

    public void LogEvent(string eventKey, Dictionary<string, object?>? parameters)
    {
        parameters ??= new(StringComparer.Ordinal);
        if (!_activated)
        {
            if (_held.Count >= MaxHeld)
            {
                _held.Dequeue();
            }

            _held.Enqueue((eventKey, parameters));
            return;
        }

        _service!.LogAppEvent(eventKey, null, parameters);
    }

    public void SendPurchaseEvent(DravoltProduct product, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SendAdRewardedImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SendAdInterstitialImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SendAdBannerImpression(IAdInfo adInfo, Dictionary<string, object?>? additionalParams)
    {
    }

    public void SetUserProperty(string name, string property)
    {
    }

    public void SetUserId(string id)
    {
    }

    /// <summary>Drops the events still waiting for consent.</summary>
    public void FogetMe() => _held.Clear();

    private void OnConsentAnswersChanged()
    {
        if (DravoltLegal.IsConsentResolved)
        {
            StartService();
        }
    }

    private void StartService()
    {
        DravoltLegal.OnConsentAnswersChanged -= OnConsentAnswersChanged;
        if (_service is not { } service || _starting)
        {
            return;
        }

        _starting = true;
        if (service.IsInitialized)
        {
            Activate(service);
        }
        else
        {
            service.Initialize(() => Activate(service));
        }
    }

    private void Activate(ISocialAppEvents service)
    {
        if (_activated)
        {
            return;
        }

        service.ActivateApp();
        service.SetAutoLogAppEventsEnabled(true);
        _activated = true;
        while (_held.Count > 0)
        {
            var (name, parameters) = _held.Dequeue();
            try
            {
                service.LogAppEvent(name, null, parameters);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{Source} a held event failed: {e.Message}");
            }
        }
    }
}
