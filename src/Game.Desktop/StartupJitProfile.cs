using System.Runtime;

namespace Game.Desktop;

/// <summary>
/// The runtime's profile of the game's start: the methods the start compiles are written to a file when the
/// process ends, and the next start has a worker compile them from that file ahead of the main thread (the
/// runtime's multi-core JIT). The file lives in the cache folder and every start of the game writes it anew; a
/// missing, stale or damaged file only means a start without that help (the runtime checks what it reads).
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and compiling from the last start's profile, when the folder can be made.</summary>
    public static void Start(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Whether a run with these options plays the game's start (only those keep the profile).</summary>
    public static bool Applies(DesktopOptions options) =>
        options.Scene == DesktopOptions.DefaultScene && (!options.IsBenchmark || options.BenchStartup);
}
