using System.Text.Json.Serialization;
using Dravolt.Localizations;
using Engine.Assets;
using Engine.Logging;
using Engine.Text;

namespace Dravolt.Tools;

/// <summary>The font-name fragments of one language, in order of preference.</summary>
public sealed class FontsList
{
    public List<string> Fonts { get; set; } = [];
}

/// <summary>The fragments per language in the game's enumeration.</summary>
public sealed class FontsForLanguagesDravolt : Dictionary<SystemLanguageDravolt, FontsList>;

/// <summary>
/// The fonts settings ("FontsSystemConfig"): which installed system font is added, as a fall-back of every shipped
/// face, for the scripts the shipped fonts lack. Applied once at start; a later language change adds nothing.
/// </summary>
public sealed class FontsSystem
{
    public const string ResourceName = "FontsSystemConfig";

    private static readonly string[] ChineseFonts = ["PingFang", "NotoSansCJK", "DroidSansFallback"];

    public FontsSystem()
    {
        foreach (var (language, fonts) in DefaultEntries())
        {
            _fontsForLanguages[(SystemLanguage)(int)language] = new FontsList { Fonts = [.. fonts] };
            _fontsForLanguagesNew[language] = new FontsList { Fonts = [.. fonts] };
        }
    }

    [JsonInclude]
    [JsonPropertyName("_defaultFonts")]
    public List<string> _defaultFonts { get; set; } = [];

    [JsonInclude]
    [JsonPropertyName("_isLoadAllFonts")]
    public bool _isLoadAllFonts { get; set; }

    /// <summary>The resource names of the shipped faces that receive the fall-backs.</summary>
    [JsonInclude]
    [JsonPropertyName("_fontAssets")]
    public string[] _fontAssets { get; set; } = [];

    [JsonInclude]
    [JsonPropertyName("_fontsForLanguages")]
    public Dictionary<SystemLanguage, FontsList> _fontsForLanguages { get; set; } = [];

    [JsonInclude]
    [JsonPropertyName("_fontsForLanguagesNew")]
    public FontsForLanguagesDravolt _fontsForLanguagesNew { get; set; } = [];

    /// <summary>Where the installed font files come from; the engine's list of system fonts by default.</summary>
    [JsonIgnore]
    public Func<IReadOnlyList<string>> FontFiles { get; set; } = SystemFonts.ListFontFiles;

    /// <summary>The face that was added, or none.</summary>
    [JsonIgnore]
    public FontFace? AddedFace { get; private set; }

    public void Initialize(SystemLanguageDravolt language) => Initialize(_fontsForLanguagesNew.GetValueOrDefault(language), language.ToString());

    public void Initialize(SystemLanguage language) => Initialize(_fontsForLanguages.GetValueOrDefault(language), language.ToString());

    /// <summary>Adds the first installed font whose path contains one of <paramref name="names"/> (in the names'
    /// order, case-sensitive) as a fall-back of every shipped face.</summary>
    public void GenerateFontAsset(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var files = FontFiles();
        foreach (var name in names)
        {
            var path = files.FirstOrDefault(f => f.Contains(name, StringComparison.Ordinal));
            if (path is null)
            {
                continue;
            }

            var face = Engine.UI.Fonts.Library.TryLoad(path);
            if (face is null)
            {
                Log.Warning($"[FontsSystem] cannot open \"{path}\"");
                return;
            }

            AddedFace = face;
            foreach (var asset in _fontAssets)
            {
                // Each face gets the member of the font's family of its own weight, and a bolder one for bold text.
                if (Resources.Load<FontStack>(asset) is { } stack && !stack.Faces.Contains(face))
                {
                    stack.AddFallbackFamily(Engine.UI.Fonts.Library, path, files);
                }
            }

            return;
        }
    }

    private void Initialize(FontsList? entry, string language)
    {
        if (entry is null && !_isLoadAllFonts)
        {
            return;
        }

        var names = entry?.Fonts ?? _defaultFonts;
        Log.Debug($"[FontsSystem] fonts for {language}: {string.Join(", ", names)}");
        GenerateFontAsset(names);
    }

    private static IEnumerable<(SystemLanguageDravolt, string[])> DefaultEntries()
    {
        yield return (SystemLanguageDravolt.Chinese, ChineseFonts);
        yield return (SystemLanguageDravolt.ChineseSimplified, ChineseFonts);
        yield return (SystemLanguageDravolt.ChineseTraditional, ChineseFonts);
        yield return (SystemLanguageDravolt.Japanese, ["HiraginoSans", "PingFang", "NotoSansCJK", "DroidSansFallback"]);
        yield return (SystemLanguageDravolt.Korean, ["AppleSDGothicNeo", "PingFang", "NotoSansCJK", "DroidSansFallback"]);
    }
}
