namespace Dravolt.Wrappers;

/// <summary>The engine's current Android activity, fetched on first use and kept for the process.</summary>
public static class AndroidTools
{
    private static readonly Lazy<object?> _activity = new(FetchActivity);

    /// <summary>The activity the native plugins are bound to; none on the desktop, which has no activity.</summary>
    public static object? Activity => _activity.Value;

    private static object? FetchActivity() => null;
}
