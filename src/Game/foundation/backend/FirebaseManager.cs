using System.Collections;
using System.Globalization;
using Dravolt.Tools;
using Engine;
using Engine.Logging;
using Engine.Routines;
using Platform.Backend;

namespace Dravolt.FirebaseManagers;

/// <summary>
/// Starts the backend suite after consent: asks it to check its dependencies, and on the answer (handled on the
/// main thread) becomes initialised once and fully ready on an "available" answer; other answers are logged and
/// asked again 3 seconds of game time later. On the first answer it switches analytics collection on and sends the
/// install date once per install.
/// </summary>
public static class FirebaseManager
{
    private const string Source = "[FirebaseManager]";
    private const string CustomInstallDateSetKey = "custom_install_date_set";
    private const string CustomInstallDateProperty = "custom_install_date";
    private const float RetrySeconds = 3f;

    private static int _generation;

    static FirebaseManager() => HostState.Register(typeof(FirebaseManager), ResetForTests);

    /// <summary>Once, when the suite's first dependency check has answered.</summary>
    public static event Action? OnInitialized;

    /// <summary>When a dependency check answered that everything is available.</summary>
    public static event Action? OnFullReady;

    public static bool IsInitialized { get; private set; }

    public static bool IsFullReady { get; private set; }

    /// <summary>The last status the suite reported; <see cref="DependencyStatus.UnavailableOther"/> before any.</summary>
    public static DependencyStatus LastDependencyStatus { get; private set; } = DependencyStatus.UnavailableOther;

    /// <summary>Whether the install date was sent; kept in the settings store.</summary>
    public static bool IsCustomInstallDateSet
    {
        get => PrefsExtensions.GetBool(CustomInstallDateSetKey);
        set => PrefsExtensions.SetBool(CustomInstallDateSetKey, value);
    }

    /// <summary>Starts (or repeats) the dependency check. Main thread.</summary>
    public static void Initialize()
    {
        var suite = BackendSuite.Current;
        _ = MainThreadDispatcher.Instance;
        suite.SetLogLevel(BackendLogLevel.Error);

        Task<DependencyStatus> check;
        try
        {
            check = suite.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }

        var generation = _generation;
        check.ContinueWith(
            task => MainThreadDispatcher.Enqueue(() => OnDependencyCheck(task, generation)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    internal static void ResetForTests()
    {
        _generation++;
        OnInitialized = null;
        OnFullReady = null;
        IsInitialized = false;
        IsFullReady = false;
        LastDependencyStatus = DependencyStatus.UnavailableOther;
    }

    private static void OnDependencyCheck(Task<DependencyStatus> check, int generation)
    {
        if (generation != _generation)
        {
            return;
        }

        DependencyStatus status;
        if (check.IsCompletedSuccessfully)
        {
            status = check.Result;
        }
        else
        {
            // A check that failed counts as unavailable, so that it is asked again instead of never answering.
            status = DependencyStatus.UnavailableOther;
            if (check.Exception?.GetBaseException() is { } error)
            {
                Log.Warning($"{Source} dependency check failed: {error.Message}");
            }
        }

        if (!IsInitialized)
        {
            InitializeFirebase();
        }

        LastDependencyStatus = status;
        if (status == DependencyStatus.Available)
        {
            IsFullReady = true;
            Raise(OnFullReady, nameof(OnFullReady));
        }
        else
        {
            RoutineHost.StartRoutineStatic(RetryLater());
            Log.Error("Could not resolve all Firebase dependencies: " + status);
        }
    }

    private static void InitializeFirebase()
    {
        IsInitialized = true;
        Raise(OnInitialized, nameof(OnInitialized));
        BackendSuite.Current.SetAnalyticsCollectionEnabled(true);
        SetCustomInstallDateProperty();
    }

    private static void SetCustomInstallDateProperty()
    {
        if (IsCustomInstallDateSet)
        {
            return;
        }

        var suite = BackendSuite.Current;
        if (!NetworkConnectionChecker.IsConnectionReachable())
        {
            // No connection: a placeholder now, the real date at a later start.
            suite.SetUserProperty(CustomInstallDateProperty, "0");
            return;
        }

        var seconds = (long)(Time.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        suite.SetUserProperty(CustomInstallDateProperty, seconds.ToString(CultureInfo.InvariantCulture));
        IsCustomInstallDateSet = true;
    }

    private static IEnumerator RetryLater()
    {
        var generation = _generation;
        yield return new WaitForSeconds(RetrySeconds);
        if (generation == _generation)
        {
            Initialize();
        }
    }

    // One failing subscriber must not keep the others, or the rest of the start, from running.
    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{Source} {name} handler failed: {e.Message}");
            }
        }
    }
}
