using System.Collections;
using System.Globalization;
using System.Text.Json;
using Com.Dravolt.Modules;
using Dravolt.DataManager;
using Dravolt.Tools;
using Engine;
using Engine.Logging;
using Engine.Routines;
using Google.Protobuf;

namespace Dravolt.Localizations;

/// <summary>
/// Owns the player's language and the text tables: picks the language, loads one table per language from the
/// built-in resources, translates keys (current language, then English, then the key itself) and re-translates
/// every registered text and image when the language changes. Main thread only.
/// </summary>
public static class LocalizationManager
{
    /// <summary>The resource path of a table; {0} is the table code.</summary>
    public const string PathTemplate = "Localizations/lockit_{0}";

    private static string _currentLanguage = "en";
    private static FontsSystem? _fontsSystemConfig;

    static LocalizationManager() => HostState.Register(typeof(LocalizationManager), ResetForTests);

    /// <summary>Raised at the start of every language change.</summary>
    public static event Action? OnPreChangeLanguageEvent;

    /// <summary>Raised after a language change has taken effect.</summary>
    public static event Action? OnChangeLanguageEvent;

    /// <summary>The fall-back language.</summary>
    public static string DefaultLanguage => "en";

    /// <summary>The table code of the current language.</summary>
    public static string CurrentLanguage => _currentLanguage;

    /// <summary>True once <see cref="Initialize"/> has finished.</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>Whether the game speaks <see cref="SystemLanguageDravolt"/>; set by <see cref="Initialize"/>.</summary>
    public static bool IsDravoltSystemLanguageEnum { get; private set; }

    /// <summary>The loaded tables: code, then key, then text.</summary>
    public static Dictionary<string, Dictionary<string, string>> Lockit { get; } = new(StringComparer.Ordinal);

    /// <summary>The fonts settings loaded by <see cref="Initialize"/>, or none.</summary>
    public static FontsSystem? FontsSystemConfig => _fontsSystemConfig;

    /// <summary>Where the device language code comes from; the desktop stand-in reads the UI culture.</summary>
    internal static Func<string> DeviceLanguageSource { get; set; } = ReadCultureLanguage;

    /// <summary>The start: picks the language, sets up the fonts, loads the tables and translates what is
    /// registered. Run once, as a routine the caller waits for.</summary>
    public static IEnumerator Initialize(SystemLanguage language, bool loadDefault, SystemLanguageDravolt? languageDravolt = null)
    {
        IsDravoltSystemLanguageEnum = languageDravolt.HasValue;
        string code;
        if (languageDravolt is { } dravolt)
        {
            if (dravolt == SystemLanguageDravolt.Unknown)
            {
                dravolt = GetSystemLanguageNative();
            }

            code = GetLanguageKey(dravolt);
        }
        else
        {
            if (language == SystemLanguage.Unknown)
            {
                language = GetSystemLanguage(GetDeviceLanguage());
            }

            code = GetLanguageKey(language);
        }

        _currentLanguage = code;
        var toLoad = code != DefaultLanguage && loadDefault ? new[] { code, DefaultLanguage } : new[] { code };

        _fontsSystemConfig = DM.Resources.LoadEngineObject<FontsSystem>(FontsSystem.ResourceName);
        if (_fontsSystemConfig is not null)
        {
            if (IsDravoltSystemLanguageEnum)
            {
                _fontsSystemConfig.Initialize(GetSystemLanguageDravolt(code));
            }
            else
            {
                _fontsSystemConfig.Initialize(GetSystemLanguage(code));
            }
        }

        foreach (var table in toLoad)
        {
            var load = LoadLanguageStringAsync(table);
            yield return new WaitUntil(() => load.IsDone);
        }

        LocalizationText.TranslateAll();
        yield return null;
        LocalizationImage.TranslateAll();
        IsLoaded = true;
    }

    /// <summary>Starts a language change; a change to a loaded language ends, events included, before this
    /// returns. Which argument counts is decided by <see cref="IsDravoltSystemLanguageEnum"/>.</summary>
    public static void SetLanguage(SystemLanguage language, SystemLanguageDravolt? languageDravolt = null) =>
        RoutineHost.StartRoutineStatic(ChangeLanguage(language, languageDravolt));

    /// <summary>The text of <paramref name="key"/>; the key itself (or the empty text) when no table has it.</summary>
    public static string TranslateKey(string? key, bool emptyIfNotFound = false)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "";
        }

        var result = TryGet(Lockit, _currentLanguage, key) ?? TryGet(Lockit, DefaultLanguage, key) ?? key;
        return emptyIfNotFound && string.Equals(result, key, StringComparison.Ordinal) ? "" : result;
    }

    public static string TranslateKey(LockitKey key, bool emptyIfNotFound = false) => TranslateKey(key.ToString(), emptyIfNotFound);

    /// <summary>The same look-up in the caller's own tables, giving <paramref name="defaultVal"/> when neither the
    /// current language nor English has the key.</summary>
    public static string? TranslateKey(IReadOnlyDictionary<string, Dictionary<string, string>> localization, string key, string? defaultVal)
    {
        ArgumentNullException.ThrowIfNull(localization);
        return TryGet(localization, _currentLanguage, key) ?? TryGet(localization, DefaultLanguage, key) ?? defaultVal;
    }

    public static bool TryGetTranslateFromDict(IReadOnlyDictionary<string, Dictionary<string, string>> localization, string language, string key,
        out string? text)
    {
        ArgumentNullException.ThrowIfNull(localization);
        text = TryGet(localization, language, key);
        return text is not null;
    }

    public static NotificationLocalize GetNotification(string key) => GetNotificationNative(key, -1);

    public static NotificationLocalize GetNotification(string key, int randomCount) => GetNotificationNative(key, randomCount);

    /// <summary>The title and body of a notification; with <paramref name="randomCount"/> above 1 one of the
    /// numbered variants "_1" to "_n" is drawn.</summary>
    public static NotificationLocalize GetNotificationNative(string key, int randomCount)
    {
        if (randomCount > 1)
        {
            key += string.Format(CultureInfo.InvariantCulture, "_{0}", RandomSource.Range(1, randomCount + 1));
        }

        return new NotificationLocalize(TranslateKey(key + "_title"), TranslateKey(key + "_body"), key);
    }

    /// <summary>The table code of a language; Hindi and Malay have their own only here.</summary>
    public static string GetLanguageKey(SystemLanguageDravolt? language) => language switch
    {
        SystemLanguageDravolt.Russian or SystemLanguageDravolt.Belarusian or SystemLanguageDravolt.Ukrainian => "ru",
        SystemLanguageDravolt.French => "fr",
        SystemLanguageDravolt.German => "de",
        SystemLanguageDravolt.Chinese or SystemLanguageDravolt.ChineseSimplified or SystemLanguageDravolt.ChineseTraditional => "zh",
        SystemLanguageDravolt.Italian => "it",
        SystemLanguageDravolt.Japanese => "ja",
        SystemLanguageDravolt.Korean => "ko",
        SystemLanguageDravolt.Portuguese => "pt",
        SystemLanguageDravolt.Spanish => "es",
        SystemLanguageDravolt.Turkish => "tr",
        SystemLanguageDravolt.Hindi => "hi",
        SystemLanguageDravolt.Malay => "ms",
        _ => "en",
    };

    /// <summary>The table code of a platform language; its Hindi has no table of its own.</summary>
    public static string GetLanguageKey(SystemLanguage language) =>
        language == SystemLanguage.Hindi ? "en" : GetLanguageKey((SystemLanguageDravolt)(int)language);

    /// <summary>The language of a table code (exact comparison); English for any other code.</summary>
    public static SystemLanguageDravolt GetSystemLanguageDravolt(string? code) => code switch
    {
        "hi" => SystemLanguageDravolt.Hindi,
        "ms" => SystemLanguageDravolt.Malay,
        _ => (SystemLanguageDravolt)(int)GetSystemLanguage(code),
    };

    public static SystemLanguage GetSystemLanguage(string? code) => code switch
    {
        "ko" => SystemLanguage.Korean,
        "zh" => SystemLanguage.Chinese,
        "es" => SystemLanguage.Spanish,
        "it" => SystemLanguage.Italian,
        "tr" => SystemLanguage.Turkish,
        "ru" => SystemLanguage.Russian,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "pt" => SystemLanguage.Portuguese,
        "ja" => SystemLanguage.Japanese,
        _ => SystemLanguage.English,
    };

    /// <summary>The two-letter code of the device language.</summary>
    public static string GetDeviceLanguage()
    {
        try
        {
            return DeviceLanguageSource() ?? "";
        }
        catch (Exception e) when (e is CultureNotFoundException or InvalidOperationException)
        {
            Log.Warning($"[LocalizationManager] device language unavailable: {e.Message}");
            return "";
        }
    }

    /// <summary>The device language in the game's enumeration, English when it has no table.</summary>
    public static SystemLanguageDravolt GetSystemLanguageNative() => GetSystemLanguageDravolt(GetDeviceLanguage());

    /// <summary>Loads one JSON table; the operation completes when the load has ended, stored or not. An entry that
    /// is not a text (another kind of value, or a text that does not decode) is skipped with one warning naming its
    /// key and language, and its key falls back as a missing one does.</summary>
    public static Routine LoadLanguageStringAsync(string code)
    {
        var pending = true;
        var path = string.Format(CultureInfo.InvariantCulture, PathTemplate, code);
        DM.Resources.LoadStringAsync(path, text =>
        {
            var table = ParseTable(text, path, code);
            if (table is not null)
            {
                Lockit[code] = table;
            }

            pending = false;
        });
        return RoutineHost.StartRoutineStatic(WaitWhilePending(() => pending));
    }

    /// <summary>Loads one table in protocol-buffer form (a <see cref="LockitLangContainer"/> in the resource's
    /// ".bytes" file); the operation completes when the load has ended, stored or not. An entry whose key or text is
    /// not UTF-8 text is skipped as in <see cref="LoadLanguageStringAsync"/>.</summary>
    public static Routine LoadLanguageProtoAsync(string code)
    {
        var pending = true;
        // The ".bytes" file only: the JSON table of the same name is not a message.
        var path = string.Format(CultureInfo.InvariantCulture, PathTemplate, code) + ".bytes";
        DM.Resources.LoadEngineObjectAsync<byte[]>(path, bytes =>
        {
            var table = ParseProtoTable(bytes, path, code);
            if (table is not null)
            {
                Lockit[code] = table;
            }

            pending = false;
        });
        return RoutineHost.StartRoutineStatic(WaitWhilePending(() => pending));
    }

    /// <summary>The same load in frame steps: read, parse, store, each a frame apart.</summary>
    public static IEnumerator LoadLanguageStringRoutine(string code)
    {
        var path = string.Format(CultureInfo.InvariantCulture, PathTemplate, code);
        var request = Engine.Assets.Resources.LoadAsync<Engine.Assets.TextAsset>(path);
        yield return new WaitUntil(() => request.IsDone);
        var text = request.Asset?.Text;
        if (string.IsNullOrEmpty(text))
        {
            yield break;
        }

        yield return null;
        var table = ParseTable(text, path, code);
        yield return null;
        if (table is not null)
        {
            Lockit[code] = table;
        }

        yield return null;
    }

    internal static void ResetForTests()
    {
        _currentLanguage = "en";
        _fontsSystemConfig = null;
        IsLoaded = false;
        IsDravoltSystemLanguageEnum = false;
        Lockit.Clear();
        OnPreChangeLanguageEvent = null;
        OnChangeLanguageEvent = null;
        DeviceLanguageSource = ReadCultureLanguage;
        LocalizationText.ResetForTests();
        LocalizationImage.ResetForTests();
        FontSwitcher.ResetForTests();
    }

    private static IEnumerator ChangeLanguage(SystemLanguage language, SystemLanguageDravolt? languageDravolt)
    {
        OnPreChangeLanguageEvent?.Invoke();
        var code = IsDravoltSystemLanguageEnum ? GetLanguageKey(languageDravolt) : GetLanguageKey(language);
        if (!Lockit.ContainsKey(code))
        {
            var load = LoadLanguageStringAsync(code);
            yield return new WaitUntil(() => load.IsDone);
        }

        if (!Lockit.ContainsKey(code))
        {
            Log.Warning($"[LocalizationManager] no table for \"{code}\"; the language stays \"{_currentLanguage}\"");
            yield break;
        }

        _currentLanguage = code;
        LocalizationText.TranslateAll();
        LocalizationImage.TranslateAll();
        OnChangeLanguageEvent?.Invoke();
    }

    private static IEnumerator WaitWhilePending(Func<bool> pending)
    {
        while (pending())
        {
            yield return null;
        }
    }

    private static Dictionary<string, string>? ParseTable(string? text, string path, string code)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning($"[LocalizationManager] table \"{path}\" is missing or empty");
            return null;
        }

        try
        {
            using var document = LockitConverter.ParseDocument(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[LocalizationManager] table \"{path}\" is not a map of texts");
                return null;
            }

            // One bad entry costs its own key only: the key falls back as a missing one does.
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (LockitConverter.TryReadEntry(entry, out var key, out var value))
                {
                    table[key] = value;
                }
                else
                {
                    SkippedEntry(code, LockitConverter.KeyOf(entry));
                }
            }

            return table;
        }
        catch (JsonException e)
        {
            Log.Warning($"[LocalizationManager] table \"{path}\" is not a map of texts: {e.Message}");
            return null;
        }
    }

    private static Dictionary<string, string>? ParseProtoTable(byte[]? bytes, string path, string code)
    {
        if (bytes is null)
        {
            Log.Warning($"[LocalizationManager] binary table \"{path}\" is missing");
            return null;
        }

        try
        {
            return LockitConverter.ReadBinaryTable(bytes, key => SkippedEntry(code, key));
        }
        catch (InvalidProtocolBufferException e)
        {
            Log.Warning($"[LocalizationManager] binary table \"{path}\" does not parse: {e.Message}");
            return null;
        }
    }

    private static void SkippedEntry(string code, string key) =>
        Log.Warning($"[LocalizationManager] language \"{code}\": the entry \"{key}\" is not a text and is skipped");

    private static string? TryGet(IReadOnlyDictionary<string, Dictionary<string, string>> tables, string language, string key) =>
        tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) ? text : null;

    private static string ReadCultureLanguage() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
}
