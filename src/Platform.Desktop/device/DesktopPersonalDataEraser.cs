using Engine;
using Engine.Logging;
using Engine.Storage;
using Platform.Backend;
using Platform.Notifications;
using Platform.RemoteConfig;

namespace Platform.Device;

/// <summary>
/// Erases the player's data on the desktop: every key of the host's settings store (saved), then the store and the
/// log files are closed (later settings stay in memory), then <see cref="DataFolderEraser"/> deletes from the
/// marked data folder the files the game and its desktop services make (the settings store, the logs, the crash
/// log, the remote-configuration cache, the analytics log, the notification plan, in development builds the test store's record)
/// and the game's folders.
/// </summary>
public sealed class DesktopPersonalDataEraser(GameHost host) : IPersonalDataEraser
{
    /// <summary>The files of the data folder the game and its desktop services write.</summary>
    // An array, not a collection expression: the compiler's read-only wrapper type would carry the game's type name too.
    public static IReadOnlyList<string> GameFiles { get; } = new[]
    {
        SqliteSettingsStore.FileName,
        FileLogSink.FileName,
        FileLogSink.PreviousFileName,
        DesktopBackendSuite.CrashLogFileName,
        DesktopRemoteConfigService.CacheFileName,
        Analytics.DesktopAnalyticsLog.FileName,
        DesktopNotificationStore.FileName,
#if DEVELOPMENT_BUILD
        Store.DevelopmentStoreOptions.RecordFileName,
#endif
    };

    public PersonalDataEraseResult Erase(IReadOnlyList<string> gameFolders)
    {
        ArgumentNullException.ThrowIfNull(gameFolders);
        var store = host.Settings;
        store.DeleteAll();
        store.Save();
        if (store is IDisposable closable)
        {
            closable.Dispose();
            Prefs.Store = new MemorySettingsStore();
        }

        foreach (var sink in Log.Sinks.OfType<FileLogSink>().ToList())
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }

        var folder = host.Options.PersistentDataPath;
        if (string.IsNullOrEmpty(folder))
        {
            return PersonalDataEraseResult.KeysOnly;
        }

        return DataFolderEraser.Erase(folder, GameFiles, gameFolders) is DataEraseResult.Erased or DataEraseResult.NoFolder
            ? PersonalDataEraseResult.Erased
            : PersonalDataEraseResult.KeysOnly;
    }
}
