using Engine;
using Engine.UI;

namespace Dravolt.Localizations;

/// <summary>Labels of the game's templates that follow the language with a text key.</summary>
public static class LocalizedLabels
{
    /// <summary>The rule of a text that follows the language with <paramref name="key"/>, left as it is while the key has no text.</summary>
    public static Rule RuleOf(LockitKey key) => new()
    {
        key = key.ToString(),
        EmptyIfNotTranslate = true,
        SkipChangeVisibleIfnNotTranslated = true,
    };

    /// <summary>The label follows the language with <paramref name="key"/>.</summary>
    public static UiNode FollowLanguage(this UiNode label, LockitKey key) => label.Add<LocalizationText>(t => t.rule = RuleOf(key));

    /// <summary>The label on <paramref name="label"/> follows the language with <paramref name="key"/>.</summary>
    public static void FollowLanguage(this GameObject label, LockitKey key) => label.AddComponent<LocalizationText>().rule = RuleOf(key);

    /// <summary>The button's label, when it has one, follows the language with <paramref name="key"/>.</summary>
    public static StyledButton FollowLanguage(this StyledButton button, LockitKey key)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Label?.GameObject.FollowLanguage(key);
        return button;
    }
}
