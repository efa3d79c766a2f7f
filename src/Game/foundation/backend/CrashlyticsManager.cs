using Dravolt.FirebaseManagers;
using Engine;

namespace Dravolt.Crashlytics;

/// <summary>Crash reporting as the facade sees it.</summary>
public interface ICrashlyticsPlatform
{
    bool IsInitialized { get; }

    void Initialize();

    void LogException(Exception ex);

    void SetUserId(string id);
}

/// <summary>Crash reporting through the backend suite: non-fatal exceptions and the reports' user id.</summary>
public sealed class FirebaseCrashlyticsPlatform : ICrashlyticsPlatform
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void LogException(Exception ex) => BackendSuite.Current.RecordException(ex);

    public void SetUserId(string id) => BackendSuite.Current.SetCrashUserId(id);
}

/// <summary>Crash reporting that reports nothing.</summary>
public sealed class MockupCrashlyticsPlatform : ICrashlyticsPlatform
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void LogException(Exception ex)
    {
    }

    public void SetUserId(string id)
    {
    }
}

/// <summary>The crash-reporting facade over the platform chosen on first use (the backend suite's).</summary>
public static class CrashlyticsManager
{
    public const string EmptyUserId = "empty_user";

    private static ICrashlyticsPlatform? _platform;
    private static volatile string _defaultUserId = string.Empty;

    static CrashlyticsManager() => HostState.Register(typeof(CrashlyticsManager), ResetForTests);

    /// <summary>
    /// Asks the attribution service for its device id; set by the attribution code. Until then
    /// <see cref="SetDefaultUserId"/> does nothing.
    /// </summary>
    public static Func<Task<string?>>? AttributionDeviceIdQuery { get; set; }

    public static bool IsInitialized => _platform?.IsInitialized ?? false;

    internal static ICrashlyticsPlatform Platform => _platform ??= new FirebaseCrashlyticsPlatform();

    public static void Initialize(bool defaultUserId)
    {
        Platform.Initialize();
        if (defaultUserId)
        {
            SetDefaultUserId();
        }
    }

    /// <summary>Asks for the attribution device id; a non-empty answer becomes the default and the reports' user id.</summary>
    public static void SetDefaultUserId()
    {
        var query = AttributionDeviceIdQuery;
        if (query is null)
        {
            return;
        }

        Task<string?> answer;
        try
        {
            answer = query();
        }
        catch (Exception e)
        {
            answer = Task.FromException<string?>(e);
        }

        answer.ContinueWith(
            static task =>
            {
                if (task.IsCompletedSuccessfully && !string.IsNullOrEmpty(task.Result))
                {
                    _defaultUserId = task.Result;
                    SetUserId(task.Result);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>The attribution device id, or "empty_user" until it came.</summary>
    public static string GetDefaultUserId()
    {
        var id = _defaultUserId;
        return id.Length == 0 ? EmptyUserId : id;
    }

    public static void LogException(Exception ex) => Platform.LogException(ex);

    public static void SetUserId(string id) => Platform.SetUserId(id);

    internal static void ResetForTests()
    {
        _platform = null;
        _defaultUserId = string.Empty;
        AttributionDeviceIdQuery = null;
    }
}
