using Dravolt.FirebaseManagers;
using Dravolt.Tools;
using Engine.Logging;
using Platform.RemoteConfig;

namespace Dravolt.RemoteConfig;

/// <summary>
/// A key table over the backend suite's remote configuration. The shared start (once per process) puts the
/// defaults in force, activates the values of an earlier run when one activated a fetch ("local_first_fetch"),
/// and starts the one fetch of the run with a cache expiration of zero; completions run on the main thread. A
/// number beyond its key's type (32-bit integer or finite float) fails its getter, so the key reads its default.
/// </summary>
public class FirebaseRemoteConfigPlatform<TKey> : ARemoteConfigPlatform<TKey>
    where TKey : struct, Enum
{
    public const string FirstFetchKey = "local_first_fetch";

    private const string Source = "[RemoteConfig]";

    private readonly PrefsBool _firstFetch = new(FirstFetchKey, false);

    public override void Initialize(Dictionary<TKey, RemoteConfigValue> defaults)
    {
        base.Initialize(defaults);
        if (FirebaseManager.IsInitialized)
        {
            InitializeInner();
        }
        else
        {
            FirebaseManager.OnInitialized += InitializeInner;
        }
    }

    public override void ConnectNativeRemoteGetters()
    {
        foreach (var entry in Defaults.Values)
        {
            entry.InitializeNative(
                () => Find(entry) is { } value ? checked((int)value.LongValue) : null,
                () => Find(entry) is { } value ? FiniteFloat(value.DoubleValue) : null,
                () => Find(entry)?.StringValue ?? RemoteConfigValue.UndefinedString);
        }
    }

    /// <summary>The number as a float; an <see cref="OverflowException"/> when it is beyond a float's range or not finite.</summary>
    private static float FiniteFloat(double number)
    {
        var narrowed = (float)number;
        return float.IsFinite(narrowed)
            ? narrowed
            : throw new OverflowException($"The remote value {number.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite float");
    }

    private static RemoteConfigEntry? Find(RemoteConfigValue entry) =>
        RemoteConfigService.Current.AllValues.TryGetValue(entry.Key, out var value) ? value : null;

    private static void OnMainThread<T>(Task<T> task, int generation, Action<Task<T>> then) =>
        task.ContinueWith(
            done => MainThreadDispatcher.Enqueue(() =>
            {
                if (generation == Generation)
                {
                    then(done);
                }
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);

    private static Task<bool> Start(Func<Task> operation)
    {
        try
        {
            return operation().ContinueWith(
                done =>
                {
                    done.Wait();
                    return true;
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }

    private static Task<bool> StartActivation()
    {
        try
        {
            return RemoteConfigService.Current.ActivateAsync();
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }

    private static bool Activated(Task<bool> activation)
    {
        if (activation.IsCompletedSuccessfully)
        {
            return activation.Result;
        }

        if (activation.Exception?.GetBaseException() is { } error)
        {
            Log.Warning($"{Source} activation failed: {error.Message}");
        }

        return false;
    }

    private void InitializeInner()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        SettedDefaultValues = true;
        var generation = Generation;
        var service = RemoteConfigService.Current;

        if (_firstFetch.Value)
        {
            OnMainThread(StartActivation(), generation, _ => SettedCacheValues = true);
        }
        else
        {
            CallCacheActivate(false);
        }

        OnMainThread(Start(() => service.FetchAsync(TimeSpan.Zero)), generation, FetchComplete);
    }

    private void FetchComplete(Task<bool> fetch)
    {
        if (fetch.Exception?.GetBaseException() is { } error)
        {
            Log.Warning($"{Source} fetch failed: {error.Message}");
        }

        switch (RemoteConfigService.Current.LastFetchStatus)
        {
            case RemoteFetchStatus.Failure:
                FetchedAndActivated = false;
                break;
            case RemoteFetchStatus.Success:
                OnMainThread(StartActivation(), Generation, ActivationComplete);
                break;
            default:
                break;
        }
    }

    // Only values that were really activated count as fetched, and only then is an earlier fetch recorded.
    private void ActivationComplete(Task<bool> activation)
    {
        if (!Activated(activation))
        {
            FetchedAndActivated = false;
            return;
        }

        FetchedAndActivated = true;
        if (!_firstFetch.Value)
        {
            _firstFetch.Set(true);
        }
    }
}
