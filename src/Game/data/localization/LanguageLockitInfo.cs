namespace Dravolt.Localizations;

/// <summary>One language's table in the shape that <see cref="LocalizationManager.TranslateKey(IReadOnlyDictionary{string, Dictionary{string, string}}, string, string?)"/>
/// takes: a map holding the single entry language → table. The table is copied, so later changes of the caller's
/// map do not reach it.</summary>
public class LanguageLockitInfo
{
    private readonly string _language;
    private readonly Dictionary<string, string> _dictionary;
    private readonly Dictionary<string, Dictionary<string, string>> _oneLanguageLockit;

    public LanguageLockitInfo(string language, Dictionary<string, string> dictionary)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(dictionary);
        _language = language;
        _dictionary = new Dictionary<string, string>(dictionary, StringComparer.Ordinal);
        _oneLanguageLockit = new Dictionary<string, Dictionary<string, string>>(1, StringComparer.Ordinal) { [_language] = _dictionary };
    }

    public string Language => _language;

    public IReadOnlyDictionary<string, Dictionary<string, string>> OneLanguageLockit => _oneLanguageLockit;
}
