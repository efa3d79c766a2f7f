using Engine.Platform;

namespace Engine;

/// <summary>The application lifecycle of the current host: pause, focus, quit and data folders.</summary>
public static class Application
{
    /// <inheritdoc cref="GameHost.PauseChanged"/>
    public static event Action<bool>? PauseChanged
    {
        add => Host.PauseChanged += value;
        remove => Host.PauseChanged -= value;
    }

    /// <inheritdoc cref="GameHost.FocusChanged"/>
    public static event Action<bool>? FocusChanged
    {
        add => Host.FocusChanged += value;
        remove => Host.FocusChanged -= value;
    }

    /// <inheritdoc cref="GameHost.Quitting"/>
    public static event Action? Quitting
    {
        add => Host.Quitting += value;
        remove => Host.Quitting -= value;
    }

    public static bool IsPaused => Host.IsPaused;

    public static bool IsFocused => Host.IsFocused;

    /// <summary>
    /// While true, frames follow each other as soon as each is done, without waiting for the display's refresh or
    /// the frame cap, as a loading screen wants; a backend that paces nothing ignores it.
    /// </summary>
    public static bool FramesUnpaced
    {
        get => GameHost.Current?.Backend is IFramePacing { FramesUnpaced: true };
        set
        {
            if (GameHost.Current?.Backend is IFramePacing pacing)
            {
                pacing.FramesUnpaced = value;
            }
        }
    }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool IsQuitting => Host.IsQuitRequested;

    /// <inheritdoc cref="GameHostOptions.DataPath"/>
    public static string DataPath => Host.Options.DataPath;

    /// <inheritdoc cref="GameHostOptions.PersistentDataPath"/>
    public static string PersistentDataPath =>
        Host.Options.PersistentDataPath ??
        throw new InvalidOperationException("No persistent data folder was given in GameHostOptions.PersistentDataPath.");

    /// <summary>Ends the frame loop after the current frame, raising OnApplicationQuit and <see cref="Quitting"/>.</summary>
    public static void Quit() => Host.Quit();

    private static GameHost Host => GameHost.RequireCurrent();
}
