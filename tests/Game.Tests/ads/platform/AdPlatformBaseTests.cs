/*
 * Drives TestAdPlatform on a headless host whose clock and network the tests control, to pin down
 * how it requests, retries, expires and shows ads. Each test gets its own host and a platform that
 * was given its controller and then initialized online. Helpers such as Request and Show act as
 * the game, while Load, Open, Close and FailShow play the ad network's answers. Calls records what
 * the platform asked of the network, and _events what it raised to listeners. Load, show, close
 * and expiry events wait for a frame, so tests run one before reading them.
 */
using Dravolt.Ads;
using Dravolt.Tools;
using Engine.Testing;
using Game.Tests.Foundation;

namespace Game.Tests.Ads.Platform;

public sealed class AdPlatformBaseTests : IDisposable
{
    /// <summary>
    /// Keys under which MainTimer holds a pending retry. They must equal the keys the platform
    /// builds from its name, or the ExistSubscription checks would look for a timer that cannot be
    /// there.
    /// </summary>
    private const string InterRetry = "inter_request_" + TestAdPlatform.PlatformName;
    private const string RewardedRetry = "rewarded_request_" + TestAdPlatform.PlatformName;

    private readonly FoundationHost _host = new();
    private readonly FlagsAdsController _controller = new();
    private readonly TestAdPlatform _platform;
    private readonly List<string> _events = [];

    public AdPlatformBaseTests()
    {
        _host.Host.FixedStep = 0.25;
        // The network is up before Initialize, so offline behaviour appears only in tests that
        // switch it off themselves.
        _host.Network.Reachable = true;
        _platform = TestAdPlatform.CreatePlatform();
        _platform.SetController(_controller);
        _platform.Initialize();
        // Drops whatever Initialize logged, so that a test can compare Calls with its own requests
        // alone.
        _platform.Calls.Clear();
        Listen(_platform, _events);
    }

    /// <summary>
    /// Feeds the theories that must hold for both ad types; the helpers at the end of the class
    /// turn the type into the matching platform call.
    /// </summary>
    public static TheoryData<AdType> FullScreenTypes => [AdType.Interstitial, AdType.Rewarded];

    private HeadlessHost Host => _host.Host;

    private DateTime Now => Host.Time.Now;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each failure waits longer than the one before, 5, 15, then 45 seconds, and the fourth shows
    /// that 45 is the ceiling. A successful load resets the series, so the fifth gap is 5 again.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullScreenTypes))]
    public void FailedLoadsRetryAfter5And15And45And45SecondsAndALoadStartsTheDelaysOver(AdType type)
    {
        Request(type);
        var gaps = Enumerable.Range(0, 4).Select(_ => FailAndWaitForTheRetry(type)).ToList();

        Load(type);
        Host.RunFrame();
        // A held ad blocks new loads, so it has to go before Request can start the load whose
        // failure is timed next.
        Expire(type);
        Request(type);
        gaps.Add(FailAndWaitForTheRetry(type));

        Assert.Equal([5, 15, 45, 45, 5], gaps);
    }

    /// <summary>
    /// The limit itself still blocks: with a time-out of 10, a second request at 10.0 seconds is
    /// dropped and one at 10.5 goes through.
    /// </summary>
    [Theory]
    [InlineData(10, 10.0, 10.5)]
    [InlineData(20, 20.0, 20.5)]
    public void ARequestWithoutAnswerBlocksTheNextForTheTimeOutAndNoLonger(int timeout, double blocked, double free)
    {
        _platform.RequestTimeout = timeout;
        _platform.RequestInterstitial();
        Host.RunFrame(blocked);
        _platform.RequestInterstitial();
        Assert.Equal(["load inter"], _platform.Calls);

        // Advances only the remaining half second, since the clock already stands at the blocked
        // time.
        Host.RunFrame(free - blocked);
        _platform.RequestInterstitial();
        Assert.Equal(["load inter", "load inter"], _platform.Calls);

        // The first request's late answer is still taken, and a held ad blocks further loads.
        _platform.LoadInterstitial();
        // 60 seconds is past both time-outs, so only the held ad can be what stops this request.
        Host.RunFrame(60);
        _platform.RequestInterstitial();
        Assert.Equal(2, _platform.Calls.Count);
        Assert.True(_platform.IsInterstitialReady());
    }

    [Fact]
    public void ALoadWithoutARequestIsTaken()
    {
        _platform.LoadRewarded();

        Assert.True(_platform.IsRewardedReady());
    }

    /// <summary>
    /// Offline, neither kind of platform asks the network for anything. An independent one leaves a
    /// timer for each ad type, and a dependent one leaves none, so it stays silent even after the
    /// network returns.
    /// </summary>
    [Theory]
    [InlineData(AdPlatformDependencyState.Independent, true)]
    [InlineData(AdPlatformDependencyState.Dependent, false)]
    public void OfflineOnlyASelfDrivenPlatformSchedulesItsRetry(AdPlatformDependencyState state, bool retries)
    {
        _platform.SetDependencyState(state);
        _host.Network.Reachable = false;

        _platform.RequestInterstitial();
        _platform.RequestRewardedVideo();

        Assert.Empty(_platform.Calls);
        Assert.Equal(retries, MainTimer.ExistSubscription(InterRetry));
        Assert.Equal(retries, MainTimer.ExistSubscription(RewardedRetry));
        _host.Network.Reachable = true;
        // Six seconds is just past the first retry delay of 5, so each timer fires once.
        Host.Advance(6);
        Assert.Equal(retries ? ["load inter", "load rewarded"] : Array.Empty<string>(), _platform.Calls);
    }

    /// <summary>
    /// The offline check comes before the check for a held ad, so a timer is set although nothing
    /// is needed. When it fires online, it finds the ad, loads nothing and does not set itself
    /// again.
    /// </summary>
    [Fact]
    public void OfflineARetryIsScheduledWhileAnAdIsHeldAndThenFindsItHeld()
    {
        _platform.LoadInterstitial();
        _host.Network.Reachable = false;

        _platform.RequestInterstitial();
        Assert.True(MainTimer.ExistSubscription(InterRetry));
        _host.Network.Reachable = true;
        Host.Advance(6);

        Assert.False(MainTimer.ExistSubscription(InterRetry));
        Assert.Empty(_platform.Calls);
    }

    [Fact]
    public void WhatTheControllerWantsCachedIsRequestedOnlyForASelfDrivenPlatform()
    {
        _controller.InterEnabled = false;
        _platform.RecacheAds();
        Assert.Equal(["load rewarded"], _platform.Calls);

        _platform.Calls.Clear();
        Host.RunFrame(11);
        // InterEnabled is still false here, so InterLoadAlways alone is enough to have the
        // interstitial loaded.
        _controller.InterLoadAlways = true;
        _controller.RewardEnabled = false;
        // Granting consent triggers the same caching as RecacheAds, without a separate call.
        _platform.SetConsentState(true);
        Assert.Equal(["load inter"], _platform.Calls);

        Host.RunFrame(11);
        // Two refusals follow: a dependent platform ignores ActivateAds, and an independent one
        // requests nothing while the controller is not initialized. Calls must therefore still
        // hold the single earlier load.
        _platform.SetDependencyState(AdPlatformDependencyState.Dependent);
        _controller.RewardEnabled = true;
        _platform.ActivateAds();
        _controller.IsInited = false;
        _platform.SetDependencyState(AdPlatformDependencyState.Independent);
        _platform.RecacheAds();
        Assert.Equal(["load inter"], _platform.Calls);
    }

    [Theory]
    [MemberData(nameof(FullScreenTypes))]
    public void AHeldAdExpiresOffScreenButNotOnScreen(AdType type)
    {
        SetLifetime(type, 60);
        Load(type);
        // Takes in the load first, so that the 61 seconds that follow are counted against a
        // lifetime of 60 that is already running.
        Host.RunFrame();
        Host.RunFrame(61);
        Assert.Contains($"expired {type} null", _events);
        Assert.False(IsReady(type));

        _events.Clear();
        Load(type);
        Host.RunFrame();
        Assert.True(Show(type, () => _events.Add("close")));
        // Open without a Close keeps the ad on screen, where passing the same 60-second limit
        // neither raises the expiry nor takes the ad away.
        Open(type);
        Host.RunFrame(61);
        Assert.DoesNotContain(_events, e => e.StartsWith("expired", StringComparison.Ordinal));
        Assert.True(IsReady(type));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ALifetimeOfZeroOrLessNeverExpiresAndWithdrawsAPendingExpiry(int lifetime)
    {
        _platform.SetInterstitialExpirationTime(60);
        _platform.LoadInterstitial();
        Host.RunFrame();
        // Proves that a timer is pending; otherwise its absence at the end would say nothing about
        // withdrawal.
        Assert.True(MainTimer.ExistSubscription("inter_expiration_Test"));

        // The new lifetime is followed by another load, and together they must remove the
        // 60-second timer. A whole day then passes without an expiry.
        _platform.SetInterstitialExpirationTime(lifetime);
        _platform.LoadInterstitial();
        Host.RunFrame();
        Host.RunFrame(24 * 3600);

        Assert.False(MainTimer.ExistSubscription("inter_expiration_Test"));
        Assert.DoesNotContain(_events, e => e.StartsWith("expired", StringComparison.Ordinal));
        Assert.True(_platform.IsInterstitialReady());
    }

    /// <summary>
    /// The lifetime is one hour and restarts after 50 minutes. At 61 minutes from the load the ad
    /// is still ready, because only 11 have passed since the restart; 50 more make 61 and it
    /// expires.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, true)]
    [InlineData(AdType.Rewarded, true)]
    [InlineData(AdType.Interstitial, false)]
    [InlineData(AdType.Rewarded, false)]
    public void AResumeOrANewLifetimeCountsTheLifetimeAgainFromNow(AdType type, bool resume)
    {
        SetLifetime(type, 3600);
        Load(type);
        Host.RunFrame();
        Host.RunFrame(50 * 60);
        if (resume)
        {
            Host.SetMinimized(true);
            // A frame runs while minimized, so the host passes through that state before it is
            // restored.
            Host.RunFrame();
            Host.SetMinimized(false);
        }
        else
        {
            SetLifetime(type, 3600);
        }

        Host.RunFrame();
        Host.RunFrame(11 * 60);
        Assert.True(IsReady(type));

        Host.RunFrame(50 * 60);
        Assert.Contains($"expired {type} null", _events);
        Assert.False(IsReady(type));
    }

    /// <summary>
    /// A refused show returns false and still calls its close callback, so a caller waiting for the
    /// close is not left hanging. The reward callback stays silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullScreenTypes))]
    public void ShowingWhatIsNotReadyAnswersTheCloseAtOnceAndNeverRewards(AdType type)
    {
        var answers = new List<string>();

        Assert.False(Show(type, () => answers.Add("close"), () => answers.Add("reward")));
        // No frame has run yet, which shows that the close is answered inside the show call.
        Assert.Equal(["close"], answers);

        // Loaded but switched off by the controller is not ready either.
        Load(type);
        _controller.InterEnabled = false;
        _controller.RewardEnabled = false;
        Assert.False(Show(type, () => answers.Add("close"), () => answers.Add("reward")));
        // Gives a late or duplicate answer the chance to arrive before the list is compared.
        Host.RunFrame();
        Assert.Equal(["close", "close"], answers);
        Assert.Empty(_platform.Calls);
    }

    /// <summary>
    /// Show returns true here because the failure comes later, from the network. The caller then
    /// gets a close and no reward, and listeners get a closed event with null in place of an
    /// AdInfo. Only the independent rewarded case sets a retry timer.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, AdPlatformDependencyState.Independent, false)]
    [InlineData(AdType.Rewarded, AdPlatformDependencyState.Independent, true)]
    [InlineData(AdType.Rewarded, AdPlatformDependencyState.Dependent, false)]
    public void AFailedShowAnswersTheCloseAndRaisesTheCloseWithoutARecord(AdType type, AdPlatformDependencyState state, bool retries)
    {
        var answers = new List<string>();
        _platform.SetDependencyState(state);
        Load(type);
        Host.RunFrame();
        _events.Clear();
        Assert.True(Show(type, () => answers.Add("close"), () => answers.Add("reward")));

        FailShow(type);
        // The ad is gone as soon as the failure is reported, but the callback waits for the next
        // frame.
        Assert.Empty(answers);
        Assert.False(IsReady(type));
        Host.RunFrame();

        Assert.Equal(["close"], answers);
        Assert.Equal([$"closed {type} null"], _events);
        Assert.Equal(retries, MainTimer.ExistSubscription(type == AdType.Interstitial ? InterRetry : RewardedRetry));
        Assert.Equal(["show " + Short(type)], _platform.Calls);
    }

    /// <summary>
    /// The network reports the close twice. The callback answers once, while the closed event is
    /// raised for both reports, so listeners can see duplicates that the show's caller does not.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, AdPlatformDependencyState.Independent)]
    [InlineData(AdType.Rewarded, AdPlatformDependencyState.Independent)]
    [InlineData(AdType.Rewarded, AdPlatformDependencyState.Dependent)]
    public void AClosedShowAnswersOnceAndASelfDrivenPlatformLoadsTheNext(AdType type, AdPlatformDependencyState state)
    {
        var answers = new List<string>();
        _platform.SetDependencyState(state);
        Load(type);
        Host.RunFrame();
        _events.Clear();
        Show(type, () => answers.Add("close"), () => answers.Add("reward"));
        var info = new AdInfo { Platform = "Test" };

        Open(type, info);
        if (type == AdType.Rewarded)
        {
            _platform.Reward(info);
        }

        Close(type, info);
        Close(type, info);
        Host.RunFrame();

        // The reward is delivered before the close, in the order the network reported them.
        Assert.Equal(type == AdType.Rewarded ? ["reward", "close"] : ["close"], answers);
        Assert.Equal([$"shown {type} Test", $"closed {type} Test", $"closed {type} Test"], _events);
        var expected = new List<string> { "show " + Short(type) };
        // Only an independent platform loads the next ad by itself, and the double close still
        // leads to a single load.
        if (state == AdPlatformDependencyState.Independent)
        {
            expected.Add("load " + Short(type));
        }

        Assert.Equal(expected, _platform.Calls);
    }

    /// <summary>
    /// The refused show is answered at once with its own close. It must not replace the callbacks
    /// of the open show, which later receives its reward and close as usual.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullScreenTypes))]
    public void ASecondShowWhileOneIsOpenIsRefusedAndTheOpenShowKeepsItsCallbacks(AdType type)
    {
        var answers = new List<string>();
        Load(type);
        Host.RunFrame();
        Assert.True(Show(type, () => answers.Add("close 1"), () => answers.Add("reward 1")));
        Open(type);
        Host.RunFrame();

        Assert.False(Show(type, () => answers.Add("close 2"), () => answers.Add("reward 2")));
        Assert.Equal(["close 2"], answers);

        if (type == AdType.Rewarded)
        {
            _platform.Reward();
        }

        Close(type);
        Host.RunFrame();
        Assert.Equal(type == AdType.Rewarded ? ["close 2", "reward 1", "close 1"] : ["close 2", "close 1"], answers);
        // Closing can also log a load for the next ad, so only the show entries are compared.
        Assert.Equal(["show " + Short(type)], _platform.Calls.Where(c => c.StartsWith("show", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An open show blocks others, so the close has to lift that block. The null callbacks also
    /// show that a caller may leave out the close handler.
    /// </summary>
    [Fact]
    public void AFinishedShowLetsTheNextShowStart()
    {
        _platform.LoadInterstitial();
        _platform.ShowInterstitial("a", null);
        _platform.CloseInterstitial();
        Host.RunFrame();
        _platform.LoadInterstitial();

        Assert.True(_platform.ShowInterstitial("b", null));
    }

    [Fact]
    public void EventsFromANetworkThreadArriveOnTheMainThreadAfterADrainAndImpressionsAtOnce()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<(string Event, bool OnMain)>();
        _platform.OnInterstitialLoaded += _ => threads.Add(("loaded", Environment.CurrentManagedThreadId == mainThread));
        _platform.OnInterstitialImpressionTracked += _ => threads.Add(("impression", Environment.CurrentManagedThreadId == mainThread));
        _platform.OnRewardedImpressionTracked += _ => threads.Add(("rewarded impression", Environment.CurrentManagedThreadId == mainThread));

        var network = new Thread(() =>
        {
            _platform.LoadInterstitial();
            _platform.InterstitialImpression(new AdInfo());
            _platform.RewardedImpression(new AdInfo());
        });
        network.Start();
        // Join waits without running a frame, so whatever is in the list now was raised directly
        // on the network thread.
        network.Join();

        Assert.Equal([("impression", false), ("rewarded impression", false)], threads);
        // Readiness changes with the load itself, before the loaded event reaches its listeners in
        // the next frame.
        Assert.True(_platform.IsInterstitialReady());
        Host.RunFrame();
        Assert.Equal([("impression", false), ("rewarded impression", false), ("loaded", true)], threads);
    }

    /// <summary>
    /// Every handler is added twice and removed once, so 128 additions less 64 removals leave 64
    /// calls. An update lost between threads would change that count.
    /// </summary>
    [Fact]
    public void ListenersAddedAndRemovedFromManyThreadsAreAllKept()
    {
        var calls = 0;
        // These delegates share one lambda and one captured variable, so they compare equal. A
        // removal may take out another thread's entry, but the total is the same.
        var handlers = Enumerable.Range(0, 64).Select(_ => new Action(() => Interlocked.Increment(ref calls))).ToArray();
        Parallel.ForEach(handlers, h =>
        {
            _platform.OnInterstitialLoadFailed += h;
            _platform.OnInterstitialLoadFailed += h;
            _platform.OnInterstitialLoadFailed -= h;
        });

        _platform.FailInterstitialLoad();
        Host.RunFrame();

        Assert.Equal(64, calls);
    }

    /// <summary>
    /// A repeated Initialize must neither drop the held ad nor send a new request.
    /// </summary>
    [Fact]
    public void ASecondInitializeDoesNothing()
    {
        _platform.LoadInterstitial();

        _platform.Initialize();

        Assert.Empty(_platform.Calls);
        Assert.True(_platform.IsInterstitialReady());
    }

    /// <summary>
    /// CreatePlatform returns the existing instance instead of making a second. Its object sits in
    /// the scene that outlives scene changes, and carries an AdPlatformObject that points back to
    /// the platform.
    /// </summary>
    [Fact]
    public void TheInstanceLivesOnOnePersistentObjectNamedAfterItsClass()
    {
        Assert.Same(_platform, TestAdPlatform.CreatePlatform());
        Assert.Same(_platform, TestAdPlatform.Instance);

        var sceneObject = Assert.Single(SceneQuery.FindAll(Host.Host, nameof(TestAdPlatform)));
        Assert.Same(Host.Scenes.DontDestroyOnLoadScene, sceneObject.Scene);
        Assert.Same(_platform, sceneObject.GetComponent<AdPlatformObject>()!.Platform);
    }

    /// <summary>
    /// Gives the words used in Calls, which differ from the AdType names used in _events.
    /// </summary>
    private static string Short(AdType type) => type == AdType.Interstitial ? "inter" : "rewarded";

    /// <summary>
    /// Entries spell the type exactly as AdType prints, so tests can build expected text such as
    /// "closed Rewarded null" by interpolation.
    /// </summary>
    private static void Listen(IAdsPlatform platform, List<string> log)
    {
        static string Of(AdInfo? info) => info?.Platform ?? "null";
        platform.OnInterstitialLoaded += i => log.Add($"loaded Interstitial {Of(i)}");
        platform.OnRewardedLoaded += i => log.Add($"loaded Rewarded {Of(i)}");
        platform.OnInterstitialShown += i => log.Add($"shown Interstitial {Of(i)}");
        platform.OnRewardedShown += i => log.Add($"shown Rewarded {Of(i)}");
        platform.OnInterstitialClosed += i => log.Add($"closed Interstitial {Of(i)}");
        platform.OnRewardedClosed += i => log.Add($"closed Rewarded {Of(i)}");
        platform.OnInterstitialExpired += i => log.Add($"expired Interstitial {Of(i)}");
        platform.OnRewardedExpired += i => log.Add($"expired Rewarded {Of(i)}");
        platform.OnInterstitialLoadFailed += () => log.Add("load failed Interstitial");
        platform.OnRewardedLoadFailed += () => log.Add("load failed Rewarded");
    }

    // Whole seconds from the failure to the retry's load.
    private int FailAndWaitForTheRetry(AdType type)
    {
        // The retry is recognized by Calls growing past this count, since a failure adds no entry
        // itself.
        var loads = _platform.Calls.Count;
        var failedAt = Now;
        if (type == AdType.Interstitial)
        {
            _platform.FailInterstitialLoad();
        }
        else
        {
            _platform.FailRewardedLoad();
        }

        Host.RunUntil(() => _platform.Calls.Count > loads, maxFrames: 1000);
        // The load is seen on the first frame after the delay ends, so a measured 5.25 seconds
        // counts as 5.
        return (int)Math.Floor((Now - failedAt).TotalSeconds);
    }

    private void Request(AdType type)
    {
        if (type == AdType.Interstitial)
        {
            _platform.RequestInterstitial();
        }
        else
        {
            _platform.RequestRewardedVideo();
        }
    }

    private void Load(AdType type)
    {
        if (type == AdType.Interstitial)
        {
            _platform.LoadInterstitial();
        }
        else
        {
            _platform.LoadRewarded();
        }
    }

    /// <summary>
    /// Ends the held ad's life at once, without moving the clock.
    /// </summary>
    private void Expire(AdType type)
    {
        if (type == AdType.Interstitial)
        {
            _platform.SetInterstitialExpired();
        }
        else
        {
            _platform.SetRewardedVideoExpired();
        }
    }

    private void SetLifetime(AdType type, int seconds)
    {
        if (type == AdType.Interstitial)
        {
            _platform.SetInterstitialExpirationTime(seconds);
        }
        else
        {
            _platform.SetRewardedVideoExpirationTime(seconds);
        }
    }

    private bool IsReady(AdType type) =>
        type == AdType.Interstitial ? _platform.IsInterstitialReady() : _platform.IsRewardedReady();

    /// <summary>
    /// An interstitial has no reward, so the reward callback is dropped for that type.
    /// </summary>
    private bool Show(AdType type, Action? close, Action? reward = null) =>
        type == AdType.Interstitial ? _platform.ShowInterstitial("place", close) : _platform.ShowRewardedVideo("place", close, reward);

    private void Open(AdType type, AdInfo? info = null)
    {
        if (type == AdType.Interstitial)
        {
            _platform.OpenInterstitial(info);
        }
        else
        {
            _platform.OpenRewarded(info);
        }
    }

    private void Close(AdType type, AdInfo? info = null)
    {
        if (type == AdType.Interstitial)
        {
            _platform.CloseInterstitial(info);
        }
        else
        {
            _platform.CloseRewarded(info);
        }
    }

    private void FailShow(AdType type)
    {
        if (type == AdType.Interstitial)
        {
            _platform.FailInterstitialShow();
        }
        else
        {
            _platform.FailRewardedShow();
        }
    }
}
