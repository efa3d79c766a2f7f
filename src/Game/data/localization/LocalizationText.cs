using Engine;
using Engine.UI;

namespace Dravolt.Localizations;

/// <summary>Puts the translation of its <see cref="rule"/> into the label on its object and keeps it current when
/// the language changes.</summary>
public class LocalizationText : Component
{
    private static readonly Dictionary<LocalizationText, Rule> _array = [];

    public Rule rule;

    static LocalizationText() => HostState.Register(typeof(LocalizationText), ResetForTests);

    /// <summary>Registers (or re-registers) the component with the rule and translates it at once.</summary>
    public static void Add(LocalizationText text, Rule rule)
    {
        ArgumentNullException.ThrowIfNull(text);
        _array[text] = rule;
        Translate(text, rule);
    }

    public static void Remove(LocalizationText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _array.Remove(text);
    }

    /// <summary>Puts the rule's text into the component's label and refits a content-size fitter at once.</summary>
    public static void Translate(LocalizationText text, Rule rule)
    {
        ArgumentNullException.ThrowIfNull(text);
        var fitter = text.GetComponent<ContentSizeFitter>();
        var label = text.GetComponent<Label>();
        if (label is null)
        {
            return;
        }

        var value = rule.GetText();
        if (value.Length == 0 && rule.SkipChangeVisibleIfnNotTranslated)
        {
            return;
        }

        label.Text = value;
        fitter?.SetLayoutHorizontal();
    }

    /// <summary>Translates every registered component with its registered rule.</summary>
    public static void TranslateAll()
    {
        foreach (var (text, rule) in _array.ToArray())
        {
            Translate(text, rule);
        }
    }

    internal static int RegisteredCount => _array.Count;

    internal static void ResetForTests() => _array.Clear();

    /// <summary>Translates this component with its own current rule.</summary>
    public void UpdateView() => Translate(this, rule);

    protected override void Start() => Add(this, rule);

    protected override void OnDestroy() => Remove(this);
}
