using Dravolt.Localizations;

namespace Client.Core;

public static class SystemLanguageExtensions
{
    /// <summary>The language as analytics reports it: "en", "fr" and "pt" for English, French and Portuguese,
    /// the member's name for any other.</summary>
    public static string ToAnalyticString(this SystemLanguageDravolt language) => language switch
    {
        SystemLanguageDravolt.English => "en",
        SystemLanguageDravolt.French => "fr",
        SystemLanguageDravolt.Portuguese => "pt",
        _ => language.ToString(),
    };
}
