/*
 * Runs the life of interstitial and rewarded ads for one ad network: request, load, show, close,
 * and then the next request or a delayed retry. Request stamps the table and calls the subclass's
 * request method; the network answers through the protected handlers, which update the tables and
 * post the follow-up work. A show passes TryOpenShow, which stores the caller's callbacks, and
 * ends when a closed or show-failed handler answers them. SetController has to come before ads can
 * be ready, and Initialize starts the network. A platform whose dependency state is not
 * Independent makes no follow-up requests or retries of its own and waits for its owner to ask.
 */
using System.Collections.Concurrent;
using Dravolt.Tools;
using Engine;

namespace Dravolt.Ads;

/// <summary>
/// The base of every ad platform <typeparamref name="T"/>: one instance per class, per-type tables of the request in
/// flight, the loaded ad, the ad on screen and the show's callbacks; a request guard with a time-out; retries after
/// 5, 15, 45, 45... seconds; expiry of loaded ads; and the contract's events.
/// </summary>
/// <remarks>
/// The network's handlers may run on any thread: they update the tables at once and post events, callbacks, timers
/// and requests to <see cref="MainThreadDispatcher"/>; impression events are raised on the calling thread. The
/// events are field-like, so adding and removing a listener swaps an immutable handler list by compare-and-swap and
/// is safe from any thread. The request guard, the timers and the shows are main-thread calls.
/// </remarks>
public abstract class AbstractBaseAdPlatform<T> : AbstractBaseAdPlatform, IAdsPlatform
    where T : AbstractBaseAdPlatform<T>
{
    /// <summary>
    /// These prefixes are joined with Name to make timer keys, such as "inter_request_ZMP". Retry
    /// and expiry have separate keys, so switching expiry off leaves a pending retry alone.
    /// </summary>
    private const string InterRequestPrefix = "inter_request_";
    private const string RewardedRequestPrefix = "rewarded_request_";
    private const string InterExpirationPrefix = "inter_expiration_";
    private const string RewardedExpirationPrefix = "rewarded_expiration_";

    /// <summary>
    /// A static field of a generic class exists once per T, so each platform class has its own
    /// instance here.
    /// </summary>
    private static T? _instance;

    /// <summary>
    /// Start time of the request in flight. Never means none is in flight, and the handlers write
    /// that back as soon as the network answers.
    /// </summary>
    private readonly ConcurrentDictionary<AdType, DateTime> _adUnitToRequestedMapping = new();
    /// <summary>
    /// Load time of the ad held. A value later than Never is the only sign that an ad is held, so
    /// each path that uses up or loses the ad must write Never.
    /// </summary>
    private readonly ConcurrentDictionary<AdType, DateTime> _adUnitToLoadedMapping = new();
    private readonly ConcurrentDictionary<AdType, bool> _adUnitToShownMapping = new();
    /// <summary>
    /// Callbacks of the latest show by type. Each callback is set to null before it is called, so
    /// it runs at most once.
    /// </summary>
    private readonly ConcurrentDictionary<AdType, CallbacksData?> _adUnitCallbacksMapping = new();

    // A show is open from a started show until its close callback was answered.
    private readonly ConcurrentDictionary<AdType, bool> _adUnitShowOpenMapping = new();
    private readonly int[] _timeouts = [5, 15, 45];

    /// <summary>
    /// Volatile because network threads may write or read these fields while the main thread uses
    /// them.
    /// </summary>
    private volatile bool _inited;
    private volatile bool _isConsentGranted;
    private volatile IAdsController? _adsController;
    /// <summary>
    /// Failures and offline attempts since the last load. The loaded handlers reset it to 0,
    /// possibly off the main thread, so changes go through Interlocked.
    /// </summary>
    private int _interstitialRequestAttempts;
    private int _rewardedRequestAttempts;
    private int _interstitialExpirationTime;
    private int _rewardedExpirationTime;
    private AdPlatformObject? _sceneObject;

    /// <summary>
    /// Runs once per T and registers a reset that only drops the reference; the next CreatePlatform
    /// call then builds a fresh object with empty tables and no listeners.
    /// </summary>
    static AbstractBaseAdPlatform() => HostState.Register(typeof(AbstractBaseAdPlatform<T>), () => _instance = null);

    protected AbstractBaseAdPlatform()
    {
        foreach (var type in (ReadOnlySpan<AdType>)[AdType.Banner, AdType.Interstitial, AdType.Rewarded])
        {
            ClearTables(type);
        }
    }

    public event Action? OnInited;

    public event Action<AdInfo?>? OnBannerImpressionTracked;

    public event Action<AdInfo?>? OnInterstitialImpressionTracked;

    public event Action<AdInfo?>? OnRewardedImpressionTracked;

    public event Action<AdInfo?>? OnBannerLoaded;

    public event Action<AdInfo?>? OnInterstitialLoaded;

    public event Action<AdInfo?>? OnRewardedLoaded;

    public event Action<AdInfo?>? OnBannerShown;

    public event Action<AdInfo?>? OnInterstitialShown;

    public event Action<AdInfo?>? OnRewardedShown;

    public event Action<AdInfo?>? OnInterstitialExpired;

    public event Action<AdInfo?>? OnRewardedExpired;

    /// <summary>
    /// Also raised with null after a failed show, so listeners must accept a null record.
    /// </summary>
    public event Action<AdInfo?>? OnInterstitialClosed;

    public event Action<AdInfo?>? OnRewardedClosed;

    public event Action? OnInterstitialLoadFailed;

    public event Action? OnRewardedLoadFailed;

    /// <summary>The single instance of the class; set by <see cref="CreatePlatform"/>, forgotten with the host.</summary>
    public static T? Instance => Volatile.Read(ref _instance);

    /// <summary>True once the network can load ads.</summary>
    public virtual bool Inited
    {
        get => _inited;
        protected set => _inited = value;
    }

    /// <summary>The time before "never", the value of an empty table entry.</summary>
    protected static DateTime Never => DateTime.MinValue;

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    protected bool InitStarted { get; private set; }

    /// <summary>
    /// Read again whenever follow-up work runs; only Independent lets the platform request or retry
    /// by itself.
    /// </summary>
    protected AdPlatformDependencyState DependencyState { get; private set; }

    protected IAdsController? AdsController => _adsController;

    protected bool IsConsentGranted => _isConsentGranted;

    /// <summary>Seconds a request blocks the next one of its type.</summary>
    protected virtual int MaxRequestTimeout => 10;

    /// <summary>The next interstitial retry delay in seconds; advances the count.</summary>
    protected int InterstitialRequestDelay => NextDelay(ref _interstitialRequestAttempts);

    /// <summary>
    /// Reading this has a side effect: each read moves on to the next longer delay, so read it once
    /// per scheduled retry.
    /// </summary>
    protected int RewardedRequestDelay => NextDelay(ref _rewardedRequestAttempts);

    /// <summary>The lifetime of a loaded interstitial in seconds; 0 or less: none.</summary>
    protected int InterstitialExpirationTime => Volatile.Read(ref _interstitialExpirationTime);

    protected int RewardedExpirationTime => Volatile.Read(ref _rewardedExpirationTime);

    /// <summary>Used only by the mediation-service adapter.</summary>
    protected bool WaitForFirstBannerShowCall { get; set; }

    /// <summary>
    /// The instance of <typeparamref name="T"/>, made on the first call; it needs no running host (the facade makes
    /// its platform from a static initialiser and from host resets). Its persistent scene object comes with the
    /// first main-thread call on a host that needs one: <see cref="Initialize"/>, a request, a show or an expiry.
    /// </summary>
    public static T CreatePlatform()
    {
        var instance = Volatile.Read(ref _instance);
        if (instance is null)
        {
            // The constructor may be private, as in the mediator, hence nonPublic. Two threads can
            // both get here and build an object, so constructors should have no outside effects.
            var made = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
            // CompareExchange returns the previous value: null means this thread's object was
            // stored, otherwise the other thread's object is returned and this one is dropped. All
            // racing callers thus get the same instance.
            instance = Interlocked.CompareExchange(ref _instance, made, null) ?? made;
        }

        return instance;
    }

    public virtual void SetController(IAdsController adsController) => _adsController = adsController;

    /// <summary>The first call fills the tables and starts the network; later calls do nothing.</summary>
    public void Initialize()
    {
        if (InitStarted)
        {
            return;
        }

        // Attaching comes first so that, on the main thread of a running host, the dispatcher
        // exists before the network can post its first answer.
        AttachToHost();
        foreach (var type in (ReadOnlySpan<AdType>)[AdType.Banner, AdType.Interstitial, AdType.Rewarded])
        {
            // Clears once more what the constructor set, so a stamp, held ad or open show recorded
            // before start-up does not carry over.
            ClearTables(type);
        }

        InitializeInternal();
        // Set last: if InitializeInternal throws, the flag stays false and a later call tries the
        // start-up again.
        InitStarted = true;
    }

    public virtual void SetConsentState(bool isGranted)
    {
        // Stored before re-caching, so the requests started below already see the new consent.
        _isConsentGranted = isGranted;
        RecacheAds();
    }

    public virtual void SetDependencyState(AdPlatformDependencyState state) => DependencyState = state;

    public virtual void ActivateAds()
    {
        if (_adsController?.IsInited == true)
        {
            RecacheAds();
        }
    }

    public virtual void RecacheAds()
    {
        if (_adsController?.IsInited == true)
        {
            RequestAds();
        }
    }

    /// <summary>
    /// Needs a controller that is set, initialised and has rewards enabled, plus a held ad; with no
    /// controller the pattern fails and the answer is false.
    /// </summary>
    public virtual bool IsRewardedReady() =>
        _adsController is { IsInited: true, IsRewardEnabled: true } && IsLoaded(AdType.Rewarded);

    public void RequestRewardedVideo() => Request(AdType.Rewarded);

    public virtual bool ShowRewardedVideo(string placement, Action? closeCallback, Action? rewardCallback)
    {
        // On refusal the close callback has already run by the time false is returned. True means
        // only that the show was started; a later failure reaches the caller through the close
        // callback.
        if (!TryOpenShow(AdType.Rewarded, IsRewardedReady(), closeCallback, rewardCallback))
        {
            return false;
        }

        ShowRewardedVideoInternal();
        return true;
    }

    public virtual void SetRewardedVideoExpirationTime(int time)
    {
        // Stored before the re-arm below, which reads it. The new lifetime counts from now, not
        // from the load: an ad loaded at second 100 and given 60 at second 130 expires at 190.
        Volatile.Write(ref _rewardedExpirationTime, time);
        if (time <= 0)
        {
            // The re-arm returns early for 0 or less without touching a pending timer, so the
            // timer has to be removed here.
            MainTimer.Unsubscribe(RewardedExpirationPrefix + Name);
        }

        ResetRewardedVideoExpirationRoutine();
    }

    public virtual void SetRewardedVideoExpired()
    {
        // Forgets the held ad before raising the event, so a listener that asks for a new one is
        // not stopped by the check for a held ad. The base starts no new load itself.
        _adUnitToLoadedMapping[AdType.Rewarded] = Never;
        InvokeOnRewardedExpired(null);
    }

    public virtual bool IsInterstitialReady() =>
        _adsController is { IsInited: true, IsInterEnabled: true } && IsLoaded(AdType.Interstitial);

    public virtual bool ShowInterstitial(string placement, Action? closeCallback)
    {
        // The readiness check runs before the open-show check, even while a show is open. An
        // override may do work there: the mediator's starts a request when no network holds an ad.
        if (!TryOpenShow(AdType.Interstitial, IsInterstitialReady(), closeCallback, null))
        {
            return false;
        }

        ShowInterstitialInternal();
        return true;
    }

    public void RequestInterstitial() => Request(AdType.Interstitial);

    public virtual void SetInterstitialExpirationTime(int time)
    {
        Volatile.Write(ref _interstitialExpirationTime, time);
        if (time <= 0)
        {
            MainTimer.Unsubscribe(InterExpirationPrefix + Name);
        }

        ResetInterstitialExpirationRoutine();
    }

    public virtual void SetInterstitialExpired()
    {
        _adUnitToLoadedMapping[AdType.Interstitial] = Never;
        InvokeOnInterstitialExpired(null);
    }

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }

    public virtual void SetBannerBackground(float r, float g, float b, float a)
    {
    }

    public virtual float GetBannerHeight() => 0f;

    public abstract double GetCurrentInterstitialRevenue();

    public abstract double GetCurrentRewardedAdRevenue();

    public virtual AdInfo? GetInterAdInfo() => null;

    public virtual AdInfo? GetRewardedAdInfo() => null;

    internal sealed override void OnApplicationResumed()
    {
        // Held ads get their full lifetime again on resume: with a lifetime of 60 seconds and 50
        // gone, the ad now has 60 more.
        ResetInterstitialExpirationRoutine();
        ResetRewardedVideoExpirationRoutine();
    }

    /// <summary>The network's own start-up.</summary>
    protected abstract void InitializeInternal();

    /// <summary>
    /// Request calls this after stamping the request time. The implementation should report through
    /// the loaded or load-failed handler; without an answer, the stamp blocks further requests
    /// until MaxRequestTimeout has passed.
    /// </summary>
    protected abstract void RequestRewardedVideoInternal();

    /// <summary>
    /// Called with the show already marked open. The implementation must end in the closed or
    /// show-failed handler, since only they free the type for another show.
    /// </summary>
    protected abstract void ShowRewardedVideoInternal();

    protected abstract void ShowInterstitialInternal();

    protected abstract void RequestInterstitialInternal();

    /// <summary>Requests what the controller wants cached, when this platform loads by itself.</summary>
    protected virtual void RequestAds()
    {
        var controller = _adsController;
        if (controller is null || !controller.IsInited)
        {
            return;
        }

        // IsInterLoadAlways lets interstitials load while they are disabled for showing; rewarded
        // videos have no such exception. The controller's cache check applies in both cases.
        if ((controller.IsInterEnabled || controller.IsInterLoadAlways)
            && controller.IsReadyToCacheInterstitial()
            && DependencyState == AdPlatformDependencyState.Independent)
        {
            RequestInterstitial();
        }

        if (controller.IsRewardEnabled && DependencyState == AdPlatformDependencyState.Independent)
        {
            RequestRewardedVideo();
        }
    }

    /// <summary>Arms the interstitial expiry from now when one is held and it has a lifetime; replaces a pending one.</summary>
    protected virtual void ResetInterstitialExpirationRoutine() =>
        ArmExpiry(AdType.Interstitial, InterExpirationPrefix, Volatile.Read(ref _interstitialExpirationTime));

    protected virtual void ResetRewardedVideoExpirationRoutine() =>
        ArmExpiry(AdType.Rewarded, RewardedExpirationPrefix, Volatile.Read(ref _rewardedExpirationTime));

    protected DateTime GetRequestedTime(AdType type) => _adUnitToRequestedMapping.GetValueOrDefault(type, Never);

    protected void SetRequestedTime(AdType type, DateTime time) => _adUnitToRequestedMapping[type] = time;

    protected DateTime GetLoadedTime(AdType type) => _adUnitToLoadedMapping.GetValueOrDefault(type, Never);

    protected bool IsShown(AdType type) => _adUnitToShownMapping.GetValueOrDefault(type);

    protected void InterstitialLoadedHandler(AdInfo? adInfo)
    {
        // A success restarts the delays, so the next failure waits 5 seconds again.
        Interlocked.Exchange(ref _interstitialRequestAttempts, 0);
        _adUnitToRequestedMapping[AdType.Interstitial] = Never;
        _adUnitToLoadedMapping[AdType.Interstitial] = Now;
        Post(() => InvokeOnInterstitialLoaded(adInfo));
        // Posted after the loaded event. The expiry code checks the tables again when it runs, so
        // an ad already gone by then gets no timer.
        Post(ResetInterstitialExpirationRoutine);
    }

    protected void InterstitialLoadFailedHandler(string? error)
    {
        // Clearing the stamp lets the retry through: the first comes after 5 seconds, and with a
        // 10-second guard a kept stamp would turn it away.
        _adUnitToRequestedMapping[AdType.Interstitial] = Never;
        _adUnitToLoadedMapping[AdType.Interstitial] = Never;
        Post(() => ScheduleRetryIfIndependent(AdType.Interstitial));
        Post(InvokeOnInterstitialLoadFailed);
    }

    protected void InterstitialOpenedHandler(AdInfo? adInfo)
    {
        Post(() => InvokeOnInterstitialShown(adInfo));
        // Set at once rather than posted, so an expiry timer firing in between already sees the ad
        // on screen.
        _adUnitToShownMapping[AdType.Interstitial] = true;
    }

    protected void InterstitialClickedHandler()
    {
    }

    protected void InterstitialShowFailedHandler(string? error)
    {
        _adUnitToShownMapping[AdType.Interstitial] = false;
        _adUnitToRequestedMapping[AdType.Interstitial] = Never;
        _adUnitToLoadedMapping[AdType.Interstitial] = Never;
        Post(() => CallCloseCallback(AdType.Interstitial));
        Post(() => InvokeOnInterstitialClosed(null));
    }

    protected void InterstitialClosedHandler(AdInfo? adInfo)
    {
        _adUnitToShownMapping[AdType.Interstitial] = false;
        // The ad is used up. This must be cleared before the posted request runs, because Request
        // loads nothing while an ad is held.
        _adUnitToLoadedMapping[AdType.Interstitial] = Never;
        // Posted in this order so the caller is answered and the type is free for a new show
        // before listeners hear of the close; the next load is requested last.
        Post(() => CallCloseCallback(AdType.Interstitial));
        Post(() => InvokeOnInterstitialClosed(adInfo));
        Post(() => RequestIfIndependent(AdType.Interstitial));
    }

    protected void InterstitialImpressionHandler(AdInfo? adInfo) => InvokeOnInterstitialImpressionTracked(adInfo);

    protected void RewardedVideoLoadedHandler(AdInfo? adInfo)
    {
        Interlocked.Exchange(ref _rewardedRequestAttempts, 0);
        _adUnitToRequestedMapping[AdType.Rewarded] = Never;
        _adUnitToLoadedMapping[AdType.Rewarded] = Now;
        Post(() => InvokeOnRewardedLoaded(adInfo));
        Post(ResetRewardedVideoExpirationRoutine);
    }

    protected void RewardedVideoLoadFailedHandler(string? error)
    {
        _adUnitToRequestedMapping[AdType.Rewarded] = Never;
        _adUnitToLoadedMapping[AdType.Rewarded] = Never;
        Post(() => ScheduleRetryIfIndependent(AdType.Rewarded));
        Post(InvokeOnRewardedLoadFailed);
    }

    protected void RewardedVideoShowFailedHandler(string? error)
    {
        _adUnitToLoadedMapping[AdType.Rewarded] = Never;
        _adUnitToShownMapping[AdType.Rewarded] = false;
        Post(() => CallCloseCallback(AdType.Rewarded));
        Post(() => InvokeOnRewardedClosed(null));
        // A failed show leads to a delayed retry, unlike a normal close, which requests the next
        // video straight away.
        Post(() => ScheduleRetryIfIndependent(AdType.Rewarded));
    }

    protected void RewardedVideoOpenedHandler(AdInfo? adInfo)
    {
        Post(() => InvokeOnRewardedShown(adInfo));
        _adUnitToShownMapping[AdType.Rewarded] = true;
    }

    protected void RewardedVideoClosedHandler(AdInfo? adInfo)
    {
        _adUnitToLoadedMapping[AdType.Rewarded] = Never;
        _adUnitToShownMapping[AdType.Rewarded] = false;
        Post(() => CallCloseCallback(AdType.Rewarded));
        Post(() => InvokeOnRewardedClosed(adInfo));
        Post(() => RequestIfIndependent(AdType.Rewarded));
    }

    protected void RewardedVideoClickedHandler()
    {
    }

    /// <summary>
    /// Posted like the close, so the two callbacks run in the order in which the network reported
    /// them.
    /// </summary>
    protected void RewardedVideoGetRewardHandler(AdInfo? adInfo) => Post(CallRewardCallback);

    protected void RewardedVideoImpressionHandler(AdInfo? adInfo) => InvokeOnRewardedImpressionTracked(adInfo);

    protected void InvokeOnInited() => OnInited?.Invoke();

    protected void InvokeOnBannerImpressionTracked(AdInfo? adInfo) => OnBannerImpressionTracked?.Invoke(adInfo);

    protected void InvokeOnInterstitialImpressionTracked(AdInfo? adInfo) => OnInterstitialImpressionTracked?.Invoke(adInfo);

    protected void InvokeOnRewardedImpressionTracked(AdInfo? adInfo) => OnRewardedImpressionTracked?.Invoke(adInfo);

    protected void InvokeOnBannerLoaded(AdInfo? adInfo) => OnBannerLoaded?.Invoke(adInfo);

    protected void InvokeOnInterstitialLoaded(AdInfo? adInfo) => OnInterstitialLoaded?.Invoke(adInfo);

    protected void InvokeOnRewardedLoaded(AdInfo? adInfo) => OnRewardedLoaded?.Invoke(adInfo);

    protected void InvokeOnBannerShown(AdInfo? adInfo) => OnBannerShown?.Invoke(adInfo);

    protected void InvokeOnInterstitialShown(AdInfo? adInfo) => OnInterstitialShown?.Invoke(adInfo);

    protected void InvokeOnRewardedShown(AdInfo? adInfo) => OnRewardedShown?.Invoke(adInfo);

    protected void InvokeOnInterstitialExpired(AdInfo? adInfo) => OnInterstitialExpired?.Invoke(adInfo);

    protected void InvokeOnRewardedExpired(AdInfo? adInfo) => OnRewardedExpired?.Invoke(adInfo);

    protected void InvokeOnInterstitialClosed(AdInfo? adInfo) => OnInterstitialClosed?.Invoke(adInfo);

    protected void InvokeOnRewardedClosed(AdInfo? adInfo) => OnRewardedClosed?.Invoke(adInfo);

    protected void InvokeOnInterstitialLoadFailed() => OnInterstitialLoadFailed?.Invoke();

    protected void InvokeOnRewardedLoadFailed() => OnRewardedLoadFailed?.Invoke();

    protected void AdLog(string text)
    {
    }

    protected void AdLogWarning(string text)
    {
    }

    protected void AdLogError(string text)
    {
    }

    /// <summary>
    /// Request stamps, load stamps and timer due times all use this one clock, so their differences
    /// are meaningful.
    /// </summary>
    private static DateTime Now => Time.Now;

    private static void Post(Action action) => MainThreadDispatcher.Enqueue(action);

    // On the main thread of a running host: the persistent object named after the class, and the dispatcher that
    // drains what the handlers post.
    private void AttachToHost()
    {
        var host = GameHost.Current;
        // Off the main thread or without a host this does nothing, and a later main-thread call
        // attaches instead. A live scene object means the work is already done.
        if (host is null || !host.IsMainThread || _sceneObject.IsAlive())
        {
            return;
        }

        var sceneObject = new GameObject(GetType().Name);
        EngineObject.DontDestroyOnLoad(sceneObject);
        var component = sceneObject.AddComponent<AdPlatformObject>();
        component.Platform = this;
        _sceneObject = component;
        _ = MainThreadDispatcher.Instance;
    }

    private void ClearTables(AdType type)
    {
        _adUnitToRequestedMapping[type] = Never;
        _adUnitToLoadedMapping[type] = Never;
        _adUnitToShownMapping[type] = false;
        // Banners have no callbacks and no open-show state, so they get no entries in these two
        // tables.
        if (type != AdType.Banner)
        {
            _adUnitCallbacksMapping[type] = null;
            _adUnitShowOpenMapping[type] = false;
        }
    }

    private bool IsLoaded(AdType type) => GetLoadedTime(type) > Never;

    private int NextDelay(ref int attempts)
    {
        // Increment returns the new count, so subtracting 1 gives an index from 0: the first three
        // calls give 5, 15 and 45, and the fourth is capped at index 2, again 45.
        var attempt = Interlocked.Increment(ref attempts) - 1;
        return _timeouts[Math.Min(_timeouts.Length - 1, attempt)];
    }

    // Online: a new load once the last request is more than MaxRequestTimeout old and nothing is held. Offline: a
    // self-driven platform schedules its retry.
    private void Request(AdType type)
    {
        if (GameHost.Current is null)
        {
            return;
        }

        AttachToHost();
        if (NetworkConnectionChecker.IsConnectionReachable())
        {
            var now = Now;
            // With no request in flight the stamp is Never, so the age is huge and the test
            // passes. At exactly MaxRequestTimeout seconds the request is still blocked. A blocked
            // request is dropped without a retry.
            if ((now - GetRequestedTime(type)).TotalSeconds > MaxRequestTimeout && !IsLoaded(type))
            {
                // Stamped before the network call, because the network may answer during it;
                // stamping afterwards would overwrite the handler's Never and block the next
                // request.
                _adUnitToRequestedMapping[type] = now;
                if (type == AdType.Interstitial)
                {
                    RequestInterstitialInternal();
                }
                else
                {
                    RequestRewardedVideoInternal();
                }
            }

            return;
        }

        ScheduleRetryIfIndependent(type);
    }

    private void ScheduleRetryIfIndependent(AdType type)
    {
        if (DependencyState != AdPlatformDependencyState.Independent)
        {
            return;
        }

        if (type == AdType.Interstitial)
        {
            // The timer calls the public request, so host, connection and guard are checked again
            // when it fires. Being offline also uses up a delay step.
            MainTimer.Subscribe(InterRequestPrefix + Name, RequestInterstitial, Now.AddSeconds(InterstitialRequestDelay));
        }
        else
        {
            MainTimer.Subscribe(RewardedRequestPrefix + Name, RequestRewardedVideo, Now.AddSeconds(RewardedRequestDelay));
        }
    }

    private void RequestIfIndependent(AdType type)
    {
        if (DependencyState == AdPlatformDependencyState.Independent)
        {
            Request(type);
        }
    }

    private void ArmExpiry(AdType type, string prefix, int lifetime)
    {
        // Nothing is armed before the network is ready, without a held ad, without a lifetime or
        // without a host; a timer armed earlier is left as it is.
        if (!Inited || !IsLoaded(type) || lifetime <= 0 || GameHost.Current is null)
        {
            return;
        }

        AttachToHost();
        MainTimer.Subscribe(prefix + Name, () => OnExpiry(type), Now.AddSeconds(lifetime));
    }

    // An ad on screen is being consumed: it does not expire.
    private void OnExpiry(AdType type)
    {
        if (IsShown(type))
        {
            return;
        }

        if (type == AdType.Interstitial)
        {
            // Goes through the virtual method, so a platform's override also handles expiry by
            // timer.
            SetInterstitialExpired();
        }
        else
        {
            SetRewardedVideoExpired();
        }
    }

    // A show of a type whose show is still open is refused, so the open show's caller is still answered.
    private bool TryOpenShow(AdType type, bool ready, Action? closeCallback, Action? rewardCallback)
    {
        if (!ready || _adUnitShowOpenMapping.GetValueOrDefault(type))
        {
            // Answers the refused caller at once and leaves the open show's stored callbacks
            // alone. The refused reward callback is never called.
            closeCallback?.Invoke();
            return false;
        }

        AttachToHost();
        // A new object for each show, so an unused reward callback from the previous show is
        // dropped here.
        _adUnitCallbacksMapping[type] = new CallbacksData { CloseCallback = closeCallback, RewardedCallback = rewardCallback };
        _adUnitShowOpenMapping[type] = true;
        return true;
    }

    private void CallCloseCallback(AdType type)
    {
        // Freed before the callback runs, so the callback itself may start the next show of this
        // type.
        _adUnitShowOpenMapping[type] = false;
        if (_adUnitCallbacksMapping.GetValueOrDefault(type) is { } callbacks)
        {
            var close = callbacks.CloseCallback;
            // Cleared before the call: a second close report finds null, and a show started inside
            // the callback stores its own object, which this code no longer touches.
            callbacks.CloseCallback = null;
            close?.Invoke();
        }
    }

    private void CallRewardCallback()
    {
        // Closing does not clear the reward callback, so a reward reported after the close is
        // still paid, as long as no newer show has replaced the entry.
        if (_adUnitCallbacksMapping.GetValueOrDefault(AdType.Rewarded) is { } callbacks)
        {
            var reward = callbacks.RewardedCallback;
            callbacks.RewardedCallback = null;
            reward?.Invoke();
        }
    }
}
