using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Dravolt.Localizations;

/// <summary>A picture and its size for one language.</summary>
public record struct LocalizationParams(Sprite? sprite, Vector2 size);

/// <summary>Shows a picture and size per language on the image of its object.</summary>
public class LocalizationImage : Component
{
    private static readonly List<LocalizationImage> _list = [];

    private static readonly SystemLanguage[] DefaultLanguages =
    [
        SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.French, SystemLanguage.Turkish, SystemLanguage.German,
        SystemLanguage.Italian, SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.Portuguese, SystemLanguage.Spanish,
        SystemLanguage.Chinese,
    ];

    private Image? _image;

    static LocalizationImage() => HostState.Register(typeof(LocalizationImage), ResetForTests);

    public LocalizationImage()
    {
        foreach (var language in DefaultLanguages)
        {
            _params[language] = default;
            _paramsNew[(SystemLanguageDravolt)(int)language] = default;
        }
    }

    /// <summary>Pictures by the platform's language enumeration.</summary>
    public Dictionary<SystemLanguage, LocalizationParams> _params { get; } = [];

    /// <summary>Pictures by the game's language enumeration.</summary>
    public Dictionary<SystemLanguageDravolt, LocalizationParams> _paramsNew { get; } = [];

    /// <summary>Shows the item's picture for the current language, the English one when it has none.</summary>
    public static void Translate(LocalizationImage item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var code = LocalizationManager.CurrentLanguage;
        LocalizationParams entry;
        if (LocalizationManager.IsDravoltSystemLanguageEnum)
        {
            if (!item._paramsNew.TryGetValue(LocalizationManager.GetSystemLanguageDravolt(code), out entry) || entry.sprite is null)
            {
                entry = item._paramsNew.GetValueOrDefault(SystemLanguageDravolt.English);
            }
        }
        else if (!item._params.TryGetValue(LocalizationManager.GetSystemLanguage(code), out entry) || entry.sprite is null)
        {
            entry = item._params.GetValueOrDefault(SystemLanguage.English);
        }

        var image = item._image ?? item.GetComponent<Image>();
        if (image is null)
        {
            return;
        }

        image.Sprite = entry.sprite;
        image.RectTransform.SizeDelta = entry.size;
    }

    public static void TranslateAll()
    {
        foreach (var item in _list.ToArray())
        {
            Translate(item);
        }
    }

    internal static void ResetForTests() => _list.Clear();

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _list.Add(this);
    }

    protected override void Start() => Translate(this);

    protected override void OnDestroy() => _list.Remove(this);
}
