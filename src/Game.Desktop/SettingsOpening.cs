using Engine.Storage;

namespace Game.Desktop;

/// <summary>
/// The settings store of the data folder, opened on a worker thread (the native SQLite library loads with it) while
/// the main thread opens the window. <see cref="Store"/> waits for it; disposing disposes the store.
/// </summary>
public sealed class SettingsOpening : IDisposable
{
    private readonly Task<SqliteSettingsStore>? _opening;

    /// <param name="dataFolder">The folder to open the store in; null for none (the run keeps its settings in
    /// memory).</param>
    public SettingsOpening(string? dataFolder) =>
        _opening = dataFolder is null ? null : Task.Run(() => new SqliteSettingsStore(dataFolder));

    /// <summary>The store once it is open, or null without a folder; an error of the opening is thrown here.</summary>
    public SqliteSettingsStore? Store() => _opening?.GetAwaiter().GetResult();

    /// <summary>Disposes the store, waiting for it when it is still opening (a run that ended before it asked).</summary>
    public void Dispose()
    {
        if (_opening is null)
        {
            return;
        }

        _opening.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Wait();
        if (_opening.IsCompletedSuccessfully)
        {
            _opening.Result.Dispose();
        }
    }
}
