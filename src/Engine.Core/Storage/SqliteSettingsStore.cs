using System.Globalization;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Settings kept in "settings.db" (SQLite) in the data folder. Every row is loaded into memory at open, so reads
/// never touch the disk; each set writes through at once with an autocommit upsert. A file that cannot be read as
/// a database is moved aside ("settings.db.corrupt-&lt;utc stamp&gt;") with a logged error and a fresh file is
/// opened in its place; when even that fails, the store keeps its entries in memory for this run. An intact file
/// that cannot be written (a read-only file or folder) is read without writing anything: its values hold for the
/// run, sets live in memory over them and a warning says that changes will not be saved. It never throws for a bad
/// file or a failed write. Meant for the main thread; a lock keeps calls from other threads safe.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    private const string Component = "[SettingsStore]";

    private readonly Lock _gate = new();
    private readonly SettingsCache _cache = new();
    private readonly IWallClock _clock;
    private readonly bool _readOnlyAsked;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _writeFailing;
    private bool _readOnly;
    private bool _disposed;

    /// <param name="dataFolder">The folder that holds (or will hold) "settings.db"; created when missing.</param>
    /// <param name="clock">Stamps the name a bad file is moved aside to.</param>
    public SqliteSettingsStore(string dataFolder, IWallClock? clock = null)
        : this(dataFolder, clock, readOnly: false)
    {
    }

    /// <param name="readOnly">Opens the file as one that cannot be written, even when it could.</param>
    internal SqliteSettingsStore(string dataFolder, IWallClock? clock, bool readOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _clock = clock ?? new SystemWallClock();
        _readOnlyAsked = readOnly;
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        Open();
    }

    /// <summary>True when the file was read but cannot be written: its values hold for this run and changes live
    /// in memory only.</summary>
    public bool IsReadOnly
    {
        get
        {
            lock (_gate)
            {
                return _readOnly;
            }
        }
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened and entries live in memory only for this run.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (_gate)
            {
                return _connection is not null;
            }
        }
    }

    /// <summary>Where a bad file found at open was moved to; null when the file opened cleanly.</summary>
    public string? MovedAsidePath { get; private set; }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _cache.GetString(key, defaultValue);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _cache.GetInt(key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _cache.GetFloat(key, defaultValue);
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _cache.HasKey(key);
        }
    }

    public void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? string.Empty));

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_cache.Remove(key))
            {
                return;
            }

            Write(key, command =>
            {
                command.Parameters["$key"].Value = key;
                command.ExecuteNonQuery();
            }, _delete);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _cache.Clear();
            Write("*", command => command.ExecuteNonQuery(), _deleteAll);
        }
    }

    /// <summary>
    /// Every set is already in the file when it returns; this checkpoints the write-ahead log into the database,
    /// which also syncs it to the disk.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_connection is null)
            {
                return;
            }

            try
            {
                using var checkpoint = _connection.CreateCommand();
                checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Log.Error($"{Component} checkpoint of \"{FilePath}\" failed: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _cache.Set(key, value);
            Write(key, command =>
            {
                command.Parameters["$key"].Value = key;
                command.Parameters["$type"].Value = (int)value.Type;
                command.Parameters["$value"].Value = value.Type switch
                {
                    SettingType.Int => (object)value.Int,
                    // SQLite keeps no NaN: it is stored as NULL and read back as NaN.
                    SettingType.Float => float.IsNaN(value.Float) ? DBNull.Value : (object)(double)value.Float,
                    _ => value.Text!,
                };
                command.ExecuteNonQuery();
            }, _upsert);
        }
    }

    // Runs one write; a failure is logged once until a write succeeds again, and the entry stays in memory.
    private void Write(string key, Action<SqliteCommand> run, SqliteCommand? command)
    {
        if (_disposed)
        {
            Log.Error($"{Component} store is closed; \"{key}\" is kept in memory only");
            return;
        }

        if (command is null)
        {
            return;
        }

        try
        {
            run(command);
            _writeFailing = false;
        }
        catch (SqliteException e)
        {
            if (!_writeFailing)
            {
                Log.Error($"{Component} could not write \"{key}\" to \"{FilePath}\": {e.Message}");
            }

            _writeFailing = true;
        }
    }

    private void Open()
    {
        var unwritable = _readOnlyAsked ? "opened read-only" : WhyUnwritable();
        if (unwritable is not null)
        {
            OpenReadOnly(unwritable);
            return;
        }

        try
        {
            OpenAndLoad();
            return;
        }
        catch (ReadOnlyFileException e)
        {
            Close();
            _cache.Clear();
            OpenReadOnly(e.Message);
            return;
        }
        catch (Exception e) when (IsBadFile(e))
        {
            Close();
            _cache.Clear();
            if (!MoveAsideBadFile(e))
            {
                return;
            }
        }
        catch (Exception e) when (IsDenied(e) && File.Exists(FilePath))
        {
            // Something kept the file from being written: read what it holds rather than lose it.
            Close();
            _cache.Clear();
            OpenReadOnly(e.Message);
            return;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            _cache.Clear();
            Log.Error($"{Component} could not open \"{FilePath}\" ({e.Message}); settings are kept in memory for this run");
            return;
        }

        OpenFresh();
    }

    // After a bad file was moved aside.
    private void OpenFresh()
    {
        try
        {
            OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or ReadOnlyFileException)
        {
            Close();
            _cache.Clear();
            Log.Error($"{Component} could not open a fresh \"{FilePath}\" ({e.Message}); settings are kept in memory for this run");
        }
    }

    // Moves a bad file aside with a logged error; false (with the error logged too) when it could not be moved.
    private bool MoveAsideBadFile(Exception e)
    {
        MovedAsidePath = MoveAside();
        if (MovedAsidePath is null)
        {
            Log.Error($"{Component} \"{FilePath}\" cannot be read ({e.Message}) nor moved aside; settings are kept in memory for this run");
            return false;
        }

        Log.Error($"{Component} \"{FilePath}\" cannot be read ({e.Message}); moved it to \"{MovedAsidePath}\" and started a fresh store");
        return true;
    }

    // Why the file cannot be written when its folder takes no new file (the write-ahead log and its index live
    // beside the file); null when it can, or when the folder is missing and is left to the open to make.
    private string? WhyUnwritable()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder) || Directory.Exists(FilePath))
        {
            return null;
        }

        return DataFolder.CanCreateFilesIn(folder) is { } problem ? $"its folder is read-only: {problem}" : null;
    }

    // Reads the file without writing to it: no journal mode, no table made, the connection closed once loaded.
    private void OpenReadOnly(string reason)
    {
        if (!File.Exists(FilePath))
        {
            Log.Warning($"{Component} \"{FilePath}\" cannot be created ({reason}); settings are kept in memory for this run and changes will not be saved");
            return;
        }

        try
        {
            // Without a log beside it the file holds everything: read it as immutable, so that SQLite neither
            // locks it nor makes a write-ahead log and its index (which a read-only folder could not take).
            var hasLog = File.Exists(FilePath + "-wal") || File.Exists(FilePath + "-journal");
            _connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = hasLog ? FilePath : new Uri(FilePath).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 2,
            }.ToString());
            _connection.Open();
            QuickCheck();
            if (Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings';") is long and > 0)
            {
                Load();
            }

            Close();
            _readOnly = true;
            Log.Warning($"{Component} \"{FilePath}\" cannot be written ({reason}); its settings are used for this run and changes will not be saved");
        }
        catch (Exception e) when (IsBadFile(e))
        {
            Close();
            _cache.Clear();
            if (MoveAsideBadFile(e))
            {
                OpenFresh();
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            _cache.Clear();
            Log.Error($"{Component} could not read \"{FilePath}\" ({e.Message}); settings are kept in memory for this run and changes will not be saved");
        }
    }

    private void OpenAndLoad()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file (and a bad file can be moved aside).
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString();

        _connection = new SqliteConnection(connectionString);
        _connection.Open();

        // SQLite opens a file it may not write read-only without saying so; nothing has been written yet.
        if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
        {
            throw new ReadOnlyFileException("the file is read-only");
        }

        var mode = Scalar("PRAGMA journal_mode=WAL;") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"{Component} \"{FilePath}\" runs in journal mode \"{mode}\" (no write-ahead log here)");
        }

        // NORMAL is enough for the guarantee we want. In WAL mode a commit has written its frames to the log file
        // (into the OS page cache) before it returns, so a killed process loses nothing that was set; only the
        // fsync of the log is left to checkpoints. An OS crash or power cut can then lose the last commits, never
        // the consistency of the file. FULL would fsync on every set, costing milliseconds each for no gain against
        // a crash of the game itself.
        Execute("PRAGMA synchronous=NORMAL;");

        QuickCheck();

        Execute("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value);");
        Load();

        _upsert = Prepare(
            "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;",
            "$key", "$type", "$value");
        _delete = Prepare("DELETE FROM settings WHERE key = $key;", "$key");
        _deleteAll = Prepare("DELETE FROM settings;");
    }

    private void QuickCheck()
    {
        var check = Scalar("PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"integrity check failed: {check}");
        }
    }

    private void Load()
    {
        _cache.Clear();
        var skipped = 0;
        using var select = _connection!.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM settings;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || !TryReadValue(reader, out var value))
            {
                skipped++;
                continue;
            }

            _cache.Set(reader.GetString(0), value);
        }

        if (skipped > 0)
        {
            Log.Warning($"{Component} skipped {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in \"{FilePath}\"");
        }
    }

    private static bool TryReadValue(SqliteDataReader reader, out SettingValue value)
    {
        value = default;
        var raw = reader.IsDBNull(2) ? null : reader.GetValue(2);
        switch ((SettingType)reader.GetInt64(1))
        {
            case SettingType.Int when raw is long l && l is >= int.MinValue and <= int.MaxValue:
                value = SettingValue.Of((int)l);
                return true;
            case SettingType.Float when raw is double d:
                value = SettingValue.Of((float)d);
                return true;
            case SettingType.Float when raw is long l:
                value = SettingValue.Of((float)l);
                return true;
            case SettingType.Float when raw is null:
                value = SettingValue.Of(float.NaN);
                return true;
            case SettingType.String when raw is string s:
                value = SettingValue.Of(s);
                return true;
            case SettingType.String when raw is long or double:
                value = SettingValue.Of(Convert.ToString(raw, CultureInfo.InvariantCulture)!);
                return true;
            default:
                return false;
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
        }

        command.Prepare();
        return command;
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        try
        {
            _connection?.Dispose();
        }
        catch (SqliteException e)
        {
            Log.Warning($"{Component} closing \"{FilePath}\": {e.Message}");
        }

        _connection = null;
    }

    // A file that cannot be read as a database: corruption, not a database at all, or a folder in its place.
    private bool IsBadFile(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => s.SqliteErrorCode switch
        {
            11 => true, // SQLITE_CORRUPT
            26 => true, // SQLITE_NOTADB
            14 => Directory.Exists(FilePath), // SQLITE_CANTOPEN
            _ => false, // busy, locked, full, out of memory, denied: the file is not at fault
        },
        _ => false,
    };

    // Kept from writing or from opening for writing: the file may still be read.
    private static bool IsDenied(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode switch
        {
            14 => true, // SQLITE_CANTOPEN
            10 => true, // SQLITE_IOERR
            3 => true, // SQLITE_PERM
            8 => true, // SQLITE_READONLY
            _ => false,
        },
        _ => e is UnauthorizedAccessException,
    };

    // Moves the file and its log aside; returns the new name, or null when it could not be moved.
    private string? MoveAside()
    {
        var stamp = _clock.UtcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; Exists(target) || Exists(target + "-wal"); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        try
        {
            if (Directory.Exists(FilePath))
            {
                Directory.Move(FilePath, target);
            }
            else if (File.Exists(FilePath))
            {
                File.Move(FilePath, target);
            }
            else
            {
                return null;
            }

            // A stale log would be replayed onto the fresh file: it goes with the file it belongs to.
            foreach (var suffix in new[] { "-wal", "-journal" })
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, target + suffix);
                }
            }

            if (File.Exists(FilePath + "-shm"))
            {
                File.Delete(FilePath + "-shm");
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Component} moving \"{FilePath}\" aside failed: {e.Message}");
            return null;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private sealed class ReadOnlyFileException(string message) : Exception(message);
}
