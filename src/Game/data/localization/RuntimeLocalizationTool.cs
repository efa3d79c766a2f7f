using System.Collections;
using System.Text.Json;
using Dravolt.DataManager;
using Dravolt.DataManager.Provider;
using Dravolt.Tools;
using Engine;
using Engine.Logging;
using Engine.Net;
using Engine.Routines;

namespace Dravolt.Localizations;

/// <summary>
/// Refreshes the texts of tables already loaded from a JSON document (language code → key → text) served at the
/// paths asset's <see cref="IScriptablePaths.LockitGoogleUrl"/>. Only keys the loaded tables hold are replaced;
/// languages and keys the document adds are ignored. Texts on screen keep their wording until translated again.
/// Main thread only.
/// </summary>
/// <remarks>
/// The address must be https, or http on a loopback host; any other address is refused and never asked. Served
/// texts are data: link tags other than the game's own are removed (<see cref="LinkMarkup"/>), a served format
/// text only has its places filled, stray braces showing as they stand (<see cref="TextPlaceholders"/>), and one that
/// asks for more arguments than it gets shows whole (<see cref="Rule.GetText"/>). An answer holding a code, key or
/// text that does not decode (a lone surrogate) is refused whole, with the error line.
/// </remarks>
public class RuntimeLocalizationTool
{
    private static readonly WaitForSecondsRealtime OutstandingWait = new(0.5);

    private readonly Dictionary<string, Dictionary<string, string>> _lockit;
    private bool _isInitialized;
    private IScriptablePaths? _paths;
    private string? _localizationServerString;
    private bool _isAnswerApplied;
    private IEnumerator? _updateLocalizationRoutine;

    /// <param name="lockit">The tables to refresh; the game passes <see cref="LocalizationManager.Lockit"/>.</param>
    public RuntimeLocalizationTool(Dictionary<string, Dictionary<string, string>> lockit)
    {
        ArgumentNullException.ThrowIfNull(lockit);
        _lockit = lockit;
    }

    /// <summary>The codes refreshed, in order: the languages the game ships.</summary>
    public static IReadOnlyList<string> Langs { get; } = ["en", "fr", "tr", "de", "it", "ja", "ko", "pt", "es", "zh", "hi", "ru", "ms"];

    public bool IsInitialized => _isInitialized;

    /// <summary>Whether the last update applied its answer; false before the first, and after an answer that was
    /// missing or unreadable (the update then logged its error line and left the tables as they were).</summary>
    public bool IsAnswerApplied => _isAnswerApplied;

    /// <summary>The last answer received: empty after a failed request, null before the first.</summary>
    public string? LocalizationServerString => _localizationServerString;

    private string ErrorLine => $"[{GetType().Name}] Error Lockit update";

    /// <summary>Whether the tool may fetch from the address: https, or http to a loopback host, without user info.</summary>
    public static bool IsAllowedAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        url!.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase) &&
        uri.UserInfo.Length == 0 &&
        (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>Keeps the paths asset that gives the address.</summary>
    public void SetupFilePathAndUrl(IScriptablePaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _paths = paths;
        _isInitialized = true;
    }

    /// <summary>A routine that fetches the served document and applies it.</summary>
    public IEnumerator UpdateLockitByServer()
    {
        var url = _paths?.LockitGoogleUrl ?? "";
        var update = UpdateLockitStringRoutine();
        _updateLocalizationRoutine = update;
        var waiting = true;
        GetJsonStringByUrl(url, text =>
        {
            _localizationServerString = text;
            waiting = false;
        });
        while (waiting)
        {
            yield return null;
        }

        yield return update;
    }

    /// <summary>Asks the data manager's server provider for the text at <paramref name="url"/>, used as it is;
    /// <paramref name="onLoaded"/> gets the text, empty when the request produced none. A refused address answers
    /// the empty text before this returns.</summary>
    public void GetJsonStringByUrl(string url, Action<string?>? onLoaded)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning($"[{GetType().Name}] no localisation address is set");
            onLoaded?.Invoke("");
            return;
        }

        if (!IsAllowedAddress(url))
        {
            Log.Warning($"[{GetType().Name}] address refused (https only, or http on loopback): {WebRequest.LogSafeUrl(url)}");
            onLoaded?.Invoke("");
            return;
        }

        var outstanding = true;
        RoutineHost.StartRoutineStatic(WhileOutstanding(() => outstanding));
        DM.Server.LoadStringAsync(new ServerRequestParams(url, ServerPathType.Clear), new ServerRequestControl(), text =>
        {
            outstanding = false;
            onLoaded?.Invoke(text);
        });
    }

    /// <summary>A routine that applies the last answer: one frame after reading it, then one frame after each
    /// language it changed.</summary>
    public IEnumerator UpdateLockitStringRoutine()
    {
        var document = ReadAnswer();
        if (document is null)
        {
            yield break;
        }

        yield return null;
        foreach (var code in Langs)
        {
            if (Apply(document, code))
            {
                yield return null;
            }
        }

        _isAnswerApplied = true;
        Log.Debug("Lockit updated");
    }

    /// <summary>The same steps as <see cref="UpdateLockitStringRoutine"/> as a task; frames are awaited on the
    /// main thread.</summary>
    public async Task UpdateLockitStringAsync()
    {
        var document = ReadAnswer();
        if (document is null)
        {
            return;
        }

        await Tasks.NextFrame();
        foreach (var code in Langs)
        {
            if (Apply(document, code))
            {
                await Tasks.NextFrame();
            }
        }

        _isAnswerApplied = true;
        Log.Debug("Lockit updated");
    }

    internal void SetAnswerForTests(string? answer) => _localizationServerString = answer;

    private static IEnumerator WhileOutstanding(Func<bool> outstanding)
    {
        while (outstanding())
        {
            yield return OutstandingWait;
        }
    }

    /// <summary>The answer's tables by code, or null (with the error line) when it is empty, not a JSON object, or
    /// holds a code, key or text that does not decode (a lone surrogate). A language whose value is not an object,
    /// and a text that is not a string, are left out.</summary>
    private Dictionary<string, List<KeyValuePair<string, string>>>? ReadAnswer()
    {
        _isAnswerApplied = false;
        if (string.IsNullOrEmpty(_localizationServerString))
        {
            Log.Error(ErrorLine);
            return null;
        }

        try
        {
            using var document = LockitConverter.ParseDocument(_localizationServerString);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{ErrorLine}: the answer is not a JSON object");
                return null;
            }

            var tables = new Dictionary<string, List<KeyValuePair<string, string>>>(StringComparer.Ordinal);
            foreach (var language in document.RootElement.EnumerateObject())
            {
                if (!LockitConverter.TryReadName(language, out var code))
                {
                    Log.Error($"{ErrorLine}: the language \"{LockitConverter.KeyOf(language)}\" does not decode");
                    return null;
                }

                if (language.Value.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                var pairs = new List<KeyValuePair<string, string>>();
                foreach (var pair in language.Value.EnumerateObject())
                {
                    if (LockitConverter.TryReadEntry(pair, out var key, out var text))
                    {
                        pairs.Add(new(key, text));
                    }
                    else if (pair.Value.ValueKind == JsonValueKind.String || !LockitConverter.TryReadName(pair, out _))
                    {
                        // A text is left out for its kind only; one that does not decode makes the answer unreadable.
                        Log.Error($"{ErrorLine}: the entry \"{LockitConverter.KeyOf(pair)}\" of \"{code}\" does not decode");
                        return null;
                    }
                }

                tables[code] = pairs;
            }

            return tables;
        }
        catch (JsonException e)
        {
            Log.Error($"{ErrorLine}: the answer is not JSON ({e.Message})");
            return null;
        }
    }

    /// <summary>Replaces the texts of the keys the loaded table of <paramref name="code"/> holds; false when the
    /// document or the loaded tables lack the language.</summary>
    private bool Apply(Dictionary<string, List<KeyValuePair<string, string>>> document, string code)
    {
        if (!document.TryGetValue(code, out var served) || !_lockit.TryGetValue(code, out var table) || table is null)
        {
            return false;
        }

        foreach (var (key, text) in served)
        {
            if (table.ContainsKey(key))
            {
                table[key] = LinkMarkup.KeepKnownLinks(text);
            }
        }

        return true;
    }
}
