namespace Engine.Storage;

/// <summary>
/// The per-user folder for what the game can always make again (never the player's data): the platform's cache
/// folder with "PollywinkQuizbox" in it. It does not follow the data folder's option or variable, so runs with
/// their own data folders share it.
/// </summary>
public static class CacheFolder
{
    /// <summary>Resolves the folder for this process's environment and platform, as a full path.</summary>
    public static string Resolve() =>
        Path.GetFullPath(Resolve(
            Environment.GetEnvironmentVariable,
            DataFolder.CurrentPlatform,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));

    /// <summary>Resolves the folder from the given inputs alone; <paramref name="userHome"/> stands for "~".</summary>
    public static string Resolve(Func<string, string?> environment, HostPlatform platform, string userHome)
    {
        ArgumentNullException.ThrowIfNull(environment);
        switch (platform)
        {
            case HostPlatform.Windows:
                var local = environment("LOCALAPPDATA");
                var root = string.IsNullOrEmpty(local) ? Join('\\', Join('\\', userHome, "AppData"), "Local") : local;
                return Join('\\', Join('\\', root, DataFolder.AppFolderName), "Cache");
            case HostPlatform.MacOS:
                return Join('/', Join('/', Join('/', userHome, "Library"), "Caches"), DataFolder.AppFolderName);
            default:
                // The XDG rules ignore a relative XDG_CACHE_HOME.
                var xdg = environment("XDG_CACHE_HOME");
                return xdg is { Length: > 0 } && xdg[0] == '/'
                    ? Join('/', xdg, DataFolder.AppFolderName)
                    : Join('/', Join('/', userHome, ".cache"), DataFolder.AppFolderName);
        }
    }

    private static string Join(char separator, string head, string tail) => DataFolder.Join(separator, head, tail);
}
