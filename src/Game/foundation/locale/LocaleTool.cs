using Dravolt.Crashlytics;
using Engine;
using Engine.Logging;
using Platform;
using Platform.Device;

namespace Dravolt.Tools;

/// <summary>The device's language (two letters, read once) and region, from the platform's locale.</summary>
public static class LocaleTool
{
    private static string _language = "";

    static LocaleTool() => HostState.Register(typeof(LocaleTool), ResetForTests);

    /// <summary>The platform's locale installed on the current host; the operating system's culture and region on the desktop.</summary>
    /// <exception cref="InvalidOperationException">None is installed on the current host.</exception>
    internal static IDeviceLocale Native
    {
        get => PlatformServices.Get<IDeviceLocale>();
        set => PlatformServices.Set(value);
    }

    /// <summary>The two-letter language of the locale, cached once read. The empty text, not cached, when the
    /// platform names no language or fails; a failure goes to crash reporting.</summary>
    public static string GetLocale()
    {
        if (_language.Length > 0)
        {
            return _language;
        }

        try
        {
            var locale = Native.GetLocale();
            if (locale is null || locale.Length < 2)
            {
                return "";
            }

            var language = locale[..2];
            Log.Debug($"Locale: {language}");
            _language = language;
            return language;
        }
        catch (Exception e)
        {
            CrashlyticsManager.LogException(e);
            return "";
        }
    }

    /// <summary>The region of the locale ("CA" of "fr_CA"), asked anew each time; the empty text when the locale
    /// names none. Errors of the platform reach the caller.</summary>
    public static string GetRegion()
    {
        var locale = Native.GetLocale();
        return locale is { Length: >= 4 } ? locale[3..] : "";
    }

    internal static void ResetForTests()
    {
        _language = "";
    }
}
