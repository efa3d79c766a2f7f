using System.Text.Json.Serialization;
using Dravolt.Localizations;
using Engine.Assets;
using Engine.Rendering;

namespace Client.Core;

/// <summary>The flag pictures of the game's languages: a map from a language to the asset path of its picture. No
/// code of the game reads it.</summary>
public sealed class LanguageIcons
{
    public const string ResourcePath = "Configs/LanguageIcons";

    [JsonInclude]
    [JsonPropertyName("_icons")]
    private IconsDictionary _icons = [];

    /// <summary>The flag picture of the language, or nothing when the map names none or the asset is missing.</summary>
    public Sprite? GetIcon(SystemLanguageDravolt language) =>
        _icons.TryGetValue(language, out var path) && !string.IsNullOrEmpty(path) ? Resources.Current?.Load<Sprite>(path) : null;

    /// <summary>A serialisable map from a language to the asset path of its flag picture.</summary>
    public sealed class IconsDictionary : Dictionary<SystemLanguageDravolt, string>;
}
