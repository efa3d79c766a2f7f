using System.Globalization;
using System.Reflection;
using Engine;

namespace Dravolt.Tools;

/// <summary>
/// A levelled logger over the engine's log. A message is written when its level is at least
/// <see cref="LogLevelType"/>; the threshold starts at <see cref="LogLevel.None"/>, so nothing is written until a
/// caller lowers it. Only <see cref="LogErrorFormat"/> puts <see cref="Tag"/> in front of its text.
/// </summary>
public static class DDebug
{
    static DDebug() => HostState.Register(typeof(DDebug), ResetForTests);

    /// <summary>Message levels, and threshold values: <see cref="None"/> writes nothing.</summary>
    public enum LogLevel
    {
        Debug = 0,
        Warning = 1,
        Error = 2,
        None = 3,
    }

    /// <summary>"[" + the application's product name + "] ".</summary>
    public static string Tag { get; } = "[" + ProductName() + "] ";

    /// <summary>The lowest level written.</summary>
    public static LogLevel LogLevelType { get; set; } = LogLevel.None;

    /// <summary>The message's text, at the debug level.</summary>
    public static void Log(object? message)
    {
        if (Allows(LogLevel.Debug))
        {
            Engine.Logging.Log.Debug(Text(message));
        }
    }

    /// <summary>The formatted text (invariant culture), at the debug level.</summary>
    public static void LogFormat(string format, params object?[] args)
    {
        if (Allows(LogLevel.Debug))
        {
            Engine.Logging.Log.Debug(string.Format(CultureInfo.InvariantCulture, format, args));
        }
    }

    public static void LogWarning(object? message)
    {
        if (Allows(LogLevel.Warning))
        {
            Engine.Logging.Log.Warning(Text(message));
        }
    }

    public static void LogError(object? message)
    {
        if (Allows(LogLevel.Error))
        {
            Engine.Logging.Log.Error(Text(message));
        }
    }

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Allows(LogLevel.Error))
        {
            Engine.Logging.Log.Exception(exception);
        }
    }

    /// <summary><see cref="Tag"/> followed by the formatted text (invariant culture), as an error.</summary>
    public static void LogErrorFormat(string format, params object?[] args)
    {
        if (Allows(LogLevel.Error))
        {
            Engine.Logging.Log.Error(Tag + string.Format(CultureInfo.InvariantCulture, format, args));
        }
    }

    internal static void ResetForTests() => LogLevelType = LogLevel.None;

    private static bool Allows(LogLevel level) => level >= LogLevelType && level != LogLevel.None;

    private static string Text(object? message) => Convert.ToString(message, CultureInfo.InvariantCulture) ?? "Null";

    /// <summary>The executable's product name, else its assembly name.</summary>
    private static string ProductName()
    {
        var entry = Assembly.GetEntryAssembly();
        var product = entry?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        return string.IsNullOrWhiteSpace(product) ? entry?.GetName().Name ?? "Game" : product;
    }
}
