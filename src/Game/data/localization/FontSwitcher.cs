using System.Globalization;
using Dravolt.DataManager;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Dravolt.Localizations;

/// <summary>The four shared font faces.</summary>
public enum FontType
{
    Heavy = 0,
    Medium = 1,
    Regular = 2,
    Multi = 3,
}

/// <summary>Gives the label on its object one of the shared faces, loaded once per face as "{0} SDF".</summary>
public class FontSwitcher : Component
{
    private static readonly Dictionary<FontType, FontStack?> _fontMap = [];

    private Label? _text;

    public FontType _fontType;

    static FontSwitcher() => HostState.Register(typeof(FontSwitcher), ResetForTests);

    /// <summary>A face whose resource is missing leaves the label on the default stack.</summary>
    public void SwitchFont()
    {
        if (!_fontMap.TryGetValue(_fontType, out var font))
        {
            font = DM.Resources.LoadEngineObject<FontStack>(string.Format(CultureInfo.InvariantCulture, "{0} SDF", _fontType));
            _fontMap[_fontType] = font;
        }

        var label = _text ??= GetComponent<Label>();
        if (label is not null)
        {
            label.Font = font;
        }
    }

    internal static void ResetForTests() => _fontMap.Clear();

    protected override void Start()
    {
        _text = GetComponent<Label>();
        SwitchFont();
    }
}
