using Dravolt.Analytics;
using Dravolt.Legal;
using Dravolt.Tools;
using Engine.Storage;
using Engine.Testing;
using Game.Tests.Ads;
using Game.Tests.Foundation;
using Game.Tests.Marketing.Analytics;
using Platform;
using Platform.Consent;

namespace Game.Tests.Marketing.Consent;

/// <summary>
/// A host with a recording analytics hub, a scripted ad platform under a counting controller and, unless told
/// otherwise, a scripted consent-messaging service.
/// </summary>
internal sealed class ConsentHost : IDisposable
{
    private readonly AnalyticsHost _analytics = new();
    private readonly RecordingSink _sink;

    public ConsentHost(bool withService = true)
    {
        _sink = _analytics.HubOf(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        Ads = new AdsHost();
        Ads.Install();
        if (withService)
        {
            PlatformServices.Set<IConsentMessagingService>(Service);
        }
    }

    public HeadlessHost Host => _analytics.Foundation.Host;

    public ScriptedReachability Network => _analytics.Foundation.Network;

    public AdsHost Ads { get; }

    public ScriptedConsentService Service { get; } = new();

    /// <summary>Whether the consent side started the ad platform.</summary>
    public bool AdsStarted => Ads.Platform.Calls.Contains("Initialize");

    /// <summary>The consent events sent so far, each as "name" or "name=status".</summary>
    public List<string> ConsentEvents => [.. _sink.Events
        .Where(e => e.Name.StartsWith("consent_", StringComparison.Ordinal))
        .Select(e => e.Parameters.FirstOrDefault(p => p.Key == "status") is { Key: not null } status ? $"{e.Name}={status.Value}" : e.Name)];

    /// <summary>Makes the facade's platform with the re-ask period given (none when null).</summary>
    public static GoogleConsentPlatform Platform(int? days = null, IErrorView? errorView = null, bool blockedFlow = false)
    {
        var platform = new GoogleConsentPlatform(errorView, blockedFlow, days is { } d ? () => d : null);
        DravoltLegal.UseConsentPlatform(platform);
        return platform;
    }

    /// <summary>Stores the consent of an earlier run.</summary>
    public static void Stored(ConsentStatus status, string tcString, bool need, bool adsAll = false, int adsCount = 0, double daysAgo = 0)
    {
        Prefs.SetInt(GoogleConsentPlatform.StatusKey, (int)status);
        Prefs.SetString(GoogleConsentPlatform.StringKey, tcString);
        PrefsExtensions.SetBool(GoogleConsentPlatform.NeedKey, need);
        PrefsExtensions.SetBool(GoogleConsentPlatform.AdsAllKey, adsAll);
        Prefs.SetInt(GoogleConsentPlatform.AdsCountKey, adsCount);
        PrefsExtensions.SetDate(GoogleConsentPlatform.LastChangesKey, Engine.Time.Now.AddDays(-daysAgo));
    }

    /// <summary>A TC string written by the desktop's encoder.</summary>
    public static string TcString(int[] consents, int[]? interests = null) => TcStringEncoder.Encode(new TcStringContent
    {
        CmpId = 1,
        VendorListVersion = 90,
        PurposesConsent = consents,
        PurposesLITransparency = interests ?? [],
    });

    public void Dispose()
    {
        Ads.Dispose();
        _analytics.Dispose();
    }
}

/// <summary>
/// A consent-messaging service that answers its info updates from another thread, as a device's does, and keeps
/// each shown form's dismissal for the test to answer.
/// </summary>
internal sealed class ScriptedConsentService : IConsentMessagingService
{
    public ConsentStatus ConsentStatus { get; set; }

    public bool IsConsentFormAvailable { get; set; } = true;

    /// <summary>How many further updates fail.</summary>
    public int UpdateFailures { get; set; }

    public bool FailLoad { get; set; }

    public string TcString { get; set; } = "";

    public List<string> Calls { get; } = [];

    /// <summary>The dismissals of the forms shown so far, the last one last.</summary>
    public List<Action<ConsentServiceError?>> Dismissals { get; } = [];

    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>Answers the last form shown: closed, or closed with an error.</summary>
    public void Dismiss(bool withError = false) => Dismissals[^1](withError ? new ConsentServiceError(1, "closed") : null);

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<ConsentServiceError?> completed)
    {
        Calls.Add($"update {tagForUnderAgeOfConsent}");
        var error = UpdateFailures > 0 ? new ConsentServiceError(1, "offline") : null;
        UpdateFailures = Math.Max(0, UpdateFailures - 1);
        Task.Run(() => completed(error)).Wait();
    }

    public void LoadConsentForm(Action<IConsentForm?, ConsentServiceError?> completed)
    {
        Calls.Add("load");
        if (FailLoad)
        {
            completed(null, new ConsentServiceError(2, "no form"));
        }
        else
        {
            completed(new Form(this), null);
        }
    }

    public void ShowPrivacyOptionsForm(Action<ConsentServiceError?> dismissed)
    {
        Calls.Add("privacy options");
        Dismissals.Add(dismissed);
    }

    public string GetTCF() => TcString;

    private sealed class Form(ScriptedConsentService service) : IConsentForm
    {
        public void Show(Action<ConsentServiceError?> dismissed)
        {
            service.Calls.Add("show");
            service.Dismissals.Add(dismissed);
        }
    }
}
